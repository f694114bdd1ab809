#!/usr/bin/env bash
# Starts a throw-away PostgreSQL on loopback for the server tests and prints the connection
# string (export it as QUORVEL_TEST_PG). Installs the server when it is missing. The cluster
# runs without fsync for speed unless QUORVEL_PG_FSYNC=on.
#   eval "$(tests/Quorvel.Server.Tests/start-postgres.sh)"   ... tests ...   tests/Quorvel.Server.Tests/start-postgres.sh stop
set -euo pipefail
dir=${QUORVEL_PG_DIR:-/tmp/quorvel-pg}
port=${QUORVEL_PG_PORT:-54329}

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
if [ -z "$bin" ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >&2 && apt-get install -y -qq postgresql >&2
  bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
fi

# PostgreSQL refuses to run as root: run it as the postgres user when we are root.
as() { if [ "$(id -u)" = 0 ]; then su postgres -s /bin/sh -c "$*"; else sh -c "$*"; fi; }

if [ "${1:-}" = stop ]; then
  as "$bin/pg_ctl -D $dir/data -m fast stop" >&2 || true
  exit 0
fi

if ! as "$bin/pg_ctl -D $dir/data status" >/dev/null 2>&1; then
  rm -rf "$dir"; mkdir -p "$dir"
  [ "$(id -u)" = 0 ] && chown postgres "$dir"
  # local socket trusted for set-up; TCP logins need their password, as on a real server
  as "$bin/initdb -D $dir/data --auth-local=trust --auth-host=scram-sha-256 -U postgres" >/dev/null
  as "$bin/pg_ctl -D $dir/data -l $dir/log -w -o '-k $dir -c listen_addresses=127.0.0.1 -p $port -c fsync=${QUORVEL_PG_FSYNC:-off}' start" >/dev/null
  as "$bin/psql -h $dir -p $port -U postgres -qc \"CREATE ROLE quorvel LOGIN PASSWORD 'quorvel'\"" >/dev/null
  as "$bin/psql -h $dir -p $port -U postgres -qc 'CREATE DATABASE quorvel_test OWNER quorvel'" >/dev/null
fi
echo "export QUORVEL_TEST_PG='Host=127.0.0.1;Port=$port;Username=quorvel;Password=quorvel;Database=quorvel_test'"
