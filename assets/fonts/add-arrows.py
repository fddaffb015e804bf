"""Draws the four arrows into the Latin subset (its source font has none): weight and height of its minus and '>'."""
import sys
from fontTools.ttLib import TTFont
from fontTools.pens.t2CharStringPen import T2CharStringPen

MID, HALF = 290, 85            # the minus sign's axis and half its stroke
SIDE = 60                      # side bearing, as '>' has

def right(w):
    # shaft from the left bearing into the head; the head's tip on the axis
    tip, back, spread = w - SIDE, w - SIDE - 380, 300
    return [(SIDE, MID - HALF), (back, MID - HALF), (back, MID - spread), (tip, MID),
            (back, MID + spread), (back, MID + HALF), (SIDE, MID + HALF)]

def up(w):
    mid, spread, base, tip = w / 2, 300, 740 - 360, 740
    return [(mid - HALF, -10), (mid + HALF, -10), (mid + HALF, base), (mid + spread, base), (mid, tip),
            (mid - spread, base), (mid - HALF, base)]

def mirror_x(points, w):
    return [(w - x, y) for x, y in reversed(points)]

def mirror_y(points):
    low, high = -10, 740
    return [(x, low + high - y) for x, y in reversed(points)]

WIDE, TALL = 900, 720
ARROWS = [
    ("arrowleft", 0x2190, WIDE, mirror_x(right(WIDE), WIDE)),
    ("arrowup", 0x2191, TALL, up(TALL)),
    ("arrowright", 0x2192, WIDE, right(WIDE)),
    ("arrowdown", 0x2193, TALL, mirror_y(up(TALL))),
]

font = TTFont(sys.argv[1], recalcTimestamp=False)  # the same bytes from every rebuild
cff = font["CFF "].cff
top = cff.topDictIndex[0]
private = top.Private
strings = top.CharStrings
order = font.getGlyphOrder()
for name, code, width, outline in ARROWS:
    if name in order:
        continue
    pen = T2CharStringPen(None if width == private.defaultWidthX else width - private.nominalWidthX, None)
    pen.moveTo(outline[0])
    for p in outline[1:]:
        pen.lineTo(p)
    pen.closePath()
    glyph = pen.getCharString(private=private, globalSubrs=cff.GlobalSubrs)
    if strings.charStringsAreIndexed:
        strings.charStringsIndex.append(glyph)
        strings.charStrings[name] = len(strings.charStringsIndex) - 1
    else:
        strings.charStrings[name] = glyph
    order.append(name)
    font["hmtx"].metrics[name] = (width, int(min(x for x, _ in outline)))
    if "vmtx" in font:
        advance, _ = font["vmtx"].metrics["minus"]
        font["vmtx"].metrics[name] = (advance, int(font["hhea"].ascent - max(y for _, y in outline)))
    for table in font["cmap"].tables:
        if table.isUnicode():
            table.cmap[code] = name
top.charset = order
font.setGlyphOrder(order)
font["maxp"].numGlyphs = len(order)
font.save(sys.argv[1])
