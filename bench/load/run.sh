#!/usr/bin/env bash
# Load benchmark of the services, all on loopback: SQLite with one instance, PostgreSQL with one instance (straight
# and behind nginx) and with three instances behind nginx, each with 10,000, 100,000 and 1,000,000 rows. wrk (4
# threads, 32 connections a run against one instance, 96 against three; a few seconds a run) measures table
# reads, adds, and the version file as the framework's ceiling. Then the adds of one instance and of three, taken
# in turn for a few rounds, give the scaling with the load of the machine alike for both.
# Every add is a new name, so the rows afterwards show whether any acknowledged add was lost.
#
#   bench/load/run.sh            (needs wrk, nginx, postgresql and sqlite3 from Debian's packages)
#
# Environment: ZENTARO_BENCH_SECONDS (per wrk run, default 5), ZENTARO_BENCH_ROWS (default "10000 100000 1000000"),
# ZENTARO_BENCH_ROUNDS (rounds of one against three, default 5), ZENTARO_BENCH_ONLY (rounds: only those rounds).
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
HERE="$ROOT/bench/load"
STATE="${TMPDIR:-/tmp}/zentaro-bench-$$"
SECONDS_PER_RUN="${ZENTARO_BENCH_SECONDS:-5}"
ROW_COUNTS="${ZENTARO_BENCH_ROWS:-10000 100000 1000000}"
ROUNDS="${ZENTARO_BENCH_ROUNDS:-5}"
NONCE="$$"

for tool in wrk sqlite3; do command -v "$tool" >/dev/null || { echo "bench: $tool is not installed (apt-get install $tool)" >&2; exit 1; }; done

export ZENTARO_STATE="$STATE/cluster"
export ZENTARO_INSTANCES=3
# Every wrk connection comes from 127.0.0.1: per-client limits, the instances' and the proxy's, would stop the
# benchmark at once. The instances log no request lines, as a busy operator would set it; the proxy keeps its
# access log.
export ZENTARO_SERVER_ARGS="--Limits:Enabled=false --Logging:LogLevel:Zentaro.Server.Requests=Warning"
export ZENTARO_PROXY_LIMITS=off
SQLITE_PID=""
cleanup() {
  [ -n "$SQLITE_PID" ] && kill "$SQLITE_PID" 2>/dev/null || true
  ZENTARO_STATE="$STATE/one" "$ROOT/deploy/local-cluster.sh" stop >/dev/null 2>&1 || true
  "$ROOT/deploy/local-cluster.sh" stop >/dev/null 2>&1 || true
  rm -rf "$STATE"
}
trap cleanup EXIT
mkdir -p "$STATE"

PROXY="$("$ROOT/deploy/local-cluster.sh" start)"
PROXY_PORT="${PROXY##*:}"
CODE="$(cat "$ZENTARO_STATE/access-code")"
PG_PORT="$(cat "$ZENTARO_STATE/pg-port")"
FIRST_INSTANCE="$(head -1 "$ZENTARO_STATE/instance-ports")"
# The same proxy set-up in front of the first instance alone, so one and three are compared through the same path.
ONE_PROXY="$(ZENTARO_STATE="$STATE/one" "$ROOT/deploy/local-cluster.sh" proxy "$FIRST_INSTANCE")"
PSQL="$(dirname "$(readlink -f "$(command -v pg_ctl || ls /usr/lib/postgresql/*/bin/pg_ctl | sort -V | tail -1)")")/psql"
psql_run() { "$PSQL" -h 127.0.0.1 -p "$PG_PORT" -U zentaro -d zentaro -qtAc "$1"; }

SQLITE_PORT=$(( 15000 + RANDOM % 17000 ))
SQLITE_DB="$STATE/sqlite.db"
# shellcheck disable=SC2086
WebLeaderboard__AccessCode="$CODE" nohup dotnet "$ZENTARO_STATE/server/Zentaro.Server.dll" \
  --urls "http://127.0.0.1:$SQLITE_PORT" --Server:DatabasePath="$SQLITE_DB" $ZENTARO_SERVER_ARGS > "$STATE/sqlite.log" 2>&1 &
SQLITE_PID=$!
for _ in $(seq 1 100); do (exec 3<>"/dev/tcp/127.0.0.1/$SQLITE_PORT") 2>/dev/null && break; sleep 0.2; done

