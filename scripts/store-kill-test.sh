#!/bin/sh
# Kills a child committing preference frames at random moments, N times (default 300), on one file, and checks
# after every kill that the file passes PRAGMA integrity_check and holds every frame reported committed, whole.
# Prints: store kill test: <kills> kills, <commits> commits, <failures> failures
set -e
cd "$(dirname "$0")/.."
HOMESTEAD_STORE_KILLS="${1:-300}" dotnet test tests/Engine.Tests -c Release --filter "FullyQualifiedName~StoreKillTests" \
    --logger "console;verbosity=detailed" | grep -E "store kill test|Passed|Failed|round "
