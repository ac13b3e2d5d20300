# Sourced by the start-up benchmarks: start_virtual_display starts an Xvfb of our own on the first free
# display number from 96, taller than a 720 x 1280 window so nothing is clipped, and sets DISPLAY_NUMBER
# and XVFB_PID; stop_virtual_display ends it.
# Taken: a lock held by a live process, or a socket with no lock. A lock left by a killed server is stale,
# and Xvfb takes such a display over.
display_taken() {
  local pid
  if [[ -e "/tmp/.X$1-lock" ]]; then
    pid=$(tr -d ' \n' <"/tmp/.X$1-lock" 2>/dev/null || true)
    [[ -z "$pid" || -d "/proc/$pid" ]]
  else
    [[ -e "/tmp/.X11-unix/X$1" ]]
  fi
}

start_virtual_display() {
  local log="$1" number
  XVFB_PID=""
  for ((number = 96; number < 160; number++)); do
    display_taken "$number" && continue
    Xvfb ":$number" -screen 0 1280x1400x24 -nolisten tcp >"$log" 2>&1 &
    XVFB_PID=$!
    for _ in $(seq 100); do
      [[ -e "/tmp/.X11-unix/X$number" ]] && break
      kill -0 "$XVFB_PID" 2>/dev/null || break
      sleep 0.05
    done
    if [[ -e "/tmp/.X11-unix/X$number" ]]; then
      DISPLAY_NUMBER="$number"
      return 0
    fi
    wait "$XVFB_PID" 2>/dev/null || true
    XVFB_PID=""
  done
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
