#!/usr/bin/env bash
# Resident memory of the published game over many levels in one process: the bot plays N levels
# (default 20) from level 1 and the window closes by itself; the script samples the process's resident
# memory every half second and prints, per tenth of the run, the lowest sample (a transient peak does
# not hide a floor that rises), the peak of the run and the floor's growth from the second tenth to
# the last (the first holds the start).
#
#   bash bench/measure-levels.sh --game DIR [--levels N] [--from LEVEL]
set -euo pipefail
game_dir="" levels=20 from=1
while [ $# -gt 0 ]; do
    case "$1" in
        --game) game_dir=$2; shift 2 ;;
        --levels) levels=$2; shift 2 ;;
        --from) from=$2; shift 2 ;;
        *) echo "usage: $0 --game DIR [--levels N] [--from LEVEL]" >&2; exit 64 ;;
    esac
done
[ -n "$game_dir" ] || { echo "usage: $0 --game DIR [--levels N] [--from LEVEL]" >&2; exit 64; }
work=$(mktemp -d)
display_pid=""
cleanup() { [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
. "$(dirname "$0")/display.sh"
start_display
mkdir -p "$work/prefs"
printf '{"format":1,"text":{"LevelsModel":"{\\"CurLevel\\":%d}"},"int":{}}\n' "$from" >"$work/prefs/prefs.json"
MORLISK_BOT_LEVELS=$levels "$game_dir/Morlisk" --prefs "$work/prefs" --autoplay --mute --bot-speed 12 >"$work/out" 2>"$work/err" &
pid=$!
while kill -0 $pid 2>/dev/null; do
    awk '/VmRSS/ {print $2}' /proc/$pid/status 2>/dev/null >>"$work/rss" || true
    sleep 0.5
done
wait $pid || { echo "the run failed:" >&2; tail -5 "$work/err" >&2; exit 1; }
awk -v levels="$levels" '{ a[NR] = $1 } END {
    n = NR; if (n < 20) { print "too short a run: " n " samples"; exit }
    printf "%d levels, %d samples; floor per tenth (MiB):", levels, n
    for (t = 0; t < 10; t++) { lo = 1e12; for (i = int(t * n / 10) + 1; i <= int((t + 1) * n / 10); i++) if (a[i] < lo) lo = a[i]; f[t] = lo; printf " %.1f", lo / 1024 }
    hi = 0; for (i = 1; i <= n; i++) if (a[i] > hi) hi = a[i]
    printf "\npeak %.1f MiB; floor from the second tenth to the last: %+.1f MiB\n", hi / 1024, (f[9] - f[1]) / 1024 }' "$work/rss"
