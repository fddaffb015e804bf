#!/usr/bin/env bash
# Renders packaging/splinerush.svg into the committed icons: the hicolor PNG sizes, the Windows .ico and the
# macOS .icns. Needs rsvg-convert (Debian: librsvg2-bin) and ImageMagick's convert. Run after changing the SVG.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
svg="$here/../splinerush.svg"
for s in 16 22 24 32 48 64 128 256 512 1024; do rsvg-convert -w $s -h $s "$svg" -o "$here/splinerush-$s.png"; done
convert "$here"/splinerush-{16,24,32,48,64,128,256}.png "$here/splinerush.ico"
# .icns: the header, then one PNG per entry (types from Apple's icon format: 16, 32, 64, 128, 256, 512, 1024 px).
python3 - "$here" <<'PY'
import struct, sys, os
here = sys.argv[1]
entries = [(b'icp4', 16), (b'icp5', 32), (b'icp6', 64), (b'ic07', 128), (b'ic08', 256), (b'ic09', 512), (b'ic10', 1024)]
body = b''
for kind, size in entries:
    data = open(os.path.join(here, f'splinerush-{size}.png'), 'rb').read()
    body += kind + struct.pack('>I', len(data) + 8) + data
open(os.path.join(here, 'splinerush.icns'), 'wb').write(b'icns' + struct.pack('>I', len(body) + 8) + body)
PY
rm "$here/splinerush-1024.png" # only the .icns takes it
