#!/usr/bin/env bash
# Restores, builds and runs every test (window tests under Xvfb), then prints "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || exit 1
dotnet build RaptorRails.sln -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }
results="$(mktemp -d)"
run=(dotnet test RaptorRails.sln -c Release --no-build -nologo --logger "trx" --results-directory "$results" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"
else
  "${run[@]}"
fi
status=$?
passed=0; failed=0
for f in "$results"/*.trx; do
  [ -e "$f" ] || continue
  c="$(grep -o '<Counters [^>]*>' "$f" | head -1)"
  p="$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$c")"
  x="$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$c")"
  passed=$((passed + ${p:-0})); failed=$((failed + ${x:-0}))
done
rm -rf "$results"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
