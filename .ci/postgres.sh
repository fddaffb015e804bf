# A throwaway PostgreSQL for the server tests: installed from Debian packages when missing, a cluster in a
# temporary folder reached only through its own socket folder, stopped and removed afterwards.
# pg_start exports SPLINERUSH_TEST_POSTGRES; without PostgreSQL those tests are skipped and say why.

pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }

pg_as() { if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }

pg_start() {
    local bin; bin=$(pg_bin)
    if [ ! -x "$bin/initdb" ] && [ "$(id -u)" = 0 ]; then
        echo "ci: installing PostgreSQL"
        DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends postgresql >/dev/null 2>&1 \
            || { apt-get update -q >/dev/null 2>&1; DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends postgresql >/dev/null 2>&1; }
        bin=$(pg_bin)
    fi
    if [ ! -x "$bin/initdb" ]; then echo "ci: no PostgreSQL; its tests will be skipped"; return 0; fi
    PG_DIR=$(mktemp -d /tmp/splinerush-pg.XXXXXX)
    [ "$(id -u)" = 0 ] && chown postgres "$PG_DIR"
    if ! pg_as "$bin/initdb" -D "$PG_DIR/data" -U postgres -A trust -E UTF8 --no-sync >"$PG_DIR/initdb.log" 2>&1 \
        || ! pg_as "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/server.log" -w -t 60 \
            -o "-k $PG_DIR -c listen_addresses='' -c fsync=off -c full_page_writes=off -c synchronous_commit=off" start >/dev/null; then
        echo "ci: PostgreSQL did not start:"; cat "$PG_DIR"/*.log; return 1
    fi
    PG_BIN=$bin
    export SPLINERUSH_TEST_POSTGRES="Host=$PG_DIR;Username=postgres;Database=postgres;Pooling=true"
    echo "ci: PostgreSQL $("$bin/postgres" --version | awk '{print $3}') in $PG_DIR"
}

pg_stop() {
    [ -n "${PG_DIR:-}" ] || return 0
    pg_as "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -m immediate -w stop >/dev/null 2>&1
    rm -rf "$PG_DIR"
    PG_DIR=
}
