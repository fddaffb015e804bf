#!/bin/sh
# Rebuilds the game's two font subsets from Debian's packaged fonts.
# Latin: M PLUS 1 Black (fonts-mplus, OFL-1.1). CJK: WenQuanYi Micro Hei (fonts-wqy-microhei, Apache-2.0).
# Needs: apt-get install fonttools fonts-mplus fonts-wqy-microhei
set -eu
cd "$(dirname "$0")"

LATIN_SRC=/usr/share/fonts/opentype/mplus/Mplus1-Black.otf
CJK_SRC=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc

# Printable ASCII, Latin-1 letters and signs, and the few symbols the screens use.
LATIN_RANGES="U+0020-007E,U+00A0-00FF,U+00B0,U+00B1,U+00B2,U+00B7,U+00D7,U+00F7,U+2013,U+2014,U+2019,U+201C,U+201D,U+2022,U+2026,U+2190,U+2192,U+2212,U+2264,U+2265"
# Every character of the string tables that the Latin subset lacks (GameFont reads the same tables at start).
CJK_TEXT=$(python3 -c '
import json, glob, sys
chars = set()
for f in glob.glob("../../src/Game/content/strings/*.json"):
    for v in json.load(open(f, encoding="utf-8")).values():
        chars.update(c for c in v if ord(c) > 0xFF and ord(c) not in (0x00B7, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026))
sys.stdout.write("".join(sorted(chars)))
')

pyftsubset "$LATIN_SRC" --unicodes="$LATIN_RANGES" --layout-features='' --no-hinting \
  --desubroutinize --name-IDs='*' --output-file=GameLatin.otf
pyftsubset "$CJK_SRC" --font-number=0 --text="$CJK_TEXT" --unicodes="U+0020" --layout-features='' \
  --no-hinting --name-IDs='*' --output-file=GameCjk.ttf
echo "made $(wc -c < GameLatin.otf) + $(wc -c < GameCjk.ttf) bytes"
