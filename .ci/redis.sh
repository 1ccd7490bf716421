#!/usr/bin/env bash
# Starts a private Redis server on loopback for the cluster tests and prints the environment they
# read, so that a caller can run:  eval "$(.ci/redis.sh)"
# Idempotent: a server already answering on the port is reused. Everything except the export line
# goes to stderr.
set -euo pipefail

PORT="${QUORREL_REDIS_PORT:-56379}"
ROOT="${QUORREL_REDIS_ROOT:-/tmp/quorrel-redis}"

log() { echo "redis.sh: $*" >&2; }

if ! command -v redis-server >/dev/null 2>&1; then
  log "installing Redis from the distribution's packages"
  export DEBIAN_FRONTEND=noninteractive
  apt-get install -y -qq redis-server >&2 || { apt-get update -qq >&2 && apt-get install -y -qq redis-server >&2; }
fi

if ! redis-cli -h 127.0.0.1 -p "$PORT" ping >/dev/null 2>&1; then
  mkdir -p "$ROOT"
  log "starting the server on 127.0.0.1:$PORT"
  redis-server --bind 127.0.0.1 --port "$PORT" --dir "$ROOT" --save "" --appendonly no \
    --daemonize yes --logfile "$ROOT/server.log" --pidfile "$ROOT/redis.pid" >&2
  for _ in $(seq 1 50); do
    redis-cli -h 127.0.0.1 -p "$PORT" ping >/dev/null 2>&1 && break
    sleep 0.1
  done
  redis-cli -h 127.0.0.1 -p "$PORT" ping >/dev/null 2>&1 || { cat "$ROOT/server.log" >&2; exit 1; }
fi

echo "export QUORREL_TEST_REDIS='127.0.0.1:$PORT'"
