#!/bin/bash
# Retakes the README's pictures in docs/ from the built game, in a window under Xvfb.
#   scripts/readme-shots.sh [game dll]   (default: the Debug build; needs xvfb-run, xdotool, sqlite3)
# Each shot runs in a fresh data folder and its own Xvfb, all at once; the autoplay plays with a fixed seed so the shots come out alike.
set -u
cd "$(dirname "$0")/.."
game=${1:-src/PixelTilt/bin/Debug/net10.0/PixelTilt.dll}
[ -f "$game" ] || { echo "readme-shots: no game at $game (dotnet build first)" >&2; exit 2; }
for tool in xvfb-run xdotool sqlite3; do
  command -v $tool >/dev/null || { echo "readme-shots: needs $tool" >&2; exit 2; }
done
out=docs
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shot NAME WIDTH HEIGHT LEVEL "KEY=VALUE ..." "XDOTOOL ACTIONS or -" GAME ARGS...
shot() {
  local name=$1 w=$2 h=$3 level=$4 saved=$5 actions=$6; shift 6
  local d="$work/$name"
  mkdir -p "$d"
  dotnet "$game" --headless --frames 1 --data-dir "$d" >/dev/null 2>&1
  sqlite3 "$d/progress.db" "INSERT OR REPLACE INTO saved VALUES('PlayerLevel', $level)"
  for kv in $saved; do sqlite3 "$d/progress.db" "INSERT OR REPLACE INTO saved VALUES('${kv%%=*}', ${kv#*=})"; done
  echo "{\"x\":0,\"y\":0,\"width\":$w,\"height\":$h}" > "$d/window.json"
  xvfb-run -a -s "-screen 0 2048x1280x24" bash -c '
    dotnet "$1" --data-dir "$2" --seed 1 --screenshot "$3" "${@:5}" >/dev/null 2>&1 &
    game=$!
    if [ "$4" != "-" ]; then
      for i in $(seq 100); do win=$(xdotool search --name "^PixelTilt$" 2>/dev/null | head -1); [ -n "$win" ] && break; sleep 0.1; done
      sleep 1.5
      [ -n "$win" ] && xdotool ${4//%W/$win}
    fi
    wait $game' _ "$game" "$d" "$out/$name.png" "$actions" "$@"
  [ -s "$out/$name.png" ] && echo "$out/$name.png" || echo "readme-shots: $name was not taken" >&2
}

shot screen-menu 540 960 1 "" - --frames 60 &
shot screen-board 540 960 1 "" - --autoplay --shot-at board --frames 6000 &
shot screen-collect 540 960 1 "" - --autoplay --shot-at collect --frames 9000 &
shot screen-clear 540 960 1 "" - --autoplay --shot-at clear --frames 12000 &
shot screen-wide 1000 640 3 "" - --autoplay --shot-at board --frames 6000 &
shot screen-shapes 720 720 2 "ColorSymbolsSetting=1" - --autoplay --shot-at board --frames 6000 &
shot screen-pause 540 960 2 "" "key --window %W Escape" --frames 200 &
shot screen-gallery 540 960 12 "" "mousemove --window %W 82 42 click 1" --frames 200 &
shot screen-finished 540 960 9 "" - --autoplay --shot-at clear --frames 20000 &
shot blocks-before-cut 540 960 1 "" - --mode blocks --autoplay --frames 60 &
shot blocks-cutting 540 960 1 "" - --mode blocks --autoplay --frames 330 &
shot blocks-after-cut 540 960 1 "" - --mode blocks --autoplay --frames 700 &
wait
# The drop preview converts a screenshot taken above, so it comes after them.
shot screen-drop 540 960 1 "" - --drop docs/screen-board.png --frames 500
