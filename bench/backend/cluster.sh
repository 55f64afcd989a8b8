# A private PostgreSQL server for the backend's measurements (sourced): initdb into a temporary folder,
# a free port on loopback, as the postgres user when run as root (PostgreSQL will not run as root).
#   pg_start FOLDER   sets PG_PORT and PG_URL (postgres://morlisk@127.0.0.1:PORT/morlisk)
#   pg_stop FOLDER
pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
pg_as() { if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
pg_start() {
    local dir=$1
    [ -n "$pg_bin" ] || { echo "PostgreSQL is not installed (Debian package: postgresql)" >&2; return 2; }
    mkdir -p "$dir"
    [ "$(id -u)" = 0 ] && chown postgres:postgres "$dir"
    PG_PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
    pg_as "$pg_bin/initdb" -D "$dir/data" -U morlisk -A trust -E UTF8 --locale=C >/dev/null
    pg_as "$pg_bin/pg_ctl" start -w -D "$dir/data" -l "$dir/server.log" -o "-p $PG_PORT -k $dir -c listen_addresses=127.0.0.1 -c max_connections=200" >/dev/null
    psql -h 127.0.0.1 -p "$PG_PORT" -U morlisk -d postgres -qc "CREATE DATABASE morlisk" >/dev/null
    PG_URL="postgres://morlisk@127.0.0.1:$PG_PORT/morlisk"
}
pg_stop() { pg_as "$pg_bin/pg_ctl" stop -w -m fast -D "$1/data" >/dev/null 2>&1 || true; }
