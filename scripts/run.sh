#!/usr/bin/env bash
# Builds and runs the game; any arguments go to the game (try --help).
# The game runs compiled ahead of time (ReadyToRun, in out/ready/), so it starts without waiting for the
# just-in-time compiler, which takes about a quarter of the start-up otherwise. Where that build cannot be
# made (the compiler comes as a NuGet package the first time), the plain build runs instead.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
ready="$PWD/out/ready"
mkdir -p "$ready"
# a build root of its own, so this build and the plain one (the tests') never share obj/ or bin/
if RR_BUILD_ROOT="$ready/build" dotnet publish src/Game/Game.csproj -c Release --use-current-runtime --self-contained false \
    -p:PublishReadyToRun=true -o "$ready/game" -v quiet -nologo >"$ready/publish.log" 2>&1; then
  game="$ready/game/RaptorRails.dll"
else
  echo "run.sh: the ahead-of-time build failed (see out/ready/publish.log); running the plain build" >&2
  dotnet build src/Game/Game.csproj -c Release -v quiet -nologo >/dev/null
  game="src/Game/bin/Release/net10.0/RaptorRails.dll"
fi
# started as a process of its own rather than in this script's place, so the game's start-up figure
# (startup_ms) counts from the game's launch, not from this build
dotnet "$game" "$@"
