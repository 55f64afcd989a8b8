#!/usr/bin/env bash
# The main thread's garbage a frame over whole autoplayed levels, each published game side by side.
#
#   bash bench/measure-alloc.sh --game DIR [--game DIR ...] [--runs N] [--levels "1 15"]
#
# For each level (default 1 and 15) and each run (default 3), every game given plays the level once in
# turn (a fresh data folder, `--seed 1 --autoplay --mute --stats`, the frame cap off), and its `--stats`
# line is cut down to the frame's allocation median, its 99th percentile and the gen-0 collections
# after the first 3 s. Without a DISPLAY it starts an Xvfb of its own (Mesa's software renderer).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
games=() runs=3 levels="1 15"
while [ $# -gt 0 ]; do
    case "$1" in
        --game) games+=("$2"); shift 2 ;;
        --runs) runs=$2; shift 2 ;;
        --levels) levels=$2; shift 2 ;;
        *) echo "usage: $0 --game DIR [--game DIR ...] [--runs N] [--levels \"1 15\"]" >&2; exit 64 ;;
    esac
done
[ ${#games[@]} -gt 0 ] || { echo "usage: $0 --game DIR [--game DIR ...] [--runs N] [--levels \"1 15\"]" >&2; exit 64; }

work=$(mktemp -d)
display_pid=""
cleanup() { [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
# shellcheck source=display.sh
. "$root/bench/display.sh"
start_display

printf '%-6s %-4s %-40s %s\n' level run game "median / 99th percentile / gen-0 after 3 s"
for level in $levels; do
    for run in $(seq "$runs"); do
        for game in "${games[@]}"; do
            prefs="$work/prefs"
            rm -rf "$prefs"; mkdir -p "$prefs"
            printf '{"format":1,"text":{"LevelsModel":"{\\"CurLevel\\":%d}"},"int":{}}\n' "$level" >"$prefs/prefs.json"
            out=$("$game/Morlisk" --prefs "$prefs" --seed 1 --autoplay --mute --stats 2>"$work/err") \
                || { echo "level $level failed in $game:" >&2; tail -5 "$work/err" >&2; exit 1; }
            line=$(grep -m1 'allocated per frame' <<<"$out" \
                | sed -E 's/.*allocated per frame median ([0-9]+) B, 99th percentile ([0-9]+) B, ([0-9n/a]+) gen-0 collections after.*/\1 B \/ \2 B \/ \3/')
            printf '%-6s %-4s %-40s %s\n' "$level" "$run" "$game" "${line:-no --stats line}"
        done
    done
done
