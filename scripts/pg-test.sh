#!/usr/bin/env bash
# A throwaway PostgreSQL cluster on 127.0.0.1 for the tests (about a second to start).
#   source scripts/pg-test.sh; pg_test_start [port]; ...; pg_test_stop
# As root the server runs as the 'postgres' system user. Exports VELMORA_TEST_PG (an Npgsql
# connection string) for the store tests.
pg_test_start() {
  local port=${1:-55432} run=()
  PG_TEST_BIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  [ -x "$PG_TEST_BIN/initdb" ] || { echo "pg-test: postgresql server is not installed" >&2; return 1; }
  # a port still taken by someone else's server: take the next free one
  while (exec 3<>/dev/tcp/127.0.0.1/$port) 2>/dev/null; do port=$((port + 1)); done
  PG_TEST_DIR=$(mktemp -d /tmp/velmora-pg.XXXXXX)
  if [ "$(id -u)" = 0 ]; then
    id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres
    chown postgres: "$PG_TEST_DIR"; run=(runuser -u postgres --)
  fi
  PG_TEST_RUN=("${run[@]}")
  "${run[@]}" "$PG_TEST_BIN/initdb" -D "$PG_TEST_DIR/data" -U postgres --auth=trust -E UTF8 --no-locale --no-sync \
    >"$PG_TEST_DIR/initdb.log" 2>&1 || { cat "$PG_TEST_DIR/initdb.log" >&2; return 1; }
  # durability is off: the data is thrown away after the run
  "${run[@]}" "$PG_TEST_BIN/pg_ctl" -D "$PG_TEST_DIR/data" -l "$PG_TEST_DIR/server.log" -w -t 30 \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $PG_TEST_DIR -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300" \
    start >/dev/null || { cat "$PG_TEST_DIR/server.log" >&2; return 1; }
  VELMORA_TEST_PG="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
  export VELMORA_TEST_PG PG_TEST_DIR
  echo "pg-test: PostgreSQL on 127.0.0.1:$port"
}
pg_test_stop() {
  [ -n "${PG_TEST_DIR:-}" ] || return 0
  "${PG_TEST_RUN[@]}" "$PG_TEST_BIN/pg_ctl" -D "$PG_TEST_DIR/data" -m fast -w -t 30 stop >/dev/null 2>&1
  rm -rf "$PG_TEST_DIR"
  unset PG_TEST_DIR
}
