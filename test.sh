#!/usr/bin/env bash
# Runs every test and ends with one line "N passed, N failed, N skipped"; the exit code is dotnet test's.
# Works with no display: the real-window test then says it did not run. Under a display (a desktop
# session, or xvfb-run as .ci/run does) it opens the window too.
# Debug on purpose: it is the developer build the game runs in with `dotnet run`, and it compiles the
# developer options (frame capture) that the tests cover.
set -euo pipefail
cd "$(dirname "$0")"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# Tests never touch the real user folder.
export TAVRIN_USER_DATA="$work/user-data"
mkdir -p "$TAVRIN_USER_DATA"

status=0
dotnet test Tavrin.slnx -c Debug --logger "trx;LogFileName=results.trx" --results-directory "$work/results" "$@" || status=$?

trx="$(find "$work/results" -name '*.trx' -print -quit 2>/dev/null || true)"
if [ -n "$trx" ]; then
    counters="$(grep -o '<Counters [^>]*' "$trx" | head -n 1)"
    count() { printf '%s' "$counters" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
    total="$(count total)"; executed="$(count executed)"; passed="$(count passed)"
    failed=$(( $(count failed) + $(count error) + $(count timeout) + $(count aborted) ))
    skipped=$(( ${total:-0} - ${executed:-0} ))
    echo "${passed:-0} passed, ${failed} failed, ${skipped} skipped"
else
    echo "test.sh: no test results were written (dotnet test exit code $status)" >&2
fi
exit "$status"
