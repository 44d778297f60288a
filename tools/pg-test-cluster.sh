#!/usr/bin/env bash
# A throw-away PostgreSQL cluster for the online tests and benchmarks, on a Unix socket in a temp folder.
#   source tools/pg-test-cluster.sh start   exports TAVRIN_TEST_POSTGRES (the connection string) and PG_TEST_DIR
#   tools/pg-test-cluster.sh stop DIR       stops the cluster in DIR and removes DIR
# Installs PostgreSQL with apt-get when no initdb is found. PostgreSQL refuses to run as root, so as root the
# cluster runs as the "postgres" user (runuser); otherwise as the current user.

pg_find_bin() {
    local d
    for d in /usr/lib/postgresql/*/bin; do
        [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ] && { printf '%s' "$d"; return 0; }
    done
    if command -v initdb >/dev/null 2>&1 && command -v pg_ctl >/dev/null 2>&1; then
        dirname "$(command -v initdb)"; return 0
    fi
    return 1
}

pg_as_owner() {
    if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

pg_start() {
    local bin
    if ! bin="$(pg_find_bin)"; then
        local as_root=()
        [ "$(id -u)" -ne 0 ] && as_root=(sudo)
        "${as_root[@]}" apt-get update -qq
        "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql
        bin="$(pg_find_bin)" || { echo "pg-test-cluster: no PostgreSQL after installing it" >&2; return 1; }
    fi
    if [ "$(id -u)" -eq 0 ] && ! id postgres >/dev/null 2>&1; then
        useradd --system --no-create-home --shell /usr/sbin/nologin postgres
    fi
    PG_TEST_DIR="$(mktemp -d /tmp/tavrin-pg.XXXXXX)"
    mkdir -p "$PG_TEST_DIR/sock"
    [ "$(id -u)" -eq 0 ] && chown -R postgres "$PG_TEST_DIR"
    pg_as_owner "$bin/initdb" -D "$PG_TEST_DIR/data" -U postgres --auth=trust -E UTF8 --no-locale >"$PG_TEST_DIR/initdb.log" 2>&1 \
        || { cat "$PG_TEST_DIR/initdb.log" >&2; return 1; }
    # No TCP at all: the cluster listens only on its socket in the temp folder. fsync stays on (durability tests).
    pg_as_owner "$bin/pg_ctl" -D "$PG_TEST_DIR/data" -l "$PG_TEST_DIR/server.log" -w \
        -o "-c listen_addresses='' -c unix_socket_directories='$PG_TEST_DIR/sock' -c fsync=on -c synchronous_commit=on -c max_connections=200" start >/dev/null \
        || { cat "$PG_TEST_DIR/server.log" >&2; return 1; }
    export PG_TEST_DIR PG_TEST_BIN="$bin"
    export TAVRIN_TEST_POSTGRES="Host=$PG_TEST_DIR/sock;Username=postgres;Database=postgres;Maximum Pool Size=100"
}

pg_stop() {
    local dir="${1:-${PG_TEST_DIR:-}}" bin
    [ -n "$dir" ] && [ -d "$dir/data" ] || return 0
    bin="${PG_TEST_BIN:-$(pg_find_bin)}"
    pg_as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$dir"
}

case "${1:-}" in
    start) pg_start ;;
    stop) pg_stop "${2:-}" ;;
    "") ;;  # sourced for its functions
    *) echo "usage: pg-test-cluster.sh start|stop [DIR]" >&2; exit 2 ;;
esac
