#!/usr/bin/env python3
"""Durability under kill -9: clients post events (bodies of 1 to 3, each with an id of its own) while the
backend is killed with SIGKILL at a random moment; after each restart every acknowledged event must be
stored and no body stored in part, and at the end the counters must hold each stored event once.

  kill-loop.py DLL DB KILLS      DB: a SQLite file or postgres://USER@HOST:PORT/DATABASE
"""
import http.client, json, os, random, signal, socket, subprocess, sys, threading, time

dll, db, kills = sys.argv[1], sys.argv[2], int(sys.argv[3])
rng = random.Random(11)
sent = {}           # every body sent: its prefix -> how many events it held
bodies = []         # every acknowledged body's ids
lock = threading.Lock()

def free_port():
    s = socket.socket(); s.bind(("127.0.0.1", 0)); p = s.getsockname()[1]; s.close(); return p

def start():
    port = free_port()
    p = subprocess.Popen(["dotnet", dll, "--port", str(port), "--db", db], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    for _ in range(300):
        try:
            c = http.client.HTTPConnection("127.0.0.1", port, timeout=1); c.request("GET", "/"); c.getresponse().read(); return p, port
        except OSError:
            time.sleep(0.05)
    raise SystemExit("the backend did not start")

def client(port, tag, stop):
    n = 0
    conn = http.client.HTTPConnection("127.0.0.1", port, timeout=5)
    while not stop.is_set():
        n += 1
        ids = [f"{tag}-{n}-{k}" for k in range(rng.randint(1, 3))]
        with lock: sent[f"{tag}-{n}"] = len(ids)
        body = json.dumps([{"type": "session_start", "uid": "k" + tag, "event_id/s": i, "user_status/pd8": "online"} for i in ids])
        try:
            conn.request("POST", "/event", body, {"Content-Type": "text/plain; charset=utf-8"})
            r = conn.getresponse(); r.read()
            if r.status == 200:
                with lock: bodies.append(ids)
        except (OSError, http.client.HTTPException):
            return

def stored_ids():
    if db.startswith("postgres"):
        out = subprocess.run(["psql", db, "-Atc", "SELECT event_id FROM events WHERE event_id IS NOT NULL"], capture_output=True, text=True, check=True).stdout
        return set(out.split())
    import sqlite3
    c = sqlite3.connect(db)
    return {r[0] for r in c.execute("SELECT event_id FROM events WHERE event_id IS NOT NULL")}

for k in range(kills):
    p, port = start()
    stop = threading.Event()
    threads = [threading.Thread(target=client, args=(port, f"{k}.{t}", stop)) for t in range(16)]
    for t in threads: t.start()
    time.sleep(rng.uniform(0.2, 1.2))
    p.send_signal(signal.SIGKILL); p.wait()
    stop.set()
    for t in threads: t.join()

p, port = start()
ids = stored_ids()
# The counters after the restarts: every stored event counted, none twice (each event here is a session).
c = http.client.HTTPConnection("127.0.0.1", port, timeout=60); c.request("GET", "/api/summary?days=1000")
summary = json.loads(c.getresponse().read())
counted = sum(d["sessions"] for d in summary["days"]) + summary["daysRest"]["count"]
p.send_signal(signal.SIGTERM); p.wait()
missing = sum(1 for b in bodies for i in b if i not in ids)
# A body stored in part: some of its ids stored and some not (acknowledged or not, from the stored ids' prefixes).
by_body = {}
for i in ids:
    body, _, part = i.rpartition("-")
    by_body.setdefault(body, set()).add(int(part))
partial = sum(1 for body, parts in by_body.items() if parts != set(range(sent[body])))
print(f"{db.split('://')[0] if '://' in db else 'sqlite'}: {kills} kills, {len(bodies):,} bodies acknowledged "
      f"({sum(len(b) for b in bodies):,} events), {len(ids):,} events stored, {missing} acknowledged events missing, {partial} bodies stored in part, {counted:,} counted")
