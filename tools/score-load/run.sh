#!/usr/bin/env bash
# Load and stress runs of the score service, measured from outside its process: wrk (Debian's) for
# throughput and latency, small Python clients for idle connections and a deleted database. Everything
# runs on 127.0.0.1, each run bounded in time, the service on SQLite in a temporary folder unless said.
#
#   run.sh mixed [SECONDS] [PLAYERS]    5,000 reads + 1,000 submissions a second, paced (60 s, 1,000,000)
#   run.sh submits [SECONDS] [CONNS]    submissions only, as fast as CONNS connections go (20 s, 64)
#   run.sh reads [SECONDS] [CONNS]      table reads only (10 s, 64)
#   run.sh flood [SECONDS]              one address over the submission limit, reads paced at 5,000/s beside it,
#                                       the log read at 50 KB/s; counts the log lines (10 s)
#   run.sh delete                       the database deleted under load, then a restart on the same folder
#   run.sh second                       a second service on the same data folder
#   run.sh idle [COUNT] [ULIMIT] [ADDRESSES]   COUNT idle connections (20,000) with the service's open-file
#                                       limit at ULIMIT (the shell's), from ADDRESSES addresses (1)
#   run.sh postgres4 [SECONDS]          four instances on one PostgreSQL with max_connections 100, wrk at 64
#                                       submission connections against each (10 s)
#   run.sh pgstop [SECONDS]             one instance on PostgreSQL, every table read going to the database; the
#                                       server's processes stopped (SIGSTOP) while 16 clients read on (10 s)
#
# SCORE_DLL=PATH runs that build of veldra-scores.dll instead of building this tree's, so that two builds
# can be measured in turn in one sitting.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
dll=${SCORE_DLL:-$root/src/ScoreServer/bin/Release/net10.0/veldra-scores.dll}
export SCORE_LOAD_DIR=$here
export SCORE_KEY=LoadKey0123456789ab
work=$(mktemp -d "${TMPDIR:-/tmp}/veldra-score-load.XXXXXX")
pids=()

