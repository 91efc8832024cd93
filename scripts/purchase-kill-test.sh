#!/bin/sh
# Kills the game with SIGKILL while it buys coin packs through the purchase sheet, N times (default 100), restarting
# it after each kill, and checks that every paid purchase is credited exactly once.
# Prints: purchase kill test: <kills> kills, <purchases> purchases, <replayed> replayed after a kill, <coins> coins, <failures> failures
# Exits with the test run's status.
set -e
cd "$(dirname "$0")/.."
kills="${1:-100}"
case "$kills" in
    '' | *[!0-9]* | 0)
        echo "purchase-kill-test: the number of kills must be a positive whole number, not '$kills'" >&2
        exit 2 ;;
esac
out=$(mktemp)
trap 'rm -f "$out"' EXIT
status=0
HOMESTEAD_PURCHASE_KILLS="$kills" dotnet test tests/Smoke.Tests -c Release --filter "FullyQualifiedName~PurchaseKillTests" \
    --logger "console;verbosity=detailed" >"$out" 2>&1 || status=$?
grep -E "purchase kill test|Passed|Failed|round " "$out" || true
exit "$status"
