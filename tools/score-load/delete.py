#!/usr/bin/env python3
"""Submissions under load while the database file is deleted from under the service. Loopback only, bounded.

  delete.py PORT KEY SECONDS DELETE_AT DB_FILE ACKED_FILE

Eight clients post submissions with ids of their own for SECONDS; at DELETE_AT seconds (0: never) DB_FILE and
its -wal and -shm are deleted, and /health is asked every 20 ms. Every id answered 200 is written to ACKED_FILE,
so that run.sh can look for each in the database afterwards."""
import http.client
import os
import sys
import threading
import time
import urllib.parse

port, key, seconds, delete_at, db_file, acked_file = (int(sys.argv[1]), sys.argv[2], float(sys.argv[3]),
                                                      float(sys.argv[4]), sys.argv[5], sys.argv[6])
assert seconds <= 120, "bounded runs only"
start = time.monotonic()
stop = start + seconds
deleted_at = None
lock = threading.Lock()
acked = []           # (id, sent)
after = {"ok": 0, "503": 0, "other": 0}
unhealthy_after_ms = None


def client(n):
    c = http.client.HTTPConnection("127.0.0.1", port, timeout=5)
    i = 0
    while time.monotonic() < stop:
        i += 1
        who = "D%d-%d-%d" % (os.getpid(), n, i)
        body = urllib.parse.urlencode({"secretKey": key, "playerName": "Del", "gameScore": str(i % 1000),
                                       "gameId": "26", "uid": who, "pl": "2"})
        sent = time.monotonic()
        try:
            c.request("POST", "/games/highscores/submit-score.php", body, {"Content-Type": "application/x-www-form-urlencoded"})
            r = c.getresponse()
            r.read()
            status = r.status
        except OSError:
            c.close()
            c = http.client.HTTPConnection("127.0.0.1", port, timeout=5)
            status = 0
        with lock:
            if status == 200:
                acked.append((who, sent))
            if deleted_at is not None and sent > deleted_at:
                after["ok" if status == 200 else "503" if status == 503 else "other"] += 1


def health():
    global unhealthy_after_ms
    while time.monotonic() < stop:
        try:
            c = http.client.HTTPConnection("127.0.0.1", port, timeout=2, source_address=("127.0.0.3", 0))
            c.request("GET", "/health")
            status = c.getresponse().status
            c.close()
        except OSError:
            status = 0
        if deleted_at is not None and status != 200 and unhealthy_after_ms is None:
            unhealthy_after_ms = (time.monotonic() - deleted_at) * 1000
        time.sleep(0.02)


threads = [threading.Thread(target=client, args=(n,)) for n in range(8)] + [threading.Thread(target=health)]
for t in threads:
    t.start()
if delete_at > 0:
    time.sleep(delete_at)
    for suffix in ("", "-wal", "-shm"):
        try:
            os.remove(db_file + suffix)
        except FileNotFoundError:
            pass
    deleted_at = time.monotonic()
for t in threads:
    t.join()
with open(acked_file, "w") as f:
    for who, _ in acked:
        f.write(who + "\n")
before = sum(1 for _, sent in acked if deleted_at is None or sent <= deleted_at)
print("delete: acked=%d (sent before the deletion %d); sent after the deletion: 200=%d 503=%d other=%d; /health unhealthy %s after it"
      % (len(acked), before, after["ok"], after["503"], after["other"],
         "never" if unhealthy_after_ms is None else "%.0f ms" % unhealthy_after_ms))
