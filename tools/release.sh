#!/usr/bin/env bash
# Builds the release folders under release/ (or the folder given), checks each, and packs each into a
# .tar.gz beside it:
#   linux-x64          needs the .NET 10 runtime
#   linux-x64-bundled  self-contained: needs no .NET at all
#   win-x64            needs the .NET 10 runtime; a windowed program with the game's icon and manifest
#   osx-arm64          needs the .NET 10 runtime; "Four Doors.app", unsigned
# Every folder holds the program, the game's content, the native libraries its system loads (raylib
# for the window, Skia and HarfBuzz for the pictures), the pictures a first start would otherwise
# draw, LICENSE and THIRD-PARTY-NOTICES.txt. The Linux folders also hold share/ (desktop entry,
# AppStream metainfo, icons), laid out as a Flatpak's /app/share or an AppImage's usr/share.
# The version is the release tag's (vX.Y.Z on the commit), else $FOURDOORS_VERSION, else the
# VersionPrefix of Directory.Build.props.
# Usage: tools/release.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-release}")
rm -rf "$out"
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

fail() { echo "release: $*" >&2; exit 1; }

tag=$(git describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null || true)
version=${tag#v}
version=${version:-${FOURDOORS_VERSION:-$(sed -n 's|.*<VersionPrefix>\(.*\)</VersionPrefix>.*|\1|p' Directory.Build.props)}}
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]] || fail "'$version' is not a version (X.Y.Z or X.Y.Z-label)"
echo "== version $version"
id=com.vexhall.fourdoors
packaging=src/FourDoors/Packaging

# No placeholder address goes out as the game's page (Rate opens it; empty, there is no Rate button).
placeholder='://([^/]*\.)?(example\.(com|net|org)|[^/]*\.(example|invalid|test|localhost))(/|:|$)'
if grep -E '^game_page:' content/settings/build.yaml | grep -Eiq "$placeholder"; then
  fail "content/settings/build.yaml: game_page is a placeholder address: $(grep -E '^game_page:' content/settings/build.yaml)"
fi
for site in $(grep -E '^[a-z_]+_site:' content/settings/build.yaml | grep -Ei "$placeholder" | cut -d: -f1); do
  echo "release: warning: $site in content/settings/build.yaml is a placeholder address; set the maker's before a release" >&2
done

publish() { # NAME RID SELF_CONTAINED [FOLDER]
  echo "== $1"
  dotnet publish src/FourDoors -c Release -r "$2" --self-contained "$3" -p:DebugType=None -p:Version="$version" \
    -o "${4:-$out/$1}" -v quiet -nologo
  # The native libraries' debug symbols come along from their packages (over 100 MB on Windows); players need none.
  find "${4:-$out/$1}" -name '*.pdb' -delete
}

publish linux-x64 linux-x64 false
publish linux-x64-bundled linux-x64 true
publish win-x64 win-x64 false
publish osx-arm64 osx-arm64 false "$work/osx-arm64"

# The icons in every form, drawn by the program just published; the .ico the Windows build embeds is
# committed, and must be what the picture gives now.
"$out/linux-x64/FourDoors" --draw-icons "$work/icons" 2>/dev/null
cmp -s "$work/icons/FourDoors.ico" $packaging/FourDoors.ico || fail "$packaging/FourDoors.ico is not what content/art/icon.svg draws: run tools/icons.sh"

# The pictures a first start shows are drawn once, by the Linux build (the same Skia and fonts draw
# them the same everywhere), for the other systems too.
cp -r "$out/linux-x64/pictures" "$out/win-x64/"
cp -r "$out/linux-x64/pictures" "$work/osx-arm64/"

# Licences: the game's, and every package's as the package itself gives it (.NET's own with the
# bundled runtime, which its deps file names).
notices() { # FOLDER_WITH_DEPS INTO
  python3 tools/notices.py "$1/FourDoors.deps.json" "$2/THIRD-PARTY-NOTICES.txt" || fail "$1: a dependency has no notice"
  cp LICENSE "$2/"
}
for folder in linux-x64 linux-x64-bundled win-x64; do
  notices "$out/$folder" "$out/$folder"
done

# Linux: the desktop entry, the metainfo and the icons, where a Flatpak or AppImage takes them.
for folder in linux-x64 linux-x64-bundled; do
  share="$out/$folder/share"
  mkdir -p "$share/applications" "$share/metainfo" "$share/icons"
  cp $packaging/$id.desktop "$share/applications/"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(git log -1 --format=%cs)/" $packaging/$id.metainfo.xml > "$share/metainfo/$id.metainfo.xml"
  cp -r "$work/icons/hicolor" "$share/icons/"
