#!/usr/bin/env bash
# The operator console at scale: fills a SQLite file and a throw-away PostgreSQL cluster with analytics
# items and reviews (10 million and 100 000 unless given), then times the dashboard and queue pages on
# each (bench/HexPop.Benchmarks operator-scale). The PostgreSQL cluster lives in a temporary folder on a
# free loopback port and is removed afterwards; under root it runs as "nobody", as PostgreSQL requires.
# Usage: bench/server/operator-scale.sh [ITEMS] [REVIEWS] [sqlite|postgres|both]
#   HEXPOP_SCALE_DIR=DIR keeps the filled stores in DIR (and starts its PostgreSQL cluster again on the
#   next run), so a second run measures without filling again.
set -euo pipefail
cd "$(dirname "$0")/../.."
items="${1:-10000000}"
reviews="${2:-100000}"
which="${3:-both}"

dotnet build bench/HexPop.Benchmarks -c Release --nologo -v quiet >/dev/null
run() { dotnet bench/HexPop.Benchmarks/bin/Release/net10.0/HexPop.Benchmarks.dll operator-scale --items "$items" --reviews "$reviews" "$@"; }

keep="${HEXPOP_SCALE_DIR:-}"
dir="${keep:-$(mktemp -d /tmp/hexpop-operator-scale-XXXXXX)}"
mkdir -p "$dir"
bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)"
as_owner() { if [[ $(id -u) -eq 0 ]]; then runuser -u nobody -- "$@"; else "$@"; fi; }
stop() {
  if [[ -f "$dir/pg/postmaster.pid" ]]; then as_owner "$bin/pg_ctl" -D "$dir/pg" -m fast -w stop >/dev/null || true; fi
  if [[ -z "$keep" ]]; then rm -rf "$dir"; fi
}
trap stop EXIT

if [[ "$which" != postgres ]]; then
  run --db "$dir/server.db"
fi

if [[ "$which" != sqlite ]]; then
  [[ $(id -u) -eq 0 ]] && chown nobody "$dir"
  port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')"
  if [[ ! -f "$dir/pg/PG_VERSION" ]]; then as_owner "$bin/initdb" -D "$dir/pg" -U hexpop -A trust -E UTF8 --locale C --no-sync >/dev/null; fi
  as_owner "$bin/pg_ctl" -D "$dir/pg" -l "$dir/pg.log" -w start \
    -o "-p $port -c listen_addresses=127.0.0.1 -k $dir -c fsync=off -c synchronous_commit=off -c max_connections=200" >/dev/null
  run --postgres "Host=127.0.0.1;Port=$port;Username=hexpop;Database=postgres;Maximum Pool Size=60"
fi
