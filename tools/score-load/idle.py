#!/usr/bin/env python3
"""Opens TCP connections to the score service and sends nothing on them, as fast as it can, holding each
until the service closes it, while /health is asked from another loopback address every 100 ms.
Loopback only, bounded in count and time.

  idle.py PORT COUNT SECONDS [ADDRESSES]

ADDRESSES (1) spreads the connections over 127.0.2.1, 127.0.2.2, ... instead of coming from 127.0.0.1.
Prints how many were opened, how many the service had closed by the end, and the /health answers."""
import http.client
import selectors
import socket
import sys
import threading
import time

port, count, seconds = int(sys.argv[1]), int(sys.argv[2]), float(sys.argv[3])
addresses = int(sys.argv[4]) if len(sys.argv) > 4 else 1
assert count <= 30000 and seconds <= 120, "bounded runs only"

stop = time.monotonic() + seconds
health = {"ok": 0, "failed": 0, "worst_ms": 0.0}


def ask_health():
    while time.monotonic() < stop:
        started = time.monotonic()
        try:
            c = http.client.HTTPConnection("127.0.0.1", port, timeout=2, source_address=("127.0.0.3", 0))
            c.request("GET", "/health")
            r = c.getresponse()
            r.read()
            c.close()
            health["ok" if r.status == 200 else "failed"] += 1
        except OSError:
            health["failed"] += 1
        health["worst_ms"] = max(health["worst_ms"], (time.monotonic() - started) * 1000)
        time.sleep(0.1)


prober = threading.Thread(target=ask_health)
prober.start()

selector = selectors.DefaultSelector()
opened = refused = closed = 0
first = time.monotonic()
for i in range(count):
    if time.monotonic() >= stop:
        break
    s = socket.socket()
    source = "127.0.0.1" if addresses == 1 else "127.0.2.%d" % (1 + i % addresses)
    try:
        s.bind((source, 0))
        s.connect(("127.0.0.1", port))
    except OSError:
        refused += 1
        s.close()
        continue
    s.setblocking(False)
    selector.register(s, selectors.EVENT_READ)
    opened += 1
    # Close what the service has already ended, so this client's own files last the run.
    for key, _ in selector.select(timeout=0):
        selector.unregister(key.fileobj)
        key.fileobj.close()
        closed += 1
opening = time.monotonic() - first
while time.monotonic() < stop:
    for key, _ in selector.select(timeout=0.2):
        selector.unregister(key.fileobj)
        key.fileobj.close()
        closed += 1
held = len(selector.get_map())
for key in list(selector.get_map().values()):
    key.fileobj.close()
prober.join()
print("idle: opened=%d in %.1fs refused-at-connect=%d closed-by-service=%d still-open-at-end=%d health-ok=%d health-failed=%d health-worst=%.0fms"
      % (opened, opening, refused, closed, held, health["ok"], health["failed"], health["worst_ms"]))
