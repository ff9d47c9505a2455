#!/usr/bin/env bash
# A throwaway PostgreSQL server for the score service's tests: a new cluster in a temporary folder,
# listening on a free port of 127.0.0.1 only, with a random password.
#
#   with-postgres.sh COMMAND [ARG...]   start one, run COMMAND with VELDRA_SCORES_TEST_POSTGRES set
#                                       to its connection string, stop it; exits with COMMAND's status
#   with-postgres.sh start DIR          start one in DIR and print its connection string
#   with-postgres.sh stop DIR           stop the one in DIR and remove DIR
#
# VELDRA_PG_MAX_CONNECTIONS sets the server's max_connections (200), for a load run that must meet PostgreSQL's
# own default of 100.
#
# PostgreSQL's server programs come from Debian's postgresql package. A server never runs as root, so
# as root the cluster belongs to the postgres user.
set -euo pipefail

server_bin() {
  local dir
  dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  if [ -n "$dir" ] && [ -x "$dir/initdb" ]; then echo "$dir"; return; fi
  if command -v initdb >/dev/null 2>&1; then dirname "$(command -v initdb)"; return; fi
  echo "with-postgres.sh: no PostgreSQL server programs (initdb) found; install Debian's postgresql" >&2
  return 1
}

as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

free_port() {
  python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'
}

start() {
  local dir=$1 bin password port
  bin=$(server_bin)
  mkdir -p "$dir"
  password=$(head -c 24 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
  (umask 077; printf '%s\n' "$password" >"$dir/password")
  if [ "$(id -u)" = 0 ]; then chown -R postgres: "$dir"; fi
  as_owner "$bin/initdb" -D "$dir/data" -U veldra --pwfile="$dir/password" -A scram-sha-256 -E UTF8 --no-sync >"$dir/initdb.log" 2>&1 \
    || { cat "$dir/initdb.log" >&2; return 1; }
  rm -f "$dir/password"
  port=$(free_port)
  # fsync off: the cluster is thrown away after the run, so durability buys nothing here.
  as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
    -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=${VELDRA_PG_MAX_CONNECTIONS:-200}" start >/dev/null \
    || { cat "$dir/server.log" >&2; return 1; }
  echo "Host=127.0.0.1;Port=$port;Username=veldra;Password=$password;Database=postgres"
}

stop() {
  local dir=$1 bin
  bin=$(server_bin)
  if [ -d "$dir/data" ]; then as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null || true; fi
  rm -rf "$dir"
}

case "${1:-}" in
  start) start "$2" ;;
  stop) stop "$2" ;;
  "") echo "usage: with-postgres.sh COMMAND [ARG...] | start DIR | stop DIR" >&2; exit 2 ;;
  *)
    dir=$(mktemp -d "${TMPDIR:-/tmp}/veldra-postgres.XXXXXX")
    trap 'stop "$dir"' EXIT
    connection=$(start "$dir")
    echo "with-postgres.sh: PostgreSQL on ${connection%%;Username*}" >&2
    status=0
    VELDRA_SCORES_TEST_POSTGRES="$connection" "$@" || status=$?
    exit "$status"
    ;;
esac
