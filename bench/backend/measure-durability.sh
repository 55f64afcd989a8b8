#!/usr/bin/env bash
# kill -9 of the Release backend while 16 clients post, KILLS times (default 60) on each store: the
# acknowledged events missing after the restarts and the bodies stored in part (both must be 0).
#
#   bash bench/backend/measure-durability.sh [KILLS]
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/bench/backend"
kills=${1:-60}
. "$here/cluster.sh"
work=$(mktemp -d /var/tmp/morlisk-kill-XXXXXX)
chmod 755 "$work"
cleanup() { pg_stop "$work/pg"; rm -rf "$work"; }
trap cleanup EXIT
dotnet build "$root/backend" -c Release -v q -nologo >/dev/null
dll="$root/backend/bin/Release/net10.0/Morlisk.Backend.dll"
pg_start "$work/pg"
python3 "$here/kill-loop.py" "$dll" "$work/kill.db" "$kills"
python3 "$here/kill-loop.py" "$dll" "$PG_URL" "$kills"
