#!/usr/bin/env bash
# CPU of the software rasterizer's threads (Mesa llvmpipe) over an autoplayed level at the normal
# 60 fps cap, per game given, from /proc thread times: the sum of the llvmpipe threads' user and system
# time at the end of the run, and per frame (frames counted as the run's wall time at 60 a second).
#
#   bash bench/measure-raster.sh --game DIR [--game DIR2] [--level N]
set -euo pipefail
games=() level=15
while [ $# -gt 0 ]; do
    case "$1" in
        --game) games+=("$(cd "$2" && pwd)"); shift 2 ;;
        --level) level=$2; shift 2 ;;
        *) echo "usage: $0 --game DIR [--game DIR2] [--level N]" >&2; exit 64 ;;
    esac
done
work=$(mktemp -d)
display_pid=""
cleanup() { [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
. "$(dirname "$0")/display.sh"
start_display
tick=$(getconf CLK_TCK)
for g in "${games[@]}"; do
    rm -rf "$work/prefs"; mkdir -p "$work/prefs"
    printf '{"format":1,"text":{"LevelsModel":"{\\"CurLevel\\":%d}"},"int":{}}\n' "$level" >"$work/prefs/prefs.json"
    start=$(date +%s%N)
    "$g/Morlisk" --prefs "$work/prefs" --autoplay --mute --seed 1 >/dev/null 2>&1 &
    pid=$!
    raster=0 all=0
    while kill -0 $pid 2>/dev/null; do
        # Fields 14 and 15 of a thread's stat: user and system ticks (the name, field 2, has no spaces here).
        r=$(for t in /proc/$pid/task/*; do c=$(cat "$t/comm" 2>/dev/null) || continue; s=$(cat "$t/stat" 2>/dev/null) || continue
            set -- $s; echo "$c $((${14} + ${15}))"; done | awk '/^llvmpipe/ {r += $2} {a += $2} END {print r + 0, a + 0}')
        read -r rr aa <<<"$r"; [ "${aa:-0}" -gt 0 ] && raster=$rr all=$aa
        sleep 0.2
    done
    wait $pid || true
    secs=$(( ($(date +%s%N) - start) / 1000000 ))
    awk -v r="$raster" -v a="$all" -v t="$tick" -v ms="$secs" -v g="$g" 'BEGIN {
        printf "%s: run %.1f s; rasterizer threads %.2f s of CPU (%.2f ms a frame at 60 fps), the whole game %.2f s\n", g, ms / 1000, r / t, r / t * 1000 / (ms / 1000 * 60), a / t }'
done
