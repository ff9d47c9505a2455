#!/usr/bin/env python3
"""Table reads on a few connections, each pausing 10 ms between requests, timing every one: for a run while
the database is stalled, where what matters is how many readers waited and for how long, not a percentile.
Loopback only, bounded in time.

  stalled_reads.py PORT SECONDS [CONNECTIONS]

Prints how many reads were answered, how many took over 100 ms (and when, from the start), the slowest,
and how many were not 200 (a read not answered within 20 s counts as one)."""
import http.client
import sys
import threading
import time

port, seconds = int(sys.argv[1]), float(sys.argv[2])
connections = int(sys.argv[3]) if len(sys.argv) > 3 else 16
assert seconds <= 120 and connections <= 64, "bounded runs only"
SLOW = 0.1
TIMEOUT = 20

reads = []
lock = threading.Lock()
start = time.monotonic()
stop = start + seconds


def read():
    c = http.client.HTTPConnection("127.0.0.1", port, timeout=TIMEOUT)
    while time.monotonic() < stop:
        sent = time.monotonic()
        try:
            c.request("GET", "/games/highscores/get-scores.php?id=26")
            r = c.getresponse()
            r.read()
            status = r.status
        except OSError:
            # Given up on, as the game gives up on a table after 20 s.
            c.close()
            c = http.client.HTTPConnection("127.0.0.1", port, timeout=TIMEOUT)
            status = "timeout"
        with lock:
            reads.append((sent - start, time.monotonic() - sent, status))
        time.sleep(0.01)


threads = [threading.Thread(target=read) for _ in range(connections)]
for t in threads:
    t.start()
for t in threads:
    t.join()
slow = sorted((at, took) for at, took, _ in reads if took > SLOW)
print("stalled reads: sent=%d over-100ms=%d slowest=%.0fms non200=%d; the slow ones at (s from the start): %s"
      % (len(reads), len(slow), max(took for _, took, _ in reads) * 1000, sum(1 for *_, s in reads if s != 200),
         " ".join("%.1f" % at for at, _ in slow[:40]) + (" ..." if len(slow) > 40 else "")))