# One statement builds the rows in each engine, so a million take seconds.
seed() {
  local engine="$1" rows="$2"
  # Scores spread over 0..999,999 (7919 is prime), so the top rows are a real top of the table.
  local values="'seed' || x, CAST((x * 7919) % 1000000 AS INTEGER), 60, 'DE', '2026-01-01 00:00:00'"
  if [ "$engine" = sqlite ]; then
    sqlite3 "$SQLITE_DB" "PRAGMA busy_timeout = 10000; DELETE FROM leaderboard;
      WITH RECURSIVE s(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM s WHERE x < $rows)
      INSERT INTO leaderboard (name, score, seconds, short_text, date) SELECT $values FROM s;" >/dev/null
  else
    psql_run "TRUNCATE leaderboard; INSERT INTO leaderboard (name, score, seconds, short_text, date)
      SELECT $values FROM generate_series(1::bigint, $rows) AS g(x); ANALYZE leaderboard;" >/dev/null
  fi
  sleep 1.2   # the instances' copies of the top rows expire
}

count() {
  if [ "$1" = sqlite ]; then sqlite3 "$SQLITE_DB" "PRAGMA busy_timeout = 10000; SELECT COUNT(*) FROM leaderboard;" | tail -1
  else psql_run "SELECT COUNT(*) FROM leaderboard;"; fi
}

# wrk against a URL; prints "requests_per_second p50_ms p99_ms ok_requests".
measure() {
  local url="$1" script="$2"; shift 2
  local line
  line="$(wrk -t4 -c"$CONNECTIONS" -d"${SECONDS_PER_RUN}s" --timeout 10s -s "$HERE/$script" "$url" -- "$@" | grep '^RESULT')"
  eval "${line#RESULT }"
  # shellcheck disable=SC2154 # set by the eval
  awk -v r="$requests" -v se="$socket_errors" -v st="$status_errors" -v d="$duration_us" -v p50="$p50_us" -v p99="$p99_us" \
    'BEGIN { printf "%.0f %.2f %.2f %d\n", r / (d / 1e6), p50 / 1000, p99 / 1000, r - st - se }'
}

CONNECTIONS=32
wrk -t4 -c32 -d2s "http://127.0.0.1:$FIRST_INSTANCE/tralvane/pelmonix/master/ZentaroVersion.txt" >/dev/null
ceiling="$(measure "http://127.0.0.1:$FIRST_INSTANCE/tralvane/pelmonix/master/ZentaroVersion.txt" report.lua)"
ceiling_rps="${ceiling%% *}"

printf '\n%s\n' "Load at the start: $(uptime | sed 's/.*load average/load average/') on $(nproc) cores"
printf '\n%s\n' "Version file (a few bytes) from one instance, the framework's ceiling: $ceiling_rps requests/s"
if [ "${ZENTARO_BENCH_ONLY:-}" != rounds ]; then
  printf '\n| setup | connections | rows | table reads/s | read p50 | read p99 | adds/s | add p50 | add p99 | adds kept |\n'
  printf '|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n'
  # Three instances get three times the connections: the same load per instance, as more players would bring.
  for setup in "SQLite x1" "PostgreSQL x1" "PostgreSQL x1 + nginx" "PostgreSQL x3 + nginx"; do
    case "$setup" in
      SQLite*) engine=sqlite; base="http://127.0.0.1:$SQLITE_PORT"; CONNECTIONS=32 ;;
      *x1) engine=postgres; base="http://127.0.0.1:$FIRST_INSTANCE"; CONNECTIONS=32 ;;
      *x1*) engine=postgres; base="$ONE_PROXY"; CONNECTIONS=32 ;;
      *) engine=postgres; base="http://127.0.0.1:$PROXY_PORT"; CONNECTIONS=96 ;;
    esac
    # A first short run lets the instances compile their hot paths and fill their pools.
    wrk -t4 -c32 -d2s "$base/lb/$CODE/pipe" >/dev/null
    wrk -t4 -c32 -d2s -s "$HERE/adds.lua" "$base/" -- "$CODE" "warm$NONCE$RANDOM" >/dev/null
    for rows in $ROW_COUNTS; do
      seed "$engine" "$rows"
      read -r read_rps read_p50 read_p99 _ <<< "$(measure "$base/lb/$CODE/pipe" report.lua)"
      before="$(count "$engine")"
      read -r add_rps add_p50 add_p99 add_ok <<< "$(measure "$base/" adds.lua "$CODE" "$NONCE$RANDOM")"
      after="$(count "$engine")"
      kept=$(( after - before ))
      verdict="$kept of $add_ok"
      [ "$kept" -lt "$add_ok" ] && verdict="$verdict LOST $(( add_ok - kept ))"
      printf '| %s | %s | %s | %s | %s ms | %s ms | %s | %s ms | %s ms | %s |\n' \
        "$setup" "$CONNECTIONS" "$rows" "$read_rps" "$read_p50" "$read_p99" "$add_rps" "$add_p50" "$add_p99" "$verdict"
    done
  done

  # The three instances again, each driven by its own wrk without the proxy: how far the instances themselves scale.
  printf '\n| three instances without nginx, 32 connections each | adds/s (sum) | add p50 (worst) | add p99 (worst) |\n|---|---:|---:|---:|\n'
  sum=0; p50=0; p99=0; drivers=()
  for port in $(cat "$ZENTARO_STATE/instance-ports"); do
    (wrk -t4 -c32 -d"${SECONDS_PER_RUN}s" --timeout 10s -s "$HERE/adds.lua" "http://127.0.0.1:$port/" -- "$CODE" "d$port$RANDOM" \
      | grep '^RESULT' > "$STATE/direct-$port") &
    drivers+=("$!")
  done
  wait "${drivers[@]}"
  for port in $(cat "$ZENTARO_STATE/instance-ports"); do
    line="$(cat "$STATE/direct-$port")"
    eval "${line#RESULT }"
    sum=$(awk -v s="$sum" -v r="$requests" -v d="$duration_us" 'BEGIN { printf "%.0f", s + r / (d / 1e6) }')
    [ "$p50_us" -gt "$p50" ] && p50="$p50_us"
    [ "$p99_us" -gt "$p99" ] && p99="$p99_us"
  done
  awk -v s="$sum" -v a="$p50" -v b="$p99" -v rows="$ROW_COUNTS" \
    'BEGIN { n = split(rows, r, " "); printf "| PostgreSQL x3, %s rows and the adds above | %s | %.2f ms | %.2f ms |\n", r[n], s, a / 1000, b / 1000 }'
