#!/usr/bin/env bash
# The looks suite: every script of tests/scripts/window/looks/ played in the real window on the given X
# display, each from a fresh save, its shots kept under OUT_DIR, then one contact sheet per section
# (the part of a script's name before its first '-') in OUT_DIR/sheets/, each shot labelled by its file's
# name (item-NN-what). Slow (ten minutes and more on a busy machine); no test or CI runs it.
#
# A script's shots are relative (`shot clues/steam-01-dry.png`): the game is started in OUT_DIR.
# A script whose first line is `# after: FILE until LINE` is played after FILE's lines up to and with
# the first line equal to LINE, to reach a late state the way a player does.
# The *.clicks files are played by this runner itself (they are no automation scripts), with real
# clicks through the X server to the game started without a script: `click X Y` (canvas units) sends
# press and release while the game is stopped (SIGSTOP), so both reach it in one event poll;
# `wait SECONDS`; `shot FILE` grabs the window.
#
# Usage: tools/looks.sh DISPLAY OUT_DIR [SCRIPT...]   (all of looks/ when no script is named)
set -euo pipefail
display=${1:?usage: tools/looks.sh DISPLAY OUT_DIR [SCRIPT...]}
out=${2:?usage: tools/looks.sh DISPLAY OUT_DIR [SCRIPT...]}
shift 2
# The folder and the scripts as the caller named them, before moving to the repository.
mkdir -p "$out"
out=$(cd "$out" && pwd)
scripts=()
for script in "$@"; do scripts+=("$(realpath "$script")"); done
cd "$(dirname "$0")/.."
repo=$PWD
export DISPLAY=$display LANG=C.UTF-8 LC_ALL=C.UTF-8
if [ ${#scripts[@]} -eq 0 ]; then scripts=("$repo"/tests/scripts/window/looks/*.txt "$repo"/tests/scripts/window/looks/*.clicks); fi
set -- "${scripts[@]}"

dotnet build src/FourDoors -v quiet -nologo >/dev/null
game=$repo/src/FourDoors/bin/Debug/net10.0/FourDoors
mkdir -p "$out/logs" "$out/saves"
failed=()

quick_clicks() { # script name
  local script=$1 name=$2 save=$out/saves/$2 pid window
  rm -rf "$save"
  (cd "$out" && exec "$game" --save-dir "$save") >"$out/logs/$name.log" 2>&1 &
  pid=$!
  for _ in $(seq 300); do
    window=$(xdotool search --onlyvisible --pid "$pid" 2>/dev/null | head -n1 || true)
    [ -n "$window" ] && break
    sleep 0.2
  done
  [ -n "$window" ] || { kill "$pid"; return 1; }
  sleep 3
  local w h
  eval "$(xdotool getwindowgeometry --shell "$window" | grep -E '^(WIDTH|HEIGHT)=')"
  w=$WIDTH h=$HEIGHT
  local cmd a b
  while read -r cmd a b; do
    case "$cmd" in
      ''|'#'*) ;;
      click)
        # The canvas (1080x1920) letterboxed into the window.
        read -r x y < <(awk -v w="$w" -v h="$h" -v cx="$a" -v cy="$b" 'BEGIN {
          s = w / 1080; if (h / 1920 < s) s = h / 1920
          printf "%d %d\n", (w - 1080 * s) / 2 + cx * s, (h - 1920 * s) / 2 + cy * s }')
        xdotool mousemove --window "$window" "$x" "$y"
        sleep 0.2
        kill -STOP "$pid"
        xdotool mousedown 1 mouseup 1 || true
        kill -CONT "$pid" ;;
      wait) sleep "$a" ;;
      shot) mkdir -p "$out/$(dirname "$a")"; import -window "$window" "$out/$a" ;;
      *) echo "looks: $script: unknown line '$cmd'" >&2; kill "$pid"; return 1 ;;
    esac
  done < "$script"
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
}

for script in "$@"; do
  name=$(basename "${script%.*}")
  echo "looks: $name"
  if [[ $script == *.clicks ]]; then
    quick_clicks "$script" "$name" || failed+=("$name")
    continue
  fi
  play=$out/logs/$name.script.txt
  first=$(head -n1 "$script")
  if [[ $first =~ ^#\ after:\ ([^ ]+)\ until\ (.+)$ ]]; then
    awk -v last="${BASH_REMATCH[2]}" '{ print } $0 == last { exit }' "${BASH_REMATCH[1]}" > "$play"
    cat "$script" >> "$play"
  else
    cp "$script" "$play"
  fi
  rm -rf "$out/saves/$name"
  (cd "$out" && "$game" --script "$play" --save-dir "$out/saves/$name") >"$out/logs/$name.log" 2>&1 \
    || { failed+=("$name"); echo "looks: $name failed, see $out/logs/$name.log" >&2; }
done

# One sheet per section played, every shot of it in name order, labelled.
mkdir -p "$out/sheets"
for section in $(for script in "$@"; do basename "$script" | cut -d- -f1; done | sort -u); do
  shots=$(find "$out/$section" -name '*.png' 2>/dev/null | sort)
  [ -n "$shots" ] || continue
  # shellcheck disable=SC2086
  montage -label '%t' -font DejaVu-Sans -pointsize 13 $shots -geometry 270x480+6+6 -tile 6x \
    -background '#dddddd' "$out/sheets/$section.png"
  echo "looks: sheet $out/sheets/$section.png"
done
if [ ${#failed[@]} -gt 0 ]; then
  echo "looks: failed: ${failed[*]}" >&2
  exit 1
fi
