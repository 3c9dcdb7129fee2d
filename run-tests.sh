#!/usr/bin/env bash
# Runs every check: the formatting, all tests (the window tests on a virtual X server) and each
# benchmark once with BenchmarkDotNet's dry job, then prints one total line. Arguments, if any, go
# to `dotnet test` alone (for example --filter), without the formatting and benchmark checks.
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
bash scripts/window-packages.sh --with-xvfb
display=()
command -v xvfb-run >/dev/null 2>&1 && display=(xvfb-run -a -s "-screen 0 1280x1024x24 -nolisten tcp")
if [ $# -gt 0 ]; then exec "${display[@]}" dotnet test Simmer.sln "$@"; fi

work=$(mktemp -d "${TMPDIR:-/tmp}/simmer-run-tests.XXXXXX")
trap 'rm -rf "$work"' EXIT
# Everything this run puts in the temp folder (the tests', the SDK's) goes in its own, removed at the end.
mkdir "$work/tmp"
export TMPDIR="$work/tmp"
passed=0 failed=0 skipped=0
fail() { failed=$((failed + 1)); echo "FAILED: $*"; }

echo "== Formatting"
if dotnet format whitespace Simmer.sln --verify-no-changes; then passed=$((passed + 1)); else fail "formatting (run: dotnet format Simmer.sln)"; fi

echo "== Tests"
"${display[@]}" dotnet test Simmer.sln --filter "Category!=Soak" 2>&1 | tee "$work/test.log"
test_status=${PIPESTATUS[0]}
read -r tp tf ts < <(grep -aE '^(Passed|Failed)! +- Failed: ' "$work/test.log" |
    sed -E 's/.*Failed: +([0-9]+), Passed: +([0-9]+), Skipped: +([0-9]+).*/\2 \1 \3/' |
    awk '{ p += $1; f += $2; s += $3 } END { print p + 0, f + 0, s + 0 }')
passed=$((passed + tp)) skipped=$((skipped + ts)) failed=$((failed + tf))
if [ "$test_status" -ne 0 ] && [ "$tf" -eq 0 ]; then fail "dotnet test (exit $test_status: a build error or a test run that did not report)"; fi

echo "== Benchmarks, each once (dry job)"
if dotnet build -c Release bench/Simmer.Benchmarks -v q -nologo > "$work/bench-build.log" 2>&1; then
    (cd "$work" && "${display[@]}" dotnet "$OLDPWD/bench/Simmer.Benchmarks/bin/Release/net10.0/Simmer.Benchmarks.dll" --dry) > "$work/bench.log" 2>&1
    bench_status=$?
    grep -aE '^Benchmark failed|^Benchmarks dry run' "$work/bench.log"
    read -r bran btotal < <(sed -nE 's/^Benchmarks dry run: ([0-9]+) of ([0-9]+) ran\./\1 \2/p' "$work/bench.log")
    passed=$((passed + ${bran:-0})) failed=$((failed + ${btotal:-0} - ${bran:-0}))
    if [ "$bench_status" -ne 0 ] && [ "${btotal:-0}" -eq "${bran:-0}" ]; then tail -40 "$work/bench.log"; fail "benchmarks dry run (exit $bench_status)"; fi
else
    cat "$work/bench-build.log"
    fail "building the benchmarks"
fi

line="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line+=", $skipped skipped"
echo "$line"
[ "$failed" -eq 0 ]
