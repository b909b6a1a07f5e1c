#!/usr/bin/env bash
# Gets a local PostgreSQL ready for the game server's storage tests and prints the variable that points
# the tests at it. For a Debian machine, as root; running it again reuses what is already there.
#
#   eval "$(bash scripts/ci-postgres.sh)"
#
# Only the export line goes to standard output; progress goes to standard error.
set -euo pipefail

role=velmora_test
database=velmora_test

say() { echo "ci-postgres: $*" >&2; }

if ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1; then
    say "installing PostgreSQL"
    apt-get update -qq >&2
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >&2
fi

version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
if ! pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main" { found = 1 } END { exit !found }'; then
    say "creating cluster $version/main"
    pg_createcluster "$version" main >&2
fi
# The server tests run side by side, several with two servers and a pool each: more than the default 100.
connections=400
if [ "$(pg_conftool -s "$version" main show max_connections 2>/dev/null)" != "$connections" ]; then
    say "max_connections = $connections"
    pg_conftool "$version" main set max_connections "$connections" >&2
    if pg_ctlcluster "$version" main status >/dev/null 2>&1; then pg_ctlcluster "$version" main restart >&2; fi
fi
if ! pg_ctlcluster "$version" main status >/dev/null 2>&1; then
    say "starting cluster $version/main"
    pg_ctlcluster "$version" main start >&2
fi
port=$(pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main" { print $3 }')

for _ in $(seq 1 30); do
    pg_isready -q -h 127.0.0.1 -p "$port" && break
    sleep 1
done
pg_isready -q -h 127.0.0.1 -p "$port" || { say "PostgreSQL does not answer on port $port"; exit 1; }

# A new random password on every run: nothing to keep secret in the repository, and the role stays usable.
password=$(od -An -tx1 -N16 /dev/urandom | tr -d ' \n')
runuser -u postgres -- psql -q -p "$port" -v ON_ERROR_STOP=1 -v role="$role" -v database="$database" \
    -v password="$password" >&2 <<'SQL'
SELECT format('CREATE ROLE %I LOGIN', :'role')
WHERE NOT EXISTS (SELECT 1 FROM pg_roles WHERE rolname = :'role') \gexec
ALTER ROLE :"role" WITH LOGIN PASSWORD :'password';
SELECT format('CREATE DATABASE %I OWNER %I', :'database', :'role')
WHERE NOT EXISTS (SELECT 1 FROM pg_database WHERE datname = :'database') \gexec
SQL

echo "export VELMORA_TEST_POSTGRES='Host=127.0.0.1;Port=$port;Username=$role;Password=$password;Database=$database'"
