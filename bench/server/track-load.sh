#!/usr/bin/env bash
# Analytics uploads under 50 concurrent clients (100-item batches to the track endpoint), against this
# tree's server and, side by side in one interleaved run, an older build given by its source folder.
# Each server is a separate process on its own SQLite file in a temporary folder; afterwards the rows in
# each file are counted against the items the server acknowledged.
# Usage: bench/server/track-load.sh [OLD_TREE] [seconds per round, default 5] [rounds, default 4]
#   OLD_TREE: a checkout of the older code, e.g. made with `git worktree add ../old COMMIT`; omitted,
#   only this tree's server is measured.
set -euo pipefail
cd "$(dirname "$0")/../.."
old="${1:-}"
seconds="${2:-5}"
rounds="${3:-4}"

dotnet build bench/HexPop.Benchmarks -c Release --nologo -v quiet >/dev/null
dotnet build src/HexPop.RewardServer -c Release --nologo -v quiet >/dev/null
if [[ -n "$old" ]]; then dotnet build "$old/src/HexPop.RewardServer" -c Release --nologo -v quiet >/dev/null; fi

dir="$(mktemp -d /tmp/hexpop-trackload-XXXXXX)"
pids=()
stop() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$dir"; }
trap stop EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
start() { # name tree
  local port; port="$(free_port)"
  dotnet "$2/src/HexPop.RewardServer/bin/Release/net10.0/HexPop.RewardServer.dll" --urls "http://127.0.0.1:$port" --db "$dir/$1.db" --quiet \
    >"$dir/$1.log" 2>&1 &
  pids+=("$!")
  for _ in $(seq 100); do
    if grep -q "reward server on" "$dir/$1.log"; then echo "--target $1=http://127.0.0.1:$port"; return; fi
    sleep 0.1
  done
  echo "the $1 server did not start:" >&2; cat "$dir/$1.log" >&2; exit 1
}

args=($(start new .))
if [[ -n "$old" ]]; then args+=($(start old "$old")); fi
dotnet bench/HexPop.Benchmarks/bin/Release/net10.0/HexPop.Benchmarks.dll serverload track "${args[@]}" --seconds "$seconds" --rounds "$rounds" | tee "$dir/run.txt"

# Stop the servers cleanly (SIGTERM), then count what each file holds.
for p in "${pids[@]}"; do kill -TERM "$p"; done
wait "${pids[@]}" 2>/dev/null || true
pids=()
for name in new old; do
  [[ -f "$dir/$name.db" ]] || continue
  rows="$(sqlite3 "$dir/$name.db" 'SELECT COUNT(*) FROM log_items')"
  acked="$(awk -v n="$name" '$1 == n { print $NF }' "$dir/run.txt")"
  echo "$name: $rows rows stored, $acked items acknowledged$([[ "$rows" == "$acked" ]] && echo ", none lost" || echo ", MISMATCH")"
done
