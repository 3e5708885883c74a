#!/usr/bin/env bash
# A Tavrolet cluster on this machine for tests and for trying it out: N game server instances on
# one PostgreSQL database (a schema of its own), HAProxy in front with TLS, all on 127.0.0.x.
#
#   deploy/local-cluster.sh start [--dir DIR] [--net 127.0.0] [--instances 3] [--pg CONNECTION]
#                                 [--server Tavrolet.GameServer.dll] [-- extra server switches]
#   deploy/local-cluster.sh kill N | restart N | stop     (with the same --dir; the rest is kept from start)
#
# start prints the cluster's addresses and writes them to DIR/cluster.env:
#   HAProxy  https://NET.10:8443 (self-signed, DIR/haproxy.crt), stats http://NET.10:8404
#   instance i  http://NET.(10+i):5080, metrics http://NET.(10+i):9464/metrics
# PostgreSQL is the machine's own (--pg, else TAVROLET_PG, else the local socket); stop drops the schema.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
command="${1:-}"; shift || true
dir="${TMPDIR:-/tmp}/tavrolet-cluster"
net="127.0.0"
instances=3
pg="${TAVROLET_PG:-Host=/var/run/postgresql;Database=postgres}"
server=""
extra=()
target=""
while (($#)); do
  case "$1" in
    --dir) dir="$2"; shift 2 ;;
    --net) net="$2"; shift 2 ;;
    --instances) instances="$2"; shift 2 ;;
    --pg) pg="$2"; shift 2 ;;
    --server) server="$2"; shift 2 ;;
    --) shift; extra=("$@"); break ;;
    [0-9]*) target="$1"; shift ;;
    *) echo "unknown argument $1" >&2; exit 2 ;;
  esac
done

psql_run() {
  # The connection string's socket folder, port, database and user, for psql.
  local host port db user
  host=$(sed -n 's/.*Host=\([^;]*\).*/\1/ip' <<<"$pg"); db=$(sed -n 's/.*Database=\([^;]*\).*/\1/ip' <<<"$pg")
  port=$(sed -n 's/.*Port=\([^;]*\).*/\1/ip' <<<"$pg"); user=$(sed -n 's/.*Username=\([^;]*\).*/\1/ip' <<<"$pg")
  PGOPTIONS=--client-min-messages=warning psql -qtA -v ON_ERROR_STOP=1 ${host:+-h "$host"} ${port:+-p "$port"} ${db:+-d "$db"} ${user:+-U "$user"} -c "$1"
}

start_instance() {
  local i=$1
  # shellcheck source=/dev/null
  source "$dir/cluster.env"
  local address="$TAVROLET_NET.$((10 + i))" log="$dir/instance-$i/server.log" from
  mkdir -p "$dir/instance-$i"
  touch "$log"
  # The log is appended to: only what this start writes counts.
  from=$(($(stat -c %s "$log") + 1))
  # The connection string and the secret go in the environment, which only this user can read; a
  # command line is shown to everyone by ps. Every instance's pool bounded, so the instances
  # together stay well below PostgreSQL's 100 connections.
  Storage__ConnectionString="$TAVROLET_CLUSTER_PG" Cluster__VerifierSecret="$TAVROLET_CLUSTER_SECRET" \
    nohup dotnet "$TAVROLET_SERVER" --urls "http://$address:5080" --DataDir "$dir/instance-$i" \
    --Storage:Provider=postgres --Storage:PostgresWriters=8 --Storage:PostgresMaxConnections=12 \
    "--Metrics:Urls=http://$address:9464" "--Proxy:KnownProxies=$TAVROLET_NET.10" "${TAVROLET_EXTRA[@]}" \
    >>"$log" 2>&1 &
  echo $! >"$dir/instance-$i/pid"
  for _ in $(seq 300); do
    tail -c "+$from" "$log" | grep -q "listening on http://$address:5080" && return 0
    kill -0 "$(cat "$dir/instance-$i/pid")" 2>/dev/null || break
    sleep 0.1
  done
  echo "instance $i did not start; see $log" >&2
  tail -c "+$from" "$log" | tail -5 >&2
  return 1
}

# Ends instance $1 if it still runs: SIGTERM, so writes in flight finish, then SIGKILL after 10 s.
stop_instance() {
  local pidfile="$dir/instance-$1/pid" pid
  [[ -f "$pidfile" ]] || return 0
  pid=$(cat "$pidfile")
  kill "$pid" 2>/dev/null || return 0
  for _ in $(seq 100); do
    kill -0 "$pid" 2>/dev/null || return 0
    sleep 0.1
  done
  kill -KILL "$pid" 2>/dev/null || true
}

