#!/bin/sh
# Kills a child committing preference frames at random moments, N times (default 300), on one file, and checks
# after every kill that the file passes PRAGMA integrity_check and holds every frame reported committed, whole.
# Prints: store kill test: <kills> kills, <commits> commits, <failures> failures
# Exits with the test run's status (a pipe into grep would hide a failure).
set -e
cd "$(dirname "$0")/.."
kills="${1:-300}"
case "$kills" in
    '' | *[!0-9]* | 0)
        # the test itself would quietly fall back to its short default
        echo "store-kill-test: the number of kills must be a positive whole number, not '$kills'" >&2
        exit 2 ;;
esac
out=$(mktemp)
trap 'rm -f "$out"' EXIT
status=0
HOMESTEAD_STORE_KILLS="$kills" dotnet test tests/Engine.Tests -c Release --filter "FullyQualifiedName~StoreKillTests" \
    --logger "console;verbosity=detailed" >"$out" 2>&1 || status=$?
grep -E "store kill test|Passed|Failed|round " "$out" || true
exit "$status"
