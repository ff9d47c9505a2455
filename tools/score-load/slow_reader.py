#!/usr/bin/env python3
"""Reads standard input at a bounded rate (bytes a second, first argument) and writes it to standard output:
a log reader that falls behind, as a slow disk or a busy collector does."""
import sys
import time

rate = int(sys.argv[1])
chunk = max(1, rate // 20)
source, sink = sys.stdin.buffer, sys.stdout.buffer
while True:
    data = source.read1(chunk)
    if not data:
        break
    sink.write(data)
    sink.flush()
    time.sleep(len(data) / rate)
