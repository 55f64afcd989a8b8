#!/usr/bin/env python3
"""What a slow disk and kill -9 do to the player's progress and to the statistics.

    python3 bench/save-safety.py slow-disk   [--rounds N] [--game DLL]
    python3 bench/save-safety.py kill-loop   [--kills N] [--lanes L] [--slow-fsync] [--game DLL]
    python3 bench/save-safety.py resend-loop [--kills N] [--lanes L] [--game DLL]

slow-disk   plays level 1 with the bot (--autoplay --stats), in turns: plainly, under strace without a
            delay (what tracing alone costs) and with every fsync slowed by 250 ms
            (strace -f -e inject=fsync:delay_exit=250000); prints each run's frame median and 99th
            percentile and the coins the level left in the store.
kill-loop   starts the bot again and again on one progress folder per lane and kills it with SIGKILL at
            a random moment; a watcher reads the store's file all along. Counts: files torn (a file
            that does not read, seen at any moment or after a kill), progress that went back behind the
            last save the watcher saw finished, temporary files left by killed saves, and whether the
            next start removed them.
resend-loop runs the backend behind a proxy that drops a third of the statistics requests and answers
            500 after passing on a fifth more (the answer lost after the event was stored, so it comes
            again), kills the game at random moments while it resends, then lets every lane drain its
            queue. Counts events stored twice by id and by content (a session's start or end of one
            player twice), repeats the backend received, and events lost.

Without a DISPLAY it starts an Xvfb of its own. strace is installed with apt-get when it is missing.
The game is built (Release) into a temporary folder unless --game names a Morlisk.dll.
"""
import argparse
import glob
import http.client
import http.server
import json
import os
import random
import re
import shutil
import signal
import socket
import sqlite3
import statistics
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SLOW_FSYNC = ["strace", "-f", "-qq", "-o", "/dev/null", "--seccomp-bpf", "-e", "trace=fsync", "-e", "inject=fsync:delay_exit=250000"]
TRACE_ONLY = ["strace", "-f", "-qq", "-o", "/dev/null", "--seccomp-bpf", "-e", "trace=fsync"]
STRAY = re.compile(r"^prefs\.json\.[0-9]+-[0-9a-f]{32}\.tmp$")


def log(*parts):
    print(*parts, flush=True)


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def ensure_strace():
    if shutil.which("strace"):
        return
    log("installing strace")
    subprocess.run(["apt-get", "install", "-y", "-q", "strace"], check=True, stdout=subprocess.DEVNULL)


def ensure_display(work):
    if os.environ.get("DISPLAY"):
        return None
    out = open(os.path.join(work, "display"), "w+")
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"], stdout=out, stderr=subprocess.DEVNULL)
    for _ in range(200):
        out.seek(0)
        number = out.read().strip()
        if number:
            os.environ["DISPLAY"] = ":" + number
            return xvfb
        time.sleep(0.05)
    raise SystemExit("Xvfb reported no display")


def build(work, project, name):
    out = os.path.join(work, name)
    log(f"building {project} (Release) into {out}")
    subprocess.run(["dotnet", "publish", os.path.join(ROOT, project), "-c", "Release", "-o", out, "-nologo", "-v", "q"], check=True, stdout=subprocess.DEVNULL)
    return out


def game_command(dll, prefs, *extra):
    return ["dotnet", dll, "--prefs", prefs, "--autoplay", "--mute", "--size", "540x960", *extra]


def read_store(prefs, again=3):
    """(state, coins, level): state is 'missing', 'torn' or 'ok'."""
    path = os.path.join(prefs, "prefs.json")
    try:
        data = open(path, "rb").read()
    except FileNotFoundError:
        return "missing", None, None
    try:
        doc = json.loads(data)
        text = doc["text"]
        for name in (doc.get("files") or {}).values():
            if not os.path.exists(os.path.join(prefs, name)):
                # A newer save may have replaced the file and removed the old value file since it was read.
                try:
                    if again > 0 and open(path, "rb").read() != data:
                        return read_store(prefs, again - 1)
                except FileNotFoundError:
                    pass
                return "torn", None, None
        coins = json.loads(text["CoinsModel"])["CoinsCount"] if "CoinsModel" in text else None
        level = json.loads(text["LevelsModel"])["CurLevel"] if "LevelsModel" in text else None
        return "ok", coins, level
    except (ValueError, KeyError, TypeError):
        return "torn", None, None


def strays(prefs):
    return [n for n in os.listdir(prefs) if STRAY.match(n)]


