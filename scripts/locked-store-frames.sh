#!/bin/bash
# The window's frame times while another program holds the saved progress's write lock: from the start
# (a rollback journal's lock) or taken a few seconds in (a WAL write lock), with the autoplay saving as it goes.
# Prints the game's "--stats" lines after the first second for each run.
#   scripts/locked-store-frames.sh [game executable] [lock: none|start|mid] [runs=3] [frames=1200]
set -u
game=${1:-src/PixelTilt/bin/Release/net10.0/PixelTilt}
lock=${2:-start}
runs=${3:-3}
frames=${4:-1200}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
hold() { # hold DB journal|wal DELAY: takes the lock after DELAY seconds and keeps it for a minute
  python3 - "$1" "$2" "$3" <<'PY' &
import sqlite3, sys, time
time.sleep(float(sys.argv[3]))
c = sqlite3.connect(sys.argv[1], isolation_level=None, timeout=30)
if sys.argv[2] == "journal":
    c.execute("PRAGMA journal_mode = DELETE")
c.execute("BEGIN EXCLUSIVE")
c.execute("INSERT OR REPLACE INTO saved (key, value) VALUES ('Other', 1)")
time.sleep(60)
PY
}
for r in $(seq "$runs"); do
  data="$work/d$r"
  "$game" --headless --frames 1 --data-dir "$data" > /dev/null 2>&1
  holder=""
  case "$lock" in
    start) hold "$data/progress.db" journal 0; holder=$!; sleep 1 ;;
    mid) hold "$data/progress.db" wal 3; holder=$! ;;
  esac
  xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --autoplay --stats --frames "$frames" --data-dir "$data" 2> /dev/null | grep "stats after 1 s"
  [ -n "$holder" ] && kill "$holder" && wait "$holder" 2>/dev/null
done
