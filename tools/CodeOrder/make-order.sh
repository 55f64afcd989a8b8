#!/usr/bin/env bash
# Writes app/Morlisk.order, the order of the published game's methods in its executable: first those an
# autoplayed level 15 calls (three runs, then what a new player's level 1 adds), in the order they are
# first called, then the other methods of the same types, then, as the compiler places them, the rest.
# A page of code is resident once anything on it (or near it: the kernel maps a file's pages around a
# fault) runs, so code that runs together is kept together.
#
#   bash tools/CodeOrder/make-order.sh
#
# Needs gcc (for first-hit.c) and a display or Xvfb. Run it again when much of the code has changed; a
# method renamed since only falls back to the compiler's place.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
work=$(mktemp -d)
display_pid=""
cleanup() { [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
command -v gcc >/dev/null || { echo "needs gcc" >&2; exit 2; }
gcc -O2 -Wall -o "$work/first-hit" "$here/first-hit.c"
# shellcheck source=../../bench/display.sh
. "$root/bench/display.sh"
start_display

case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
dotnet publish "$root/app" -c Release -r "$rid" -p:PublishAot=true -o "$work/game" -nologo -v q >/dev/null
game="$work/game/Morlisk"

# The managed methods: every code symbol inside the compiler's own code section.
read -r start size < <(readelf -SW "$game" | awk '$2 == "__managedcode" {print $4, $6}')
nm -n --defined-only "$work/game/Morlisk.dbg" | python3 -c '
import sys
s = int(sys.argv[1], 16); e = s + int(sys.argv[2], 16)
for line in sys.stdin:
    p = line.rstrip("\n").split(" ", 2)
    if len(p) == 3 and p[1] in ("t", "T") and s <= int(p[0], 16) < e: print(p[0], p[2])' "$start" "$size" >"$work/methods"
cut -d' ' -f1 "$work/methods" | uniq >"$work/offsets"

play() { # $1: name, $2: the level the player is at (empty: a new player)
    rm -rf "$work/prefs"; mkdir -p "$work/prefs"
    [ -n "$2" ] && printf '{"format":1,"text":{"LevelsModel":"{\\"CurLevel\\":%d}"},"int":{}}\n' "$2" >"$work/prefs/prefs.json"
    "$work/first-hit" "$work/$1.hits" "$work/offsets" "$game" -- "$game" --prefs "$work/prefs" --autoplay --stats >/dev/null 2>"$work/$1.err" \
        || { echo "the $1 run failed:" >&2; tail -5 "$work/$1.err" >&2; exit 1; }
    tail -1 "$work/$1.err"
}
# As bench/measure-process.sh plays it (sound on, --stats). What runs differs a little from run to run
# (threads, timers, the collector), and one method missed maps its neighbours in: three runs.
for run in 1 2 3; do play level-15-$run 15; done
play new-player ""
cat "$work"/level-15-*.hits "$work/new-player.hits" | python3 -c '
import sys
names = {}
for line in open(sys.argv[1]):
    a, n = line.rstrip("\n").split(" ", 1)
    names.setdefault(int(a, 16), []).append(n)
def owner(name):  # the type a method belongs to: its symbol up to the last "__"
    cut = name.rfind("__")
    return name[:cut] if cut > 0 else name
seen, hot = set(), set()
for line in sys.stdin:
    a = int(line, 16)
    if a in seen: continue
    seen.add(a)
    for n in names.get(a, []): print(n); hot.add(owner(n))
# Then the other methods of the types that ran: what a run calls now and then (a timer, a task that
# ends at once) is mostly there, and those few then fall in one region instead of anywhere.
for a in sorted(names):
    if a not in seen and any(owner(n) in hot for n in names[a]):
        for n in names[a]: print(n)' "$work/methods" >"$root/app/Morlisk.order"
echo "app/Morlisk.order: $(wc -l <"$root/app/Morlisk.order") methods of $(wc -l <"$work/offsets")"
