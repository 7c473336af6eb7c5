#!/usr/bin/env bash
# A local cluster of the back end on this machine:
#   PostgreSQL and Redis (Debian's packages), two back-end nodes on the one database and Redis,
#   two room servers registered with the back end, and nginx in front of the two nodes.
#
#   scripts/cluster.sh start    build the server (Release) and start everything
#   scripts/cluster.sh status   what runs, with its port
#   scripts/cluster.sh stop     stop what start started, and nothing else
#
# Everything lives in the state folder, ZORBEX_CLUSTER_DIR (default .cluster in the repository): the
# database, each server's data folder, the logs, the pid files, the ports (cluster.env) and the secrets
# (secrets/, owner-only). The database and the data folders stay across stop and start; delete the
# folder to begin afresh. Every port is a free one picked at each start, all on loopback.
# Settings in the environment (Section__Key=value) reach every server the script starts, for example
# RateLimits__Player__Enabled=false for a load test.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
state=${ZORBEX_CLUSTER_DIR:-$repo/.cluster}
mkdir -p "$state"
state=$(cd "$state" && pwd)
logs=$state/logs
run=$state/run
secrets=$state/secrets
dll=$repo/src/Zorbex.Server/bin/Release/net10.0/Zorbex.Server.dll

die() { echo "cluster: $*" >&2; exit 1; }
say() { echo "cluster: $*"; }

# PostgreSQL refuses to run as root; as root its server runs as the "postgres" user the package makes.
as_db() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

pg_bin() {
  local dir
  for dir in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -t/ -k4 -n -r); do
    if [ -x "$dir/initdb" ] && [ -x "$dir/pg_ctl" ]; then echo "$dir"; return 0; fi
  done
  return 1
}

