#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster on loopback for the server tests.
#
#   eval "$(bash .ci/postgres.sh)"      # installs PostgreSQL if missing, starts it, exports
#                                       # MOLTRANE_TEST_POSTGRES (and MOLTRANE_TEST_POSTGRES_DIR)
#   bash .ci/postgres.sh stop           # stops the cluster named by MOLTRANE_TEST_POSTGRES_DIR
#
# Only the export lines go to stdout; progress and errors go to stderr. As root the cluster runs
# as the unprivileged "postgres" user (or "nobody"); otherwise as the current user.
set -euo pipefail

log() { echo "postgres.sh: $*" >&2; }

find_bin() {
    local d
    d=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
    if [ -n "$d" ] && [ -x "$d/initdb" ]; then echo "$d"; fi
}

as_owner() {
    if [ "$(id -u)" = 0 ]; then runuser -u "$OWNER" -- "$@"; else "$@"; fi
}

if [ "${1:-}" = "stop" ]; then
    DIR="${MOLTRANE_TEST_POSTGRES_DIR:?MOLTRANE_TEST_POSTGRES_DIR is not set}"
    BIN=$(find_bin)
    OWNER=$(stat -c %U "$DIR/data")
    as_owner "$BIN/pg_ctl" -D "$DIR/data" -m fast -w stop >&2
    rm -rf "$DIR"
    exit 0
fi

BIN=$(find_bin)
if [ -z "$BIN" ]; then
    if [ "$(id -u)" != 0 ]; then
        log "PostgreSQL is not installed and installing it needs root"
        exit 1
    fi
    log "installing PostgreSQL"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2
    apt-get install -y -qq --no-install-recommends postgresql >&2
    BIN=$(find_bin)
    if [ -z "$BIN" ]; then
        log "initdb not found after installing postgresql"
        exit 1
    fi
fi

OWNER=$(id -un)
if [ "$(id -u)" = 0 ]; then
    if id postgres >/dev/null 2>&1; then OWNER=postgres; else OWNER=nobody; fi
fi

PORT="${MOLTRANE_PG_PORT:-55432}"
while (exec 3<>"/dev/tcp/127.0.0.1/$PORT") 2>/dev/null; do
    PORT=$((PORT + 1))
done

DIR=$(mktemp -d /tmp/moltrane-pg.XXXXXX)
chmod 755 "$DIR"
if [ "$(id -u)" = 0 ]; then chown "$OWNER" "$DIR"; fi

log "initialising a cluster in $DIR as $OWNER ($("$BIN/postgres" --version))"
as_owner "$BIN/initdb" -D "$DIR/data" -U moltrane --auth=trust -E UTF8 --no-locale >"$DIR/initdb.log" 2>&1 \
    || { cat "$DIR/initdb.log" >&2; exit 1; }
as_owner "$BIN/pg_ctl" -D "$DIR/data" -l "$DIR/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $PORT -k $DIR -c fsync=off -c synchronous_commit=off -c max_connections=300" start >&2 \
    || { cat "$DIR/server.log" >&2; exit 1; }
as_owner "$BIN/createdb" -h 127.0.0.1 -p "$PORT" -U moltrane moltrane_test >&2
log "PostgreSQL is listening on 127.0.0.1:$PORT"

echo "export MOLTRANE_TEST_POSTGRES='Host=127.0.0.1;Port=$PORT;Username=moltrane;Database=moltrane_test'"
echo "export MOLTRANE_TEST_POSTGRES_DIR='$DIR'"
