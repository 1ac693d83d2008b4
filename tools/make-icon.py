#!/usr/bin/env python3
"""Draws the game's window icon, content/sprites/icon.png: a toothed saw blade over a grey rock on a sky tile.

Run it again after changing a colour or shape here; it needs only Python's standard library.
"""
import math, struct, zlib, pathlib

SIZE, SUPER = 64, 4                      # drawn 4x larger, then averaged down for smooth edges
SKY, ROCK, ROCK_SHADE = (120, 190, 235), (128, 128, 136), (92, 92, 100)
STEEL, HUB, PAINT = (214, 220, 228), (60, 64, 72), (244, 190, 40)

def tile(x, y, n):                       # a rounded square filling the icon
    r, m = 0.22 * n, 0.03 * n
    dx = max(m + r - x, 0, x - (n - m - r)); dy = max(m + r - y, 0, y - (n - m - r))
    return dx * dx + dy * dy <= r * r

def rock(x, y, n):                       # a faceted lump along the bottom
    cx, cy, rx, ry = 0.5 * n, 0.86 * n, 0.44 * n, 0.30 * n
    a = math.atan2(y - cy, x - cx); bump = 1 + 0.08 * math.sin(5 * a) + 0.05 * math.cos(9 * a)
    return ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= bump * bump

def blade(x, y, n):                      # 0 outside, 1 steel, 2 hub, 3 paint ring
    cx, cy = 0.5 * n, 0.42 * n
    d, a = math.hypot(x - cx, y - cy), math.atan2(y - cy, x - cx)
    teeth, inner, outer = 14, 0.30 * n, 0.37 * n
    edge = inner + (outer - inner) * ((a * teeth / (2 * math.pi)) % 1.0)
    if d > edge: return 0
    if d < 0.08 * n: return 2
    if 0.13 * n < d < 0.18 * n: return 3
    return 1

def pixel(x, y, n):
    if not tile(x, y, n): return None
    b = blade(x, y, n)
    if b: return (STEEL, HUB, PAINT)[b - 1]
    if rock(x, y, n): return ROCK if (x + y) % (0.3 * n) < 0.18 * n else ROCK_SHADE
    return SKY

def render():
    n = SIZE * SUPER; rows = []
    for y in range(SIZE):
        row = bytearray([0])
        for x in range(SIZE):
            acc, hits = [0, 0, 0], 0
            for sy in range(SUPER):
                for sx in range(SUPER):
                    c = pixel(x * SUPER + sx + 0.5, y * SUPER + sy + 0.5, n)
                    if c: hits += 1; acc = [acc[i] + c[i] for i in range(3)]
            rgb = [acc[i] // hits for i in range(3)] if hits else [0, 0, 0]
            row += bytes(rgb + [255 * hits // (SUPER * SUPER)])
        rows.append(bytes(row))
    return b"".join(rows)

def png(data):
    def chunk(kind, body): return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body))
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(data, 9)) + chunk(b"IEND", b"")

out = pathlib.Path(__file__).resolve().parent.parent / "content" / "sprites" / "icon.png"
out.write_bytes(png(render()))
print(f"wrote {out}")
