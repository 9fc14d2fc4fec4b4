#!/usr/bin/env bash
# Runs the services for many players on this machine, all on loopback: a private PostgreSQL cluster, N server
# instances on it and nginx in front of them as the reverse proxy. The same shape runs on real machines (see the
# README): a managed PostgreSQL instead of the cluster, the instances under systemd, any proxy in front.
#
#   deploy/local-cluster.sh start          build the server, start everything, print the address
#   deploy/local-cluster.sh proxy PORT...  only nginx, in front of instances already listening on those loopback
#                                          ports; prints its address
#   deploy/local-cluster.sh stop           stop everything this script started
#   deploy/local-cluster.sh status         what runs
#
# Environment: ZENTARO_STATE (folder for data, logs, pids; default /tmp/zentaro-local), ZENTARO_INSTANCES
# (default 3), ZENTARO_SERVER_ARGS (extra server settings, e.g. "--Limits:Enabled=false"), ZENTARO_PROXY_PORT,
# ZENTARO_PG_PORT (default: free ports), ZENTARO_PROXY_LIMITS (off: the proxy limits no client; default on),
# ZENTARO_PROXY_ACCESS_LOG (off: no access log; default on), ZENTARO_PROXY_WORKERS (nginx's worker processes,
# default auto). Needs postgresql and nginx (Debian packages).
#
# Logs: $ZENTARO_STATE/instance-N.log, nginx-access.log and nginx-error.log (both without access codes or
# players' names), postgres.log.
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
STATE="${ZENTARO_STATE:-${TMPDIR:-/tmp}/zentaro-local}"
INSTANCES="${ZENTARO_INSTANCES:-3}"

say() { echo "local-cluster: $*" >&2; }
die() { say "$*"; exit 1; }

# PostgreSQL refuses to run as root; Debian's package creates the unprivileged "postgres" user for it.
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }

pg_bin() {
  if command -v pg_ctl >/dev/null 2>&1 && command -v initdb >/dev/null 2>&1; then dirname "$(readlink -f "$(command -v pg_ctl)")"; return; fi
  local d
  d="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)"
  [ -n "$d" ] && [ -x "$d/initdb" ] || die "PostgreSQL is not installed (apt-get install postgresql)"
  echo "$d"
}

port_in_use() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

free_port() {
  local p
  for _ in $(seq 1 200); do
    p=$(( 15000 + RANDOM % 17000 ))  # below the ephemeral range, where outgoing connections take their ports
    if ! port_in_use "$p" && ! grep -qx "$p" "$STATE/ports" 2>/dev/null; then echo "$p" >> "$STATE/ports"; echo "$p"; return; fi
  done
  die "no free loopback port found"
}

# The first line of an HTTP reply to GET path, through bash's own TCP, so no HTTP client is needed.
http_status() {
  local port="$1" path="$2" line
  exec 3<>"/dev/tcp/127.0.0.1/$port" || return 1
  printf 'GET %s HTTP/1.0\r\nHost: 127.0.0.1\r\n\r\n' "$path" >&3
  IFS= read -r line <&3 || true
  exec 3>&-
  echo "$line" | awk '{print $2}'
}

wait_ready() {
  local port="$1" what="$2"
  for _ in $(seq 1 150); do
    if [ "$(http_status "$port" /health/ready 2>/dev/null || true)" = "200" ]; then return 0; fi
    sleep 0.2
  done
  die "$what on port $port did not become ready (see $STATE/*.log)"
}