cleanup() {
  # A stopped server must run again before it can be stopped for good.
  if [ -n "${stopped:-}" ]; then kill -CONT $stopped 2>/dev/null || true; fi
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  if [ -n "${pgdir:-}" ]; then bash "$root/tests/ScoreServer.Tests/with-postgres.sh" stop "$pgdir" || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

build() { if [ -z "${SCORE_DLL:-}" ]; then dotnet build "$root/src/ScoreServer" -c Release -v quiet -nologo >/dev/null; fi; }

free_port() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

seed() { # FOLDER PLAYERS
  dotnet "$dll" seed --players "$2" --data-dir "$1"
}

# start NAME PORT FOLDER [ENV=VALUE...]: the service in the background, its log in $work/NAME.log; waits until it answers.
start() {
  local name=$1 port=$2 folder=$3
  shift 3
  env VELDRA_SCORES_KEYS="26:$SCORE_KEY" Scores__SubmissionsPerMinute=1000000 "$@" \
    dotnet "$dll" --urls "http://127.0.0.1:$port" --data-dir "$folder" >"$work/$name.log" 2>&1 &
  pids+=($!)
  eval "${name}_pid=$!"
  wait_up "$port"
}

wait_up() {
  for _ in $(seq 1 100); do
    if curl -s -o /dev/null --interface 127.0.0.3 "http://127.0.0.1:$1/health"; then return 0; fi
    sleep 0.1
  done
  echo "the service on port $1 did not come up" >&2
  return 1
}

# load LABEL PORT SCRIPT CONNECTIONS SECONDS [RATE]: one wrk run; RATE paces it to about that many requests a second.
load() {
  local label=$1 port=$2 script=$3 conns=$4 seconds=$5 rate=${6:-0} delay=0 threads=4
  # wrk waits a little longer than asked between requests on a loaded machine; the pause is cut to make up for it.
  if [ "$rate" -gt 0 ]; then delay=$((conns * 1000 * 2 / 3 / rate)); fi
  if [ "$conns" -lt "$threads" ]; then threads=$conns; fi
  SCORE_LABEL=$label SCORE_DELAY_MS=$delay wrk -t"$threads" -c"$conns" -d"${seconds}s" --timeout 5s \
    -s "$here/$script" "http://127.0.0.1:$port" | grep "^$label "
}

rss() { awk '/VmRSS/ { print $2 / 1024 " MB" }' "/proc/$1/status" 2>/dev/null || echo "gone"; }

case "${1:-}" in
  mixed)
    seconds=${2:-60} players=${3:-1000000}
    build
    seed "$work/data" "$players"
    port=$(free_port)
    start svc "$port" "$work/data"
    # The first seconds pay for compiling the code; they are not counted.
    load warmup "$port" submit.lua 10 3 1000 >/dev/null
    load reads "$port" read.lua 50 "$seconds" 5000 &
    reads=$!
    load submissions "$port" submit.lua 10 "$seconds" 1000
    wait "$reads"
    ;;
  submits | reads)
    if [ "$1" = submits ]; then script=submit.lua seconds=${2:-20}; else script=read.lua seconds=${2:-10}; fi
    conns=${3:-64}
    build
    seed "$work/data" 1000000
    port=$(free_port)
    start svc "$port" "$work/data"
    load warmup "$port" "$script" 8 3 >/dev/null
    load "$1" "$port" "$script" "$conns" "$seconds"
    ;;
  flood)
    seconds=${2:-10}
    build
    port=$(free_port)
    mkfifo "$work/out"
    python3 "$here/slow_reader.py" 50000 <"$work/out" >"$work/svc.log" &
    pids+=($!)
    env VELDRA_SCORES_KEYS="26:$SCORE_KEY" dotnet "$dll" --urls "http://127.0.0.1:$port" --data-dir "$work/data" >"$work/out" 2>&1 &
    pids+=($!)
    wait_up "$port"
    load warmup "$port" read.lua 8 2 >/dev/null
    before=$(wc -l <"$work/svc.log")
    load refused "$port" submit.lua 32 "$seconds" &
    flood=$!
    load reads "$port" read.lua 50 "$seconds" 5000
    wait "$flood"
    sleep 12
    echo "log lines written during the flood and the interval after it: $(($(wc -l <"$work/svc.log") - before))"
    tail -n +"$((before + 1))" "$work/svc.log" | grep -o '"Message":"[^"]*"' | sort | uniq -c | sort -rn | head
    ;;
  delete)
    build
    port=$(free_port)
    start svc "$port" "$work/data"
    python3 "$here/delete.py" "$port" "$SCORE_KEY" 8 3 "$work/data/scores.db" "$work/acked1"
    echo "after the deletion: scores.db $( [ -e "$work/data/scores.db" ] && echo exists || echo absent )"
    kill "$svc_pid"; wait "$svc_pid" || true
    start svc "$port" "$work/data"
    python3 "$here/delete.py" "$port" "$SCORE_KEY" 5 0 "$work/data/scores.db" "$work/acked2"
    kill "$svc_pid"; wait "$svc_pid" || true
    # What the first run had acknowledged went with the deleted file; what the restarted service acknowledged must all be there.
    sqlite3 "$work/data/scores.db" "SELECT player_id FROM scores" | sort >"$work/stored"
    missing=$(sort "$work/acked2" | comm -23 - "$work/stored" | wc -l)
    echo "after the restart: acknowledged $(wc -l <"$work/acked2"), missing from the database: $missing"
    ;;
  second)
    build
    port=$(free_port)
    start svc "$port" "$work/data"
    status=0
    env VELDRA_SCORES_KEYS="26:$SCORE_KEY" dotnet "$dll" --urls "http://127.0.0.1:$(free_port)" --data-dir "$work/data" || status=$?
    echo "second service exit code: $status; the first still answers: $(curl -s --interface 127.0.0.3 "http://127.0.0.1:$port/health")"
    ;;
  idle)
    count=${2:-20000} limit=${3:-$(ulimit -n)} addresses=${4:-1}
    build
    port=$(free_port)
    (ulimit -n "$limit" && exec env VELDRA_SCORES_KEYS="26:$SCORE_KEY" dotnet "$dll" --urls "http://127.0.0.1:$port" --data-dir "$work/data" >"$work/svc.log" 2>&1) &
    svc_pid=$!
    pids+=($svc_pid)
    wait_up "$port"
    echo "service: open-file limit $limit, $(grep -o '"Message":"Taking [^"]*' "$work/svc.log" | cut -d'"' -f4), RSS $(rss "$svc_pid")"
    # The client keeps open only what the service has not closed; more files help it where the system allows them.
    (ulimit -n $((count + 1000)) 2>/dev/null || true; python3 "$here/idle.py" "$port" "$count" 30 "$addresses")
    echo "service after: $(kill -0 "$svc_pid" 2>/dev/null && echo running || echo DOWN), RSS $(rss "$svc_pid"), log lines $(wc -l <"$work/svc.log")"
    curl -s -o /dev/null -w "a new client from 127.0.0.1: %{http_code}\n" "http://127.0.0.1:$port/health"
    ;;
  postgres4)
    seconds=${2:-10}
    build
    # Its own folder straight under the temp folder: as root the cluster belongs to the postgres user, who must reach it.
    pgdir=$(mktemp -d "${TMPDIR:-/tmp}/veldra-postgres.XXXXXX")
    connection=$(VELDRA_PG_MAX_CONNECTIONS=100 bash "$root/tests/ScoreServer.Tests/with-postgres.sh" start "$pgdir")
    ports=()
    for n in 1 2 3 4; do
      p=$(free_port)
      ports+=("$p")
      start "pg$n" "$p" "$work/unused$n" VELDRA_SCORES_POSTGRES="$connection"
    done
    bursts=()
    for p in "${ports[@]}"; do
      load "instance:$p" "$p" submit.lua 64 "$seconds" &
      bursts+=($!)
    done
    sleep $((seconds / 2))
    PGPASSWORD=$(sed -n 's/.*Password=\([^;]*\).*/\1/p' <<<"$connection") psql -h 127.0.0.1 -p "$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"$connection")" \
      -U veldra -d postgres -Atc "SELECT 'psql during the burst: ' || count(*) || ' server connections' FROM pg_stat_activity"
    wait "${bursts[@]}"
    PGPASSWORD=$(sed -n 's/.*Password=\([^;]*\).*/\1/p' <<<"$connection") psql -h 127.0.0.1 -p "$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"$connection")" \
      -U veldra -d postgres -Atc "SELECT 'rows kept: ' || count(*) FROM scores"
    echo "log lines per instance: $(for n in 1 2 3 4; do wc -l <"$work/pg$n.log"; done | tr '\n' ' ')"
    grep -h -o '"LogLevel":"Error"' "$work"/pg*.log | wc -l | sed 's/^/error lines: /'
    ;;
  pgstop)
    seconds=${2:-10}
    build
    pgdir=$(mktemp -d "${TMPDIR:-/tmp}/veldra-postgres.XXXXXX")
    connection=$(bash "$root/tests/ScoreServer.Tests/with-postgres.sh" start "$pgdir")
    port=$(free_port)
    start svc "$port" "$work/unused" VELDRA_SCORES_POSTGRES="$connection" Scores__TableCacheSeconds=0
    load warmup "$port" submit.lua 4 2 >/dev/null
    table=$(curl -s "http://127.0.0.1:$port/games/highscores/get-scores.php?id=26" | md5sum)
    # The postmaster and every backend it started, by their ids.
    postmaster=$(head -n 1 "$pgdir/data/postmaster.pid")
    stopped="$postmaster $(pgrep -P "$postmaster" | tr '\n' ' ')"
    kill -STOP $stopped
    echo "stopped PostgreSQL's $(wc -w <<<"$stopped") processes"
    python3 "$here/stalled_reads.py" "$port" "$seconds"
    curl -s -o /dev/null -w "/health while stopped: %{http_code} in %{time_total} s\n" "http://127.0.0.1:$port/health"
    same=$( [ "$(curl -s "http://127.0.0.1:$port/games/highscores/get-scores.php?id=26" | md5sum)" = "$table" ] && echo "the last table" || echo "ANOTHER" )
    echo "a read while stopped answers $same"
    kill -CONT $stopped
    stopped=
    sleep 3
    curl -s -o /dev/null -w "/health once running again: %{http_code}\n" "http://127.0.0.1:$port/health"
    grep -o '"Message":"[^"]*could not be read[^"]*"' "$work/svc.log" | head -n 3
    ;;
  *)
    sed -n '2,26p' "$0"
    exit 2
    ;;
esac