check_programs() {
  local missing=()
  pg_bin >/dev/null || missing+=(postgresql)
  command -v redis-server >/dev/null 2>&1 || missing+=(redis-server)
  command -v redis-cli >/dev/null 2>&1 || missing+=(redis-tools)
  command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || missing+=(nginx)
  command -v curl >/dev/null 2>&1 || missing+=(curl)
  command -v ss >/dev/null 2>&1 || missing+=(iproute2)
  command -v openssl >/dev/null 2>&1 || missing+=(openssl)
  if [ ${#missing[@]} -gt 0 ]; then
    die "missing Debian packages: ${missing[*]} (sudo apt-get install ${missing[*]})"
  fi
  command -v dotnet >/dev/null 2>&1 || die "the .NET 10 SDK (dotnet) is not on PATH"
}

nginx_bin() { command -v nginx 2>/dev/null || echo /usr/sbin/nginx; }

# Sets each named variable to a port no socket of this machine uses, TCP or UDP, all different.
pick_ports() {
  local used picked=" " port name
  used=" $(ss -Htuan | awk '{ n = split($5, a, ":"); print a[n] }' | sort -u | tr '\n' ' ') "
  for name in "$@"; do
    for _ in $(seq 1 200); do
      # Below the kernel's ephemeral range (32768 and up), which outgoing connections take ports from.
      port=$((20000 + RANDOM % 12000))
      if [[ $used != *" $port "* && $picked != *" $port "* ]]; then break; fi
    done
    picked+="$port "
    printf -v "$name" '%s' "$port"
  done
}

random_secret() { head -c 32 /dev/urandom | od -An -tx1 | tr -d ' \n'; }

# Writes a secret to an owner-only file (made 0600 before anything is written to it).
write_secret() {
  local file=$1
  (umask 077 && : >"$file")
  chmod 600 "$file"
  random_secret >"$file"
}

# Is PID a process this cluster started? Its working folder is the one the script gave it.
ours() {
  local pid=$1 dir=$2
  [ -n "$pid" ] && [ -d "/proc/$pid" ] && [ "$(readlink "/proc/$pid/cwd" 2>/dev/null)" = "$dir" ]
}

pid_of() { cat "$run/$1.pid" 2>/dev/null || true; }

# Starts a program in the background in its own folder and session, its output in the logs.
# Secrets reach it through variables exported by the caller, never through its arguments.
start_bg() {
  local name=$1 dir=$2
  shift 2
  mkdir -p "$dir"
  (cd "$dir" && exec setsid "$@" >"$logs/$name.log" 2>&1 </dev/null) &
  echo $! >"$run/$name.pid"
}

wait_http() {
  local name=$1 url=$2 pid=$3
  for _ in $(seq 1 240); do
    if curl -fsS -o /dev/null --max-time 2 "$url" 2>/dev/null; then return 0; fi
    if [ -n "$pid" ] && ! kill -0 "$pid" 2>/dev/null; then break; fi
    sleep 0.5
  done
  echo "cluster: $name did not answer $url; the end of its log:" >&2
  tail -n 20 "$logs/$name.log" >&2 2>/dev/null || true
  return 1
}

wait_udp() {
  local name=$1 port=$2 pid=$3
  for _ in $(seq 1 240); do
    if ss -Hlun "sport = :$port" | grep -q .; then return 0; fi
    if ! kill -0 "$pid" 2>/dev/null; then break; fi
    sleep 0.5
  done
  echo "cluster: $name does not listen on UDP $port; the end of its log:" >&2
  tail -n 20 "$logs/$name.log" >&2 2>/dev/null || true
  return 1
}

servers="node1 node2 rooms1 rooms2"

start_database() {
  local bin pgdir=$state/postgres
  bin=$(pg_bin)
  if [ ! -f "$pgdir/data/PG_VERSION" ]; then
    rm -rf "$pgdir"
    mkdir -p "$pgdir"
    write_secret "$secrets/postgres-password"
    cp "$secrets/postgres-password" "$pgdir/pwfile"
    chmod 600 "$pgdir/pwfile"
    if [ "$(id -u)" -eq 0 ]; then chown -R postgres: "$pgdir"; fi
    chmod 700 "$pgdir"
    as_db "$bin/initdb" -D "$pgdir/data" -U zorbex --pwfile "$pgdir/pwfile" -A scram-sha-256 -E UTF8 >"$logs/initdb.log" 2>&1 \
      || { rm -f "$pgdir/pwfile"; cat "$logs/initdb.log" >&2; die "initdb failed"; }
    rm -f "$pgdir/pwfile"
  fi
  [ -s "$secrets/postgres-password" ] || die "the database's password ($secrets/postgres-password) is gone; delete $pgdir to make a new database"
  as_db "$bin/pg_ctl" -D "$pgdir/data" -l "$pgdir/server.log" -w -t 60 -o \
    "-p $PG_PORT -k $pgdir -c listen_addresses=127.0.0.1 -c max_connections=300" start >"$logs/pg_ctl.log" 2>&1 \
    || { tail -n 20 "$pgdir/server.log" >&2 2>/dev/null; die "PostgreSQL did not start"; }
  export PGPASSWORD
  PGPASSWORD=$(cat "$secrets/postgres-password")
  if ! "$bin/psql" -h 127.0.0.1 -p "$PG_PORT" -U zorbex -d postgres -Atc "SELECT 1 FROM pg_database WHERE datname = 'zorbex'" | grep -q 1; then
    "$bin/createdb" -h 127.0.0.1 -p "$PG_PORT" -U zorbex zorbex
  fi
  unset PGPASSWORD
  say "PostgreSQL on 127.0.0.1:$PG_PORT (database zorbex)"
}

start_redis() {
  local dir=$state/redis
  mkdir -p "$dir"
  write_secret "$secrets/redis-password"
  (umask 077 && : >"$dir/redis.conf")
  chmod 600 "$dir/redis.conf"
  cat >"$dir/redis.conf" <<EOF
bind 127.0.0.1
port $REDIS_PORT
protected-mode yes
requirepass $(cat "$secrets/redis-password")
daemonize no
dir $dir
logfile ""
save ""
appendonly no
EOF
  start_bg redis "$dir" redis-server "$dir/redis.conf"
  for _ in $(seq 1 60); do
    if REDISCLI_AUTH=$(cat "$secrets/redis-password") redis-cli -h 127.0.0.1 -p "$REDIS_PORT" ping 2>/dev/null | grep -q PONG; then
      say "Redis on 127.0.0.1:$REDIS_PORT"
      return 0
    fi
    sleep 0.25
  done
  tail -n 20 "$logs/redis.log" >&2 || true
  die "Redis did not start"
}

# The settings every server of the cluster shares, exported only into the subshell that starts it.
export_server_settings() {
  export ConnectionStrings__Store="Host=127.0.0.1;Port=$PG_PORT;Database=zorbex;Username=zorbex;Password=$(cat "$secrets/postgres-password");Maximum Pool Size=64"
  export ConnectionStrings__Redis="127.0.0.1:$REDIS_PORT,password=$(cat "$secrets/redis-password")"
  export RoomDirectory__Secret
  RoomDirectory__Secret=$(cat "$secrets/room-secret")
}

# What players must see alike whichever node answers: the key that signs the offers (the game checks every
# offer against the public key one node gave it) and the remote configuration. Made once, kept across starts.
prepare_shared() {
  mkdir -p "$state/shared"
  if [ ! -s "$secrets/offer-key.pem" ]; then
    (umask 077 && openssl genpkey -algorithm EC -pkeyopt ec_paramgen_curve:P-256 -out "$secrets/offer-key.pem" 2>"$logs/openssl.log") \
      || { cat "$logs/openssl.log" >&2; die "could not make the offer signing key"; }
  fi
  [ -f "$state/shared/remote-config.json" ] || printf '{\n}\n' >"$state/shared/remote-config.json"
}

start_node() {
  local n=$1 http=$2 sntp=$3
  (
    export_server_settings
    # The proxy on loopback is believed for the caller's address; nothing else is.
    export ForwardedHeaders__KnownProxies__0=127.0.0.1
    export RemoteConfig__Path="$state/shared/remote-config.json"
    start_bg "node$n" "$state/node$n" dotnet "$dll" --host 127.0.0.1 --http-port "$http" --sntp-port "$sntp" --room-port off \
      --data "$state/node$n" --offer-key "$secrets/offer-key.pem"
  )
}

start_rooms() {
  local n=$1 port=$2 http=$3
  (
    export_server_settings
    export RoomDirectory__Backend="http://127.0.0.1:$PROXY_PORT"
    export RoomDirectory__PublicHost=127.0.0.1
    start_bg "rooms$n" "$state/rooms$n" dotnet "$dll" --Server:Role=rooms --host 127.0.0.1 --room-port "$port" --http-port "$http" --sntp-port off --data "$state/rooms$n"
  )
}

start_proxy() {
  local dir=$state/nginx user=""
  mkdir -p "$dir/temp"
  if [ "$(id -u)" -eq 0 ]; then user="user www-data;"; fi
  cat >"$dir/nginx.conf" <<EOF
$user
daemon off;
worker_processes auto;
pid $dir/nginx.pid;
error_log $logs/proxy-error.log warn;
events { worker_connections 4096; }
http {
    access_log off;
    client_body_temp_path $dir/temp/body;
    proxy_temp_path $dir/temp/proxy;
    fastcgi_temp_path $dir/temp/fastcgi;
    uwsgi_temp_path $dir/temp/uwsgi;
    scgi_temp_path $dir/temp/scgi;

    # A WebSocket upgrade is passed on; every other call keeps its connection to the node open.
    map \$http_upgrade \$connection_upgrade { default upgrade; '' ''; }

    upstream zorbex_nodes {
        server 127.0.0.1:$NODE1_HTTP;
        server 127.0.0.1:$NODE2_HTTP;
        keepalive 64;
    }
    # A chat connection's negotiation and its WebSocket must reach the same node: they go by the
    # player's token.
    upstream zorbex_chat {
        hash \$http_authorization\$arg_access_token consistent;
        server 127.0.0.1:$NODE1_HTTP;
        server 127.0.0.1:$NODE2_HTTP;
    }

    server {
        listen 127.0.0.1:$PROXY_PORT;
        client_max_body_size 5m;
        proxy_http_version 1.1;
        proxy_set_header Host \$host;
        proxy_set_header Upgrade \$http_upgrade;
        proxy_set_header Connection \$connection_upgrade;
        # The caller's own address, never what the caller sent in the header.
        proxy_set_header X-Forwarded-For \$remote_addr;
        proxy_set_header X-Forwarded-Proto \$scheme;
        # Push polls wait up to 30 s.
        proxy_read_timeout 60s;

        location / { proxy_pass http://zorbex_nodes; }
        location /chat { proxy_pass http://zorbex_chat; }
        # The counts stay on the nodes, for this machine to read.
        location /metrics { return 404; }
    }
}
EOF
  if [ -n "$user" ]; then chown www-data: "$dir/temp"; fi
  "$(nginx_bin)" -t -q -e "$logs/proxy-error.log" -p "$dir" -c "$dir/nginx.conf" 2>>"$logs/proxy-error.log" \
    || { tail -n 20 "$logs/proxy-error.log" >&2; die "nginx refused its configuration"; }
  start_bg proxy "$dir" "$(nginx_bin)" -e "$logs/proxy-error.log" -p "$dir" -c "$dir/nginx.conf"
}

running_any() {
  local name
  for name in redis proxy $servers; do
    if ours "$(pid_of "$name")" "$(dir_of "$name")"; then return 0; fi
  done
  [ -f "$state/postgres/data/postmaster.pid" ]
}

dir_of() {
  case $1 in
    proxy) echo "$state/nginx" ;;
    *) echo "$state/$1" ;;
  esac
}

cmd_start() {
  check_programs
  if running_any; then die "the cluster in $state runs already (scripts/cluster.sh status; stop it first)"; fi
  mkdir -p "$logs" "$run" "$secrets"
  chmod 700 "$secrets" "$run" "$logs"
  # As root the database's user must pass through the state folder to its own, and no further.
  if [ "$(id -u)" -eq 0 ]; then chmod 711 "$state"; else chmod 700 "$state"; fi

  say "building the server (Release)"
  dotnet build "$repo/src/Zorbex.Server" -c Release -v q -nologo >"$logs/build.log" 2>&1 \
    || { tail -n 30 "$logs/build.log" >&2; die "the build failed"; }

  pick_ports PG_PORT REDIS_PORT PROXY_PORT NODE1_HTTP NODE1_SNTP NODE2_HTTP NODE2_SNTP ROOMS1_PORT ROOMS1_HTTP ROOMS2_PORT ROOMS2_HTTP
  cat >"$state/cluster.env" <<EOF
PG_PORT=$PG_PORT
REDIS_PORT=$REDIS_PORT
PROXY_PORT=$PROXY_PORT
NODE1_HTTP=$NODE1_HTTP
NODE1_SNTP=$NODE1_SNTP
NODE2_HTTP=$NODE2_HTTP
NODE2_SNTP=$NODE2_SNTP
ROOMS1_PORT=$ROOMS1_PORT
ROOMS1_HTTP=$ROOMS1_HTTP
ROOMS2_PORT=$ROOMS2_PORT
ROOMS2_HTTP=$ROOMS2_HTTP
EOF
  # What a failed start leaves half-done is stopped again.
  trap 'echo "cluster: start failed; stopping what it started" >&2; cmd_stop >/dev/null 2>&1 || true' EXIT
  write_secret "$secrets/room-secret"

  prepare_shared
  start_database
  start_redis
  start_node 1 "$NODE1_HTTP" "$NODE1_SNTP"
  start_node 2 "$NODE2_HTTP" "$NODE2_SNTP"
  # The first start makes the schema; the nodes take turns on its lock.
  wait_http node1 "http://127.0.0.1:$NODE1_HTTP/health/ready" "$(pid_of node1)"
  wait_http node2 "http://127.0.0.1:$NODE2_HTTP/health/ready" "$(pid_of node2)"
  say "back-end nodes on 127.0.0.1:$NODE1_HTTP and 127.0.0.1:$NODE2_HTTP"
  start_proxy
  wait_http proxy "http://127.0.0.1:$PROXY_PORT/health/ready" "$(pid_of proxy)"
  say "proxy on http://127.0.0.1:$PROXY_PORT"
  start_rooms 1 "$ROOMS1_PORT" "$ROOMS1_HTTP"
  start_rooms 2 "$ROOMS2_PORT" "$ROOMS2_HTTP"
  wait_udp rooms1 "$ROOMS1_PORT" "$(pid_of rooms1)"
  wait_udp rooms2 "$ROOMS2_PORT" "$(pid_of rooms2)"
  say "room servers on UDP 127.0.0.1:$ROOMS1_PORT and 127.0.0.1:$ROOMS2_PORT"
  trap - EXIT
  say "up: the game plays on it with --server 127.0.0.1:$PROXY_PORT; logs in $logs"
}

stop_pid() {
  local name=$1 dir pid
  dir=$(dir_of "$name")
  pid=$(pid_of "$name")
  if ours "$pid" "$dir"; then
    kill -TERM "$pid" 2>/dev/null || true
    for _ in $(seq 1 100); do
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.1
    done
    if kill -0 "$pid" 2>/dev/null; then
      echo "cluster: $name (pid $pid) did not stop in 10 s; killing it" >&2
      kill -KILL "$pid" 2>/dev/null || true
    fi
    say "stopped $name (pid $pid)"
  fi
  rm -f "$run/$name.pid"
}

cmd_stop() {
  local name bin
  for name in rooms2 rooms1 proxy node2 node1 redis; do stop_pid "$name"; done
  if [ -f "$state/postgres/data/postmaster.pid" ] && bin=$(pg_bin); then
    as_db "$bin/pg_ctl" -D "$state/postgres/data" -m fast -w -t 60 stop >/dev/null && say "stopped PostgreSQL"
  fi
}

cmd_status() {
  local name pid port health all=0
  [ -f "$state/cluster.env" ] && . "$state/cluster.env"
  printf '%-9s %-8s %-8s %s\n' part state pid where
  if [ -f "$state/postgres/data/postmaster.pid" ] && pid=$(head -n 1 "$state/postgres/data/postmaster.pid") && kill -0 "$pid" 2>/dev/null; then
    printf '%-9s %-8s %-8s %s\n' postgres running "$pid" "127.0.0.1:${PG_PORT:-?}"
  else
    printf '%-9s %-8s\n' postgres stopped; all=3
  fi
  for name in redis node1 node2 rooms1 rooms2 proxy; do
    pid=$(pid_of "$name")
    case $name in
      redis) port="127.0.0.1:${REDIS_PORT:-?}" ;;
      node1) port="http://127.0.0.1:${NODE1_HTTP:-?}" ;;
      node2) port="http://127.0.0.1:${NODE2_HTTP:-?}" ;;
      rooms1) port="udp 127.0.0.1:${ROOMS1_PORT:-?}" ;;
      rooms2) port="udp 127.0.0.1:${ROOMS2_PORT:-?}" ;;
      proxy) port="http://127.0.0.1:${PROXY_PORT:-?}" ;;
    esac
    if ours "$pid" "$(dir_of "$name")"; then
      health=""
      if [[ $name == node* || $name == proxy ]]; then
        health=$(curl -s -o /dev/null -w ' ready %{http_code}' --max-time 2 "$port/health/ready" 2>/dev/null || echo ' ready ?')
      fi
      printf '%-9s %-8s %-8s %s%s\n' "$name" running "$pid" "$port" "$health"
    else
      printf '%-9s %-8s\n' "$name" stopped; all=3
    fi
  done
  return $all
}

case ${1:-} in
  start) cmd_start ;;
  stop) cmd_stop ;;
  status) cmd_status ;;
  *) echo "usage: scripts/cluster.sh start|stop|status" >&2; exit 2 ;;
esac
