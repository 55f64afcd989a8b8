#!/usr/bin/env python3
"""Posts N events to a backend in bodies of 2,000, as a season of play would leave them: 10,000 players,
sessions, and for 30 levels progressions and typing results with spread figures."""
import json, random, sys, time, urllib.request
from concurrent.futures import ThreadPoolExecutor

url, total = sys.argv[1], int(sys.argv[2])
per_body = 2000
rng = random.Random(7)

def event(i):
    uid = "p%d" % rng.randrange(10000)
    kind = i % 4
    common = {"uid": uid, "regdate": str(1796000000 + rng.randrange(60) * 86400), "event_id/s": "f%d" % i, "user_status/pd8": "online"}
    level = 1 + int(rng.triangular(0, 30, 0))
    if kind == 0:
        return {"type": "session_start", "session_id/ui64": i, **common}
    if kind == 1:
        reason = "won" if rng.random() < (0.3 if level == 8 else 0.75) else rng.choice(["lost", "lost", "restart", "left"])
        return {"type": "user_progression", "reason/td16": reason, "total_playing_levels_completed/ui32": level, **common}
    return {"type": "typing_results", "level": level, "accuracy/ui8": min(100, int(rng.gauss(88, 8))), "letters_per_minute/ui16": max(0, int(rng.gauss(160, 40))),
            "seconds/ui32": max(1, int(rng.gauss(70, 25))), **common}

def post(start):
    body = json.dumps([event(i) for i in range(start, min(total, start + per_body))]).encode()
    request = urllib.request.Request(url + "/event", body, {"Content-Type": "text/plain; charset=utf-8"})
    urllib.request.urlopen(request, timeout=120).read()

t = time.perf_counter()
with ThreadPoolExecutor(8) as pool:
    list(pool.map(post, range(0, total, per_body)))
print(f"filled {total:,} events in {time.perf_counter() - t:.1f} s")
