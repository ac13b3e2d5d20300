#!/usr/bin/env bash
# Time to the game's first frame: runs the published game N times with --frames 1 in a 720 x 1280 window
# under a virtual display of its own (or offscreen) and prints the median and the spread of
#   first frame  - the game's own "window ready N ms after process start" line (the kernel's start time of
#                  the process, so the runtime's start-up is included; 10 ms resolution)
#   seen outside - from just before the launch to that line reaching this script
#   whole run    - launch to exit, shutting down included
# Usage: bench/startup/first-frame.sh [--runs N] [--offscreen] [--game BINARY] [-- extra game options]
# The default binary is the published game (.ci/install publishes it to artifacts/hexpop).
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs=9
offscreen=0
game="$root/artifacts/hexpop/HexPop"
extra=()
while (($#)); do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --offscreen) offscreen=1; shift ;;
    --game) game="$2"; shift 2 ;;
    --) shift; extra=("$@"); break ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
[[ -x "$game" ]] || { echo "no game binary at $game: run .ci/install, or pass --game" >&2; exit 1; }

work="$(mktemp -d)"
source "$root/bench/startup/virtual-display.sh"
cleanup() {
  stop_virtual_display
  rm -rf "$work"
}
trap cleanup EXIT

env_for_run=(HEXPOP_DATA_DIR="$work/data" ALSOFT_DRIVERS=null)
if ((offscreen)); then
  env_for_run+=(SDL_VIDEODRIVER=offscreen DISPLAY=)
  where="offscreen"
else
  start_virtual_display "$work/xvfb.log"
  number="$DISPLAY_NUMBER"
  env_for_run+=(DISPLAY=":$number")
  where="window under Xvfb :$number"
fi

now_ms() { local t="${EPOCHREALTIME/[.,]/}"; echo $((t / 1000)); }

inside=() outside=() whole=()
for ((i = 1; i <= runs; i++)); do
  # A first start and a returning player differ (the stored progress exists): measure the returning one,
  # after one untimed run has made the data folder.
  if ((i == 1)); then
    env "${env_for_run[@]}" "$game" --width 720 --height 1280 --mute --frames 1 "${extra[@]}" >/dev/null 2>&1 || true
  fi
  start="$(now_ms)"
  ready=""
  while IFS= read -r line; do
    if [[ -z "$ready" && "$line" == *"window ready"* ]]; then
      ready="$(now_ms)"
      own="$(sed -n 's/.*window ready \([0-9]*\) ms after process start.*/\1/p' <<<"$line")"
    fi
  done < <(env "${env_for_run[@]}" "$game" --width 720 --height 1280 --mute --frames 1 "${extra[@]}" 2>&1)
  wait $! 2>/dev/null || true
  end="$(now_ms)"
  if [[ -z "$ready" || -z "${own:-}" ]]; then
    echo "run $i: the game printed no \"window ready N ms after process start\" line" >&2
    exit 1
  fi
  inside+=("$own"); outside+=($((ready - start))); whole+=($((end - start)))
done

# Median and range of a list of integers (milliseconds).
summary() {
  sort -n | awk '{v[NR] = $1} END {
    m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "median %5.0f ms   min %5d   max %5d", m, v[1], v[NR]
  }'
}

echo "HexPop first frame, $runs runs of --frames 1 after one untimed run, 720 x 1280, $where, LP_NUM_THREADS=${LP_NUM_THREADS:-unset}"
echo "  game:          $game"
printf '  first frame:   %s\n' "$(printf '%s\n' "${inside[@]}" | summary)"
printf '  seen outside:  %s\n' "$(printf '%s\n' "${outside[@]}" | summary)"
printf '  whole run:     %s\n' "$(printf '%s\n' "${whole[@]}" | summary)"
