-- What every script here shares, loaded by each of wrk's Lua states: the pause that paces a connection
-- (SCORE_DELAY_MS, 0 for none), and the one line a run prints for run.sh to collect: requests, rate,
-- latency percentiles in ms, and every kind of error.
local pause = tonumber(os.getenv("SCORE_DELAY_MS") or "0")
if pause > 0 then
  function delay()
    return pause
  end
end

return function(summary, latency, requests)
  local seconds = summary.duration / 1e6
  local e = summary.errors
  io.write(string.format("%s requests=%d rate=%.0f/s p50=%.2fms p99=%.2fms p99.9=%.2fms max=%.2fms non2xx=%d connect=%d read=%d write=%d timeout=%d\n",
    os.getenv("SCORE_LABEL") or "run", summary.requests, summary.requests / seconds,
    latency:percentile(50) / 1000, latency:percentile(99) / 1000, latency:percentile(99.9) / 1000, latency.max / 1000,
    e.status, e.connect, e.read, e.write, e.timeout))
end
