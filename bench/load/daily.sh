#!/usr/bin/env bash
# Load benchmark of the daily board and the web page at a million rows of a day, all on loopback: PostgreSQL
# and one instance from deploy/local-cluster.sh, the rows made by one statement, then wrk (4 threads, 32
# connections, a few seconds a run) against the instance for the version file (the framework's ceiling), the
# table read, a player's rank in the world and in a country, a country's top rows, and the web page's boards.
# Each read's throughput is printed beside the table read's from the same run.
#
#   bench/load/daily.sh          (needs wrk, nginx and postgresql from Debian's packages)
#
# Environment: ZENTARO_BENCH_SECONDS (per wrk run, default 5), ZENTARO_BENCH_DAILY_ROWS (default 1000000),
# ZENTARO_BENCH_TABLE_ROWS (rows of the all-time table, default 100000).
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
HERE="$ROOT/bench/load"
STATE="${TMPDIR:-/tmp}/zentaro-daily-bench-$$"
SECONDS_PER_RUN="${ZENTARO_BENCH_SECONDS:-5}"
DAILY_ROWS="${ZENTARO_BENCH_DAILY_ROWS:-1000000}"
TABLE_ROWS="${ZENTARO_BENCH_TABLE_ROWS:-100000}"
DAY="$(date -u +%F)"

command -v wrk >/dev/null || { echo "bench: wrk is not installed (apt-get install wrk)" >&2; exit 1; }

# shellcheck source=cluster.sh
. "$HERE/cluster.sh"
bench_cluster 1

# Twenty countries, spread unevenly (DE the most, FI the fewest); scores over 0..999,999 (7919 is prime).
psql_run "INSERT INTO daily_scores (day, name, score, country, replay, date)
  SELECT '$DAY', 'p' || x, (x * 7919) % 1000000,
    (ARRAY['DE','US','FR','GB','IT','ES','PL','NL','SE','BR','JP','KR','CA','AU','IN','MX','TR','IL','NO','FI'])[1 + floor(20 * power(random(), 2))::int],
    '\\x00'::bytea, '$DAY 12:00:00'
  FROM generate_series(1::bigint, $DAILY_ROWS) AS g(x);
  INSERT INTO leaderboard (name, score, seconds, short_text, date)
  SELECT 'seed' || x, CAST((x * 7919) % 1000000 AS INTEGER), 60,
    (ARRAY['DE','US','FR','GB','IT'])[1 + x % 5], '2026-01-01 00:00:00'
  FROM generate_series(1::bigint, $TABLE_ROWS) AS g(x);
  ANALYZE daily_scores; ANALYZE leaderboard;" >/dev/null

# wrk against a URL; prints "requests_per_second p50_ms p99_ms failed_requests".
measure() {
  local url="$1" script="$2"; shift 2
  local line
  line="$(wrk -t4 -c32 -d"${SECONDS_PER_RUN}s" --timeout 10s -s "$HERE/$script" "$url" -- "$@" | grep '^RESULT')"
  eval "${line#RESULT }"
  # shellcheck disable=SC2154 # set by the eval
  awk -v r="$requests" -v se="$socket_errors" -v st="$status_errors" -v d="$duration_us" -v p50="$p50_us" -v p99="$p99_us" \
    'BEGIN { printf "%.0f %.2f %.2f %d\n", r / (d / 1e6), p50 / 1000, p99 / 1000, st + se }'
}

# A first short run of each kind lets the instance compile its hot paths and make its copies.
for kind in rank rank-country top-country page-today-country page-country; do
  wrk -t2 -c8 -d2s -s "$HERE/daily.lua" "$BASE" -- "$kind" "$DAY" "$DAILY_ROWS" >/dev/null
done
wrk -t2 -c8 -d2s "$BASE/lb/$CODE/pipe" >/dev/null

printf '\n%s\n' "Load at the start: $(uptime | sed 's/.*load average/load average/') on $(nproc) cores; $DAILY_ROWS rows of the day, $TABLE_ROWS of the table"
printf '\n| read | requests/s | share of the table read | p50 ms | p99 ms | failed |\n|---|---:|---:|---:|---:|---:|\n'
pipe="$(measure "$BASE/lb/$CODE/pipe" report.lua)"
pipe_rps="${pipe%% *}"
row() {
  local label="$1" figures="$2" rps p50 p99 failed
  read -r rps p50 p99 failed <<< "$figures"
  printf '| %s | %s | %s | %s | %s | %s |\n' "$label" "$rps" "$(awk -v a="$rps" -v b="$pipe_rps" 'BEGIN { printf "%.2f", a / b }')" "$p50" "$p99" "$failed"
}
row "version file (the framework's ceiling)" "$(measure "$BASE/tralvane/pelmonix/master/ZentaroVersion.txt" report.lua)"
row "table read (/lb/CODE/pipe)" "$pipe"
row "rank in the world (/daily/DAY/rank?name=)" "$(measure "$BASE" daily.lua rank "$DAY" "$DAILY_ROWS")"
row "rank in a country (&country=)" "$(measure "$BASE" daily.lua rank-country "$DAY" "$DAILY_ROWS")"
row "a country's top rows (/daily/DAY/top?country=)" "$(measure "$BASE" daily.lua top-country "$DAY" "$DAILY_ROWS")"
row "page: today in a country (/?board=today&country=)" "$(measure "$BASE" daily.lua page-today-country "$DAY" "$DAILY_ROWS")"
row "page: all time (/)" "$(measure "$BASE/" report.lua)"
row "page: all time in a country (/?country=)" "$(measure "$BASE" daily.lua page-country "$DAY" "$DAILY_ROWS")"
row "table read again" "$(measure "$BASE/lb/$CODE/pipe" report.lua)"
printf '\n%s\n' "Load at the end: $(uptime | sed 's/.*load average/load average/')"
