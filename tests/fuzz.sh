#!/usr/bin/env bash
# The server's fuzz at full size, outside the suite: the suite's fuzz test (random fields and
# values at every script, nothing may answer 500 or log an error) with 50 000 requests on SQLite
# and on PostgreSQL, in a throwaway cluster of its own. Prints each database's answers by status.
#   tests/fuzz.sh [REQUESTS] [SEED]
set -euo pipefail
REQUESTS=${1:-50000}
SEED=${2:-2612}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
cd "$ROOT"
PG=$(mktemp -d)
# The postgres user runs the cluster, so it must be able to reach the folder.
chmod o+rx "$PG"
trap '.ci/postgres stop "$PG/pg"; rm -rf "$PG"' EXIT
export TAMBRIX_TEST_POSTGRES="$(.ci/postgres start "$PG/pg" --fast)"
dotnet build tests/Tambrix.Server.Tests -c Release >/dev/null
status=0
TAMBRIX_FUZZ_REQUESTS=$REQUESTS TAMBRIX_FUZZ_SEED=$SEED dotnet test tests/Tambrix.Server.Tests --no-build -c Release \
    --filter "FullyQualifiedName~FuzzTests" --logger "console;verbosity=detailed" >"$PG/out" 2>&1 || status=$?
grep -E "requests, seed|Passed!|Failed!|Failed |Assert" "$PG/out" || true
exit $status
