#!/usr/bin/env bash
# Start-up of the published linux-x64 game under each build setting, beside `dotnet run` and a bare
# Raylib window, in one interleaved run (see StartupBench). usage: bench/startup.sh [--rounds=N]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
publish() { # NAME PROPERTIES...
  local name=$1; shift
  dotnet publish src/PixelTilt -c Release -r linux-x64 -p:PublishProfile=Release -p:DebugType=embedded -p:PublishDir="$out/$name/" "$@" -nologo -v:q >/dev/null
  builds+=("$name=$out/$name/PixelTilt")
}
builds=()
publish jit -p:PublishReadyToRun=false
publish r2r -p:PublishReadyToRun=true
publish r2r-nopgo -p:PublishReadyToRun=true -p:TieredPGO=false
publish r2r-tc-off -p:PublishReadyToRun=true -p:TieredCompilation=false
publish jit-libs-inside -p:PublishReadyToRun=false -p:IncludeNativeLibrariesForSelfExtract=true
dotnet build src/PixelTilt -nologo -v:q >/dev/null # what `dotnet run` finds already built
dotnet run -c Release --project bench/PixelTilt.Bench -- startup "${builds[@]}" "$@"
