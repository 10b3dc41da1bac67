#!/usr/bin/env bash
# Writes the whole-game script with screenshots added, for the run in the real window: one shot of each
# room every time its door is opened (after the view has settled) and one of the ending. The steps stay
# those of tests/scripts/play/whole-game.txt, which the headless tests play as they stand. The rooms are
# the hall's doors (tools/rooms.sh).
# Usage: tools/whole-game-window.sh SHOT_DIR > script.txt
set -euo pipefail
cd "$(dirname "$0")/.."
dir=${1:?usage: tools/whole-game-window.sh SHOT_DIR}
rooms=$(tools/rooms.sh | tr '\n' ' ')
awk -v dir="$dir" -v rooms="$rooms" '
  BEGIN { n = split(rooms, list, " "); for (i = 1; i <= n; i++) isroom[list[i]] = 1; n = 0 }
  { print }
  /^tap [A-Za-z]+OpenObject$/ {
    door = tolower(substr($2, 1, length($2) - length("OpenObject")))
    if (door in isroom) { room = door; next }
  }
  room != "" && /^idle/ { n++; printf "shot %s/%02d-%s.png\n", dir, n, room; room = "" }
  /^expect scene EndingScene/ { n++; print "idle"; printf "shot %s/%02d-ending.png\n", dir, n }
' tests/scripts/play/whole-game.txt