start() {
  [ -f "$STATE/running" ] && die "already running in $STATE (stop it first)"
  find_nginx > /dev/null
  local bin; bin="$(pg_bin)"
  mkdir -p "$STATE"
  chmod 0777 "$STATE"   # the postgres user writes its data folder and socket here
  : > "$STATE/ports"

  say "building the server"
  dotnet publish "$ROOT/src/Zentaro.Server" -c Release -o "$STATE/server" --nologo -v quiet >/dev/null

  local pg_port="${ZENTARO_PG_PORT:-$(free_port)}"
  say "starting PostgreSQL on 127.0.0.1:$pg_port"
  if [ ! -d "$STATE/pgdata" ]; then
    as_pg "$bin/initdb" -D "$STATE/pgdata" -U zentaro -A trust -E UTF8 --locale=C >/dev/null
  fi
  as_pg "$bin/pg_ctl" -D "$STATE/pgdata" -l "$STATE/postgres.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $pg_port -k $STATE -c max_connections=400" start >/dev/null
  echo "$pg_port" > "$STATE/pg-port"
  as_pg "$bin/psql" -h 127.0.0.1 -p "$pg_port" -U zentaro -d postgres -qtAc \
    "SELECT 1 FROM pg_database WHERE datname = 'zentaro'" | grep -q 1 \
    || as_pg "$bin/createdb" -h 127.0.0.1 -p "$pg_port" -U zentaro zentaro

  # Secrets of this run: kept in files only the owner reads, never on a command line others can list.
  umask 077
  [ -f "$STATE/access-code" ] || head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n' > "$STATE/access-code"
  [ -f "$STATE/operator-key" ] || head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n' > "$STATE/operator-key"
  umask 022
  local connection="Host=127.0.0.1;Port=$pg_port;Username=zentaro;Database=zentaro;Maximum Pool Size=100"
  echo "$connection" > "$STATE/connection-string"

  : > "$STATE/instance-ports"
  local i port
  for i in $(seq 1 "$INSTANCES"); do
    port="$(free_port)"
    echo "$port" >> "$STATE/instance-ports"
    # shellcheck disable=SC2086 # ZENTARO_SERVER_ARGS is a list of settings
    Server__Database=postgres \
    ConnectionStrings__Services="$connection" \
    WebLeaderboard__AccessCode="$(cat "$STATE/access-code")" \
    Operator__Key="$(cat "$STATE/operator-key")" \
    Server__TrustedProxies=127.0.0.1 \
    Geolocation__CountryHeader=X-Country-Code \
    nohup dotnet "$STATE/server/Zentaro.Server.dll" --urls "http://127.0.0.1:$port" ${ZENTARO_SERVER_ARGS:-} \
      > "$STATE/instance-$i.log" 2>&1 &
    echo $! > "$STATE/instance-$i.pid"
  done
  for port in $(cat "$STATE/instance-ports"); do wait_ready "$port" "server instance"; done
  say "$INSTANCES server instances ready on ports $(tr '\n' ' ' < "$STATE/instance-ports")"

  # shellcheck disable=SC2046 # one port a word
  start_proxy $(cat "$STATE/instance-ports")
  touch "$STATE/running"
  say "ready: http://127.0.0.1:$(cat "$STATE/proxy-port") (access code in $STATE/access-code, operator key in $STATE/operator-key)"
  echo "http://127.0.0.1:$(cat "$STATE/proxy-port")"
}

find_nginx() {
  command -v nginx 2>/dev/null || { [ -x /usr/sbin/nginx ] && echo /usr/sbin/nginx; } || die "nginx is not installed (apt-get install nginx)"
}

