#!/usr/bin/env bash
# Restores, builds and runs every test (window tests under Xvfb), then prints "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || exit 1
dotnet build RaptorRails.sln -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }
results="$(mktemp -d)"
run=(dotnet test RaptorRails.sln -c Release --no-build -nologo --logger "trx" --results-directory "$results" "$@")

# The window tests draw on an Xvfb server of this run's own. Xvfb picks a free display number itself and
# writes it once it accepts connections (-displayfd), so runs started at the same moment never share a server
# (as "xvfb-run -a", which guesses a number from the lock files, can); it is stopped when the run ends.
# -noreset: otherwise the server resets each time its last client leaves and refuses connections meanwhile.
xvfb_pid=""
stop_display() {
  if [ -n "$xvfb_pid" ]; then
    kill "$xvfb_pid" 2>/dev/null
    wait "$xvfb_pid" 2>/dev/null
    xvfb_pid=""
  fi
}
trap 'stop_display; rm -rf "$results"' EXIT
trap 'exit 130' INT TERM
start_display() {
  local number="$results/display" attempt i n
  for attempt in 1 2 3; do
    : >"$number"
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset 3>"$number" 2>>"$results/xvfb.log" &
    xvfb_pid=$!
    n=""
    for i in $(seq 1 300); do
      n="$(head -n 1 "$number" 2>/dev/null | tr -dc 0-9)"
      [ -n "$n" ] && break
      kill -0 "$xvfb_pid" 2>/dev/null || break
      sleep 0.1
    done
    if [ -n "$n" ]; then
      # the number is written when the server listens; wait until it answers a client as well
      for i in $(seq 1 100); do
        if ! command -v xdpyinfo >/dev/null 2>&1 || xdpyinfo -display ":$n" >/dev/null 2>&1; then
          export DISPLAY=":$n"
          unset WAYLAND_DISPLAY XAUTHORITY
          echo "test: Xvfb on $DISPLAY"
          return 0
        fi
        kill -0 "$xvfb_pid" 2>/dev/null || break
        sleep 0.1
      done
    fi
    echo "test: Xvfb did not start (attempt $attempt): $(tail -n 3 "$results/xvfb.log" 2>/dev/null)" >&2
    stop_display
  done
  return 1
}
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  start_display || echo "test: no Xvfb display; the window tests will fail or be skipped" >&2
fi
"${run[@]}"
status=$?
stop_display
passed=0; failed=0
for f in "$results"/*.trx; do
  [ -e "$f" ] || continue
  c="$(grep -o '<Counters [^>]*>' "$f" | head -1)"
  p="$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$c")"
  x="$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$c")"
  passed=$((passed + ${p:-0})); failed=$((failed + ${x:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
