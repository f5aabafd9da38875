#!/usr/bin/env bash
# PostgreSQL for the backend's storage tests: a cluster on loopback with a role and a database for
# tests. Idempotent. Tests find it through USDTSELLER_TEST_POSTGRES or, when that is unset, the
# connection string below, and skip their PostgreSQL rows when nothing answers there.
set -euo pipefail

role=usdtseller
password=usdtseller-test
database=usdtseller_test

if ! command -v pg_ctlcluster >/dev/null 2>&1; then
  apt-get update -q
  DEBIAN_FRONTEND=noninteractive apt-get install -y -q postgresql
fi

version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
if ! pg_lsclusters -h | awk '{print $1" "$2}' | grep -q "^$version main$"; then
  pg_createcluster "$version" main
fi

conf=/etc/postgresql/$version/main/postgresql.conf
sed -i "s/^#\?listen_addresses.*/listen_addresses = '127.0.0.1'/" "$conf"
sed -i "s/^#\?port = .*/port = 5432/" "$conf"
sed -i "s/^#\?max_connections = .*/max_connections = 300/" "$conf"

if ! pg_lsclusters -h | awk -v v="$version" '$1==v && $2=="main" {print $4}' | grep -q online; then
  pg_ctlcluster "$version" main start
fi

wait_ready() {
  for _ in $(seq 1 30); do
    pg_isready -h 127.0.0.1 -p 5432 -q && return 0
    sleep 1
  done
  return 1
}
wait_ready

as_postgres() { su postgres -c "psql -v ON_ERROR_STOP=1 -qtA $*"; }

# A cluster that was already running started with its old settings; the load tests need the new ones.
if [ "$(as_postgres "-c 'SHOW max_connections'")" != "300" ]; then
  pg_ctlcluster "$version" main restart
  wait_ready
fi

if [ "$(as_postgres "-c \"SELECT 1 FROM pg_roles WHERE rolname = '$role'\"")" != "1" ]; then
  as_postgres "-c \"CREATE ROLE $role LOGIN PASSWORD '$password'\""
fi
if [ "$(as_postgres "-c \"SELECT 1 FROM pg_database WHERE datname = '$database'\"")" != "1" ]; then
  as_postgres "-c \"CREATE DATABASE $database OWNER $role\""
fi
echo "PostgreSQL ready on 127.0.0.1:5432 (database $database, role $role)"
