# Game server tests: PostgreSQL (TAVROLET_PG), Chromium for the page tests, HAProxy for the cluster tests. Sourced as root on Debian.
export DEBIAN_FRONTEND=noninteractive
# HAProxy and openssl for the local cluster (deploy/local-cluster.sh) that the cluster tests start.
if ! command -v pg_ctlcluster >/dev/null 2>&1 || ! command -v chromium >/dev/null 2>&1 \
  || ! command -v haproxy >/dev/null 2>&1 || ! command -v openssl >/dev/null 2>&1; then
  apt-get update -qq && apt-get install -y -qq postgresql chromium haproxy openssl >/dev/null
fi
tavrolet_pg_version=$(ls /usr/lib/postgresql | sort -n | tail -1)
pg_lsclusters -h | grep -q "^$tavrolet_pg_version main" || pg_createcluster "$tavrolet_pg_version" main >/dev/null
pg_ctlcluster "$tavrolet_pg_version" main start 2>/dev/null || true
# Peer authentication over the local socket: a role named after this user, no password anywhere.
tavrolet_pg_role=$(id -un)
su postgres -c "psql -qtAc \"SELECT 1 FROM pg_roles WHERE rolname = '$tavrolet_pg_role'\"" | grep -q 1 \
  || su postgres -c "psql -qc 'CREATE ROLE \"$tavrolet_pg_role\" LOGIN'"
su postgres -c "psql -qtAc \"SELECT 1 FROM pg_database WHERE datname = 'tavrolet_test'\"" | grep -q 1 \
  || su postgres -c "psql -qc 'CREATE DATABASE tavrolet_test OWNER \"$tavrolet_pg_role\"'"
export TAVROLET_PG="Host=/var/run/postgresql;Username=$tavrolet_pg_role;Database=tavrolet_test"
unset tavrolet_pg_version tavrolet_pg_role
