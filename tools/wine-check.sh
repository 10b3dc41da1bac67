#!/usr/bin/env bash
# Plays the Windows build under Wine (Debian's wine64), since no Windows machine is at hand: the
# program is published self-contained for win-x64 (Wine has no .NET of its own), with the pictures
# of a release folder made by tools/release.sh, then
#   --version must say what the Linux build of the same release says,
#   tests/scripts/play/whole-game.txt is played headless,
#   the whole game is played in a window under Xvfb, with a screenshot of the title, of each room as
#   its door opens and of the ending, kept in OUT_DIR/screenshots/.
# .NET's W^X double mapping is turned off here, for Wine only: with it on, the runtime stops with an
# internal error (0x80131506) in a finalizer as the window opens under Wine 8. That is a limit of Wine;
# the game keeps W^X on everywhere else, Windows included.
# The X server keeps running when its last client leaves (-noreset): Wine's own helpers come and go
# while the game opens its window, and a reset then takes the window down with it.
# Usage: tools/wine-check.sh RELEASE_DIR OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
release=$(realpath "${1:?usage: tools/wine-check.sh RELEASE_DIR OUT_DIR}")
out=$(realpath -m "${2:?usage: tools/wine-check.sh RELEASE_DIR OUT_DIR}")
rm -rf "$out"
mkdir -p "$out/screenshots"
fail() { echo "wine-check: $*" >&2; exit 1; }
command -v wine >/dev/null 2>&1 || fail "wine is not installed (apt-get install wine64)"

version=$("$release/linux-x64/FourDoors" --version)
echo "== win-x64, self-contained, for Wine: $version"
dotnet publish src/FourDoors -c Release -r win-x64 --self-contained true -p:DebugType=None \
  -p:Version="$(echo "$version" | sed -n 's/^Four Doors \([^ ]*\).*/\1/p')" -o "$out/win-x64" -v quiet -nologo
find "$out/win-x64" -name '*.pdb' -delete
cp -r "$release/win-x64/pictures" "$out/win-x64/"
exe="$out/win-x64/FourDoors.exe"

export WINEPREFIX="$out/prefix" WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0
trap 'wineserver -k 2>/dev/null || true' EXIT
wineboot -i >/dev/null 2>&1 || true

said=$(wine "$exe" --version 2>/dev/null | tr -d '\r')
[ "$said" = "$version" ] || fail "under Wine, --version says '$said', not '$version'"
echo "--version under Wine: $said"

start=$(date +%s)
wine "$exe" --headless --script tests/scripts/play/whole-game.txt --save-dir "$out/save-headless" > "$out/headless.log" 2>&1 \
  || { tail -20 "$out/headless.log" >&2; fail "the whole game did not play through headless under Wine"; }
echo "whole game, headless, under Wine: $(( $(date +%s) - start )) s"

# The window's run needs a Wine session begun on its X display: one begun without a display (the runs
# above) leaves Wine's desktop process with none, and the window's opening then crashes.
wineserver -k 2>/dev/null || true
wineserver -w

start=$(date +%s)
{
  echo "expect scene OpeningScene"
  echo "idle"
  echo "shot $out/screenshots/00-title.png"
  tools/whole-game-window.sh "$out/screenshots"
} > "$out/whole-game-window.txt"
xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" wine "$exe" --script "$out/whole-game-window.txt" --save-dir "$out/save-window" > "$out/window.log" 2>&1 \
  || { tail -20 "$out/window.log" >&2; fail "the whole game did not play through in a window under Wine"; }
rooms=$(tools/rooms.sh)
for kept in title $rooms ending; do
  compgen -G "$out/screenshots/*-$kept.png" >/dev/null || fail "no $kept screenshot from the window under Wine"
done
echo "whole game, in a window under Wine: $(( $(date +%s) - start )) s; screenshots in $out/screenshots/"