done

# macOS: an application bundle. Everything the program reads lies beside it in Contents/MacOS, where
# .NET looks; signing and notarising are left to the maker.
app="$out/osx-arm64/Four Doors.app"
mkdir -p "$app/Contents/Resources"
mv "$work/osx-arm64" "$app/Contents/MacOS"
sed -e "s/@VERSION@/$version/" $packaging/Info.plist > "$app/Contents/Info.plist"
printf 'APPL????' > "$app/Contents/PkgInfo"
cp "$work/icons/FourDoors.icns" "$app/Contents/Resources/"
notices "$app/Contents/MacOS" "$app/Contents/Resources"
cp LICENSE "$app/Contents/Resources/THIRD-PARTY-NOTICES.txt" "$out/osx-arm64/"

need() { # FOLDER FILE...
  local folder=$1; shift
  for f in "$@"; do
    [ -e "$folder/$f" ] || fail "${folder#"$out/"} lacks $f"
  done
}

content=(content/scenes/MainScene.yaml content/settings/build.yaml content/fonts pictures LICENSE THIRD-PARTY-NOTICES.txt)
linux=(libraylib.so libSkiaSharp.so libHarfBuzzSharp.so share/applications/$id.desktop share/metainfo/$id.metainfo.xml
  share/icons/hicolor/scalable/apps/$id.svg share/icons/hicolor/256x256/apps/$id.png)
need "$out/linux-x64" FourDoors FourDoors.dll "${content[@]}" "${linux[@]}"
need "$out/linux-x64-bundled" FourDoors libcoreclr.so "${content[@]}" "${linux[@]}"
need "$out/win-x64" FourDoors.exe FourDoors.dll "${content[@]}" raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll
need "$app/Contents" Info.plist PkgInfo Resources/FourDoors.icns Resources/LICENSE Resources/THIRD-PARTY-NOTICES.txt
need "$app/Contents/MacOS" FourDoors FourDoors.dll "${content[@]:0:4}" libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib
need "$out/osx-arm64" LICENSE THIRD-PARTY-NOTICES.txt

# Each folder carries its own system's native code only, not every platform's.
for folder in "$out/linux-x64" "$out/linux-x64-bundled" "$out/win-x64" "$app/Contents/MacOS"; do
  [ ! -d "$folder/runtimes" ] || fail "${folder#"$out/"} carries other systems' libraries in runtimes/"
done

# The notices name every package of each deps file, and .NET's own where the runtime is bundled.
for folder in "$out/linux-x64" "$out/linux-x64-bundled" "$out/win-x64" "$app/Contents/MacOS"; do
  notice="$folder/THIRD-PARTY-NOTICES.txt"
  [ -e "$notice" ] || notice="$app/Contents/Resources/THIRD-PARTY-NOTICES.txt"
  python3 - "$folder/FourDoors.deps.json" "$notice" <<'EOF' || fail "${folder#"$out/"}: the notices miss a package"
import json, sys
deps = json.load(open(sys.argv[1]))
notice = open(sys.argv[2], encoding="utf-8").read()
missing = [k for k, v in deps["libraries"].items() if v["type"] in ("package", "runtimepack")
           and f"== {k.split('/')[0].removeprefix('runtimepack.')} {k.split('/')[1]}" not in notice]
print("\n".join(f"not in {sys.argv[2]}: {m}" for m in missing), file=sys.stderr)
sys.exit(1 if missing else 0)
EOF
done
grep -q '^== Microsoft.NETCore.App.Runtime.linux-x64 ' "$out/linux-x64-bundled/THIRD-PARTY-NOTICES.txt" || fail "linux-x64-bundled: .NET's notices are missing"

# The checks the file tool can make: the right kind of binary for each system, and a windowed program.
if command -v file >/dev/null 2>&1; then
  file -L "$out/win-x64/raylib.dll" | grep -q "x86-64" || fail "win-x64/raylib.dll is not x64"
  file -L "$out/win-x64/FourDoors.exe" | grep -q "(GUI)" || fail "win-x64/FourDoors.exe is not a windowed program: $(file -L "$out/win-x64/FourDoors.exe")"
  file -L "$app/Contents/MacOS/libraylib.dylib" | grep -q "arm64" || fail "osx-arm64: libraylib.dylib is not arm64"
  file -L "$app/Contents/MacOS/libSkiaSharp.dylib" | grep -q "arm64" || fail "osx-arm64: libSkiaSharp.dylib has no arm64 code"
  file -L "$app/Contents/MacOS/FourDoors" | grep -q "arm64" || fail "osx-arm64: the program is not arm64"
  file -L "$app/Contents/Resources/FourDoors.icns" | grep -q "Mac OS X icon" || fail "osx-arm64: FourDoors.icns is not an icon"
