#!/usr/bin/env bash
# Start-up time and peak memory of the published game against a bare raylib window on the same machine.
#
#   bash bench/measure-process.sh [--game DIR] [--runs N] [--level N]
#
# Publishes the Release game as the README does (ahead of time; or uses the published folder given by --game) and tools/BareWindow, then:
#  - start-up: N runs of each (default 5), the time from launching the process to its first presented
#    frame (the game's with the menu visible), median and range;
#  - memory: one autoplayed run of level N (default 15) of the game and 3-second runs of the bare window
#    (published plainly, and ahead of time as the game is), each under /usr/bin/time, printing the peaks
#    of resident memory and the game's difference from each.
# Without a DISPLAY it starts an Xvfb of its own (Mesa's software renderer, as in the window tests).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
game_dir="" runs=5 level=15
while [ $# -gt 0 ]; do
    case "$1" in
        --game) game_dir=$2; shift 2 ;;
        --runs) runs=$2; shift 2 ;;
        --level) level=$2; shift 2 ;;
        *) echo "usage: $0 [--game DIR] [--runs N] [--level N]" >&2; exit 64 ;;
    esac
done
command -v /usr/bin/time >/dev/null || { echo "needs /usr/bin/time (Debian package: time)" >&2; exit 2; }

work=$(mktemp -d)
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb" >&2; exit 2; }
    Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset >"$work/display" 2>/dev/null &
    xvfb_pid=$!
    for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
    export DISPLAY=":$(head -1 "$work/display")"
fi

case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
if [ -z "$game_dir" ]; then
    game_dir="$work/game"
    dotnet publish "$root/app" -c Release -r "$rid" -p:PublishAot=true -o "$game_dir" -nologo -v q >/dev/null
fi
dotnet publish "$root/tools/BareWindow" -c Release -o "$work/bare" -nologo -v q >/dev/null
# The floor published as the game is (ahead of time): without the JIT's own 20-odd MiB.
dotnet publish "$root/tools/BareWindow" -c Release -r "$rid" -p:PublishAot=true -o "$work/bare-aot" -nologo -v q >/dev/null
game="$game_dir/Morlisk"
bare="$work/bare/BareWindow"
bare_aot="$work/bare-aot/BareWindow"

# Milliseconds from launch to the probe's first presented frame.
startup_ms() {
    local t0 line
    t0=$(date +%s%3N)
    line=$(MORLISK_STARTUP_PROBE=1 "$@" 2>/dev/null | grep -m1 '^startup-probe' || true)
    [ -n "$line" ] || { echo "no start-up line from $1" >&2; echo -1; return; }
    echo $(( $(awk '{print $3}' <<<"$line") - t0 ))
}
summary() { sort -n | awk '{a[NR]=$1} END {printf "median %d ms (%d..%d ms over %d runs)", a[int((NR+1)/2)], a[1], a[NR], NR}'; }

prefs="$work/prefs"
rm -rf "$prefs"; mkdir -p "$prefs"
for _ in $(seq "$runs"); do startup_ms "$game" --prefs "$prefs" --frames 5; done >"$work/game-start"
for _ in $(seq "$runs"); do startup_ms "$bare" 0.2; done >"$work/bare-start"
echo "first frame (menu visible)  game: $(summary <"$work/game-start")"
echo "first frame                 bare: $(summary <"$work/bare-start")"

# A player at level $level: the bot plays that one level through and the window closes by itself.
rm -rf "$prefs"; mkdir -p "$prefs"
printf '{"format":1,"text":{"LevelsModel":"{\\"CurLevel\\":%d}"},"int":{}}\n' "$level" >"$prefs/prefs.json"
/usr/bin/time -f '%M' -o "$work/game-rss" "$game" --prefs "$prefs" --autoplay --stats >"$work/game-out" 2>"$work/game-err" \
    || { echo "the level-$level run failed:" >&2; tail -5 "$work/game-err" >&2; exit 1; }
/usr/bin/time -f '%M' -o "$work/bare-rss" "$bare" 3 >/dev/null
/usr/bin/time -f '%M' -o "$work/bare-aot-rss" "$bare_aot" 3 >/dev/null
game_kb=$(tail -1 "$work/game-rss") bare_kb=$(tail -1 "$work/bare-rss") bare_aot_kb=$(tail -1 "$work/bare-aot-rss")
grep -h 'frame time\|managed heap' "$work/game-out" | sed 's/^/level-'"$level"' run: /' || true
awk -v g="$game_kb" -v b="$bare_kb" -v a="$bare_aot_kb" -v l="$level" 'BEGIN {
    printf "peak resident  game (level %d):              %.1f MiB\n", l, g / 1024
    printf "peak resident  bare window:                  %.1f MiB\n", b / 1024
    printf "difference:                                  %.1f MiB\n", (g - b) / 1024
    printf "peak resident  bare window, ahead of time:   %.1f MiB\n", a / 1024
    printf "difference:                                  %.1f MiB\n", (g - a) / 1024 }'
