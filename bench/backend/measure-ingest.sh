#!/usr/bin/env bash
# Event ingest of the Release backend under wrk (one event a request, as the game sends them), on SQLite
# and on a private PostgreSQL server, beside each database's own floor on the same disk; then the
# summary's time with many events stored.
#
#   bash bench/backend/measure-ingest.sh [--seconds N] [--rounds N] [--events N] [--before REV]
#
#  - ingest: 1 connection and 64 connections, N seconds each (default 10), R rounds (default 3):
#    requests a second and the 99th percentile latency;
#  - floors: SQLite one transaction a row (synchronous FULL) and batched (floor.py); PostgreSQL COPY and
#    a batched INSERT of the same rows (psql);
#  - summary: /api/summary with N events stored (default 1,000,000), the median of 20 requests;
#  - --before REV: the same ingest rounds for the backend as it was at REV (built from git archive), both
#    backends running at once and their rounds taken in turn, so a change of the machine's load falls on both;
#  - the load average before each store's rounds: the machine may be shared, and the ratios to the floors
#    measured in the same run are what compares.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/bench/backend"
seconds=10 rounds=3 events=1000000 before=""
while [ $# -gt 0 ]; do
    case "$1" in
        --seconds) seconds=$2; shift 2 ;;
        --rounds) rounds=$2; shift 2 ;;
        --events) events=$2; shift 2 ;;
        --before) before=$2; shift 2 ;;
        *) echo "usage: $0 [--seconds N] [--rounds N] [--events N] [--before REV]" >&2; exit 64 ;;
    esac
done
command -v wrk >/dev/null || { echo "needs wrk (Debian package: wrk)" >&2; exit 2; }
. "$here/cluster.sh"

work=$(mktemp -d /var/tmp/morlisk-ingest-XXXXXX)
chmod 755 "$work"
backend_pid="" pids=()
cleanup() { [ -n "$backend_pid" ] && kill "$backend_pid" 2>/dev/null; for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done; pg_stop "$work/pg"; rm -rf "$work"; }
trap cleanup EXIT

dotnet build "$root/backend" -c Release -v q -nologo >/dev/null
dll="$root/backend/bin/Release/net10.0/Morlisk.Backend.dll"
pg_start "$work/pg"

start_backend() { # DLL DB
    local port
    port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
    dotnet "$1" --port "$port" --db "$2" >"$work/backend-$port.log" 2>&1 &
    backend_pid=$!
    for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/" >/dev/null && break; sleep 0.1; done
    url="http://127.0.0.1:$port"
}
stop_backend() { kill "$backend_pid"; wait "$backend_pid" 2>/dev/null || true; backend_pid=""; }

round() { # LABEL URL CONNECTIONS ROUND
    local t out rps p99 errors
    t=$(( $3 == 1 ? 1 : 4 ))
    out=$(RUN="$1-$3-$4" wrk -t$t -c$3 -d${seconds}s --latency -s "$here/post-event.lua" "$2")
    rps=$(awk '/Requests\/sec/ {print $2}' <<<"$out")
    p99=$(awk '$1=="99%" {print $2}' <<<"$out")
    errors=$(grep -E "Non-2xx|Socket errors" <<<"$out" | tr '\n' ' ' || true)
    printf '%-28s %2d connections  round %d: %10s requests/s  p99 %8s %s\n' "$1" "$3" "$4" "$rps" "$p99" "$errors"
}

ingest() { # LABEL DB [BEFORE_DB]: this backend, and the one at --before beside it, round by round
    echo "   ($(uptime | sed 's/.*load average/load average/'))"
    start_backend "$dll" "$2"; local now=$url; pids+=("$backend_pid"); backend_pid=""
    RUN="warm-$1" wrk -t2 -c16 -d2s -s "$here/post-event.lua" "$now" >/dev/null
    local then=""
    if [ -n "${3:-}" ]; then
        start_backend "$before_dll" "$3"; then=$url; pids+=("$backend_pid"); backend_pid=""
        RUN="warm-$1-before" wrk -t2 -c16 -d2s -s "$here/post-event.lua" "$then" >/dev/null
    fi
    for c in 1 64; do
        for r in $(seq "$rounds"); do
            round "$1" "$now" "$c" "$r"
            [ -n "$then" ] && round "$1, at $before" "$then" "$c" "$r"
        done
    done
    for p in "${pids[@]}"; do kill "$p"; wait "$p" 2>/dev/null || true; done
    pids=()
}

