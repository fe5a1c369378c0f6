#!/usr/bin/env bash
# Starts or stops a throwaway PostgreSQL cluster on a loopback port in DIR.
#   postgres.sh start DIR   -> prints VOSTREL_TEST_POSTGRES=<connection string>
#   postgres.sh stop DIR
# PostgreSQL refuses to run as root, so the cluster belongs to an unprivileged user.
set -euo pipefail
cmd=$1 dir=$2
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
[ -n "$bin" ] || { echo "postgresql is not installed" >&2; exit 1; }
run_as() {
  if [ "$(id -u)" -eq 0 ]; then
    id -u vostrelpg >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin vostrelpg
    chown -R vostrelpg "$dir"
    su -s /bin/bash vostrelpg -c "$*"
  else
    bash -c "$*"
  fi
}
case "$cmd" in
  start)
    mkdir -p "$dir"; chmod 755 "$dir"
    port=$(( 20000 + RANDOM % 30000 ))
    run_as "'$bin/initdb' -D '$dir/data' -U postgres -A trust --no-sync -E UTF8" >/dev/null
    run_as "'$bin/pg_ctl' -D '$dir/data' -l '$dir/log' -w -o \"-h 127.0.0.1 -p $port -k '$dir' -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300\" start" >/dev/null
    echo "VOSTREL_TEST_POSTGRES='Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres'"
    ;;
  stop)
    run_as "'$bin/pg_ctl' -D '$dir/data' -m immediate stop" >/dev/null 2>&1 || true
    ;;
esac
