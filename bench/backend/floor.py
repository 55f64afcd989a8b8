#!/usr/bin/env python3
"""SQLite's own floor on this disk for rows of the events table's shape: one transaction a row
(WAL, synchronous FULL, as the backend commits) and all rows in one transaction."""
import os, sqlite3, sys, tempfile, time

rows = int(sys.argv[1]) if len(sys.argv) > 1 else 3000
folder = sys.argv[2] if len(sys.argv) > 2 else tempfile.mkdtemp(prefix="morlisk-floor-")
params = '{"type":"session_start","v":"2","event_id/s":"%s","user_status/pd8":"online","project":"Vantormorlisk","uid":"u1","regdate":"1798000000"}'

def table(path):
    c = sqlite3.connect(path, isolation_level=None)
    c.execute("PRAGMA journal_mode=WAL"); c.execute("PRAGMA synchronous=FULL")
    c.execute("CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, event_id TEXT UNIQUE, received_utc TEXT NOT NULL,"
              " type TEXT NOT NULL, uid TEXT, parameters TEXT NOT NULL)")
    return c

def insert(c, i):
    c.execute("INSERT INTO events (event_id, received_utc, type, uid, parameters) VALUES (?,?,?,?,?)",
              ("e%d" % i, "2027-01-02T00:00:00.000Z", "session_start", "u1", params % i))

c = table(os.path.join(folder, "one-a-row.db"))
start = time.perf_counter()
for i in range(rows):
    c.execute("BEGIN IMMEDIATE"); insert(c, i); c.execute("COMMIT")
one = rows / (time.perf_counter() - start)

c = table(os.path.join(folder, "batched.db"))
batched_rows = rows * 50
start = time.perf_counter()
c.execute("BEGIN IMMEDIATE")
for i in range(batched_rows):
    insert(c, i)
c.execute("COMMIT")
batched = batched_rows / (time.perf_counter() - start)
print(f"sqlite floor: one transaction a row {one:,.0f} rows/s; batched {batched:,.0f} rows/s")
