#!/usr/bin/env bash
# Makes content/fonts/ja/ from Debian's Motoya L Maruberi (a rounded gothic that sits beside Quicksand):
# the font cut down to the characters the Japanese table of strings uses, and its licence. Run it after
# content/strings/ja.xlf or a room's content/strings/rooms/*.ja.xlf changes; a test fails while the font
# lacks a character the table uses.
# Needs: apt-get install fonts-motoya-l-maruberi python3-fonttools
set -euo pipefail
cd "$(dirname "$0")/.."
source=/usr/share/fonts/truetype/motoya-l-maruberi/MTLmr3m.ttf
[ -f "$source" ] || { echo "no $source: apt-get install fonts-motoya-l-maruberi" >&2; exit 1; }
/usr/bin/python3 - "$source" content/fonts/ja/MotoyaLMaru-W3-subset.ttf content/strings/ja.xlf content/strings/rooms/*.ja.xlf <<'PY'
import sys
import xml.etree.ElementTree as ET
from fontTools import subset
from fontTools.ttLib import TTFont

source, out, *tables = sys.argv[1:]
ns = {'x': 'urn:oasis:names:tc:xliff:document:1.2'}
text = ''.join(t.text or '' for table in tables for t in ET.parse(table).getroot().iterfind('.//x:target', ns))
# The Latin letters, digits and signs are Quicksand's; this face draws the rest.
wanted = sorted({c for c in text if ord(c) > 0x7E and not c.isspace()} | {' '})
options = subset.Options()
options.hinting = False
options.desubroutinize = True
options.name_IDs = ['*']
options.name_languages = ['*']
options.notdef_outline = True
font = TTFont(source)
subsetter = subset.Subsetter(options)
subsetter.populate(unicodes=[ord(c) for c in wanted])
subsetter.subset(font)
font.save(out)
print(f'{out}: {len(wanted)} characters')
PY
{
  echo "Motoya L Maruberi, cut down by tools/japanese-font.sh to the characters the game's Japanese uses."
  echo "From Debian's package fonts-motoya-l-maruberi. Copyright 2010-2012 Motoya Co., Ltd."
  echo "Licensed under the Apache License, Version 2.0, which follows."
  echo
  cat /usr/share/common-licenses/Apache-2.0
} > content/fonts/ja/LICENSE-MotoyaLMaru.txt
