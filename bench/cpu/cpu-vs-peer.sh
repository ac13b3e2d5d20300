#!/usr/bin/env bash
# CPU and resident memory of HexPop's own process beside Frozen Bubble's, in three states:
#   start    the start window (Frozen Bubble: its main menu), nobody touching anything
#   aim      in game, aiming idle (HexPop: START clicked; Frozen Bubble: --solo), no input
#   play     a shot every ~1.3 s (HexPop: clicks on the field; Frozen Bubble: aim keys and Up to fire)
# Each measurement is a fresh process on our own Xvfb, measured over a fixed window from /proc/PID/stat
# (utime + stime, the process and any children it starts), after start-up has settled. Runs are
# interleaved (HexPop, peer, HexPop, peer ...) and the table shows the medians.
#
# usage: bench/cpu/cpu-vs-peer.sh [--seconds N (20)] [--runs N (3)] [--settle N (6)] [--shot-interval S (1.3)]
#                                 [--game PATH (built from src/HexPop)] [--no-build] [--states "start aim play"]
#                                 [--screenshots DIR (each run's last screen, with ImageMagick's import if installed)]
#                                 [--display N (the first display number to try for our Xvfb, 198)]
# --game takes the apphost, a published binary or HexPop.dll (run with dotnet: that process is the game).
# Needs Xvfb and xdotool; Frozen Bubble is optional (apt-get install frozen-bubble).
set -euo pipefail

MEASURE_SECONDS=20
RUNS=3
SETTLE=6
SHOT_INTERVAL=1.3
GAME=""
BUILD=1
STATES="start aim play"
SHOTS_DIR=""
FIRST_DISPLAY=198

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
    --display) FIRST_DISPLAY=$2; shift 2 ;;
    -h|--help) sed -n '2,17p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "cpu-vs-peer: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
PEER=/usr/games/frozen-bubble
# Canvas points of the 720 x 1280 window: the START button, and the band of the field the shots aim at.
START_X=360
START_Y=819
FIELD_Y=640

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
  if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null || true; fi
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

