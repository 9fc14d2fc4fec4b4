# Sourced by the benchmarks that need deploy/local-cluster.sh: the environment they all start it with, its
# clean-up on exit, and the handles they read off it. The caller sets ROOT and STATE first.
#
#   bench_cluster INSTANCES     starts PostgreSQL and INSTANCES instances behind nginx; sets PROXY (its address),
#                               CODE (the access code), PG_PORT, BASE (the first instance), PG_BIN (pg_ctl's folder)
#   psql_run SQL                one statement as the services' own database user

export ZENTARO_STATE="$STATE/cluster"
# Every connection comes from 127.0.0.1: per-client limits, at the instances and at the proxy, would answer nearly
# everything with 429, so they are off and the requests reach the handlers. Request lines are not logged.
export ZENTARO_SERVER_ARGS="--Limits:Enabled=false --Logging:LogLevel:Zentaro.Server.Requests=Warning"
export ZENTARO_PROXY_LIMITS=off

bench_cleanup() {
  "$ROOT/deploy/local-cluster.sh" stop >/dev/null 2>&1 || true
  rm -rf "$STATE"
}
trap bench_cleanup EXIT
mkdir -p "$STATE"

bench_cluster() {
  export ZENTARO_INSTANCES="$1"
  PROXY="$("$ROOT/deploy/local-cluster.sh" start)"
  CODE="$(cat "$ZENTARO_STATE/access-code")"
  PG_PORT="$(cat "$ZENTARO_STATE/pg-port")"
  BASE="http://127.0.0.1:$(head -1 "$ZENTARO_STATE/instance-ports")"
  PG_BIN="$(dirname "$(readlink -f "$(command -v pg_ctl || ls /usr/lib/postgresql/*/bin/pg_ctl | sort -V | tail -1)")")"
}

psql_run() { "$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U zentaro -d zentaro -qtAc "$1"; }
