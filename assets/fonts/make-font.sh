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
# Every CJK character the game shows (keep in step with GameFont.CjkText in src/Desktop/UI).
CJK_TEXT="资金不够免费最大车"

pyftsubset "$LATIN_SRC" --unicodes="$LATIN_RANGES" --layout-features='' --no-hinting \
  --desubroutinize --name-IDs='*' --output-file=GameLatin.otf
pyftsubset "$CJK_SRC" --font-number=0 --text="$CJK_TEXT" --unicodes="U+0020" --layout-features='' \
  --no-hinting --name-IDs='*' --output-file=GameCjk.ttf
echo "made $(wc -c < GameLatin.otf) + $(wc -c < GameCjk.ttf) bytes"
