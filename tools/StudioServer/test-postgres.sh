#!/usr/bin/env bash
# Starts a throw-away PostgreSQL server from the system packages for the event-store tests and prints the
# connection string they read from STUDIO_TEST_POSTGRES. Installs the packages when they are missing.
#   eval "$(tools/StudioServer/test-postgres.sh start FOLDER)"   # exports STUDIO_TEST_POSTGRES
#   tools/StudioServer/test-postgres.sh stop FOLDER
# The server runs as the "postgres" user (it refuses to run as root), listens on loopback only, on a free port.
set -euo pipefail
action=${1:?start or stop}
folder=${2:?a folder for the cluster}

bin_dir() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

if [ "$action" = stop ]; then
  bin=$(bin_dir)
  [ -n "$bin" ] && [ -d "$folder/cluster" ] && su postgres -s /bin/sh -c "'$bin/pg_ctl' -D '$folder/cluster' -m fast -w stop" >/dev/null 2>&1 || true
  rm -rf "$folder"
  exit 0
fi

if [ -z "$(bin_dir)" ]; then
  { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql; } >/dev/null 2>&1 \
    || { echo "echo 'warning: could not install PostgreSQL; its store tests will be skipped' >&2"; exit 0; }
fi
bin=$(bin_dir)
run_as_postgres() { if [ "$(id -u)" -eq 0 ]; then su postgres -s /bin/sh -c "$1"; else sh -c "$1"; fi; }

mkdir -p "$folder"
[ "$(id -u)" -eq 0 ] && chown postgres "$folder"
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])' 2>/dev/null || echo 55432)
run_as_postgres "'$bin/initdb' -D '$folder/cluster' -U postgres --auth=trust -E UTF8 --locale=C.UTF-8" >"$folder/initdb.log" 2>&1 \
  || { echo "echo 'warning: initdb failed (see $folder/initdb.log); PostgreSQL store tests will be skipped' >&2"; exit 0; }
run_as_postgres "'$bin/pg_ctl' -D '$folder/cluster' -l '$folder/server.log' -w -o \"-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories='$folder' -c max_connections=200\" start" >/dev/null 2>&1 \
  || { echo "echo 'warning: PostgreSQL did not start (see $folder/server.log); its store tests will be skipped' >&2"; exit 0; }
echo "export STUDIO_TEST_POSTGRES='Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres'"