def kill_game(process):
    """SIGKILL to the game itself (under strace, the traced child)."""
    target = process.pid
    if process.args[0] == "strace":
        try:
            children = open(f"/proc/{process.pid}/task/{process.pid}/children").read().split()
            if children:
                target = int(children[0])
        except OSError:
            pass
    try:
        os.kill(target, signal.SIGKILL)
    except ProcessLookupError:
        pass


def env_with(services):
    env = dict(os.environ)
    env["MORLISK_SERVICES"] = services
    return env


# --- slow disk -------------------------------------------------------------------------------------

def slow_disk(args, work):
    ensure_strace()
    modes = [("plain", []), ("traced", TRACE_ONLY), ("slow fsync", SLOW_FSYNC)]
    results = {name: [] for name, _ in modes}
    closed = f"http://127.0.0.1:{free_port()}"
    for round_ in range(args.rounds):
        for name, prefix in modes:
            prefs = tempfile.mkdtemp(dir=work)
            started = time.time()
            run = subprocess.run(prefix + game_command(args.game, prefs, "--stats"), capture_output=True, text=True, env=env_with(closed), timeout=600)
            took = time.time() - started
            line = re.search(r"frame time median ([0-9.]+) ms, 99th percentile ([0-9.]+) ms", run.stdout)
            state, coins, level = read_store(prefs)
            if line is None:
                log(f"  round {round_ + 1} {name}: no statistics line (exit {run.returncode}): {run.stderr.strip()[-300:]}")
                continue
            median, p99 = float(line.group(1)), float(line.group(2))
            results[name].append((median, p99, coins, took))
            log(f"  round {round_ + 1} {name:10}: frame median {median:6.2f} ms, p99 {p99:6.2f} ms, coins {coins}, next level {level}, {took:5.1f} s, store {state}")
    log("level 1 by the bot, medians over the rounds:")
    for name, _ in modes:
        rows = results[name]
        if rows:
            log(f"  {name:10}: frame median {statistics.median(r[0] for r in rows):6.2f} ms, p99 {statistics.median(r[1] for r in rows):6.2f} ms, "
                f"coins {statistics.median(r[2] or 0 for r in rows):g} (runs: {', '.join(str(r[2]) for r in rows)}), run {statistics.median(r[3] for r in rows):.1f} s")


# --- kill loop -------------------------------------------------------------------------------------

class Watcher(threading.Thread):
    """Reads the store's file every few milliseconds while a run lasts: the newest coins seen finished."""

    def __init__(self, prefs):
        super().__init__(daemon=True)
        self.prefs = prefs
        self.stop = threading.Event()
        self.best = None
        self.torn = 0

    def run(self):
        while not self.stop.is_set():
            state, coins, _ = read_store(self.prefs)
            if state == "torn":
                self.torn += 1
            elif coins is not None:
                self.best = coins if self.best is None else max(self.best, coins)
            time.sleep(0.003)


def kill_lane(args, lane, work, totals, lock):
    prefs = os.path.join(work, f"lane{lane}")
    os.makedirs(prefs)
    closed = f"http://127.0.0.1:{free_port()}"
    prefix = SLOW_FSYNC if args.slow_fsync else []
    rng = random.Random(lane * 7919 + (1 if args.slow_fsync else 0))
    mine = args.kills // args.lanes + (1 if lane < args.kills % args.lanes else 0)
    kills = finished = 0
    while kills < mine:
        before_state, before, _ = read_store(prefs)
        watcher = Watcher(prefs)
        watcher.start()
        game = subprocess.Popen(prefix + game_command(args.game, prefs), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env_with(closed))
        try:
            code = game.wait(timeout=rng.uniform(0.3, args.longest))
            if code == 0:
                finished += 1
            else:
                with lock:
                    totals["failed"] += 1
        except subprocess.TimeoutExpired:
            kill_game(game)
            game.wait()
            kills += 1
        watcher.stop.set()
        watcher.join()
        state, after, level = read_store(prefs)
        left = strays(prefs)
        with lock:
            totals["runs"] += 1
            totals["torn_seen"] += watcher.torn
            if state == "torn":
                totals["torn_after"] += 1
            # Behind what the watcher saw finished, or behind what the run started from.
            floor = max(x for x in (watcher.best, before, -10**9) if x is not None)
            if after is not None and after < floor:
                totals["went_back"] += 1
                log(f"  lane {lane}: coins {after} after the kill, {floor} seen saved before it")
            totals["strays_left"] += len(left)
            totals["most_strays"] = max(totals["most_strays"], len(left))
            totals["coins"][lane] = after
            totals["levels"][lane] = level
    with lock:
        totals["kills"] += kills
        totals["finished"] += finished
    # One more start with the lock held: the strays of killed saves go.
    game = subprocess.Popen(game_command(args.game, prefs, "--frames", "5"), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env_with(closed))
    game.wait(timeout=300)
    with lock:
        totals["strays_after_start"] += len(strays(prefs))