# "HWM RSS OWN_HWM OWN_RSS" in kB: summed over the tree, then of the process alone. The game's reference
# server is a child process of its own, so the two differ for HexPop.
memory_kb() {
  local hwm=0 rss=0 own_hwm=0 own_rss=0 pid h r
  for pid in $(tree "$1"); do
    h=$(awk '/^VmHWM:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
    r=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
    hwm=$((hwm + ${h:-0}))
    rss=$((rss + ${r:-0}))
    if [ "$pid" = "$1" ]; then own_hwm=${h:-0}; own_rss=${r:-0}; fi
  done
  echo "$hwm $rss $own_hwm $own_rss"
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

# Free: no lock, or a lock left by a server that is gone (killed, it could not remove it); Xvfb takes a
# stale display over.
display_free() {
  local pid
  if [ -e "/tmp/.X$1-lock" ]; then
    pid=$(tr -d ' \n' <"/tmp/.X$1-lock" 2>/dev/null || true)
    [ -n "$pid" ] && [ ! -d "/proc/$pid" ]
  else
    [ ! -e "/tmp/.X11-unix/X$1" ]
  fi
}

start_display() {
  local n
  for n in $(seq "$FIRST_DISPLAY" $((FIRST_DISPLAY + 9))); do
    if display_free "$n"; then
      Xvfb ":$n" -screen 0 1280x1400x24 -nolisten tcp >/dev/null 2>&1 &
      XVFB_PID=$!
      for _ in $(seq 1 100); do
        [ -e "/tmp/.X11-unix/X$n" ] && { export DISPLAY=":$n"; return 0; }
        sleep 0.1
      done
      kill "$XVFB_PID" 2>/dev/null || true
    fi
  done
  echo "cpu-vs-peer: no free display among :$FIRST_DISPLAY to :$((FIRST_DISPLAY + 9))" >&2
  exit 1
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

# Gets the game into the state before the measured window opens.
prepare() {
  local game=$1 state=$2 win=$3
  if [ "$game" = hexpop ] && [ "$state" != start ]; then
    click "$win" "$START_X" "$START_Y"
    sleep 3
  fi
  if [ "$game" = peer ]; then
    xdotool windowfocus "$win" 2>/dev/null || true
  fi
}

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

# Prints "percent hwm_kb rss_kb shots" for one fresh run of a game in a state, or "dead" when it did not last.
measure() {
  local game=$1 state=$2 tag="$1-$2-$3" win start_cs end_cs t0 t1 now shots=0
  if [ "$game" = hexpop ]; then launch_hexpop "$tag"; else launch_peer "$tag" "$state"; fi
  win=$(window_of "$APP_PID")
  if [ -z "$win" ]; then
    stop_tree "$APP_PID"; APP_PID=""
    echo dead
    return
  fi
  sleep "$SETTLE"
  prepare "$game" "$state" "$win"
  t0=$(cpu_ticks "$APP_PID")
  start_cs=$(uptime_cs)
  if [ "$state" = play ]; then
    while :; do
      now=$(uptime_cs)
      [ $((now - start_cs)) -ge $((MEASURE_SECONDS * 100)) ] && break
      shoot "$game" "$win"
      shots=$((shots + 1))
      # The interval runs from shot to shot, the time the input itself took included.
      sleep "$(awk -v i="$SHOT_INTERVAL" -v took=$(($(uptime_cs) - now)) 'BEGIN { r = i - took / 100; printf "%.2f\n", (r > 0 ? r : 0) }')"
    done
  else
    sleep "$MEASURE_SECONDS"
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
  awk -v t0="$t0" -v t1="$t1" -v hz="$(getconf CLK_TCK)" -v cs=$((end_cs - start_cs)) -v mem="$mem" -v shots="$shots" \
    'BEGIN { split(t0, a, " "); split(t1, b, " "); split(mem, m, " "); s = hz * cs / 100 / 100
             printf "%.1f %d %d %d %.1f %d %d\n", (b[1] - a[1]) / s, m[1], m[2], shots, (b[2] - a[2]) / s, m[3], m[4] }'
}

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# --- the runs ---------------------------------------------------------------------------------------------

start_display
RESULTS="$WORK/results"
: >"$RESULTS"
echo "HexPop: $GAME; peer: $([ $HAVE_PEER = 1 ] && echo "$PEER" || echo none); Xvfb $DISPLAY 1280x1400x24;" \
  "${MEASURE_SECONDS} s per run, $RUNS interleaved runs; LP_NUM_THREADS=${LP_NUM_THREADS:-unset}; $(nproc) cores" >&2
for run in $(seq 1 "$RUNS"); do
  for state in $STATES; do
    for game in hexpop peer; do
      [ "$game" = peer ] && [ $HAVE_PEER = 0 ] && continue
      line=$(measure "$game" "$state" "$run")
      echo "run $run  $state  $game: $line (tree: % of one core, VmHWM kB, VmRSS kB; shots; the process alone: % of one core, VmHWM kB, VmRSS kB)" >&2
      [ "$line" = dead ] || echo "$state $game $line" >>"$RESULTS"
    done
  done
done

label() {
  case "$1" in
    start) echo "start window, idle" ;;
    aim) echo "in game, aiming idle" ;;
    play) echo "playing, a shot every ${SHOT_INTERVAL} s" ;;
  esac
}

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "-" || b == "-" || b + 0 == 0) print "-"; else printf "%.1fx\n", a / b }'; }
mb() { awk -v k="$1" 'BEGIN { if (k == "-") print "-"; else printf "%.0f\n", k / 1024 }'; }

echo
printf "%-32s %12s %12s %8s   %-18s %-18s %8s\n" "state" "HexPop %cpu" "peer %cpu" "ratio" "HexPop HWM/RSS MB" "peer HWM/RSS MB" "HWM ratio"
table() { # $1: the column offset, 0 for the process tree, 4 for the process alone
  for state in $STATES; do
    col() { awk -v s="$state" -v g="$1" -v f="$2" '$1 == s && $2 == g { print $f }' "$RESULTS" | median; }
    local cpu=3 hwm=4 rss=5
    [ "$1" -gt 0 ] && { cpu=7; hwm=8; rss=9; }
    hc=$(col hexpop $cpu); hh=$(col hexpop $hwm); hr=$(col hexpop $rss)
    pc=$(col peer $cpu); ph=$(col peer $hwm); pr=$(col peer $rss)
    printf "%-32s %12s %12s %8s   %-18s %-18s %8s\n" "$(label "$state")$2" "$hc" "$pc" "$(ratio "$hc" "$pc")" \
      "$(mb "$hh")/$(mb "$hr")" "$(mb "$ph")/$(mb "$pr")" "$(ratio "$hh" "$ph")"
  done
}
table 4 ""
table 0 " +server"
echo "medians of $RUNS runs of ${MEASURE_SECONDS} s; % of one core from /proc/PID/stat utime+stime; memory VmHWM/VmRSS at the end"
echo "of the run; the first rows are the game's own process, the '+server' rows add its reference server (a child process)"
