#!/usr/bin/env bash
# CPU of the software rasterizer's threads (Mesa llvmpipe) over an autoplayed level at the normal
# 60 fps cap, per game given, from /proc thread times: the sum of the llvmpipe threads' user and system
# time at the end of the run, and per frame (frames counted as the run's wall time at 60 a second).
#
#   bash bench/measure-raster.sh --game DIR [--game DIR2] [--level N | --scene NAME --frames N] [--together]
#
# With --scene the scene is drawn for that many frames instead (uncapped, as --stats runs do), and the
# CPU is given per frame drawn, with the game's own frame median. With --together the games run at the same time on one display, so a
# machine whose load swings loads them alike (one after the other by default).
set -euo pipefail
games=() level=15 scene="" frames=600 together=0
while [ $# -gt 0 ]; do
    case "$1" in
        --game) games+=("$(cd "$2" && pwd)"); shift 2 ;;
        --level) level=$2; shift 2 ;;
        --scene) scene=$2; shift 2 ;;
        --frames) frames=$2; shift 2 ;;
        --together) together=1; shift ;;
        *) echo "usage: $0 --game DIR [--game DIR2] [--level N | --scene NAME --frames N] [--together]" >&2; exit 64 ;;
    esac
done
work=$(mktemp -d)
display_pid=""
cleanup() { [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
. "$(dirname "$0")/display.sh"
start_display
tick=$(getconf CLK_TCK)

# Starts game $1 (index $2) with its own progress folder; its pid goes to pids[$2].
launch() {
    local g=$1 i=$2 prefs="$work/prefs$2"
    rm -rf "$prefs"; mkdir -p "$prefs"
    printf '{"format":1,"text":{"LevelsModel":"{\\"CurLevel\\":%d}"},"int":{}}\n' "$level" >"$prefs/prefs.json"
    starts[$i]=$(date +%s%N)
    if [ -n "$scene" ]; then "$g/Morlisk" --prefs "$prefs" --scene "$scene" --frames "$frames" --stats --mute >"$work/out$i" 2>&1 &
    else "$g/Morlisk" --prefs "$prefs" --autoplay --mute --seed 1 >"$work/out$i" 2>&1 &
    fi
    pids[$i]=$!
    raster[$i]=0 all[$i]=0
}

# Reads game $1's thread times once, keeping the largest seen (threads that end before the process survive).
sample() {
    local i=$1 r rr aa
    # Fields 14 and 15 of a thread's stat: user and system ticks (the name, field 2, has no spaces here).
    r=$(for t in /proc/${pids[$i]}/task/*; do c=$(cat "$t/comm" 2>/dev/null) || continue; s=$(cat "$t/stat" 2>/dev/null) || continue
        set -- $s; echo "$c $((${14} + ${15}))"; done | awk '/^llvmpipe/ {r += $2} {a += $2} END {print r + 0, a + 0}')
    read -r rr aa <<<"$r"
    [ "${rr:-0}" -gt "${raster[$i]}" ] && raster[$i]=$rr
    [ "${aa:-0}" -gt "${all[$i]}" ] && all[$i]=$aa
    return 0
}

report() {
    local i=$1 g=$2 secs n
    wait "${pids[$i]}" || true
    secs=$(( (${ends[$i]} - ${starts[$i]}) / 1000000 ))
    # A scene's run counts the frames it was asked for; a level's, its wall time at 60 frames a second.
    n=$([ -n "$scene" ] && echo "$frames" || echo "")
    # A scene's run also gives the game's own frame median (--stats): its wall time a frame.
    median=$(sed -n 's/.*frame time median \([0-9.]*\) ms.*/\1/p' "$work/out$i" | head -1)
    awk -v r="${raster[$i]}" -v a="${all[$i]}" -v t="$tick" -v ms="$secs" -v g="$g" -v n="$n" -v med="$median" 'BEGIN {
        f = n != "" ? n : ms / 1000 * 60
        printf "%s: run %.1f s, %d frames; rasterizer threads %.2f s of CPU (%.2f ms a frame), the whole game %.2f s (%.2f ms a frame)%s\n", g, ms / 1000, f, r / t, r / t * 1000 / f, a / t, a / t * 1000 / f, med != "" ? "; frame median " med " ms" : "" }'
}

# Runs the games given by index until each has ended.
run() {
    local live=1 i
    for i in "$@"; do launch "${games[$i]}" "$i"; done
    while [ $live -gt 0 ]; do
        live=0
        for i in "$@"; do
            if [ -z "${ends[$i]:-}" ] && kill -0 "${pids[$i]}" 2>/dev/null; then sample "$i"; live=1
            elif [ -z "${ends[$i]:-}" ]; then ends[$i]=$(date +%s%N)
            fi
        done
        sleep 0.2
    done
    for i in "$@"; do report "$i" "${games[$i]}"; done
}

declare -a pids starts ends raster all
if [ $together = 1 ]; then run "${!games[@]}"
else for i in "${!games[@]}"; do run "$i"; done
fi
