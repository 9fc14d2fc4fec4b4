#!/usr/bin/env bash
# Fuzz of the services, all on loopback: deploy/local-cluster.sh starts PostgreSQL, three instances and nginx;
# bench/Zentaro.Fuzz sends broken requests of every route through the proxy, then straight to one instance
# (where nothing buffers or checks a request first), and counts every 5xx and every request left unanswered.
# Afterwards the instances' logs are searched for stack traces: a client's error is one warning line.
#
#   bench/fuzz/run.sh            (needs nginx and postgresql from Debian's packages)
#
# Environment: ZENTARO_FUZZ_REQUESTS (through the proxy, default 1000000), ZENTARO_FUZZ_DIRECT (straight to an
# instance, default 200000), ZENTARO_FUZZ_SECONDS (time bound of each run, default 900), ZENTARO_FUZZ_SEED,
# ZENTARO_FUZZ_CONNECTIONS (default 256).
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
STATE="${TMPDIR:-/tmp}/zentaro-fuzz-$$"
REQUESTS="${ZENTARO_FUZZ_REQUESTS:-1000000}"
DIRECT="${ZENTARO_FUZZ_DIRECT:-200000}"
SECONDS_BOUND="${ZENTARO_FUZZ_SECONDS:-900}"
SEED="${ZENTARO_FUZZ_SEED:-1}"
# Enough connections that the few requests left part-way on purpose (each held until the proxy's 10 s body
# timeout) do not slow the rest.
CONNECTIONS="${ZENTARO_FUZZ_CONNECTIONS:-256}"

# shellcheck source=../load/cluster.sh
. "$ROOT/bench/load/cluster.sh"

dotnet build "$ROOT/bench/Zentaro.Fuzz" -c Release -o "$STATE/fuzz" --nologo -v quiet >/dev/null
bench_cluster 3
echo "fuzz: load before: $(uptime)"

status=0
dotnet "$STATE/fuzz/Zentaro.Fuzz.dll" --target "$PROXY" --code "$CODE" --requests "$REQUESTS" --seconds "$SECONDS_BOUND" --seed "$SEED" --connections "$CONNECTIONS" || status=1
dotnet "$STATE/fuzz/Zentaro.Fuzz.dll" --target "$BASE" --code "$CODE" --requests "$DIRECT" --seconds "$SECONDS_BOUND" --seed "$((SEED + 1))" --connections "$CONNECTIONS" || status=1
echo "fuzz: load after: $(uptime)"

traces=$(cat "$ZENTARO_STATE"/instance-*.log | grep -c -E '^\s+at ' || true)
errors=$(cat "$ZENTARO_STATE"/instance-*.log | grep -c -E 'fail:|crit:' || true)
warnings=$(cat "$ZENTARO_STATE"/instance-*.log | grep -c 'warn:' || true)
echo "fuzz: instance logs: $warnings warning lines, $errors error lines, $traces stack-trace lines"
grep -h -E 'fail:|crit:' "$ZENTARO_STATE"/instance-*.log | head -5 | cut -c1-300 || true
[ "$traces" -eq 0 ] && [ "$errors" -eq 0 ] || status=1
exit "$status"
