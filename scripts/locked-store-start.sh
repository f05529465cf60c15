#!/bin/bash
# Seconds from start to the first frame while another program holds the saved progress's write lock.
# Each run seeds a fresh data folder, locks its store (a WAL write lock, or a rollback journal's, which
# keeps readers out too), starts the window on its own Xvfb and prints the game's "first frame" line.
#   scripts/locked-store-start.sh [game executable] [mode: none|wal|journal] [runs=5]
set -u
game=${1:-src/PixelTilt/bin/Release/net10.0/PixelTilt}
mode=${2:-journal}
runs=${3:-5}
work=$(mktemp -d)
Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp > "$work/display" 2>/dev/null &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
display=":$(head -n1 "$work/display")"
for r in $(seq "$runs"); do
  data="$work/d$r"
  "$game" --headless --frames 1 --data-dir "$data" > /dev/null 2>&1
  sqlite3 "$data/progress.db" "INSERT OR REPLACE INTO saved VALUES ('PlayerLevel', 7), ('CreditNum', 40)"
  holder=""
  if [ "$mode" != none ]; then
    python3 - "$data/progress.db" "$mode" > "$work/held" <<'PY' &
import sqlite3, sys, time
c = sqlite3.connect(sys.argv[1], isolation_level=None)
if sys.argv[2] == "journal":
    c.execute("PRAGMA journal_mode = DELETE")
c.execute("BEGIN EXCLUSIVE")
c.execute("INSERT OR REPLACE INTO saved (key, value) VALUES ('Other', 1)")
print("held", flush=True)
time.sleep(60)
PY
    holder=$!
    for _ in $(seq 50); do [ -s "$work/held" ] && break; sleep 0.1; done
  fi
  DISPLAY=$display "$game" --stats --frames 5 --data-dir "$data" 2> /dev/null | grep "first frame"
  [ -n "$holder" ] && kill "$holder" && wait "$holder" 2>/dev/null
  rm -f "$work/held"
done
