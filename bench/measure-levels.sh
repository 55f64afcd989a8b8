#!/usr/bin/env bash
# Resident memory of the published game over many levels in one process: the bot plays N levels
# (default 20) from level 1 and the window closes by itself; the script samples the process's resident
# memory every fifth of a second and prints, per tenth of the run, the lowest sample (a transient peak
# does not hide a floor that rises), the peak of the run and the floor's growth from the second tenth
# to the last (the first holds the start), and the same over fifths, whose floors wander less (the
# software renderer's per-frame memory comes and goes, so a short window catches more or less of it).
# With --smaps DIR it keeps /proc/PID/smaps every 5 s in DIR and lists the mappings whose resident
# memory grew most from the end of the first tenth to the last copy. With --same LEVEL the bot plays that
# level every time: the levels grow by design (each round of the entries is bigger), so only the same
# level over and over tells memory that grows from memory the bigger levels need.
#
#   bash bench/measure-levels.sh --game DIR [--levels N] [--from LEVEL | --same LEVEL] [--smaps DIR]
set -euo pipefail
game_dir="" levels=20 from=1 same=0 smaps=""
while [ $# -gt 0 ]; do
    case "$1" in
        --game) game_dir=$2; shift 2 ;;
        --levels) levels=$2; shift 2 ;;
        --from) from=$2; shift 2 ;;
        --same) same=$2; from=$2; shift 2 ;;
        --smaps) smaps=$2; shift 2 ;;
        *) echo "usage: $0 --game DIR [--levels N] [--from LEVEL | --same LEVEL] [--smaps DIR]" >&2; exit 64 ;;
    esac
done
[ -n "$game_dir" ] || { echo "usage: $0 --game DIR [--levels N] [--from LEVEL | --same LEVEL] [--smaps DIR]" >&2; exit 64; }
[ -z "$smaps" ] || mkdir -p "$smaps"
work=$(mktemp -d)
display_pid=""
cleanup() { [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
. "$(dirname "$0")/display.sh"
start_display
mkdir -p "$work/prefs"
printf '{"format":1,"text":{"LevelsModel":"{\\"CurLevel\\":%d}"},"int":{}}\n' "$from" >"$work/prefs/prefs.json"
MORLISK_BOT_LEVELS=$levels MORLISK_BOT_SAME_LEVEL=$same "$game_dir/Morlisk" --prefs "$work/prefs" --autoplay --mute --bot-speed 12 >"$work/out" 2>"$work/err" &
pid=$!
n=0
while kill -0 $pid 2>/dev/null; do
    awk '/VmRSS/ {print $2}' /proc/$pid/status 2>/dev/null >>"$work/rss" || true
    if [ -n "$smaps" ] && [ $((n % 25)) -eq 0 ]; then
        cp /proc/$pid/smaps "$smaps/smaps.$(printf %05d "$n")" 2>/dev/null || rm -f "$smaps/smaps.$(printf %05d "$n")"
    fi
    n=$((n + 1))
    sleep 0.2
done
wait $pid || { echo "the run failed:" >&2; tail -5 "$work/err" >&2; exit 1; }
awk -v levels="$levels" -v same="$same" '{ a[NR] = $1 } END {
    n = NR; if (n < 20) { print "too short a run: " n " samples"; exit }
    printf "%d levels%s, %d samples; floor per tenth (MiB):", levels, (same > 0 ? " (level " same " each time)" : ""), n
    for (t = 0; t < 10; t++) { lo = 1e12; for (i = int(t * n / 10) + 1; i <= int((t + 1) * n / 10); i++) if (a[i] < lo) lo = a[i]; f[t] = lo; printf " %.1f", lo / 1024 }
    hi = 0; for (i = 1; i <= n; i++) if (a[i] > hi) hi = a[i]
    printf "\npeak %.1f MiB; floor from the second tenth to the last: %+.1f MiB", hi / 1024, (f[9] - f[1]) / 1024
    # Longer windows from the second tenth on: tenths 2-3, 4-5, 6-7 and 8-10.
    printf "; floors of tenths 2-3, 4-5, 6-7, 8-10:"
    split("1 3 5 7", st, " "); split("2 4 6 9", en, " ")
    for (k = 1; k <= 4; k++) { lo = 1e12; for (t = st[k]; t <= en[k]; t++) if (f[t] < lo) lo = f[t]; g[k] = lo; printf " %.1f", lo / 1024 }
    printf " (%+.1f MiB)\n", (g[4] - g[1]) / 1024 }' "$work/rss"
if [ -n "$smaps" ]; then
    # Resident kB per mapping (a file by its name, an anonymous one by its start), first tenth against last.
    copies=("$smaps"/smaps.*)
    first=${copies[$(( ${#copies[@]} / 10 ))]} last=${copies[-1]}
    awk 'FNR == 1 { f++ } /^[0-9a-f]+-[0-9a-f]+ / { split($1, r, "-"); key = NF >= 6 ? $6 : "anon@" r[1] }
         /^Rss:/ { rss[f, key] += $2; keys[key] = 1 }
         END { for (k in keys) { d = rss[2, k] - rss[1, k]; if (d != 0) printf "%+8d kB  %8d kB  %s\n", d, rss[2, k], k } }' "$first" "$last" \
        | sort -rn | head -12 | sed "1i mappings that grew most ($(basename "$first") to $(basename "$last"), growth and size:"
fi
