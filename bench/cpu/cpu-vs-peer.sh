#!/usr/bin/env bash
# CPU and memory of HexPop's own process beside Frozen Bubble's, in four states:
#   start    the start window (Frozen Bubble: its main menu, measured before its demo game begins about
#            20 s after its window appears), nobody touching anything
#   aim      in game, aiming idle after one shot (HexPop: START clicked and the first-run hint dismissed by
#            that shot; Frozen Bubble: --solo), no input
#   play     a shot every ~1.3 s (HexPop: clicks on the field, the level-up window closed with CONTINUE
#            whenever it opens; Frozen Bubble: aim keys and Up to fire)
#   levelup  HexPop's level-up window open over the field (played to it, then left alone); its ratio is
#            to Frozen Bubble playing
# Each measurement is a fresh process on our own Xvfb, measured over a fixed window from /proc/PID/stat
# (utime + stime, the process and any children it starts), after start-up has settled. Runs are
# interleaved (HexPop, peer, HexPop, peer ...) and the table shows the medians.
#
# usage: bench/cpu/cpu-vs-peer.sh [--seconds N (20)] [--runs N (3)] [--settle N (6)] [--shot-interval S (1.3)]
#                                 [--game PATH (built from src/HexPop)] [--no-build] [--states "start aim play levelup"]
#                                 [--screenshots DIR (each run's last screen, with ImageMagick's import if installed)]
#                                 [--display N (our Xvfb's number; default: the first free one, Xvfb's choice)]
# --game takes the apphost, a published binary or HexPop.dll (run with dotnet: that process is the game).
# Needs Xvfb and xdotool; Frozen Bubble is optional (apt-get install frozen-bubble).
set -euo pipefail

MEASURE_SECONDS=20
RUNS=3
SETTLE=6
SHOT_INTERVAL=1.3
GAME=""
BUILD=1
STATES="start aim play levelup"
SHOTS_DIR=""
DISPLAY_WANTED=""
# Frozen Bubble leaves its menu for a demo game about 20 s after its window appears: the start window
# is measured (for both games alike) over what is left of the first 19 s after settling.
PEER_MENU_SECONDS=19
# Shots a run may take to reach the level-up window before it counts as not reached.
LEVELUP_SHOTS=200

while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) MEASURE_SECONDS=$2; shift 2 ;;
    --runs) RUNS=$2; shift 2 ;;
    --settle) SETTLE=$2; shift 2 ;;
    --shot-interval) SHOT_INTERVAL=$2; shift 2 ;;
    --game) GAME=$2; BUILD=0; shift 2 ;;
    --no-build) BUILD=0; shift ;;
    --states) STATES=$2; shift 2 ;;
    --screenshots) SHOTS_DIR=$2; shift 2 ;;
    --display) DISPLAY_WANTED=$2; shift 2 ;;
    -h|--help) sed -n '2,23p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "cpu-vs-peer: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
PEER=/usr/games/frozen-bubble
# Canvas points of the 720 x 1280 window: the START button, and the band of the field the shots aim at.
START_X=360
START_Y=819
FIELD_Y=640
CONTINUE_X=360
CONTINUE_Y=862

for tool in Xvfb xdotool awk; do
  command -v "$tool" >/dev/null || { echo "cpu-vs-peer: $tool is needed (apt-get install xvfb xdotool)" >&2; exit 1; }
done

if [ -z "$GAME" ]; then
  GAME="$ROOT/src/HexPop/bin/Release/net10.0/HexPop"
  if [ "$BUILD" = 1 ]; then
    echo "building src/HexPop (Release) ..." >&2
    dotnet build -c Release "$ROOT/src/HexPop" -v q -nologo >/dev/null
  fi
fi
[ -e "$GAME" ] || { echo "cpu-vs-peer: no game at $GAME (build it, or pass --game PATH)" >&2; exit 1; }

HAVE_PEER=1
if [ ! -x "$PEER" ]; then
  HAVE_PEER=0
  echo "cpu-vs-peer: Frozen Bubble is not installed ($PEER); measuring HexPop alone (apt-get install frozen-bubble)" >&2
fi

WORK=$(mktemp -d /tmp/cpu-vs-peer.XXXXXX)
XVFB_PID=""
APP_PID=""