def kill_loop(args, work):
    if args.slow_fsync:
        ensure_strace()
    totals = dict(runs=0, kills=0, finished=0, failed=0, torn_seen=0, torn_after=0, went_back=0, strays_left=0, most_strays=0, strays_after_start=0,
                  coins={}, levels={})
    lock = threading.Lock()
    started = time.time()
    lanes = [threading.Thread(target=kill_lane, args=(args, lane, work, totals, lock)) for lane in range(args.lanes)]
    for t in lanes:
        t.start()
    for t in lanes:
        t.join()
    log(f"kill loop{' with every fsync slowed by 250 ms' if args.slow_fsync else ''}: {totals['kills']} kills, {totals['finished']} runs that finished "
        f"their level, {totals['failed']} that failed, {args.lanes} lanes, {time.time() - started:.0f} s")
    log(f"  torn files: {totals['torn_after']} after a kill, {totals['torn_seen']} seen while running")
    log(f"  progress behind the last finished save: {totals['went_back']}")
    log(f"  temporary files of killed saves: {totals['strays_left']} left in all (at most {totals['most_strays']} at once), "
        f"{totals['strays_after_start']} after the next start")
    log(f"  coins at the end per lane: {totals['coins']}, next level: {totals['levels']}")


# --- resend loop -----------------------------------------------------------------------------------

class Proxy(http.server.ThreadingHTTPServer):
    daemon_threads = True

    def __init__(self, backend_port, rng):
        super().__init__(("127.0.0.1", 0), ProxyHandler)
        self.backend_port = backend_port
        self.rng = rng
        self.faults = True
        self.lock = threading.Lock()
        self.forwarded = {}  # event id -> times it reached the backend
        self.seen = set()  # every event id that arrived here
        self.lost_answers = 0
        self.dropped = 0

    def handle_error(self, request, client_address):
        # A game killed in the middle of a request resets its connection: that is the point here.
        pass


