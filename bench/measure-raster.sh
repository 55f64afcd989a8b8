#!/usr/bin/env bash
# CPU of the software rasterizer's threads (Mesa llvmpipe) over an autoplayed level at the normal
# 60 fps cap, per game given, from /proc thread times: the sum of the llvmpipe threads' user and system
# time at the end of the run, and per frame (frames counted as the run's wall time at 60 a second).
#
#   bash bench/measure-raster.sh --game DIR [--game DIR2] [--level N | --scene NAME --frames N]
#
# With --scene the scene is drawn for that many frames instead (uncapped, as --stats runs do), and the
# CPU is given per frame drawn.
set -euo pipefail
games=() level=15 scene="" frames=600
while [ $# -gt 0 ]; do
    case "$1" in
        --game) games+=("$(cd "$2" && pwd)"); shift 2 ;;
        --level) level=$2; shift 2 ;;
        --scene) scene=$2; shift 2 ;;
        --frames) frames=$2; shift 2 ;;
        *) echo "usage: $0 --game DIR [--game DIR2] [--level N | --scene NAME --frames N]" >&2; exit 64 ;;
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
    if [ -n "$scene" ]; then "$g/Morlisk" --prefs "$work/prefs" --scene "$scene" --frames "$frames" --stats --mute >"$work/out" 2>&1 &
    else "$g/Morlisk" --prefs "$work/prefs" --autoplay --mute --seed 1 >"$work/out" 2>&1 &
    fi
    pid=$!
    raster=0 all=0
    while kill -0 $pid 2>/dev/null; do
        # Fields 14 and 15 of a thread's stat: user and system ticks (the name, field 2, has no spaces here).
        r=$(for t in /proc/$pid/task/*; do c=$(cat "$t/comm" 2>/dev/null) || continue; s=$(cat "$t/stat" 2>/dev/null) || continue
            set -- $s; echo "$c $((${14} + ${15}))"; done | awk '/^llvmpipe/ {r += $2} {a += $2} END {print r + 0, a + 0}')
        # Thread times only grow; the largest seen survives threads that end before the process.
        read -r rr aa <<<"$r"
        [ "${rr:-0}" -gt "$raster" ] && raster=$rr
        [ "${aa:-0}" -gt "$all" ] && all=$aa
        sleep 0.2
    done
    wait $pid || true
    secs=$(( ($(date +%s%N) - start) / 1000000 ))
    # A scene's run counts the frames it was asked for; a level's, its wall time at 60 frames a second.
    n=$([ -n "$scene" ] && echo "$frames" || echo "")
    awk -v r="$raster" -v a="$all" -v t="$tick" -v ms="$secs" -v g="$g" -v n="$n" 'BEGIN {
        f = n != "" ? n : ms / 1000 * 60
        printf "%s: run %.1f s, %d frames; rasterizer threads %.2f s of CPU (%.2f ms a frame), the whole game %.2f s (%.2f ms a frame)\n", g, ms / 1000, f, r / t, r / t * 1000 / f, a / t, a / t * 1000 / f }'
done
