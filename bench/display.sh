# Sourced by the measuring scripts: starts an Xvfb of its own (Mesa's software renderer, as in the
# window tests) when there is no DISPLAY, and stops it on exit. Needs $work, a folder of the script's own.
# It never resets: one that starts over when its last client leaves drops a game opening at that moment.
start_display() {
    [ -n "${DISPLAY:-}" ] && return
    command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb" >&2; exit 2; }
    Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset >"$work/display" 2>/dev/null &
    display_pid=$!
    for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
    export DISPLAY=":$(head -1 "$work/display")"
}
