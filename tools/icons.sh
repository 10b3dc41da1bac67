#!/usr/bin/env bash
# Draws the Windows icon the build embeds, src/FourDoors/Packaging/FourDoors.ico, from content/art/icon.svg
# with the game's own rasteriser. Run it after changing the icon's picture and commit the result;
# tools/release.sh draws the icons again and refuses a release whose committed one is out of date.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet run --project src/FourDoors -v quiet -- --draw-icons "$work"
cp "$work/FourDoors.ico" src/FourDoors/Packaging/FourDoors.ico
echo "src/FourDoors/Packaging/FourDoors.ico drawn from content/art/icon.svg"
