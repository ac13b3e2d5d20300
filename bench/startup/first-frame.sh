#!/usr/bin/env bash
# Time to the game's first frame: runs the published game N times with --frames 1 in a 720 x 1280 window
# under a virtual display of its own (or offscreen) and prints the median and the spread of
#   first frame  - the game's own "window ready N ms after process start" line (the kernel's start time of
#                  the process, so the runtime's start-up is included; 10 ms resolution)
#   seen outside - from just before the launch to that line reaching this script
#   whole run    - launch to exit, shutting down included
# Usage: bench/startup/first-frame.sh [--runs N] [--offscreen] [--game BINARY] [--vs BINARY_B] [--phases] [-- extra game options]
# The default binary is the published game (.ci/install publishes it to artifacts/hexpop). With --vs the two
# binaries run in turn (A B A B ...) on the same display, each with a data folder of its own, so a machine
# whose speed drifts during the call moves both alike; both are summarised. --phases runs the games with
# HEXPOP_TRACE_STARTUP=1 and prints each start-up phase's median end (ms after process start) over the runs.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs=9
offscreen=0
game="$root/artifacts/hexpop/HexPop"
versus=""
phases=0
extra=()
while (($#)); do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --offscreen) offscreen=1; shift ;;
    --game) game="$2"; shift 2 ;;
    --vs) versus="$2"; shift 2 ;;
    --) shift; extra=("$@"); break ;;
    --phases) phases=1; shift ;;
    -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
[[ -x "$game" ]] || { echo "no game binary at $game: run .ci/install, or pass --game" >&2; exit 1; }
[[ -z "$versus" || -x "$versus" ]] || { echo "no game binary at $versus (--vs)" >&2; exit 1; }

work="$(mktemp -d)"
source "$root/bench/startup/virtual-display.sh"
cleanup() {
  stop_virtual_display
  rm -rf "$work"
}
trap cleanup EXIT

env_for_run=(ALSOFT_DRIVERS=null)
if ((phases)); then
  env_for_run+=(HEXPOP_TRACE_STARTUP=1)
fi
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

# One timed run of binary $1 with data folder $2; appends to the lists named by $3 (inside, outside, whole).
# A first start and a returning player differ (the stored progress exists): the returning one is measured,
# after one untimed run has made the data folder.
time_run() {
  local binary="$1" data="$2" tag="$3" start ready="" own="" end line
  if [[ ! -d "$data" ]]; then
    env "${env_for_run[@]}" HEXPOP_DATA_DIR="$data" "$binary" --width 720 --height 1280 --mute --frames 1 "${extra[@]}" >/dev/null 2>&1 || true
  fi
  start="$(now_ms)"
  while IFS= read -r line; do
    if [[ "$line" == *"startup: "* ]]; then
      echo "${line#*startup: }" >>"$work/phases-$tag"
    fi
    if [[ -z "$ready" && "$line" == *"window ready"* ]]; then
      ready="$(now_ms)"
      own="$(sed -n 's/.*window ready \([0-9]*\) ms after process start.*/\1/p' <<<"$line")"
    fi
  done < <(env "${env_for_run[@]}" HEXPOP_DATA_DIR="$data" "$binary" --width 720 --height 1280 --mute --frames 1 "${extra[@]}" 2>&1)
  wait $! 2>/dev/null || true
  end="$(now_ms)"
  if [[ -z "$ready" || -z "$own" ]]; then
    echo "$binary: the game printed no \"window ready N ms after process start\" line" >&2
    exit 1
  fi
  eval "inside_$tag+=($own); outside_$tag+=($((ready - start))); whole_$tag+=($((end - start)))"
}

inside_a=() outside_a=() whole_a=() inside_b=() outside_b=() whole_b=()
for ((i = 1; i <= runs; i++)); do
  time_run "$game" "$work/data-a" a
  if [[ -n "$versus" ]]; then
    time_run "$versus" "$work/data-b" b
  fi
done

# Median and range of a list of integers (milliseconds).
summary() {
  sort -n | awk '{v[NR] = $1} END {
    m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "median %5.0f ms   min %5d   max %5d", m, v[1], v[NR]
  }'
}

report() {
  local binary="$1" tag="$2"
  local -n in_list="inside_$tag" out_list="outside_$tag" whole_list="whole_$tag"
  echo "  game:          $binary"
  printf '  first frame:   %s\n' "$(printf '%s\n' "${in_list[@]}" | summary)"
  printf '  seen outside:  %s\n' "$(printf '%s\n' "${out_list[@]}" | summary)"
  printf '  whole run:     %s\n' "$(printf '%s\n' "${whole_list[@]}" | summary)"
  if ((phases)) && [[ -f "$work/phases-$tag" ]]; then
    # "PHASE N ms (...)": the median of each phase's end over the runs, phases in the order first seen.
    awk '{
      for (i = NF; i > 0 && $i != "ms"; i--) {}
      name = $1; for (j = 2; j < i - 1; j++) name = name " " $j
      if (!(name in n)) order[++count] = name
      v[name, ++n[name]] = $(i - 1); worker[name] = worker[name] || ($0 ~ /worker thread/)
    } END {
      previous = 0
      for (k = 1; k <= count; k++) {
        name = order[k]; m = n[name]
        for (a = 1; a <= m; a++) s[a] = v[name, a] + 0
        for (a = 1; a <= m; a++) for (b = a + 1; b <= m; b++) if (s[b] < s[a]) { t = s[a]; s[a] = s[b]; s[b] = t }
        med = (m % 2) ? s[(m + 1) / 2] : (s[m / 2] + s[m / 2 + 1]) / 2
        if (worker[name]) printf "    %-36s %6.1f ms  (worker thread)\n", name, med
        else { printf "    %-36s %6.1f ms  (+%.1f)\n", name, med, med - previous; previous = med }
      }
    }' "$work/phases-$tag"
  fi
}

echo "HexPop first frame, $runs runs of --frames 1 after one untimed run, 720 x 1280, $where, LP_NUM_THREADS=${LP_NUM_THREADS:-unset}${versus:+, interleaved with --vs}"
report "$game" a
if [[ -n "$versus" ]]; then
  report "$versus" b
fi
