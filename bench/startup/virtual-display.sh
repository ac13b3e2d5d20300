# Sourced by the benchmarks: start_virtual_display starts an Xvfb of our own, taller than a 720 x 1280 window
# so nothing is clipped, and sets DISPLAY_NUMBER and XVFB_PID; stop_virtual_display ends it.
# Xvfb picks the number itself (-displayfd): it binds the first free one and writes it back, so scripts
# and people starting displays at the same moment never race for one. A number given as the second
# argument is used as it is instead (and the start fails when it is taken).
start_virtual_display() {
  local log="$1" wanted="${2:-}" numfile
  XVFB_PID=""
  DISPLAY_NUMBER=""
  numfile="$(mktemp /tmp/xvfb-number.XXXXXX)"
  if [[ -n "$wanted" ]]; then
    Xvfb ":$wanted" -displayfd 3 -screen 0 1280x1400x24 -nolisten tcp 3>"$numfile" >"$log" 2>&1 &
  else
    Xvfb -displayfd 3 -screen 0 1280x1400x24 -nolisten tcp 3>"$numfile" >"$log" 2>&1 &
  fi
  XVFB_PID=$!
  for _ in $(seq 200); do
    if grep -q '^[0-9][0-9]*$' "$numfile" 2>/dev/null; then
      DISPLAY_NUMBER="$(head -1 "$numfile")"
      break
    fi
    kill -0 "$XVFB_PID" 2>/dev/null || break
    sleep 0.05
  done
  rm -f "$numfile"
  if [[ -n "$DISPLAY_NUMBER" ]]; then
    return 0
  fi
  stop_virtual_display
  echo "no virtual display could be started: $(cat "$log")" >&2
  return 1
}

stop_virtual_display() {
  if [[ -n "${XVFB_PID:-}" ]]; then
    kill "$XVFB_PID" 2>/dev/null || true
    wait "$XVFB_PID" 2>/dev/null || true
    XVFB_PID=""
  fi
}
