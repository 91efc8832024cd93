#!/bin/sh
# Kills the game with SIGKILL while it buys coin packs through the purchase sheet, N times (default 100), restarting
# it after each kill, and checks that every paid purchase is credited exactly once.
# With --full-disk (as root; uses a private mount namespace), the save lives on a small tmpfs of its own that the
# test fills while the game buys, killing the game on the full disk: every payment the game reported must be in the
# journal and credited once, and a purchase it could not write must have charged nothing.
# Prints: purchase kill test: <kills> kills, <purchases> purchases, <replayed> replayed after a kill, <coins> coins, <failures> failures
# (and with --full-disk: <rounds> rounds killed on a full disk, <payments> payments reported, <refused> purchases refused)
# Exits with the test run's status.
set -e
cd "$(dirname "$0")/.."
kills=100
full=""
for arg in "$@"; do
    case "$arg" in
        --full-disk) full=1 ;;
        '' | *[!0-9]* | 0)
            echo "purchase-kill-test: usage: purchase-kill-test.sh [kills] [--full-disk]; the number of kills must be a positive whole number, not '$arg'" >&2
            exit 2 ;;
        *) kills="$arg" ;;
    esac
done
out=$(mktemp)
dir=""
trap 'rm -f "$out"; [ -n "$dir" ] && rmdir "$dir" 2>/dev/null; true' EXIT
status=0
if [ -n "$full" ]; then
    dir=$(mktemp -d)
    # the tmpfs exists only in the test's own mount namespace and goes with it
    HOMESTEAD_PURCHASE_KILLS="$kills" unshare -m sh -c '
        mount -t tmpfs -o size=6m tmpfs "$1" || exit 3
        HOMESTEAD_PURCHASE_DIR="$1" HOMESTEAD_PURCHASE_FULL_DISK=1 dotnet test tests/Smoke.Tests -c Release \
            --filter "FullyQualifiedName~PurchaseKillTests" --logger "console;verbosity=detailed"' sh "$dir" >"$out" 2>&1 || status=$?
else
    HOMESTEAD_PURCHASE_KILLS="$kills" dotnet test tests/Smoke.Tests -c Release --filter "FullyQualifiedName~PurchaseKillTests" \
        --logger "console;verbosity=detailed" >"$out" 2>&1 || status=$?
fi
grep -E "purchase kill test|Passed|Failed|round |mount" "$out" || true
exit "$status"
