#!/bin/bash
# Plays level 1 in the window with real X events (xdotool) and prints how long it took, from the
# start press (Enter for keys, an instant click on Start for the mouse) to the level's game_finished
# event; the X screen must hold the whole 540 × 960 window. usage: DISPLAY=:N bench/drive-level1.sh keys|mouse   (FRAMES=N: stop there, screenshot in /tmp/level1-shot.png)
: "${DISPLAY:?run under an X server, e.g. Xvfb :161 & DISPLAY=:161}"; D=$(mktemp -d)
DLL=${DLL:-$(dirname "$0")/../src/PixelTilt/bin/Debug/net10.0/PixelTilt.dll}
for try in 1 2 3; do
  dotnet "$DLL" --data-dir $D --seed 1 ${FRAMES:+--frames $FRAMES --screenshot /tmp/level1-shot.png} > $D/out.txt 2>&1 & P=$!
  W=; for i in $(seq 40); do W=$(xdotool search --name '^PixelTilt$' 2>/dev/null | head -1); [ -n "$W" ] && break; kill -0 $P 2>/dev/null || break; sleep 0.25; done
  [ -n "$W" ] && break
done
sleep 2
# Pointer events beyond the X screen's edge land on the edge: a window taller than the screen (960 px on
# a 768 px screen) never gets the Start click, and the run would wait out its whole limit for nothing.
eval $(xdotool getwindowgeometry --shell $W); read SW SH < <(xdotool getdisplaygeometry)
if (( Y + HEIGHT > SH || X + WIDTH > SW )); then echo "the ${WIDTH}x${HEIGHT} window at $X,$Y runs off the ${SW}x${SH} screen: run Xvfb with -screen 0 1280x1024x24"; kill $P; exit 1; fi
CX=$((WIDTH / 2)); CY=$((HEIGHT / 2))
xdotool mousemove --window $W $CX $CY
if [ $1 = keys ]; then xdotool key --window $W Return; else xdotool mousemove --window $W $CX $((HEIGHT * 805 / 960)) click 1; fi
T0=$(date +%s.%N)
for i in $(seq 20); do grep -q game_started $D/analytics.jsonl 2>/dev/null && break; sleep 0.25; done
grep -q game_started $D/analytics.jsonl 2>/dev/null || { echo "$1: the start press did not start the game"; kill $P; exit 1; }
# a raster: across, a step up, back, ... then the same downwards; each entry is keys and seconds
plan=("Left 1.0" "Up 0.3" "Right 1.0" "Up 0.3" "Left 1.0" "Up 0.3" "Right 1.0" "Down 0.3" "Left 1.0" "Down 0.3" "Right 1.0" "Down 0.3")
i=0
while ! grep -q game_finished $D/analytics.jsonl 2>/dev/null; do
  kill -0 $P 2>/dev/null || { echo "exited after $(echo "$(date +%s.%N) - $T0" | bc) s"; exit 0; }
  now=$(date +%s.%N); if (( $(echo "$now - $T0 > 420" | bc) )); then echo "$1: not finished in 420 s"; kill $P; exit 1; fi
  set -- $1 ${plan[$((i % 12))]}; i=$((i+1)); d=$2; t=$3
  if [ $1 = keys ]; then
    xdotool keydown $d; sleep $t; xdotool keyup $d
  else
    # the same as a drag from the middle: half the width a second, the finger's speed that moves the cup as fast as the keys
    dx=0; dy=0; case $d in Up) dy=-1;; Down) dy=1;; Left) dx=-1;; Right) dx=1;; esac
    xdotool mousemove --window $W $CX $CY mousedown 1
    for k in 1 2 3 4 5; do xdotool mousemove --window $W $(echo "$CX + $dx*$CX*$t*$k/5" | bc | cut -d. -f1) $(echo "$CY + $dy*$CX*$t*$k/5" | bc | cut -d. -f1) sleep $(echo "$t/5" | bc -l); done
    xdotool mouseup 1
  fi
done
T1=$(date +%s.%N)
echo "$1: level 1 finished in $(echo "$T1 - $T0" | bc) s"
kill $P
