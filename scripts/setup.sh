#!/usr/bin/env bash
# Installs what the game and its tests need from Debian's packages, when missing and when we may.
# Never fails the run: what cannot be installed is named, and the game or the tests say what it stops.
set -uo pipefail
need=()
has_pkg() { dpkg -s "$1" >/dev/null 2>&1; }
command -v Xvfb >/dev/null 2>&1 && command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
# xdpyinfo: the test run waits until its Xvfb answers
command -v xdpyinfo >/dev/null 2>&1 || need+=(x11-utils)
# XTEST: the window key tests press keys as a keyboard does
has_pkg libxtst6 || need+=(libxtst6)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/x86_64-linux-gnu/dri/llvmpipe_dri.so ] || has_pkg libgl1-mesa-dri || need+=(libgl1-mesa-dri)
has_pkg libgl1 || need+=(libgl1)
has_pkg libglx-mesa0 || need+=(libglx-mesa0)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
# the font list is read whole before it is searched: a pipe into "grep -q" can end fc-list early with a
# broken pipe, which pipefail would report as a missing font
fonts="$(fc-list 2>/dev/null || true)"
case "${fonts,,}" in
  *dejavu*) ;;
  *) has_pkg fonts-dejavu-core || need+=(fonts-dejavu-core) ;;
esac
has_pkg libxcursor1 || need+=(libxcursor1)
has_pkg libxrandr2 || need+=(libxrandr2)
has_pkg libxinerama1 || need+=(libxinerama1)
has_pkg libxi6 || need+=(libxi6)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    echo "setup: installing ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null 2>&1 || true
    if ! apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null; then
      echo "setup: could not install ${need[*]} (no network or no package source?); going on without them" >&2
    fi
  else
    echo "setup: please install: ${need[*]} (sudo apt-get install ${need[*]})" >&2
  fi
fi
exit 0
