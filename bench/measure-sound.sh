#!/usr/bin/env bash
# Gaps in the sound the speakers get, recorded from outside: a PulseAudio server of its own with a null
# sink, the published game autoplaying a level at its normal 60 fps cap, parec recording the sink.
#
#   bash bench/measure-sound.sh --game DIR [--game DIR2] [--runs N] [--level N] [--load K] [--server-realtime]
#                               [--no-music] [--bot-speed N]
#
# Each run: a level-N (default 15) autoplayed run of each game given, alternating, recorded raw (mono
# 16-bit); a gap is a stretch of digital silence of 2 ms or more between the first and the last sound.
# --load K keeps K busy loops of sha256sum running for the whole measurement (default: the cores).
# --server-realtime puts the sound server's main thread (which takes the games' data) at real-time
# priority too, as its device thread already is: gaps left then are the game's, not the server's.
# --no-music and --bot-speed N (letters a second) leave effects standing out of silence, for the
# recording's own shot to sound: the recorder (bench/sound-onsets.py) keeps when each piece was
# captured, a game that writes when it asked for each effect (MORLISK_SOUND_TIMES) is lined up
# against it, and each effect that starts out of silence gives one figure.
# Prints per run the gaps and their lengths, and each game's probe lines when it has them (how long
# requests waited for the mixer, shot to sound at the speakers by the server's own latency, collections
# that held the sound up), with the buffer latency PulseAudio reports.
set -euo pipefail
games=() runs=5 level=15 load=$(nproc) server_rt=0 music=true bot=()
while [ $# -gt 0 ]; do
    case "$1" in
        --game) games+=("$(cd "$2" && pwd)"); shift 2 ;;
        --runs) runs=$2; shift 2 ;;
        --level) level=$2; shift 2 ;;
        --load) load=$2; shift 2 ;;
        --server-realtime) server_rt=1; shift ;;
        --no-music) music=false; shift ;;
        --bot-speed) bot=(--bot-speed "$2"); shift 2 ;;
        *) echo "usage: $0 --game DIR [--game DIR2] [--runs N] [--level N] [--load K] [--server-realtime]" >&2; exit 64 ;;
    esac
done
[ ${#games[@]} -gt 0 ] || { echo "usage: $0 --game DIR [--game DIR2] [--runs N] [--level N] [--load K] [--server-realtime]" >&2; exit 64; }
for t in pulseaudio pactl python3; do command -v $t >/dev/null || { echo "needs $t" >&2; exit 2; }; done

work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

display_pid=""
. "$(dirname "$0")/display.sh"
start_display
[ -n "$display_pid" ] && pids+=("$display_pid")

mkdir -p "$work/pulse"
HOME="$work/pulse" XDG_RUNTIME_DIR="$work/pulse" pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit \
    -L "module-null-sink sink_name=gaps rate=44100" \
    -L "module-native-protocol-unix socket=$work/pulse/native auth-anonymous=1" >"$work/pulse.log" 2>&1 &
server=$!
pids+=($server)
export PULSE_SERVER="unix:$work/pulse/native"
for _ in $(seq 100); do pactl info >/dev/null 2>&1 && break; sleep 0.05; done
if [ $server_rt = 1 ]; then chrt -r -p 5 $server || { echo "the server's main thread cannot be made real-time here" >&2; exit 2; }; fi
echo "load: $load busy loops; load average before them: $(cut -d' ' -f1-3 /proc/loadavg); server main thread: $(ps -o cls=,rtprio=,ni= -p $server)"

for _ in $(seq "$load"); do sha256sum /dev/zero & pids+=($!); done

# Gaps of digital silence of at least 2 ms inside the span from the first to the last sound.
count_gaps() {
    python3 - "$1" <<'PY'
import sys, array
a = array.array('h'); a.frombytes(open(sys.argv[1], 'rb').read())
first = next((i for i in range(len(a)) if a[i] != 0), None)
last = next((i for i in range(len(a) - 1, -1, -1) if a[i] != 0), None)
if first is None: print("no sound at all"); sys.exit()
gaps, run = [], 0
for i in range(first, last + 1):
    if a[i] == 0: run += 1
    else:
        if run >= 88: gaps.append(run / 44.1)
        run = 0
print("%d gaps of 2 ms or more over %.1f s of sound%s" % (len(gaps), (last - first) / 44100,
      (": " + ", ".join("%.1f ms" % g for g in gaps)) if gaps else ""))
PY
}

for run in $(seq "$runs"); do
    for g in "${games[@]}"; do
        prefs="$work/prefs"; rm -rf "$prefs"; mkdir -p "$prefs"
        printf '{"format":1,"text":{"LevelsModel":"{\\"CurLevel\\":%d}","GameSettingsModel":"{\\"SoundEnabled\\":true,\\"MusicEnabled\\":%s}"},"int":{}}\n' "$level" "$music" >"$prefs/prefs.json"
        rm -f "$work/asked"
        python3 "$(dirname "$0")/sound-onsets.py" record gaps.monitor "$work/rec.raw" "$work/rec.times" &
        rec=$!
        MORLISK_SOUND_TIMES="$work/asked" MORLISK_SOUND_PROBE=1 "$g/Morlisk" --prefs "$prefs" --autoplay "${bot[@]}" >"$work/out" 2>"$work/err" &
        game=$!
        latency=""
        # PulseAudio's own figure for the stream, read while the game plays.
        for _ in $(seq 40); do
            sleep 0.5
            l=$(pactl list sink-inputs 2>/dev/null | awk '/Buffer Latency/ {b=$3} /Sink Latency/ {s=$3} END {if (b != "") printf "%.1f ms buffered + %.1f ms in the sink", b/1000, s/1000}')
            [ -n "$l" ] && { latency=$l; [ $((RANDOM % 4)) -eq 0 ] && break; }
        done
        wait $game || echo "run failed: $(tail -2 "$work/err")"
        sleep 0.3; kill $rec; wait $rec 2>/dev/null || true
        echo "run $run $g: $(count_gaps "$work/rec.raw"); pulse: ${latency:-n/a}; load average $(cut -d' ' -f1 /proc/loadavg)"
        grep -h 'sound requests\|shot to sound\|collections while' "$work/out" | sed 's/^/    /' || true
        [ -s "$work/asked" ] && python3 "$(dirname "$0")/sound-onsets.py" match "$work/rec.raw" "$work/rec.times" "$work/asked" | sed 's/^/    /'
        true
    done
done