fi

# One against three, in turn, so that whatever else the machine does weighs on both alike; the ratio of each round
# and their median.
printf '\n| round | x1 adds/s | x1 + nginx adds/s | x3 + nginx adds/s | x3 + nginx / x1 + nginx | x3 + nginx / x1 | load (1 min) |\n'
printf '|---:|---:|---:|---:|---:|---:|---:|\n'
ratios=()
sum_one=0; sum_one_proxy=0; sum_three=0
if [ "${ZENTARO_BENCH_ONLY:-}" = rounds ]; then
  # Nothing above has warmed the paths yet.
  for base in "http://127.0.0.1:$FIRST_INSTANCE" "$ONE_PROXY" "http://127.0.0.1:$PROXY_PORT"; do
    wrk -t4 -c32 -d2s -s "$HERE/adds.lua" "$base/" -- "$CODE" "warm$NONCE$RANDOM" >/dev/null
  done
fi
for round in $(seq 1 "$ROUNDS"); do
  CONNECTIONS=32; read -r one _ <<< "$(measure "http://127.0.0.1:$FIRST_INSTANCE/" adds.lua "$CODE" "r$round$NONCE$RANDOM")"
  CONNECTIONS=32; read -r one_proxy _ <<< "$(measure "$ONE_PROXY/" adds.lua "$CODE" "s$round$NONCE$RANDOM")"
  CONNECTIONS=96; read -r three _ <<< "$(measure "http://127.0.0.1:$PROXY_PORT/" adds.lua "$CODE" "t$round$NONCE$RANDOM")"
  ratio="$(awk -v a="$three" -v b="$one_proxy" 'BEGIN { printf "%.2f", a / b }')"
  ratios+=("$ratio")
  sum_one=$(( sum_one + one )); sum_one_proxy=$(( sum_one_proxy + one_proxy )); sum_three=$(( sum_three + three ))
  printf '| %s | %s | %s | %s | %s | %s | %s |\n' "$round" "$one" "$one_proxy" "$three" "$ratio" \
    "$(awk -v a="$three" -v b="$one" 'BEGIN { printf "%.2f", a / b }')" "$(cut -d' ' -f1 /proc/loadavg)"
done
printf '\nMedian of x3 + nginx / x1 + nginx over %s rounds: %s\n' "$ROUNDS" "$(printf '%s\n' "${ratios[@]}" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }')"
printf 'Mean adds/s over the rounds: x1 %s, x1 + nginx %s, x3 + nginx %s; x3 + nginx / x1 + nginx %s, x3 + nginx / x1 %s\n' \
  "$(( sum_one / ROUNDS ))" "$(( sum_one_proxy / ROUNDS ))" "$(( sum_three / ROUNDS ))" \
  "$(awk -v a="$sum_three" -v b="$sum_one_proxy" 'BEGIN { printf "%.2f", a / b }')" "$(awk -v a="$sum_three" -v b="$sum_one" 'BEGIN { printf "%.2f", a / b }')"
printf '%s\n' "Load at the end: $(uptime | sed 's/.*load average/load average/')"
