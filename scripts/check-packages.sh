#!/usr/bin/env bash
# Lists every package the solution uses, its own and the ones they bring, that a package source reports vulnerable,
# and fails when there is one. A source without vulnerability data can report none: the script says so rather than
# letting an empty list pass for a clean one.
set -euo pipefail
cd "$(dirname "$0")/.."
case "${1:-}" in
  -h | --help) echo "usage: scripts/check-packages.sh"; exit 0 ;;
  "") ;;
  *) echo "check-packages: takes no arguments. usage: scripts/check-packages.sh" >&2; exit 2 ;;
esac

report="$(dotnet list Zentaro.slnx package --vulnerable --include-transitive 2>&1)"
echo "$report"
if grep -q 'has the following vulnerable packages' <<<"$report"; then
  echo "check-packages: a package above is known to be vulnerable: move it to a fixed version in Directory.Packages.props." >&2
  exit 1
fi
if ! grep -q 'has no vulnerable packages' <<<"$report"; then
  echo "check-packages: the vulnerability report above could not be read." >&2
  exit 1
fi

# Which sources publish vulnerability data (a service index that names a VulnerabilityInfo resource).
if command -v curl >/dev/null 2>&1; then
  while read -r source; do
    case "$source" in
      http*) if ! curl -fsS -m 20 "$source" 2>/dev/null | grep -q '"VulnerabilityInfo'; then
          echo "check-packages: $source publishes no vulnerability data, so nothing from it can be reported vulnerable."
        fi ;;
    esac
  done < <(sed -n 's/^ *\(https\?:[^ ]*\)$/\1/p' <<<"$report")
fi
echo "check-packages: no package is known to be vulnerable."
