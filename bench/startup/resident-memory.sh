#!/usr/bin/env bash
# Resident memory (VmRSS now, VmHWM peak, and PSS: shared library pages charged in part to each process
# mapping them) of the game's own process in a 720 x 1280 window under a
# virtual display: on the idle start window and in game after START, beside Frozen Bubble when installed.
# Usage: bench/startup/resident-memory.sh [GAME_BINARY]   (default: the published game under artifacts/)
# Environment: SETTLE (seconds per state, default 10), LP_NUM_THREADS. Runs under an Xvfb of its own.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
game="${1:-$root/artifacts/hexpop/HexPop}"
settle="${SETTLE:-10}"
data="$(mktemp -d)"
pids=()
source "$root/bench/startup/virtual-display.sh"

cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  stop_virtual_display
  wait 2>/dev/null || true
  rm -rf "$data"
}
trap cleanup EXIT

[[ -x "$game" ]] || { echo "no game binary at $game (run .ci/install or pass one)" >&2; exit 1; }
start_virtual_display "$data/xvfb.log"
display=":$DISPLAY_NUMBER"

# Prints "VmRSS VmHWM PSS" in MB of one process.
memory_of() {
  local pss
  pss=$(awk '/^Pss:/ {print $2}' "/proc/$1/smaps_rollup" 2>/dev/null || echo 0)
  awk -v pss="${pss:-0}" '/^VmRSS:/ {rss=$2} /^VmHWM:/ {hwm=$2} END {printf "%.0f %.0f %.0f\n", rss/1024, hwm/1024, pss/1024}' "/proc/$1/status"
}

# Prints the resident memory of every child of $1 (the embedded server, when it runs on its own), in MB.
children_memory() {
  local total=0 child
  for child in $(pgrep -P "$1" || true); do
    total=$((total + $(awk '/^VmRSS:/ {print $2}' "/proc/$child/status")))
  done
  echo $((total / 1024))
}

report() {
  local name="$1" state="$2" pid="$3"
  read -r rss hwm pss < <(memory_of "$pid")
  printf '%-14s %-18s VmRSS %4s MB  VmHWM %4s MB  PSS %4s MB  children %3s MB\n' "$name" "$state" "$rss" "$hwm" "$pss" "$(children_memory "$pid")"
}

HEXPOP_DATA_DIR="$data" DISPLAY="$display" ALSOFT_DRIVERS=null "$game" --width 720 --height 1280 --mute >"$data/game.log" 2>&1 &
game_pid=$!
pids+=("$game_pid")
sleep "$settle"
report HexPop "start window" "$game_pid"
window="$(DISPLAY="$display" xdotool search --sync --name HexPop | head -1)"
# START sits in the canvas's lower middle; the window shows the canvas 1:1.
DISPLAY="$display" xdotool mousemove --window "$window" 360 820 mousedown 1 sleep 0.05 mouseup 1
sleep "$settle"
report HexPop "in game" "$game_pid"
kill "$game_pid"; wait "$game_pid" 2>/dev/null || true

if [[ -x /usr/games/frozen-bubble ]]; then
  HOME="$data" DISPLAY="$display" /usr/games/frozen-bubble --no-sound --no-fullscreen >/dev/null 2>&1 &
  fb_pid=$!
  pids+=("$fb_pid")
  sleep "$settle"
  report "Frozen Bubble" "menu" "$fb_pid"
  kill "$fb_pid"; wait "$fb_pid" 2>/dev/null || true
  HOME="$data" DISPLAY="$display" /usr/games/frozen-bubble --no-sound --no-fullscreen --solo >/dev/null 2>&1 &
  fb_pid=$!
  pids+=("$fb_pid")
  sleep "$settle"
  report "Frozen Bubble" "in game (--solo)" "$fb_pid"
fi