if [ -n "$before" ]; then
    mkdir -p "$work/before"
    git -C "$root" archive "$before" | tar -x -C "$work/before"
    dotnet build "$work/before/backend" -c Release -v q -nologo >/dev/null
    psql -h 127.0.0.1 -p "$PG_PORT" -U morlisk -d postgres -qc "CREATE DATABASE before" >/dev/null
fi
before_dll="$work/before/backend/bin/Release/net10.0/Morlisk.Backend.dll"

# The floor at the start as well as at the end: the load of a shared machine changes within a run.
echo "== sqlite floor at the start ($(uptime | sed 's/.*load average/load average/'))"
mkdir -p "$work/floor-start" "$work/floor-end"
python3 "$here/floor.py" 3000 "$work/floor-start"
echo "== ingest (wrk, one event a request)${before:+, each store beside its state at $before}"
ingest "sqlite" "$work/ingest.db" ${before:+"$work/before.db"}
ingest "postgres" "$PG_URL" ${before:+"${PG_URL%/*}/before"}

echo "== floors on the same disk, at the end ($(uptime | sed 's/.*load average/load average/'))"
python3 "$here/floor.py" 3000 "$work/floor-end"
n=200000
python3 - "$work/rows.csv" "$n" <<'PY'
import sys
with open(sys.argv[1], "w") as f:
    for i in range(int(sys.argv[2])):
        f.write('e%d,2027-01-02T00:00:00.000Z,session_start,u1,"{""type"":""session_start"",""v"":""2"",""event_id/s"":""%d"",""user_status/pd8"":""online"",""project"":""Vantormorlisk"",""uid"":""u1""}"\n' % (i, i))
PY
q() { psql -h 127.0.0.1 -p "$PG_PORT" -U morlisk -d morlisk -qAt "$@"; }
q -c "CREATE TABLE floor_copy (id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, event_id TEXT UNIQUE, received_utc TEXT, type TEXT, uid TEXT, parameters TEXT);
      CREATE TABLE floor_insert (LIKE floor_copy INCLUDING ALL)"
t0=$(date +%s.%N); q -c "\\copy floor_copy (event_id, received_utc, type, uid, parameters) FROM '$work/rows.csv' CSV"; t1=$(date +%s.%N)
python3 - "$work/rows.csv" "$work/insert.sql" <<'PY'
import csv, sys
rows = list(csv.reader(open(sys.argv[1])))
with open(sys.argv[2], "w") as f:
    f.write("BEGIN;\n")
    for i in range(0, len(rows), 1000):
        f.write("INSERT INTO floor_insert (event_id, received_utc, type, uid, parameters) VALUES "
                + ",".join("(" + ",".join("'" + v.replace("'", "''") + "'" for v in r) + ")" for r in rows[i:i+1000]) + ";\n")
    f.write("COMMIT;\n")
PY
t2=$(date +%s.%N); q -f "$work/insert.sql" >/dev/null; t3=$(date +%s.%N)
python3 -c "print(f'postgres floor: COPY {$n/($t1-$t0):,.0f} rows/s; batched INSERT (1000 rows a statement, one transaction) {$n/($t3-$t2):,.0f} rows/s')"

echo "== summary with $events events stored"
for store in sqlite postgres; do
    db=$([ $store = sqlite ] && echo "$work/summary.db" || echo "$PG_URL")
    start_backend "$dll" "$db"
    python3 "$here/fill.py" "$url" "$events"
    python3 - "$url" "$store" <<'PY'
import sys, time, urllib.request, statistics
url, store = sys.argv[1], sys.argv[2]
times = []
for i in range(22):
    t = time.perf_counter(); body = urllib.request.urlopen(url + "/api/summary").read(); times.append((time.perf_counter() - t) * 1000)
times = times[2:]
print(f"{store:9s} /api/summary: median {statistics.median(times):.1f} ms, max {max(times):.1f} ms, {len(body):,} bytes")
PY
    stop_backend
done
