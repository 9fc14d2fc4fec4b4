#!/usr/bin/env bash
# What the services do while PostgreSQL is away, all on loopback: deploy/local-cluster.sh starts PostgreSQL and
# one instance; the database is stopped under load (wrk, 4 threads, 16 connections, table reads and adds of new
# names at once), then started again. Prints the replies by status before, during and after, the readiness
# check, the instance's log lines about it, and whether every acknowledged add is in the table.
#
#   bench/load/outage.sh         (needs wrk, nginx and postgresql from Debian's packages)
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
HERE="$ROOT/bench/load"
STATE="${TMPDIR:-/tmp}/zentaro-outage-$$"
# shellcheck source=cluster.sh
. "$HERE/cluster.sh"
bench_cluster 1
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }

# Both loads at once for a few seconds; prints each one's statuses.
load() {
  local seconds="$1" tag="$2"
  wrk -t2 -c8 -d"${seconds}s" -s "$HERE/statuses.lua" "$BASE" -- "/lb/$CODE/pipe" | grep '^STATUSES' | sed "s/^/$tag reads: /" &
  wrk -t2 -c8 -d"${seconds}s" -s "$HERE/statuses.lua" "$BASE" -- "/lb/$CODE/add-pipe/$tag{n}/5/1/DE" | grep '^STATUSES' | sed "s/^/$tag adds: /"
  wait
}

echo "outage: load $(uptime | sed 's/.*load average/load average/') on $(nproc) cores"
load 3 before
as_pg "$PG_BIN/pg_ctl" -D "$ZENTARO_STATE/pgdata" -m fast -w stop >/dev/null
echo "outage: database stopped"
load 5 during
echo "outage: /health/ready while away: $(curl -s -o /dev/null -w '%{http_code}' "$BASE/health/ready")," \
  "an add: $(curl -s -D - -o /dev/null "$BASE/lb/$CODE/add-pipe/probe/5/1/DE" | tr -d '\r' | grep -iE '^(HTTP|retry-after)' | tr '\n' ' ')," \
  "a read: $(curl -s -D - -o /dev/null "$BASE/lb/$CODE/pipe" | tr -d '\r' | grep -iE '^(HTTP|age)' | tr '\n' ' ')"
as_pg "$PG_BIN/pg_ctl" -D "$ZENTARO_STATE/pgdata" -l "$ZENTARO_STATE/postgres.log" -w -t 60 \
  -o "-c listen_addresses=127.0.0.1 -p $PG_PORT -k $ZENTARO_STATE -c max_connections=400" start >/dev/null
started=$(date +%s.%N)
until [ "$(curl -s -o /dev/null -w '%{http_code}' "$BASE/health/ready")" = 200 ]; do sleep 0.1; done
echo "outage: database started; the instance was ready again after $(awk -v s="$started" -v e="$(date +%s.%N)" 'BEGIN { printf "%.1f", e - s }') s"
load 3 after

log="$ZENTARO_STATE/instance-1.log"
echo "outage: instance log: $(grep -c 'The database went away' "$log" || true) 'went away', $(grep -c 'The database is back' "$log" || true) 'is back'," \
  "$(grep -c -E 'fail:|crit:' "$log" || true) error lines, $(grep -c -E '^\s+at ' "$log" || true) stack-trace lines, $(wc -l < "$log") lines in all"
grep -h -E 'went away|is back' "$log" | cut -c1-200
echo "outage: rows of the adds answered 200 before and after: $(psql_run "SELECT COUNT(*) FROM leaderboard WHERE name LIKE 'before%' OR name LIKE 'after%';")," \
  "of the adds during: $(psql_run "SELECT COUNT(*) FROM leaderboard WHERE name LIKE 'during%';")"
