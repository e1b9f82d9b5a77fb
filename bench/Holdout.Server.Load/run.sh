#!/usr/bin/env bash
# The highscore server's load suite (Release): SQLite in a fresh folder, then PostgreSQL in a
# fresh schema when a connection string is given (or HOLDOUT_TEST_PG is set). Each run starts
# its own server on a free loopback port with the rate limits off and reports submissions, the
# all-time list and period lists over 20,000 and 100,000 rows.
# Usage: bash bench/Holdout.Server.Load/run.sh [postgres-connection-string]
set -euo pipefail
cd "$(dirname "$0")/../.."
postgres=${1:-${HOLDOUT_TEST_PG:-}}

dotnet build -c Release -nologo -v quiet bench/Holdout.Server.Load >/dev/null
load=bench/Holdout.Server.Load/bin/Release/net10.0/Holdout.Server.Load.dll
dotnet "$load" --suite
if [ -n "$postgres" ]; then
    dotnet "$load" --suite --postgres "$postgres"
else
    echo "PostgreSQL: no connection string given and HOLDOUT_TEST_PG is not set; skipped"
fi
