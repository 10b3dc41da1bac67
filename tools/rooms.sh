#!/usr/bin/env bash
# The rooms, one a line in the hall's order, as the content has them: each door of the hall, a pair
# NameCloseObject / NameOpenObject in content/scenes/MainScene/hall.yaml. The names come lowercased
# (red), as the screenshots of the window runs and the play scripts' files spell them.
# Usage: tools/rooms.sh
set -euo pipefail
cd "$(dirname "$0")/.."
hall=content/scenes/MainScene/hall.yaml
found=0
for door in $(sed -n 's/^ *- name: \([A-Z][A-Za-z]*\)OpenObject$/\1/p' "$hall"); do
  grep -q "^ *- name: ${door}CloseObject$" "$hall" || continue
  echo "$door" | tr '[:upper:]' '[:lower:]'
  found=1
done
[ "$found" = 1 ] || { echo "rooms.sh: no door in $hall" >&2; exit 1; }
