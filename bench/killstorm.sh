#!/usr/bin/env bash
# Kill storm: plays the game headless with autoplay on one data folder and SIGKILLs it again and
# again, half the time at a random moment and half right after one of its store commits. After each
# kill it checks that the store is sound, that saved progress never went back, and that no level's
# finish was logged twice; at the end, after one clean start, that every finished level is logged once.
#
#   bench/killstorm.sh [KILLS] [DATA_DIR]     (KILLS defaults to 500; CI runs 20)
set -uo pipefail
cd "$(dirname "$0")/.."

kills=${1:-500}
dir=${2:-$(mktemp -d -t pixeltilt-killstorm-XXXXXX)}
mkdir -p "$dir"
db="$dir/progress.db"
log="$dir/analytics.jsonl"
errors="$dir/stderr.txt"

command -v sqlite3 >/dev/null || { echo "killstorm: needs the sqlite3 command" >&2; exit 2; }
dotnet build src/PixelTilt --nologo -v q >/dev/null || { echo "killstorm: build failed" >&2; exit 2; }
dll=src/PixelTilt/bin/Debug/net10.0/PixelTilt.dll
game=(dotnet "$dll" --headless --autoplay --levels 100000 --data-dir "$dir")

corrupt=0 went_back=0 doubled=0 after_commit=0 after_finish=0 at_random=0
last_progress=0

saved() { sqlite3 -readonly "$db" "SELECT value FROM saved WHERE key = '$1'" 2>/dev/null; }

check() {
  [ -e "$db" ] || return 0
  local ok
  ok=$(sqlite3 -readonly "$db" "PRAGMA integrity_check" 2>&1)
  if [ "$ok" != "ok" ] || ls "$dir" | grep -q '\.bad-'; then
    corrupt=$((corrupt + 1)); echo "kill $1: store not sound: $ok" >&2
  fi
  local level progress now
  level=$(saved PlayerLevel); progress=$(saved CanvasProgress)
  now=$(( ${level:-1} * 1000 + ${progress:-0} ))
  if [ "$now" -lt "$last_progress" ]; then
    went_back=$((went_back + 1)); echo "kill $1: progress went back from $last_progress to $now" >&2
  fi
  [ "$now" -gt "$last_progress" ] && last_progress=$now
  doubled=$(finished_levels | uniq -d | wc -l)
}

finished_levels() {
  [ -e "$log" ] || return 0
  grep '"event":"game_finished"' "$log" | sed -E 's/.*"level":"([0-9]+)".*/\1/' | sort -n
}

for ((k = 1; k <= kills; k++)); do
  if ((k % 2 == 1)); then
    # At a random moment: from start-up to a few levels in.
    "${game[@]}" >/dev/null 2>>"$errors" &
    pid=$!
    ms=$((RANDOM % 2000)); sleep "$((ms / 1000)).$(printf %03d $((ms % 1000)))"
    kill -KILL "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    at_random=$((at_random + 1))
  else
    # Right after a commit: every other such kill waits for a picture's finish, the rest for the n-th commit.
    want=$((RANDOM % 4 + 1))
    finish_only=$(( (k / 2) % 2 ))
    coproc GAME { PIXELTILT_COMMIT_HOOK=100 exec "${game[@]}" 2>>"$errors"; }
    pid=$GAME_PID
    seen=0
    while IFS= read -r -t 60 line <&"${GAME[0]}"; do
      case "$line" in
        commit*)
          if ((finish_only)); then
            [[ "$line" == *PlayerLevel* ]] && break
          else
            seen=$((seen + 1)); ((seen >= want)) && break
          fi ;;
      esac
    done
    kill -KILL "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    after_commit=$((after_commit + 1))
    ((finish_only)) && after_finish=$((after_finish + 1))
  fi
  check "$k"
  ((k % 50 == 0)) && echo "killstorm: $k kills, player level $(saved PlayerLevel), corrupt $corrupt, went back $went_back, doubled $doubled"
done

# One clean start logs a finish that a kill left saved but unlogged.
dotnet "$dll" --headless --frames 1 --data-dir "$dir" >/dev/null 2>>"$errors"
check end
level=$(saved PlayerLevel)
missing=$(comm -23 <(seq 1 $(( ${level:-1} - 1 )) | sort) <(finished_levels | sort -u) | wc -l)
crashes=$(grep -c 'Unhandled exception' "$errors" 2>/dev/null || true)

echo "killstorm: $kills kills ($at_random at random times, $after_commit right after a commit, $after_finish of those after a picture's finish) in $dir"
echo "killstorm: reached player level ${level:-1}; corrupt $corrupt, progress went back $went_back, levels finished twice in the log $doubled, finished but never logged $missing, crashes ${crashes:-0}"
[ $((corrupt + went_back + doubled + missing + ${crashes:-0})) -eq 0 ]
