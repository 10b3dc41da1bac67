#!/usr/bin/env bash
# Writes the whole-game script with screenshots added, for the run in the real window: one shot of each
# room every time its door is opened (after the view has settled) and one of the ending. The steps stay
# those of tests/scripts/play/whole-game.txt, which the headless tests play as they stand. The rooms are
# the hall's doors (tools/rooms.sh).
# With --switch-language, the menu is opened after the third room's shot, the language changed there
# twice (Japanese to English and back), with a shot each time, and play goes on: run it in Japanese.
# Usage: tools/whole-game-window.sh SHOT_DIR [--switch-language] > script.txt
set -euo pipefail
cd "$(dirname "$0")/.."
dir=${1:?usage: tools/whole-game-window.sh SHOT_DIR [--switch-language]}
switch=${2:-}
rooms=$(tools/rooms.sh | tr '\n' ' ')
awk -v dir="$dir" -v rooms="$rooms" -v switch="$switch" '
  BEGIN { n = split(rooms, list, " "); for (i = 1; i <= n; i++) isroom[list[i]] = 1; n = 0 }
  { print }
  /^tap [A-Za-z]+OpenObject$/ {
    door = tolower(substr($2, 1, length($2) - length("OpenObject")))
    if (door in isroom) { room = door; next }
  }
  room != "" && /^idle/ {
    n++; printf "shot %s/%02d-%s.png\n", dir, n, room; room = ""
    if (switch == "--switch-language" && n == 3) {
      print "tap MenuIcon"; print "idle"
      n++; printf "shot %s/%02d-menu.png\n", dir, n
      print "tap LanguageControl"; print "idle"; print "expect log Language: en"
      n++; printf "shot %s/%02d-menu-switched.png\n", dir, n
      print "tap LanguageControl"; print "idle"; print "expect log Language: ja"
      n++; printf "shot %s/%02d-menu-switched-back.png\n", dir, n
      print "tap MenuCloseControl"; print "idle"
    }
  }
  /^expect scene EndingScene/ { n++; print "idle"; printf "shot %s/%02d-ending.png\n", dir, n }
' tests/scripts/play/whole-game.txt
