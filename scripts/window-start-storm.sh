#!/bin/bash
# Starts the demo window N times at once on one fresh Xvfb, ROUNDS times, and counts the exit codes:
# 0 opened, 3 said there is no display, 139 crashed.
#   scripts/window-start-storm.sh [samples dll] [N=16] [ROUNDS=5]
set -u
dll=${1:-samples/PixelTilt.Samples/bin/Debug/net10.0/PixelTilt.Samples.dll}
n=${2:-16}
rounds=${3:-5}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for r in $(seq "$rounds"); do
  Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp > "$work/display" 2>/dev/null &
  xvfb=$!
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
  display=":$(head -n1 "$work/display")"
  pids=()
  for i in $(seq "$n"); do
    mkdir -p "$work/d$i"
    DISPLAY=$display dotnet "$dll" cubes --frames 2 --data-dir "$work/d$i" > /dev/null 2>&1 &
    pids+=($!)
  done
  for p in "${pids[@]}"; do wait "$p"; echo $?; done >> "$work/codes"
  kill "$xvfb"; wait "$xvfb" 2>/dev/null
  rm -f "$work/display"
done
echo "exit codes over $rounds rounds of $n starts:"
sort -n "$work/codes" | uniq -c
