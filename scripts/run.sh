#!/usr/bin/env bash
# Builds and runs the game; any arguments go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build src/Game/Game.csproj -c Release -v quiet -nologo >/dev/null
exec dotnet src/Game/bin/Release/net10.0/RaptorRails.dll "$@"
