#!/usr/bin/env python3
"""Draws the game's icon (three shaded bubbles, as on the start window) into src/HexPop/Content/Icons/hexpop.png.

Plain Python (zlib and struct only), so anyone can redraw it: python3 docs/make-icon.py
"""
import math
import os
import struct
import zlib

SIZE = 256
# Centre x, centre y, radius, colour: 2 (blue), 4 (orange) and 8 (teal) in the field's colours.
BUBBLES = [
    (88, 160, 66, (0x4D, 0xA3, 0xFF)),
    (168, 160, 66, (0xFF, 0x9F, 0x1C)),
    (128, 92, 66, (0x2E, 0xC4, 0xB6)),
]


def bubble_pixel(x, y, cx, cy, r, rgb):
    d = math.hypot(x - cx, y - cy)
    if d > r + 1:
        return None
    alpha = max(0.0, min(1.0, r + 0.5 - d))
    # Darker rim, lighter centre, a soft highlight at the upper left.
    shade = 1.0 - 0.25 * (d / r) ** 3
    hx, hy = cx - r * 0.35, cy - r * 0.4
    highlight = max(0.0, 1.0 - math.hypot(x - hx, y - hy) / (r * 0.45)) ** 2 * 0.55
    c = [min(255, int(v * shade + (255 - v * shade) * highlight)) for v in rgb]
    return c + [int(alpha * 255)]


def over(top, bottom):
    if bottom is None:
        return top
    a = top[3] / 255.0
    b = bottom[3] / 255.0
    out = a + b * (1 - a)
    if out == 0:
        return [0, 0, 0, 0]
    rgb = [int((top[i] * a + bottom[i] * b * (1 - a)) / out) for i in range(3)]
    return rgb + [int(out * 255)]


def main():
    rows = []
    for y in range(SIZE):
        row = bytearray([0])
        for x in range(SIZE):
            px = None
            for cx, cy, r, rgb in BUBBLES:
                p = bubble_pixel(x, y, cx, cy, r, rgb)
                if p is not None:
                    px = over(p, px)
            row += bytes(px if px is not None else [0, 0, 0, 0])
        rows.append(bytes(row))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(b"".join(rows), 9))
    png += chunk(b"IEND", b"")
    out = os.path.join(os.path.dirname(__file__), "..", "src", "HexPop", "Content", "Icons", "hexpop.png")
    with open(out, "wb") as f:
        f.write(png)


if __name__ == "__main__":
    main()