class ProxyHandler(http.server.BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.1"

    def log_message(self, *_):
        pass

    def do_GET(self):
        self.forward(b"")

    def do_POST(self):
        self.forward(self.rfile.read(int(self.headers.get("Content-Length") or 0)))

    def forward(self, body):
        server = self.server
        ids = []
        if self.path.startswith("/event"):
            try:
                ids = [next((v for k, v in e.items() if k.split("/")[0] == "event_id"), None) for e in json.loads(body)]
            except ValueError:
                pass
        with server.lock:
            server.seen.update(i for i in ids if i)
            roll = server.rng.random() if ids and server.faults else 1.0
        if roll < 0.33:
            with server.lock:
                server.dropped += 1
            return self.answer(500, b"down")
        connection = http.client.HTTPConnection("127.0.0.1", server.backend_port, timeout=30)
        headers = {k: v for k, v in self.headers.items() if k.lower() not in ("host", "content-length", "connection")}
        connection.request(self.command, self.path, body=body or None, headers=headers)
        reply = connection.getresponse()
        data = reply.read()
        connection.close()
        if ids and reply.status == 200:
            with server.lock:
                for i in ids:
                    if i:
                        server.forwarded[i] = server.forwarded.get(i, 0) + 1
        if roll < 0.53:
            # Stored, but the answer never reaches the game: it will send the event again.
            with server.lock:
                server.lost_answers += 1
            return self.answer(500, b"lost")
        self.answer(reply.status, data, reply.getheader("Content-Type") or "text/plain")

    def answer(self, status, data, kind="text/plain"):
        self.send_response(status)
        self.send_header("Content-Type", kind)
        self.send_header("Content-Length", str(len(data)))
        self.end_headers()
        self.wfile.write(data)


def queued(prefs):
    # One saved event a line; a list an older build left in prefs.json counts too.
    try:
        with open(os.path.join(prefs, "prefs.notsendedevents.jsonl"), "rb") as f:
            lines = sum(1 for line in f if line.endswith(b"\n"))
    except OSError:
        lines = 0
    try:
        store = json.load(open(os.path.join(prefs, "prefs.json")))
        raw = store["text"].get("notsendedevents")
        files = store.get("files") or {}
        if "notsendedevents" in files:
            raw = open(os.path.join(prefs, files["notsendedevents"])).read()
    except (OSError, ValueError, KeyError):
        raw = None
    return lines + (len(json.loads(raw)["Events"]) if raw else 0)


def resend_lane(args, lane, work, services, totals, lock):
    prefs = os.path.join(work, f"lane{lane}")
    os.makedirs(prefs)
    rng = random.Random(lane * 104729)
    mine = args.kills // args.lanes + (1 if lane < args.kills % args.lanes else 0)
    kills = 0
    while kills < mine:
        game = subprocess.Popen(game_command(args.game, prefs), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env_with(services))
        try:
            game.wait(timeout=rng.uniform(0.5, args.longest))
        except subprocess.TimeoutExpired:
            kill_game(game)
            game.wait()
            kills += 1
    with lock:
        totals["kills"] += kills
        totals["queued_after_kills"] += queued(prefs)


def resend_loop(args, work):
    backend_dir = build(work, "backend", "backend") if args.backend is None else args.backend
    db = os.path.join(work, "backend.db")
    port = free_port()
    backend = subprocess.Popen(["dotnet", os.path.join(backend_dir, "Morlisk.Backend.dll"), "--port", str(port), "--db", db],
                               stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        for _ in range(600):
            try:
                socket.create_connection(("127.0.0.1", port), timeout=1).close()
                break
            except OSError:
                time.sleep(0.1)
        proxy = Proxy(port, random.Random(31337))
        threading.Thread(target=proxy.serve_forever, daemon=True).start()
        services = f"http://127.0.0.1:{proxy.server_address[1]}"
        totals = dict(kills=0, queued_after_kills=0)
        lock = threading.Lock()
        started = time.time()
        lanes = [threading.Thread(target=resend_lane, args=(args, lane, work, services, totals, lock)) for lane in range(args.lanes)]
        for t in lanes:
            t.start()
        for t in lanes:
            t.join()
        # Every lane drains its queue with nothing failing any more.
        proxy.faults = False
        for lane in range(args.lanes):
            prefs = os.path.join(work, f"lane{lane}")
            for _ in range(10):
                if queued(prefs) == 0:
                    break
                subprocess.run(game_command(args.game, prefs, "--frames", "300"), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL,
                               env=env_with(services), timeout=300)
        left = sum(queued(os.path.join(work, f"lane{lane}")) for lane in range(args.lanes))
        report_resends(args, db, proxy, totals, left, started)
    finally:
        backend.terminate()
        try:
            backend.wait(timeout=20)
        except subprocess.TimeoutExpired:
            backend.kill()


def report_resends(args, db, proxy, totals, left, started):
    con = sqlite3.connect(db)
    stored = con.execute("SELECT COUNT(*) FROM events").fetchone()[0]
    twice_by_id = con.execute("SELECT COUNT(*) FROM (SELECT event_id FROM events WHERE event_id IS NOT NULL GROUP BY event_id HAVING COUNT(*) > 1)").fetchone()[0]
    twice_by_content = con.execute("""SELECT COUNT(*) FROM (SELECT type, uid, session_id FROM events
        WHERE type IN ('session_start', 'session_end', 'registration') GROUP BY type, uid, session_id HAVING COUNT(*) > 1)""").fetchone()[0]
    stored_ids = {r[0] for r in con.execute("SELECT event_id FROM events WHERE event_id IS NOT NULL")}
    repeats = sum(n - 1 for n in proxy.forwarded.values() if n > 1)
    lost = len(proxy.seen - stored_ids)
    log(f"resend loop: {totals['kills']} kills over {args.lanes} lanes, {time.time() - started:.0f} s; {totals['queued_after_kills']} events queued after the kills, "
        f"{left} after draining")
    log(f"  requests: {proxy.dropped} dropped before the backend, {proxy.lost_answers} answers lost after it stored the event")
    log(f"  events stored: {stored}; repeats that reached the backend: {repeats}; stored twice: {twice_by_id} by id, {twice_by_content} by content")
    log(f"  events the game made that were never stored: {lost} (of {len(proxy.seen)})")


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("what", choices=["slow-disk", "kill-loop", "resend-loop"])
    parser.add_argument("--rounds", type=int, default=3)
    parser.add_argument("--kills", type=int, default=200)
    parser.add_argument("--lanes", type=int, default=4)
    parser.add_argument("--longest", type=float, default=12.0, help="latest moment of a kill, in seconds after the start")
    parser.add_argument("--slow-fsync", action="store_true")
    parser.add_argument("--game", help="a built Morlisk.dll")
    parser.add_argument("--backend", help="a folder with a built Morlisk.Backend.dll")
    args = parser.parse_args()
    work = tempfile.mkdtemp(prefix="morlisk-saves-")
    xvfb = None
    try:
        xvfb = ensure_display(work)
        if args.game is None:
            args.game = os.path.join(build(work, "app", "game"), "Morlisk.dll")
        {"slow-disk": slow_disk, "kill-loop": kill_loop, "resend-loop": resend_loop}[args.what](args, work)
    finally:
        if xvfb:
            xvfb.kill()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