fi

# The Windows program carries the icon (its every image), the DPI-aware manifest and the version.
python3 - "$out/win-x64/FourDoors.exe" $packaging/FourDoors.ico "$version" <<'EOF' || fail "win-x64/FourDoors.exe lacks its icon, manifest or version"
import struct, sys
exe = open(sys.argv[1], "rb").read()
ico = open(sys.argv[2], "rb").read()
count = struct.unpack_from("<H", ico, 4)[0]
images = [ico[o:o + n] for n, o in (struct.unpack_from("<II", ico, 6 + 16 * i + 8) for i in range(count))]
problems = [f"icon image {i + 1} of {count} is not in the program" for i, image in enumerate(images) if image not in exe]
if b"PerMonitorV2" not in exe:
    problems.append("no per-monitor DPI awareness in its manifest")
manifest_version = sys.argv[3].split("-")[0] + ".0"
if f'version="{manifest_version}"'.encode() not in exe:
    problems.append(f"its manifest is not version {manifest_version}")
if sys.argv[3].split("-")[0].encode("utf-16-le") not in exe:
    problems.append(f"its version resource does not say {sys.argv[3]}")
print("\n".join(problems), file=sys.stderr)
sys.exit(1 if problems else 0)
EOF

# The bundle's Info.plist: the version, the identifier, the executable and the icon it names.
python3 - "$app" "$version" "$id" <<'EOF' || fail "osx-arm64: Info.plist does not describe the bundle"
import os, plistlib, sys
app, version, ident = sys.argv[1:]
info = plistlib.load(open(os.path.join(app, "Contents", "Info.plist"), "rb"))
problems = [f"{k} is {info.get(k)!r}, not {v!r}" for k, v in
            [("CFBundleShortVersionString", version), ("CFBundleVersion", version), ("CFBundleIdentifier", ident),
             ("CFBundlePackageType", "APPL")] if info.get(k) != v]
for key, folder in (("CFBundleExecutable", "MacOS"), ("CFBundleIconFile", "Resources")):
    if not os.path.isfile(os.path.join(app, "Contents", folder, info.get(key, ""))):
        problems.append(f"{key} names {info.get(key)!r}, which is not in Contents/{folder}")
print("\n".join(problems), file=sys.stderr)
sys.exit(1 if problems else 0)
EOF

# The desktop entry and the metainfo as the freedesktop tools read them (where they are installed).
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$out/linux-x64/share/applications/$id.desktop" || fail "the desktop entry does not validate"
fi
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$out/linux-x64/share/metainfo/$id.metainfo.xml" || fail "the metainfo does not validate"
fi

# The Linux folders, started from elsewhere: the program finds its content beside itself.
play="$work/play"
mkdir -p "$play"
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
  [ "$(env "$@" "$out/$folder/FourDoors" --version)" = "$(printf 'Four Doors %s (%s)' "$version" "$(git rev-parse --short=12 HEAD)")" ] \
    || fail "$folder --version says '$(env "$@" "$out/$folder/FourDoors" --version)', not $version"
  echo "$folder: started from $play, played the title into the hall; $("$out/$folder/FourDoors" --version)"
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
  said=$(unshare -m sh -c 'mount --bind "$1" "$2" && exec "$3" --version' sh "$play/empty" "$dotnet_dir" "$out/linux-x64-bundled/FourDoors")
  [ "$said" = "$("$out/linux-x64/FourDoors" --version)" ] || fail "linux-x64-bundled --version says '$said'"
  echo "linux-x64-bundled: started from $play with $dotnet_dir hidden and played the title into the hall; $said"
else
  run linux-x64-bundled DOTNET_ROOT=/nonexistent
fi

# One archive a folder, named by the version.
for folder in linux-x64 linux-x64-bundled win-x64 osx-arm64; do
  tar -czf "$out/FourDoors-$version-$folder.tar.gz" -C "$out" "$folder"
done

du -sh "$out"/*/ | sed "s|$out/||"
ls -l "$out"/*.tar.gz | awk '{ printf "%s %.1f MB\n", $NF, $5 / 1048576 }' | sed "s|$out/||"
echo "release $version in $out"
