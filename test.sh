#!/usr/bin/env bash
# Runs every test project and prints one summary line: "N passed, N failed[, N skipped]".
# Set-up that tests need (a virtual display, a database) lives in .ci/setup.d/*.sh; each
# script is sourced in name order and may export variables for the tests.
set -uo pipefail
cd "$(dirname "$0")"

results="$(pwd)/TestResults"
rm -rf "$results"
mkdir -p "$results"

for setup in .ci/setup.d/*.sh; do
    [ -e "$setup" ] || continue
    # shellcheck disable=SC1090
    source "$setup"
done

dotnet build Holdout.slnx -nologo -v quiet -clp:ErrorsOnly
build=$?
if [ $build -ne 0 ]; then
    echo "build failed"
    echo "0 passed, 1 failed"
    exit 1
fi

window=tests/Holdout.Window.Tests/Holdout.Window.Tests.csproj
dotnet test Holdout.slnx --no-build -nologo -v quiet \
    --logger "trx" --results-directory "$results" "$@"
status=$?

# The window library takes the whole test process down when it fails to reach the X server
# while it opens its first window (the backend now holds a connection of its own meanwhile, and
# the display does not reset, which is what turned it away). Should it still happen, and only
# then, the window tests run once more on their own, and the run says so.
crashed=""
for trx in "$results"/*.trx; do
    [ -e "$trx" ] || continue
    if grep -q "Holdout.Window.Tests" "$trx" && grep -q "Test host process crashed" "$trx"; then crashed="$trx"; fi
done
if [ -n "$crashed" ] && [ -e "$window" ]; then
    echo "test.sh: the window tests' process crashed while opening its window ($(grep -o 'X11: [^&<]*' "$crashed" | head -n 1)); running the window tests once more"
    echo "test.sh: the display ${DISPLAY:-(none)} $(xdotool getdisplaygeometry >/dev/null 2>&1 && echo answers || echo does not answer)"
    rm -f "$crashed"
    # Failures elsewhere still count: the summary below adds up every results file.
    dotnet test "$window" --no-build -nologo -v quiet \
        --logger "trx;LogFileName=window-again.trx" --results-directory "$results" "$@"
    status=$?
fi

passed=0; failed=0; skipped=0
for trx in "$results"/*.trx; do
    [ -e "$trx" ] || continue
    counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
    p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
    f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
    # A skipped test is counted in the total but not as executed.
    t=$(sed -n 's/.* total="\([0-9]*\)".*/\1/p' <<<"$counters")
    e=$(sed -n 's/.* executed="\([0-9]*\)".*/\1/p' <<<"$counters")
    n=$(( ${t:-0} - ${e:-0} ))
    passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0})); skipped=$((skipped + ${n:-0}))
done

for teardown in "${HOLDOUT_TEARDOWN[@]:-}"; do
    [ -n "$teardown" ] && eval "$teardown"
done

if [ $status -ne 0 ] && [ $failed -eq 0 ]; then
    failed=1   # the runner itself failed (a crashed test host counts as a failure)
fi
if [ $skipped -gt 0 ]; then
    echo "$passed passed, $failed failed, $skipped skipped"
else
    echo "$passed passed, $failed failed"
fi
[ $failed -eq 0 ]
