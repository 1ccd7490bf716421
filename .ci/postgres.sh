#!/usr/bin/env bash
# Starts a private PostgreSQL server on loopback for the storage tests and prints the
# environment they read, so that a caller can run:  eval "$(.ci/postgres.sh)"
# Idempotent: a server already answering on the port is reused. Everything except the
# export lines goes to stderr.
set -euo pipefail

PORT="${QUORREL_PG_PORT:-55432}"
ROOT="${QUORREL_PG_ROOT:-/tmp/quorrel-pg}"
DB_USER=quorrel
DB_PASSWORD=quorrel
DB_NAME=quorrel

log() { echo "postgres.sh: $*" >&2; }

find_bin() {
  local dir
  for dir in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
    if [ -x "$dir/postgres" ] && [ -x "$dir/initdb" ] && [ -x "$dir/pg_ctl" ]; then
      echo "$dir"
      return 0
    fi
  done
  return 1
}

if ! BIN="$(find_bin)"; then
  log "installing PostgreSQL from the distribution's packages"
  export DEBIAN_FRONTEND=noninteractive
  apt-get install -y -qq postgresql >&2 || { apt-get update -qq >&2 && apt-get install -y -qq postgresql >&2; }
  BIN="$(find_bin)"
fi

# The server refuses to run as root: use the postgres account then.
if [ "$(id -u)" = "0" ]; then
  id postgres >/dev/null 2>&1 || useradd --system --home-dir "$ROOT" --shell /bin/sh postgres
  as_owner() { runuser -u postgres -- "$@"; }
  OWNER=postgres
else
  as_owner() { "$@"; }
  OWNER="$(id -un)"
fi

psql_admin() { as_owner "$BIN/psql" -h 127.0.0.1 -p "$PORT" -U "$OWNER" -d postgres -v ON_ERROR_STOP=1 -qAt "$@"; }

if ! "$BIN/pg_isready" -q -h 127.0.0.1 -p "$PORT"; then
  mkdir -p "$ROOT"
  chown "$OWNER" "$ROOT"
  chmod 700 "$ROOT"
  if [ ! -s "$ROOT/data/PG_VERSION" ]; then
    log "creating a cluster in $ROOT/data"
    as_owner "$BIN/initdb" -D "$ROOT/data" -U "$OWNER" --auth-local=trust --auth-host=trust \
      --encoding=UTF8 --locale=C.UTF-8 >"$ROOT/initdb.log" 2>&1 || {
        cat "$ROOT/initdb.log" >&2; exit 1; }
  fi
  log "starting the server on 127.0.0.1:$PORT"
  as_owner "$BIN/pg_ctl" -D "$ROOT/data" -l "$ROOT/server.log" -w -t 60 start \
    -o "-p $PORT -k $ROOT -c listen_addresses=127.0.0.1 -c max_connections=1000" >&2
fi

if [ "$(psql_admin -c "SELECT 1 FROM pg_roles WHERE rolname = '$DB_USER'")" != "1" ]; then
  psql_admin -c "CREATE ROLE $DB_USER LOGIN CREATEDB PASSWORD '$DB_PASSWORD'"
fi
if [ "$(psql_admin -c "SELECT 1 FROM pg_database WHERE datname = '$DB_NAME'")" != "1" ]; then
  psql_admin -c "CREATE DATABASE $DB_NAME OWNER $DB_USER"
fi

echo "export QUORREL_TEST_POSTGRES='Host=127.0.0.1;Port=$PORT;Username=$DB_USER;Password=$DB_PASSWORD;Database=$DB_NAME'"
