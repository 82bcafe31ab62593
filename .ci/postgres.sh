#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster on loopback for the server's store tests and exports
# LOFTWICK_TEST_PG (an Npgsql connection string). Meant to be sourced by .ci/run; call
# loftwick_pg_cleanup when done (an EXIT trap does it when no other EXIT trap is set).
# Installs Debian's postgresql package when no server binaries are found. Safe under set -euo pipefail:
# a failure is reported and leaves LOFTWICK_TEST_PG unset (the tests then fail when CI=true).

loftwick_pg_as_owner() {
    if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

loftwick_pg_bin() {
    local dir
    dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
    if [ -n "$dir" ] && [ -x "$dir/initdb" ]; then echo "$dir"; fi
}

loftwick_pg_cleanup() {
    if [ -n "${LOFTWICK_PG_DIR:-}" ] && [ -d "$LOFTWICK_PG_DIR" ]; then
        loftwick_pg_as_owner "${LOFTWICK_PG_BIN:-}/pg_ctl" -D "$LOFTWICK_PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
        rm -rf "$LOFTWICK_PG_DIR"
    fi
    unset LOFTWICK_PG_DIR LOFTWICK_TEST_PG LOFTWICK_TEST_PG_ADMIN
}

loftwick_pg_start() {
    local sudo=""
    [ "$(id -u)" -eq 0 ] || sudo="sudo"
    LOFTWICK_PG_BIN=$(loftwick_pg_bin || true)
    if [ -z "$LOFTWICK_PG_BIN" ]; then
        echo "postgres.sh: installing postgresql from Debian"
        $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq postgresql >/dev/null || {
            echo "postgres.sh: could not install postgresql" >&2; return 1; }
        LOFTWICK_PG_BIN=$(loftwick_pg_bin || true)
    fi
    [ -n "$LOFTWICK_PG_BIN" ] || { echo "postgres.sh: no PostgreSQL server binaries" >&2; return 1; }

    local port=""

    LOFTWICK_PG_DIR=$(mktemp -d /tmp/loftwick-pg.XXXXXX)
    chmod 755 "$LOFTWICK_PG_DIR"
    if [ "$(id -u)" -eq 0 ]; then chown postgres "$LOFTWICK_PG_DIR"; fi
    local password
    password=$(od -An -tx1 -N16 /dev/urandom | tr -d ' \n')
    echo "$password" > "$LOFTWICK_PG_DIR/pw"
    if [ "$(id -u)" -eq 0 ]; then chown postgres "$LOFTWICK_PG_DIR/pw"; fi

    loftwick_pg_as_owner "$LOFTWICK_PG_BIN/initdb" -D "$LOFTWICK_PG_DIR/data" -U postgres \
        --auth-local=trust --auth-host=scram-sha-256 --pwfile="$LOFTWICK_PG_DIR/pw" -E UTF8 --no-locale >/dev/null || {
        echo "postgres.sh: initdb failed" >&2; return 1; }
    # A loopback port nothing answers on; one that is taken in a way a connect cannot see (bound, not
    # listening) makes the server fail to start, and the next one is tried.
    local candidate started=""
    for candidate in $(seq 55432 55532); do
        (exec 3<>"/dev/tcp/127.0.0.1/$candidate") 2>/dev/null && continue
        if loftwick_pg_as_owner "$LOFTWICK_PG_BIN/pg_ctl" -D "$LOFTWICK_PG_DIR/data" -l "$LOFTWICK_PG_DIR/log" -w \
            -o "-p $candidate -k $LOFTWICK_PG_DIR -c listen_addresses=127.0.0.1 -c max_connections=200" start >/dev/null 2>&1; then
            port=$candidate; started=1; break
        fi
        grep -q "could not create any TCP/IP sockets\|could not bind" "$LOFTWICK_PG_DIR/log" || break
    done
    [ -n "$started" ] || { echo "postgres.sh: the server did not start; its log:" >&2; cat "$LOFTWICK_PG_DIR/log" >&2; return 1; }

    loftwick_pg_as_owner "$LOFTWICK_PG_BIN/psql" -h "$LOFTWICK_PG_DIR" -p "$port" -U postgres -q -v ON_ERROR_STOP=1 \
        -c "CREATE ROLE loftwick LOGIN PASSWORD '$password'" \
        -c "CREATE DATABASE loftwick_test OWNER loftwick" >/dev/null || {
        echo "postgres.sh: could not create the test database" >&2; return 1; }
    rm -f "$LOFTWICK_PG_DIR/pw"

    export LOFTWICK_TEST_PG="Host=127.0.0.1;Port=$port;Database=loftwick_test;Username=loftwick;Password=$password;Maximum Pool Size=100"
    # The cluster's superuser, for the test that runs the guide's role set-up (roles and databases of its own).
    export LOFTWICK_TEST_PG_ADMIN="Host=127.0.0.1;Port=$port;Database=postgres;Username=postgres;Password=$password;Pooling=false"
    export LOFTWICK_PG_DIR LOFTWICK_PG_BIN
    echo "postgres.sh: PostgreSQL $("$LOFTWICK_PG_BIN/postgres" --version | awk '{print $3}') on 127.0.0.1:$port"
}

if loftwick_pg_start; then
    if [ -z "$(trap -p EXIT)" ]; then trap loftwick_pg_cleanup EXIT; fi
else
    loftwick_pg_cleanup
    echo "postgres.sh: PostgreSQL tests cannot run" >&2
fi
:
