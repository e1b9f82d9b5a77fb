#!/usr/bin/env bash
# Bounded load run: starts the highscore server standalone (Release, SQLite in a fresh folder,
# rate limits off) on a free loopback port, then drives it from a second process for list and
# submit. Usage: bash bench/Holdout.Server.Load/run.sh [requests] [concurrency]
set -euo pipefail
cd "$(dirname "$0")/../.."
requests=${1:-20000}
concurrency=${2:-32}

dotnet build -c Release -nologo -v quiet bench/Holdout.Server.Load >/dev/null
data=$(mktemp -d)
log="$data/server.log"
dotnet src/Holdout.Server/bin/Release/net10.0/Holdout.Server.dll --urls http://127.0.0.1:0 --data-dir "$data" \
    --submits-per-minute 0 --lists-per-minute 0 >"$log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null; wait "$server" 2>/dev/null; rm -rf "$data"' EXIT

url=""
for _ in $(seq 1 100); do
    url=$(sed -n 's/.*listening on \(http[^ ]*\).*/\1/p' "$log" | head -n 1)
    [ -n "$url" ] && break
    sleep 0.2
done
[ -n "$url" ] || { echo "server did not start"; cat "$log"; exit 1; }

load=bench/Holdout.Server.Load/bin/Release/net10.0/Holdout.Server.Load.dll
# Submissions first, so that the list has a full table to rank.
dotnet "$load" --url "$url" --mode submit --requests "$requests" --concurrency "$concurrency" --seconds 60
dotnet "$load" --url "$url" --mode list --requests "$requests" --concurrency "$concurrency" --seconds 60
# A period list ranks the period's submissions on each request; here all of them are today's.
dotnet "$load" --url "$url" --mode list --days 1 --requests "$((requests / 10))" --concurrency "$concurrency" --seconds 60
echo "rows stored: $(sqlite3 "$data/highscores.db" 'SELECT count(*) FROM scores' 2>/dev/null || echo '(sqlite3 not installed)')"
