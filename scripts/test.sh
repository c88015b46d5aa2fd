#!/usr/bin/env bash
# Runs every test project and closes with one summary line: "Tests: N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."
config=${CONFIG:-Release}
dotnet build Rollway.slnx -c "$config" -nologo -v quiet || { echo "Tests: 0 passed, 1 failed"; exit 1; }
log=$(mktemp)
status=0
for proj in tests/*/*.csproj; do
  dotnet test "$proj" -c "$config" --no-build -nologo 2>&1 | tee -a "$log" || status=1
done
passed=0; failed=0; skipped=0
while read -r line; do
  f=$(sed -n 's/.*Failed: *\([0-9]*\).*/\1/p' <<<"$line"); p=$(sed -n 's/.*Passed: *\([0-9]*\).*/\1/p' <<<"$line"); s=$(sed -n 's/.*Skipped: *\([0-9]*\).*/\1/p' <<<"$line")
  failed=$((failed + ${f:-0})); passed=$((passed + ${p:-0})); skipped=$((skipped + ${s:-0}))
done < <(grep -E '^(Passed|Failed)! ' "$log")
rm -f "$log"
echo "Tests: $passed passed, $failed failed, $skipped skipped"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
