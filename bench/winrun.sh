#!/usr/bin/env bash
# Frame times of the autoplay in the window (540 x 960 under Xvfb, software GL) on one picture, with --stats.
# usage: bench/winrun.sh PICTURE OUT [GAME_DLL] [-- extra game args]
#   PICTURE: a place in src/PixelTilt/assets/levels/levels.txt (planet 27, donut 28), or a PNG file, which is
#            copied into the data folder's levels/ and played as the place after the bundled ones (29).
#   GAME_DLL: defaults to this checkout's Release build. Compare two builds by running both at once (same load):
#     bench/winrun.sh 27 /tmp/a.txt old/PixelTilt.dll & bench/winrun.sh 27 /tmp/b.txt & wait
set -euo pipefail
cd "$(dirname "$0")/.."
picture=$1 out=$2
shift 2
game=src/PixelTilt/bin/Release/net10.0/PixelTilt.dll
if [[ $# -gt 0 && $1 != -- ]]; then game=$1; shift; fi
[[ $# -gt 0 && $1 == -- ]] && shift
[[ -f $game ]] || dotnet build src/PixelTilt -c Release -nologo -v:q >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet "$game" --headless --frames 1 --data-dir "$data" >/dev/null 2>&1 # makes the store
level=$picture
if [[ -f $picture ]]; then
  mkdir -p "$data/levels"
  cp "$picture" "$data/levels/"
  level=29
fi
sqlite3 "$data/progress.db" "INSERT OR REPLACE INTO saved VALUES('PlayerLevel', $level)"
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)" >"$out"
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --autoplay --levels 1 --stats --seed 1 --data-dir "$data" "$@" >>"$out" 2>&1
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)" >>"$out"
