#!/bin/sh
# Rebuilds the game's font subsets from Debian's packaged fonts.
# Latin: M PLUS 1 Black (fonts-mplus, OFL-1.1). CJK: WenQuanYi Micro Hei (fonts-wqy-microhei, Apache-2.0).
# Needs: apt-get install fonttools fonts-mplus fonts-wqy-microhei
set -eu
cd "$(dirname "$0")"

LATIN_SRC=/usr/share/fonts/opentype/mplus/Mplus1-Black.otf
CJK_SRC=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc

# The Latin subset's characters: latin-ranges.txt, the one list (GameFont rasterises the same).
LATIN_RANGES=$(grep -v '^#' latin-ranges.txt | tr '\n' ',' | sed 's/,,*/,/g; s/^,//; s/,$//')
# Every character of the string tables that the Latin subset lacks (GameFont reads the same tables at start).
CJK_TEXT=$(python3 -c '
import json, glob, sys
latin = set()
for part in sys.argv[1].split(","):
    ends = [int(e.replace("U+", ""), 16) for e in part.split("-")]
    latin.update(range(ends[0], ends[-1] + 1))
chars = set()
for f in glob.glob("../../src/Game/content/strings/*.json"):
    for v in json.load(open(f, encoding="utf-8")).values():
        chars.update(c for c in v if ord(c) > 0xFF and ord(c) not in latin)
sys.stdout.write("".join(sorted(chars)))
' "$LATIN_RANGES")

pyftsubset "$LATIN_SRC" --unicodes="$LATIN_RANGES" --layout-features='' --no-hinting \
  --desubroutinize --name-IDs='*' --output-file=GameLatin.otf
# The source has no arrows: drawn in, so they match the Latin weight instead of coming from the CJK face.
PY=python3; $PY -c 'import fontTools' 2>/dev/null || PY=/usr/bin/python3
$PY add-arrows.py GameLatin.otf
pyftsubset "$CJK_SRC" --font-number=0 --text="$CJK_TEXT" --unicodes="U+0020" --layout-features='' \
  --no-hinting --name-IDs='*' --output-file=GameCjk.ttf
# The whole face for what players type (names): every Chinese, Japanese and Korean character the font has,
# rasterised by the game only for the characters a text asks for.
pyftsubset "$CJK_SRC" --font-number=0 --layout-features='' --no-hinting --name-IDs='*' --output-file=GameCjkWhole.ttf \
  --unicodes="U+0020,U+1100-11FF,U+3000-303F,U+3040-309F,U+30A0-30FF,U+3130-318F,U+31F0-31FF,U+3400-4DBF,U+4E00-9FFF,U+AC00-D7A3,U+F900-FAFF,U+FF00-FFEF"
echo "made $(wc -c < GameLatin.otf) + $(wc -c < GameCjk.ttf) + $(wc -c < GameCjkWhole.ttf) bytes"
