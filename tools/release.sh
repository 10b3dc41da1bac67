#!/usr/bin/env bash
# Builds the release folders under release/ (or the folder given) and checks each:
#   linux-x64          needs the .NET 10 runtime
#   linux-x64-bundled  self-contained: needs no .NET at all
#   win-x64, osx-arm64 need the .NET 10 runtime; built here, never run here
# Every folder must hold the program, the game's content and the native libraries its system
# loads (raylib for the window, Skia and HarfBuzz for the pictures). The two Linux folders are
# also started, headless, from another directory, and play the title into the hall.
# Usage: tools/release.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-release}")
rm -rf "$out"
mkdir -p "$out"

publish() { # NAME RID SELF_CONTAINED
  echo "== $1"
  dotnet publish src/FourDoors -c Release -r "$2" --self-contained "$3" -p:DebugType=None -o "$out/$1" -v quiet -nologo
  # The native libraries' debug symbols come along from their packages (over 100 MB on Windows); players need none.
  find "$out/$1" -name '*.pdb' -delete
}

publish linux-x64 linux-x64 false
publish linux-x64-bundled linux-x64 true
publish win-x64 win-x64 false
publish osx-arm64 osx-arm64 false

fail() { echo "release: $*" >&2; exit 1; }

need() { # FOLDER FILE...
  local folder=$1; shift
  for f in "$@"; do
    [ -e "$out/$folder/$f" ] || fail "$folder lacks $f"
  done
}

content=(content/scenes/MainScene.yaml content/settings/build.yaml content/fonts)
need linux-x64 FourDoors FourDoors.dll "${content[@]}" libraylib.so libSkiaSharp.so libHarfBuzzSharp.so
need linux-x64-bundled FourDoors libcoreclr.so "${content[@]}" libraylib.so libSkiaSharp.so libHarfBuzzSharp.so
need win-x64 FourDoors.exe FourDoors.dll "${content[@]}" raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll
need osx-arm64 FourDoors FourDoors.dll "${content[@]}" libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib

# Each folder carries its own system's native code only, not every platform's.
for folder in linux-x64 linux-x64-bundled win-x64 osx-arm64; do
  [ ! -d "$out/$folder/runtimes" ] || fail "$folder carries other systems' libraries in runtimes/"
done

# The checks the file tool can make: the right kind of binary for each system.
if command -v file >/dev/null 2>&1; then
  file -L "$out/win-x64/raylib.dll" | grep -q "x86-64" || fail "win-x64/raylib.dll is not x64"
  file -L "$out/osx-arm64/libraylib.dylib" | grep -q "arm64" || fail "osx-arm64/libraylib.dylib is not arm64"
  file -L "$out/osx-arm64/libSkiaSharp.dylib" | grep -q "arm64" || fail "osx-arm64/libSkiaSharp.dylib has no arm64 code"
fi

# The Linux folders, started from elsewhere: the program finds its content beside itself.
play=$(mktemp -d)
trap 'rm -rf "$play"' EXIT
script='expect scene OpeningScene
press NextScene
idle
expect scene MainScene
expect visible InventoryBar'
run() { # FOLDER [env...]
  local folder=$1; shift
  mkdir -p "$play/$folder"
  (cd "$play" && printf '%s\n' "$script" | env "$@" "$out/$folder/FourDoors" --headless --script - --save-dir "$play/$folder/save") \
    || fail "$folder did not play the title into the hall"
  echo "$folder: started from $play and played the title into the hall"
}
run linux-x64
# The bundled folder with no .NET to be found: as root, the installed one is hidden behind an empty
# folder in a private mount namespace; otherwise at least nothing points at it.
dotnet_dir=$(dirname "$(readlink -f "$(command -v dotnet)")")
if [ "$(id -u)" = 0 ] && unshare -m true 2>/dev/null; then
  mkdir -p "$play/empty"
  printf '%s\n' "$script" | (cd "$play" && unshare -m sh -c 'mount --bind "$1" "$2" && exec "$3" --headless --script - --save-dir "$4"' \
    sh "$play/empty" "$dotnet_dir" "$out/linux-x64-bundled/FourDoors" "$play/bundled-save") \
    || fail "linux-x64-bundled did not play the title into the hall with $dotnet_dir hidden"
  echo "linux-x64-bundled: started from $play with $dotnet_dir hidden and played the title into the hall"
else
  run linux-x64-bundled DOTNET_ROOT=/nonexistent
fi

du -sh "$out"/* | sed "s|$out/||"
echo "release folders in $out"