case "$command" in
  start)
    [[ -z "$server" ]] && { dotnet build "$here/../src/Tavrolet.GameServer" -c Release -v quiet -nologo >/dev/null
      server="$here/../src/Tavrolet.GameServer/bin/Release/net10.0/Tavrolet.GameServer.dll"; }
    [[ -f "$dir/cluster.env" ]] && { echo "a cluster already runs in $dir; stop it first" >&2; exit 1; }
    # The secret, the connection string and the balancer's key are this user's alone from their first byte.
    umask 077
    mkdir -p "$dir"
    schema="cluster_$(head -c 6 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    psql_run "CREATE SCHEMA $schema"
    secret=$(head -c 32 /dev/urandom | base64)
    {
      printf 'TAVROLET_SERVER=%q\n' "$(cd "$(dirname "$server")" && pwd)/$(basename "$server")"
      printf 'TAVROLET_PG_ADMIN=%q\nTAVROLET_SCHEMA=%q\n' "$pg" "$schema"
      printf 'TAVROLET_CLUSTER_PG=%q\n' "$pg;Search Path=$schema"
      printf 'TAVROLET_CLUSTER_SECRET=%q\n' "$secret"
      printf 'TAVROLET_INSTANCES=%q\n' "$instances"
      printf 'TAVROLET_EXTRA=(%s)\n' "$(printf '%q ' "${extra[@]}")"
      printf 'TAVROLET_NET=%q\n' "$net"
      printf 'TAVROLET_BALANCER=%q\n' "https://$net.10:8443"
    } >"$dir/cluster.env"
    # The instances' connection string as it is, for tools and tests that read the cluster's store.
    printf '%s\n' "$pg;Search Path=$schema" >"$dir/store.connection"

    openssl req -x509 -newkey rsa:2048 -nodes -days 30 -subj "/CN=tavrolet-local-cluster" \
      -addext "subjectAltName=IP:$net.10" -keyout "$dir/haproxy.key" -out "$dir/haproxy.crt" 2>/dev/null
    cat "$dir/haproxy.crt" "$dir/haproxy.key" >"$dir/haproxy.pem"

    for i in $(seq "$instances"); do start_instance "$i"; done

    {
      cat <<CFG
global
    maxconn 4096
    pidfile $dir/haproxy.pid
defaults
    mode http
    option forwardfor
    timeout connect 2s
    timeout client 30s
    timeout server 30s
    retries 2
    option redispatch
frontend game
    bind $net.10:8443 ssl crt $dir/haproxy.pem alpn http/1.1
    unique-id-format %{+X}o\ %ci:%cp_%fi:%fp_%Ts_%rt:%pid
    http-request set-header X-Request-Id %[unique-id] unless { req.hdr(X-Request-Id) -m found }
    http-request deny if { path_beg /metrics }
    default_backend instances
backend instances
    balance roundrobin
    option httpchk
    http-check send meth GET uri /readyz
    http-check expect status 200
    # Connections to the instances leave from the balancer's own address: the one they trust for X-Forwarded-For.
    source $net.10
    default-server check inter 500ms fall 1 rise 1
CFG
      for i in $(seq "$instances"); do echo "    server game$i $net.$((10 + i)):5080"; done
      cat <<CFG
listen stats
    bind $net.10:8404
    stats enable
    stats uri /
CFG
    } >"$dir/haproxy.cfg"
    haproxy -c -q -f "$dir/haproxy.cfg"
    haproxy -D -f "$dir/haproxy.cfg"
    echo "Tavrolet cluster in $dir: HAProxy https://$net.10:8443 (certificate $dir/haproxy.crt), stats http://$net.10:8404"
    for i in $(seq "$instances"); do
      echo "  instance $i: http://$net.$((10 + i)):5080, metrics http://$net.$((10 + i)):9464/metrics"
    done
    ;;
  kill)
    # SIGKILL: no shutdown code runs, as when a machine dies.
    kill -KILL "$(cat "$dir/instance-$target/pid")"
    ;;
  restart)
    [[ -f "$dir/cluster.env" ]] || { echo "no cluster in $dir" >&2; exit 1; }
    stop_instance "$target"
    start_instance "$target"
    ;;
  stop)
    [[ -f "$dir/cluster.env" ]] || { echo "no cluster in $dir" >&2; exit 0; }
    # shellcheck source=/dev/null
    source "$dir/cluster.env"
    [[ -f "$dir/haproxy.pid" ]] && kill "$(cat "$dir/haproxy.pid")" 2>/dev/null || true
    for i in $(seq "$TAVROLET_INSTANCES"); do
      [[ -f "$dir/instance-$i/pid" ]] && kill "$(cat "$dir/instance-$i/pid")" 2>/dev/null || true
    done
    sleep 1
    for i in $(seq "$TAVROLET_INSTANCES"); do
      [[ -f "$dir/instance-$i/pid" ]] && kill -KILL "$(cat "$dir/instance-$i/pid")" 2>/dev/null || true
    done
    pg="$TAVROLET_PG_ADMIN"
    psql_run "DROP SCHEMA IF EXISTS $TAVROLET_SCHEMA CASCADE"
    rm -f "$dir/cluster.env"
    echo "Tavrolet cluster in $dir stopped"
    ;;
  *)
    sed -n '2,13p' "$0"; exit 2 ;;
esac