cleanup() {
  if [ -n "$APP_PID" ]; then stop_tree "$APP_PID"; fi
  stop_virtual_display
  rm -rf "$WORK"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# --- processes --------------------------------------------------------------------------------------------

# The process and every descendant, one pid a line.
tree() {
  local queue=("$1") pid child
  while [ ${#queue[@]} -gt 0 ]; do
    pid=${queue[0]}
    queue=("${queue[@]:1}")
    [ -d "/proc/$pid" ] || continue
    echo "$pid"
    for child in $(pgrep -P "$pid" 2>/dev/null || true); do queue+=("$child"); done
  done
}

# "TREE OWN": utime + stime in clock ticks, summed over the tree and of the process alone (the name field
# may hold spaces: cut after its ")").
cpu_ticks() {
  local total=0 own=0 pid t
  for pid in $(tree "$1"); do
    t=$(sed 's/^.*) //' "/proc/$pid/stat" 2>/dev/null | awk '{print $12 + $13}') || t=0
    total=$((total + ${t:-0}))
    [ "$pid" = "$1" ] && own=${t:-0}
  done
  echo "$total $own"
}

# "HWM RSS PSS OWN_HWM OWN_RSS OWN_PSS" in kB: summed over the tree, then of the process alone. PSS
# charges each shared page (Mesa, libc) in part to every process mapping it, so it is the process's own
# share; RSS counts shared libraries whole. The game's reference server is a child process of its own, so
# the two differ for HexPop.
memory_kb() {
  local hwm=0 rss=0 pss=0 own_hwm=0 own_rss=0 own_pss=0 pid h r p
  for pid in $(tree "$1"); do
    h=$(awk '/^VmHWM:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
    r=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
    p=$(awk '/^Pss:/ {print $2}' "/proc/$pid/smaps_rollup" 2>/dev/null || true)
    hwm=$((hwm + ${h:-0}))
    rss=$((rss + ${r:-0}))
    pss=$((pss + ${p:-0}))
    if [ "$pid" = "$1" ]; then own_hwm=${h:-0}; own_rss=${r:-0}; own_pss=${p:-0}; fi
  done
  echo "$hwm $rss $pss $own_hwm $own_rss $own_pss"
}

stop_tree() {
  local pids
  pids=$(tree "$1" | tr '\n' ' ')
  [ -z "$pids" ] && return 0
  # shellcheck disable=SC2086
  kill -TERM $pids 2>/dev/null || true
  for _ in 1 2 3 4 5 6 7 8 9 10; do
    kill -0 "$1" 2>/dev/null || break
    sleep 0.2
  done
  # shellcheck disable=SC2086
  kill -KILL $pids 2>/dev/null || true
  wait "$1" 2>/dev/null || true
}

uptime_cs() { awk '{printf "%d\n", $1 * 100}' /proc/uptime; }

source "$ROOT/bench/startup/virtual-display.sh"

start_display() {
  start_virtual_display "$WORK/xvfb.log" "$DISPLAY_WANTED" || exit 1
  export DISPLAY=":$DISPLAY_NUMBER"
}

window_of() { timeout 30 xdotool search --sync --onlyvisible --pid "$1" 2>/dev/null | tail -1; }

# --- the two games ----------------------------------------------------------------------------------------

# Cash rewards off (their rule request goes to a closed port): the sign-in and offer windows would stop the
# scripted play, and the peer has none. The embedded server still runs and takes the analytics.
launch_hexpop() {
  local data="$WORK/data-$1"
  mkdir -p "$data"
  if [[ "$GAME" == *.dll ]]; then
    HEXPOP_REWARD_URL=http://127.0.0.1:9/ HEXPOP_DATA_DIR="$data" dotnet "$GAME" --width 720 --height 1280 --mute >"$WORK/hexpop-$1.log" 2>&1 &
  else
    HEXPOP_REWARD_URL=http://127.0.0.1:9/ HEXPOP_DATA_DIR="$data" "$GAME" --width 720 --height 1280 --mute >"$WORK/hexpop-$1.log" 2>&1 &
  fi
  APP_PID=$!
}

launch_peer() {
  local args=(--no-sound --no-fullscreen --no-time-limit)
  [ "$2" != start ] && args+=(--solo)
  mkdir -p "$WORK/peer-home-$1"
  HOME="$WORK/peer-home-$1" "$PEER" "${args[@]}" >"$WORK/peer-$1.log" 2>&1 &
  APP_PID=$!
}

click() {
  xdotool mousemove --window "$1" "$2" "$3" mousedown 1
  sleep 0.08
  xdotool mouseup 1
}

hold_key() {
  xdotool keydown "$1"
  sleep "$2"
  xdotool keyup "$1"
}

title_of() { xdotool getwindowname "$1" 2>/dev/null || true; }

# One shot as a player makes it: HexPop a click somewhere on the field, Frozen Bubble a turn and Up
# (it reads held keys once a frame, so each is held a tenth of a second).
shoot() {
  local game=$1 win=$2
  if [ "$game" = hexpop ]; then
    click "$win" $((150 + RANDOM % 420)) $((FIELD_Y + RANDOM % 80))
  else
    if [ $((RANDOM % 2)) = 0 ]; then hold_key Left "0.$((RANDOM % 3))5"; else hold_key Right "0.$((RANDOM % 3))5"; fi
    hold_key Up 0.1
  fi
}

# Sleeps what is left of the shot interval that began at centisecond $1.
rest_of_interval() {
  sleep "$(awk -v i="$SHOT_INTERVAL" -v took=$(($(uptime_cs) - $1)) 'BEGIN { r = i - took / 100; printf "%.2f\n", (r > 0 ? r : 0) }')"
}

# HexPop puts the level in its title ("HexPop - Level N"): a new title after a shot means the level-up
# window opened.
LAST_TITLE=""
level_went_up() {
  local now
  now=$(title_of "$1")
  if [ -n "$LAST_TITLE" ] && [ -n "$now" ] && [ "$now" != "$LAST_TITLE" ]; then
    LAST_TITLE=$now
    return 0
  fi
  LAST_TITLE=$now
  return 1
}

# Gets the game into the state before the measured window opens; fails when it could not.
prepare() {
  local game=$1 state=$2 win=$3 shots=0 at
  if [ "$game" = hexpop ] && [ "$state" != start ]; then
    click "$win" "$START_X" "$START_Y"
    sleep 3
    # The first shot of a fresh folder dismisses the first-run hint, which animates until then.
    shoot "$game" "$win"
    sleep 3
    LAST_TITLE=$(title_of "$win")
    if [ "$state" = levelup ]; then
      while [ $shots -lt $LEVELUP_SHOTS ]; do
        at=$(uptime_cs)
        shoot "$game" "$win"
        shots=$((shots + 1))
        if level_went_up "$win"; then
          # The window pops in; its steady animation is what is measured.
          sleep 2
          return 0
        fi
        rest_of_interval "$at"
      done
      return 1
    fi
  fi
  if [ "$game" = peer ]; then
    xdotool windowfocus "$win" 2>/dev/null || true
  fi
}

# Seconds a state is measured: the start window only while Frozen Bubble still shows its menu.
seconds_of() {
  if [ "$1" = start ] && [ $((SETTLE + MEASURE_SECONDS)) -gt $PEER_MENU_SECONDS ]; then
    echo $((PEER_MENU_SECONDS - SETTLE))
  else
    echo "$MEASURE_SECONDS"
  fi
}

# Prints "percent hwm_kb rss_kb pss_kb shots own_percent own_hwm own_rss own_pss levelups" for one fresh
# run of a game in a state, or "dead" when it did not last (or did not reach the state).
measure() {
  local game=$1 state=$2 tag="$1-$2-$3" win start_cs end_cs t0 t1 now shots=0 levelups=0 seconds
  seconds=$(seconds_of "$state")
  if [ "$game" = hexpop ]; then launch_hexpop "$tag"; else launch_peer "$tag" "$state"; fi
  win=$(window_of "$APP_PID")
  if [ -z "$win" ]; then
    stop_tree "$APP_PID"; APP_PID=""
    echo dead
    return
  fi
  sleep "$SETTLE"
  if ! prepare "$game" "$state" "$win"; then
    stop_tree "$APP_PID"; APP_PID=""
    echo dead
    return
  fi
  t0=$(cpu_ticks "$APP_PID")
  start_cs=$(uptime_cs)
  if [ "$state" = play ]; then
    while :; do
      now=$(uptime_cs)
      [ $((now - start_cs)) -ge $((seconds * 100)) ] && break
      shoot "$game" "$win"
      shots=$((shots + 1))
      if [ "$game" = hexpop ] && level_went_up "$win"; then
        # Closed as a player would, after a look: the field is what "playing" measures.
        sleep 0.8
        click "$win" "$CONTINUE_X" "$CONTINUE_Y"
        levelups=$((levelups + 1))
      fi
      # The interval runs from shot to shot, the time the input itself took included.
      rest_of_interval "$now"
    done
  else
    sleep "$seconds"
  fi
  t1=$(cpu_ticks "$APP_PID")
  end_cs=$(uptime_cs)
  if [ -n "$SHOTS_DIR" ] && command -v import >/dev/null; then
    mkdir -p "$SHOTS_DIR"
    import -window "$win" "$SHOTS_DIR/$tag.png" 2>/dev/null || true
  fi
  local mem
  mem=$(memory_kb "$APP_PID")
  if ! kill -0 "$APP_PID" 2>/dev/null; then
    APP_PID=""
    echo dead
    return
  fi
  stop_tree "$APP_PID"
  APP_PID=""
  awk -v t0="$t0" -v t1="$t1" -v hz="$(getconf CLK_TCK)" -v cs=$((end_cs - start_cs)) -v mem="$mem" -v shots="$shots" -v ups="$levelups" \
    'BEGIN { split(t0, a, " "); split(t1, b, " "); split(mem, m, " "); s = hz * cs / 100 / 100
             printf "%.1f %d %d %d %d %.1f %d %d %d %d\n", (b[1] - a[1]) / s, m[1], m[2], m[3], shots, (b[2] - a[2]) / s, m[4], m[5], m[6], ups }'
}

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# --- the runs ---------------------------------------------------------------------------------------------

start_display
RESULTS="$WORK/results"
: >"$RESULTS"
echo "HexPop: $GAME; peer: $([ $HAVE_PEER = 1 ] && echo "$PEER" || echo none); Xvfb $DISPLAY 1280x1400x24;" \
  "${MEASURE_SECONDS} s per run (the start window $(seconds_of start) s), $RUNS interleaved runs; LP_NUM_THREADS=${LP_NUM_THREADS:-unset}; $(nproc) cores" >&2
for run in $(seq 1 "$RUNS"); do
  for state in $STATES; do
    for game in hexpop peer; do
      [ "$game" = peer ] && [ $HAVE_PEER = 0 ] && continue
      # The peer has no level-up window: that state is compared with the peer playing.
      [ "$game" = peer ] && [ "$state" = levelup ] && continue
      line=$(measure "$game" "$state" "$run")
      echo "run $run  $state  $game: $line (tree: % of one core, VmHWM, VmRSS, PSS kB; shots; the process alone: % of one core, VmHWM, VmRSS, PSS kB; level-ups closed)" >&2
      [ "$line" = dead ] || echo "$state $game $line" >>"$RESULTS"
    done
  done
done

label() {
  case "$1" in
    start) echo "start window, idle" ;;
    aim) echo "in game, aiming idle" ;;
    play) echo "playing, a shot every ${SHOT_INTERVAL} s" ;;
    levelup) echo "level-up window (peer: playing)" ;;
  esac
}

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "-" || b == "-" || b + 0 == 0) print "-"; else printf "%.2fx\n", a / b }'; }
mb() { awk -v k="$1" 'BEGIN { if (k == "-") print "-"; else printf "%.0f\n", k / 1024 }'; }

