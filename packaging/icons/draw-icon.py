#!/usr/bin/env python3
"""Draws the game's icon (a glowing ball rolling past an orange block on a night course) with the standard library
only, and writes it in every form the packages use: the PNG the window and the Linux desktop entry show, the
Windows .ico and the macOS .icns (both hold PNG images). Run it again after changing the drawing."""
import math, os, struct, sys, zlib

BG_TOP, BG_BOTTOM = (0x25, 0x30, 0x5a), (0x0a, 0x0f, 0x22)
BLOCK, MOVABLE, FINISH = (0xae, 0xbb, 0xe0), (0xff, 0xb3, 0x47), (0x6f, 0xf2, 0xc8)
BALL, GLOW = (0xff, 0xff, 0xff), (0x6f, 0xc4, 0xff)
SAMPLES = 4  # per axis, for smooth edges


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def rounded_rect(x, y, x0, y0, x1, y1, r):
    """Distance-like inside test for a rounded rectangle in unit coordinates."""
    cx, cy = min(max(x, x0 + r), x1 - r), min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def shade(x, y):
    """Colour and coverage of the point (x, y) in [0, 1]², y down."""
    if not rounded_rect(x, y, 0.02, 0.02, 0.98, 0.98, 0.2):
        return (0, 0, 0), 0.0
    c = mix(BG_TOP, BG_BOTTOM, y)
    # the course: a pale floor slab with a green finishing line
    if rounded_rect(x, y, 0.1, 0.68, 0.9, 0.8, 0.03):
        c = mix(BLOCK, BG_BOTTOM, 0.25 + 0.5 * (y - 0.68) / 0.12)
        if 0.8 <= x <= 0.86:
            c = mix(c, FINISH, 0.8)
    # the orange block the player taps, lit from above
    if rounded_rect(x, y, 0.56, 0.42, 0.8, 0.68, 0.03):
        c = mix(MOVABLE, (0x8a, 0x4a, 0x10), max(0.0, (y - 0.42) / 0.26) * 0.55)
    # the ball's glow, then the ball with a highlight
    bx, by, br = 0.33, 0.52, 0.16
    d = math.hypot(x - bx, y - by)
    if br < d < br * 1.9:
        c = mix(c, GLOW, 0.55 * (1 - (d - br) / (br * 0.9)) ** 2)
    if d <= br:
        hx, hy = bx - br * 0.35, by - br * 0.4
        h = math.hypot(x - hx, y - hy) / (br * 1.6)
        c = mix(BALL, GLOW, min(1.0, h) ** 1.5 * 0.8)
    return c, 1.0


def render(size):
    rows = []
    for py in range(size):
        row = bytearray([0])
        for px in range(size):
            r = g = b = a = 0.0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    (cr, cg, cb), cov = shade((px + (sx + 0.5) / SAMPLES) / size, (py + (sy + 0.5) / SAMPLES) / size)
                    r += cr * cov; g += cg * cov; b += cb * cov; a += cov
            n = SAMPLES * SAMPLES
            if a > 0:
                row += bytes((round(r / a), round(g / a), round(b / a), round(255 * a / n)))
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return png(size, b"".join(rows))


def png(size, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    head = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", head) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(images):
    """Windows icon: a directory of PNG images (size 256 is written as 0)."""
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    for size, data in images:
        out += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return out + b"".join(data for _, data in images)


def icns(images):
    """macOS icon: PNG images under their size's type code."""
    kinds = {128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[size] + struct.pack(">I", 8 + len(data)) + data for size, data in images)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    root = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
    images = {size: render(size) for size in (48, 128, 256, 512)}
    with open(os.path.join(root, "Assets", "Icons", "Rollway.png"), "wb") as f:
        f.write(images[256])
    with open(os.path.join(root, "packaging", "icons", "Rollway.ico"), "wb") as f:
        f.write(ico([(48, images[48]), (256, images[256])]))
    with open(os.path.join(root, "packaging", "icons", "Rollway.icns"), "wb") as f:
        f.write(icns([(128, images[128]), (256, images[256]), (512, images[512])]))


if __name__ == "__main__":
    sys.exit(main())
