#!/usr/bin/env bash
# The reward server under 50 concurrent clients, on SQLite and on PostgreSQL: signed rule requests and
# reviews per second with p50/p99 latency. PostgreSQL is a throw-away cluster in a temporary folder on a
# free loopback port (as "nobody" when run as root, since PostgreSQL refuses root), removed afterwards.
# Usage: bench/server/load.sh [seconds per endpoint, default 10]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds="${1:-10}"

dotnet build bench/HexPop.Benchmarks -c Release --nologo -v quiet >/dev/null
bench=(dotnet bench/HexPop.Benchmarks/bin/Release/net10.0/HexPop.Benchmarks.dll serverload --seconds "$seconds")

"${bench[@]}"

bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)"
if [[ -z "$bin" ]]; then
  echo "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin); .ci/install installs it" >&2
  exit 1
fi
dir="$(mktemp -d /tmp/hexpop-pgload-XXXXXX)"
as=()
if [[ $(id -u) -eq 0 ]]; then chown nobody "$dir"; as=(runuser -u nobody --); fi
password="$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')"
printf '%s' "$password" >"$dir/pw"
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')"
stop() { "${as[@]}" "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true; rm -rf "$dir"; }
trap stop EXIT
"${as[@]}" "$bin/initdb" -D "$dir/data" -U hexpop --pwfile "$dir/pw" -A scram-sha-256 -E UTF8 --locale C >/dev/null
rm -f "$dir/pw"
# Durable as a real server would be: fsync and synchronous commit stay on.
"${as[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w start \
  -o "-p $port -c listen_addresses=127.0.0.1 -k $dir -c max_connections=200" >/dev/null

"${bench[@]}" --postgres "Host=127.0.0.1;Port=$port;Username=hexpop;Password=$password;Database=postgres;Maximum Pool Size=100"