echo
printf "%-34s %11s %10s %7s   %-16s %-16s %7s %7s\n" "state" "HexPop %cpu" "peer %cpu" "ratio" "HexPop HWM/RSS/PSS" "peer HWM/RSS/PSS" "HWM" "PSS"
table() { # $1: 0 for the process tree, 1 for the process alone
  local state peer_state cpu hwm rss pss hc hh hr hp pc ph pr pp
  for state in $STATES; do
    col() { awk -v s="$1" -v g="$2" -v f="$3" '$1 == s && $2 == g { print $f }' "$RESULTS" | median; }
    cpu=3; hwm=4; rss=5; pss=6
    [ "$1" -gt 0 ] && { cpu=8; hwm=9; rss=10; pss=11; }
    peer_state=$state
    [ "$state" = levelup ] && peer_state=play
    hc=$(col "$state" hexpop $cpu); hh=$(col "$state" hexpop $hwm); hr=$(col "$state" hexpop $rss); hp=$(col "$state" hexpop $pss)
    pc=$(col "$peer_state" peer $cpu); ph=$(col "$peer_state" peer $hwm); pr=$(col "$peer_state" peer $rss); pp=$(col "$peer_state" peer $pss)
    printf "%-34s %11s %10s %7s   %-16s %-16s %7s %7s\n" "$(label "$state")$2" "$hc" "$pc" "$(ratio "$hc" "$pc")" \
      "$(mb "$hh")/$(mb "$hr")/$(mb "$hp")" "$(mb "$ph")/$(mb "$pr")/$(mb "$pp")" "$(ratio "$hh" "$ph")" "$(ratio "$hp" "$pp")"
  done
}
table 1 ""
table 0 " +server"
echo
echo "the reference server (the game's child process), resident at the end of the run:"
for state in $STATES; do
  awk -v s="$state" '$1 == s && $2 == "hexpop" { print $4 - $9, $5 - $10, $6 - $11 }' "$RESULTS" >"$WORK/server-$state"
  printf "  %-32s VmHWM %4s MB   VmRSS %4s MB   PSS %4s MB\n" "$(label "$state")" \
    "$(mb "$(cut -d' ' -f1 "$WORK/server-$state" | median)")" "$(mb "$(cut -d' ' -f2 "$WORK/server-$state" | median)")" "$(mb "$(cut -d' ' -f3 "$WORK/server-$state" | median)")"
done
echo
echo "medians of $RUNS runs of ${MEASURE_SECONDS} s (the start window $(seconds_of start) s); % of one core from /proc/PID/stat"
echo "utime+stime; memory VmHWM/VmRSS/PSS at the end of the run; the first rows are the game's own process,"
echo "the '+server' rows add its reference server (a child process); level-ups closed while playing: $(awk '$1 == "play" && $2 == "hexpop" { n += $12 } END { print n + 0 }' "$RESULTS")"