# nginx in front of the instances on the given loopback ports, from deploy/nginx.conf.template.
start_proxy() {
  local nginx; nginx="$(find_nginx)"
  local port upstream=""
  for port in "$@"; do upstream="$upstream        server 127.0.0.1:$port;\n"; done
  local proxy_port="${ZENTARO_PROXY_PORT:-$(free_port)}"
  echo "$proxy_port" > "$STATE/proxy-port"
  # shellcheck disable=SC2016 # an nginx variable, written into the configuration as it is
  local client='$binary_remote_addr' access_log="$STATE/nginx-access.log redacted buffer=64k flush=1s"
  [ "${ZENTARO_PROXY_LIMITS:-on}" = off ] && client='""'
  [ "${ZENTARO_PROXY_ACCESS_LOG:-on}" = off ] && access_log=off
  mkdir -p "$STATE/nginx-temp"
  chmod 0777 "$STATE/nginx-temp"
  sed -e "s|@STATE@|$STATE|g" -e "s|@PORT@|$proxy_port|g" -e "s|@UPSTREAM@|$upstream|" \
    -e "s|@WORKERS@|${ZENTARO_PROXY_WORKERS:-auto}|" -e "s|@CLIENT@|$client|g" -e "s|@ACCESS_LOG@|$access_log|" \
    "$ROOT/deploy/nginx.conf.template" > "$STATE/nginx.conf"
  "$nginx" -p "$STATE" -c "$STATE/nginx.conf" -e stderr -t -q
  # nginx has no format for its error log, so it writes to a pipe and the request lines are redacted on the
  # way to the file. In the foreground, so the pipe ends when nginx does.
  ( "$nginx" -p "$STATE" -c "$STATE/nginx.conf" -e stderr -g 'daemon off;' 2>&1 < /dev/null \
      | sed -u -E -f "$ROOT/deploy/redact-log.sed" >> "$STATE/nginx-error.log" ) > /dev/null 2>&1 &
  wait_ready "$proxy_port" "nginx"
}

proxy() {
  [ "$#" -gt 0 ] || die "usage: $0 proxy PORT..."
  [ -f "$STATE/nginx.pid" ] && die "a proxy already runs in $STATE (stop it first)"
  mkdir -p "$STATE"
  : > "$STATE/ports"
  local port
  for port in "$@"; do [[ "$port" =~ ^[0-9]+$ ]] || die "not a port: $port"; echo "$port" >> "$STATE/ports"; done
  start_proxy "$@"
  say "proxy ready: http://127.0.0.1:$(cat "$STATE/proxy-port") in front of ports $*"
  echo "http://127.0.0.1:$(cat "$STATE/proxy-port")"
}

stop() {
  [ -d "$STATE" ] || { say "nothing to stop in $STATE"; return 0; }
  if [ -f "$STATE/nginx.pid" ]; then
    local nginx_pid; nginx_pid="$(cat "$STATE/nginx.pid")"
    "$(find_nginx)" -p "$STATE" -c "$STATE/nginx.conf" -e stderr -s quit 2>/dev/null || true
    for _ in $(seq 1 50); do kill -0 "$nginx_pid" 2>/dev/null || break; sleep 0.1; done
  fi
  local f pid
  for f in "$STATE"/instance-*.pid; do
    [ -f "$f" ] || continue
    pid="$(cat "$f")"
    kill "$pid" 2>/dev/null || true
    for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$pid" 2>/dev/null || true
    rm -f "$f"
  done
  if [ -f "$STATE/pgdata/postmaster.pid" ]; then as_pg "$(pg_bin)/pg_ctl" -D "$STATE/pgdata" -m fast -w stop >/dev/null || true; fi
  rm -f "$STATE/running"
  say "stopped (data kept in $STATE; delete the folder to start afresh)"
}

status() {
  [ -f "$STATE/running" ] || { echo "not running"; return 0; }
  echo "proxy:     http://127.0.0.1:$(cat "$STATE/proxy-port") $(http_status "$(cat "$STATE/proxy-port")" /health/ready || echo down)"
  local port
  for port in $(cat "$STATE/instance-ports"); do echo "instance:  http://127.0.0.1:$port $(http_status "$port" /health/ready || echo down)"; done
  echo "database:  127.0.0.1:$(cat "$STATE/pg-port")"
}

case "${1:-}" in
  start) start ;;
  proxy) shift; proxy "$@" ;;
  stop) stop ;;
  status) status ;;
  *) echo "usage: $0 start|proxy PORT...|stop|status" >&2; exit 64 ;;
esac
