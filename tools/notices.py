#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES.txt for a published folder from its deps file.

Every package (and runtime pack) the deps file names gets its notice from the package itself: the
licence and notices files it ships, or, where it ships none, the licence its package manifest names,
with that licence's text from src/FourDoors/Packaging/licences/ and the manifest's copyright. A package
with neither stops the release. Notices for code that comes with no package of its own (raylib inside
Raylib-cs) are in src/FourDoors/Packaging/notices/.

Usage: tools/notices.py DEPS_JSON OUT_FILE
"""
import json
import os
import re
import subprocess
import sys
import xml.etree.ElementTree as ET

HERE = os.path.dirname(os.path.abspath(__file__))
PACKAGING = os.path.join(HERE, "..", "src", "FourDoors", "Packaging")
NOTICE_FILE = re.compile(r"^(licen[cs]e|copying|third-party-notices|thirdpartynotices)(\.(txt|md))?$", re.I)


def fail(message):
    print(f"notices: {message}", file=sys.stderr)
    sys.exit(1)


def package_roots():
    roots = []
    if os.environ.get("NUGET_PACKAGES"):
        roots.append(os.environ["NUGET_PACKAGES"])
    try:
        listed = subprocess.run(["dotnet", "nuget", "locals", "global-packages", "--list"],
                                capture_output=True, text=True, check=True).stdout
        roots.append(listed.split(":", 1)[1].strip())
    except (subprocess.CalledProcessError, IndexError, FileNotFoundError):
        roots.append(os.path.expanduser("~/.nuget/packages"))
    roots.append("/opt/nuget/packages")
    dotnet = subprocess.run(["sh", "-c", "readlink -f \"$(command -v dotnet)\""], capture_output=True, text=True).stdout.strip()
    if dotnet:
        roots.append(os.path.join(os.path.dirname(dotnet), "packs"))
    return [r for r in roots if os.path.isdir(r)]


def find_package(roots, name, version):
    for root in roots:
        for folder in (os.path.join(root, name.lower(), version), os.path.join(root, name, version)):
            if os.path.isdir(folder):
                return folder
    return None


def manifest(folder):
    specs = [f for f in os.listdir(folder) if f.endswith(".nuspec")]
    if not specs:
        return {}
    root = ET.parse(os.path.join(folder, specs[0])).getroot()
    meta = next((c for c in root if c.tag.endswith("metadata")), None)
    if meta is None:
        return {}
    return {re.sub(r"^\{.*\}", "", c.tag): ((c.text or "").strip(), c.attrib) for c in meta}


def main():
    if len(sys.argv) != 3:
        fail("usage: tools/notices.py DEPS_JSON OUT_FILE")
    deps_path, out_path = sys.argv[1:]
    with open(deps_path, encoding="utf-8") as f:
        deps = json.load(f)

    roots = package_roots()
    seen_texts = {}
    sections = []
    missing = []
    for key, library in sorted(deps.get("libraries", {}).items(), key=lambda kv: kv[0].lower()):
        kind = library.get("type")
        if kind not in ("package", "runtimepack"):
            continue
        name, version = key.split("/", 1)
        lookup = name[len("runtimepack."):] if name.startswith("runtimepack.") else name
        folder = find_package(roots, lookup, version)
        if folder is None:
            missing.append(f"{name} {version}: the package is not in {', '.join(roots)}")
            continue

        meta = manifest(folder)
        heading = f"{lookup} {version}"
        url = meta.get("projectUrl", ("", {}))[0]
        parts = []
        files = sorted(f for f in os.listdir(folder) if NOTICE_FILE.match(f))
        for file in files:
            with open(os.path.join(folder, file), encoding="utf-8", errors="replace") as f:
                text = f.read().strip()
            if text in seen_texts:
                parts.append(f"{file}: the same text as {seen_texts[text]}'s, above.")
            else:
                seen_texts[text] = f"{heading} {file}"
                parts.append(f"{file}:\n\n{text}")

        if not any(re.match(r"^(licen[cs]e|copying)", f, re.I) for f in files):
            expression, attributes = meta.get("license", ("", {}))
            text_path = os.path.join(PACKAGING, "licences", f"{expression}.txt")
            if attributes.get("type") != "expression" or not os.path.isfile(text_path):
                missing.append(f"{name} {version}: ships no licence file, and names no licence with a text in src/FourDoors/Packaging/licences/ ({expression or 'none'})")
                continue
            copyright = meta.get("copyright", ("", {}))[0] or f"Copyright (c) {meta.get('authors', ('its authors', {}))[0]}"
            with open(text_path, encoding="utf-8") as f:
                parts.append(f"Licence ({expression}), as the package names it:\n\n" + f.read().replace("@COPYRIGHT@", copyright).strip())

        sections.append("\n".join([f"== {heading}" + (f"  ({url})" if url else "")] + [""] + ["\n\n".join(parts)]))

    if missing:
        fail("no notice for:\n  " + "\n  ".join(missing))

    extra_folder = os.path.join(PACKAGING, "notices")
    for file in sorted(os.listdir(extra_folder)):
        with open(os.path.join(extra_folder, file), encoding="utf-8") as f:
            text = f.read().strip()
        sections.append(f"== {text.splitlines()[0]}\n\n" + "\n".join(text.splitlines()[1:]).strip())

    with open(out_path, "w", encoding="utf-8") as out:
        out.write("Four Doors includes the following third-party software. Each is listed with its version and the\n"
                  "licence and notices it came with. The game's own licence is in LICENSE; its font's, Quicksand's,\n"
                  "in content/fonts/LICENSE-Quicksand.txt.\n\n")
        out.write("\n\n\n".join(sections) + "\n")


main()
