#!/usr/bin/env python3
"""The game's icon: a stone keep with three battlements and a gate on a blue rounded square, drawn
without any library. Writes the window's icon (src/Desktop/Icon.bmp, 64x64, embedded in the executable),
the Windows executable's (src/Desktop/Icon.ico) and the Linux desktop's (packaging/rampart.png, 256x256).

    python3 tools/icon/make_icon.py
"""
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))

SKY = (58, 110, 178)
SKY_EDGE = (30, 62, 112)
STONE = (214, 200, 170)
STONE_DARK = (150, 132, 104)
GATE = (74, 48, 30)
FLAG = (214, 64, 52)


def inside_rounded(x, y, radius):
    """Is (x, y) in the unit square with rounded corners of this radius?"""
    cx = min(max(x, radius), 1 - radius)
    cy = min(max(y, radius), 1 - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def colour_at(x, y):
    """The colour (RGBA) at (x, y) in [0, 1]^2, y down."""
    if not inside_rounded(x, y, 0.18):
        return (0, 0, 0, 0)
    if not inside_rounded((x - 0.04) / 0.92, (y - 0.04) / 0.92, 0.16):
        return SKY_EDGE + (255,)
    # Flag on a pole above the middle battlement.
    if 0.495 <= x <= 0.515 and 0.10 <= y <= 0.30:
        return STONE_DARK + (255,)
    if 0.515 < x <= 0.66 and 0.10 <= y <= 0.10 + 0.09 * (1 - (x - 0.515) / 0.145):
        return FLAG + (255,)
    # The keep: a wall from 0.22 to 0.78, battlements on top.
    wall = 0.22 <= x <= 0.78 and 0.40 <= y <= 0.86
    merlon = 0.30 <= y < 0.40 and any(a <= x <= a + 0.12 for a in (0.22, 0.44, 0.66))
    if wall or merlon:
        # The gate: an arch in the middle of the wall's foot.
        gx, gy = (x - 0.5) / 0.12, (y - 0.66) / 0.12
        if abs(gx) <= 1 and y <= 0.86 and (gy >= 0 or gx * gx + gy * gy <= 1):
            return GATE + (255,)
        # Two windows.
        if 0.50 <= y <= 0.58 and (0.30 <= x <= 0.36 or 0.64 <= x <= 0.70):
            return GATE + (255,)
        # Stone courses.
        row = int((y - 0.30) / 0.08)
        joint = abs(((y - 0.30) / 0.08) - round((y - 0.30) / 0.08)) < 0.06
        brick = abs((x * 8 + (row % 2) * 0.5) - round(x * 8 + (row % 2) * 0.5)) < 0.05
        return (STONE_DARK if joint or brick else STONE) + (255,)
    return SKY + (255,)


def render(size, samples=4):
    """The picture at size x size, each pixel the mean of samples x samples points."""
    pixels = []
    for py in range(size):
        row = []
        for px in range(size):
            acc = [0, 0, 0, 0]
            for sy in range(samples):
                for sx in range(samples):
                    c = colour_at((px + (sx + 0.5) / samples) / size, (py + (sy + 0.5) / samples) / size)
                    a = c[3]
                    acc[0] += c[0] * a
                    acc[1] += c[1] * a
                    acc[2] += c[2] * a
                    acc[3] += a
            n = samples * samples
            alpha = acc[3] / n
            if acc[3] == 0:
                row.append((0, 0, 0, 0))
            else:
                row.append((round(acc[0] / acc[3]), round(acc[1] / acc[3]), round(acc[2] / acc[3]), round(alpha)))
        pixels.append(row)
    return pixels


def write_png(path, pixels):
    size = len(pixels)
    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def png_bytes(pixels):
    import tempfile
    with tempfile.NamedTemporaryFile(suffix=".png", delete=False) as f:
        name = f.name
    write_png(name, pixels)
    with open(name, "rb") as f:
        data = f.read()
    os.remove(name)
    return data


def write_ico(path, images):
    """A Windows icon holding PNG pictures (the executable's icon in Explorer)."""
    entries = b""
    blobs = b""
    offset = 6 + 16 * len(images)
    for pixels in images:
        size = len(pixels)
        data = png_bytes(pixels)
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    with open(path, "wb") as f:
        f.write(struct.pack("<HHH", 0, 1, len(images)) + entries + blobs)


def write_bmp(path, pixels):
    """A 32-bit BMP with alpha (BITMAPV4HEADER), rows bottom up, as SDL reads it."""
    size = len(pixels)
    data = b"".join(bytes((p[2], p[1], p[0], p[3])) for row in reversed(pixels) for p in row)
    header_size = 108
    offset = 14 + header_size
    file_header = b"BM" + struct.pack("<IHHI", offset + len(data), 0, 0, offset)
    info = struct.pack("<IiiHHIIiiII", header_size, size, size, 1, 32, 3, len(data), 2835, 2835, 0, 0)
    info += struct.pack("<IIII", 0x00FF0000, 0x0000FF00, 0x000000FF, 0xFF000000)
    info += b"BGRs" + b"\x00" * 36 + struct.pack("<III", 0, 0, 0)
    with open(path, "wb") as f:
        f.write(file_header + info + data)


if __name__ == "__main__":
    small, large = render(64), render(256, samples=3)
    write_bmp(os.path.join(ROOT, "src", "Desktop", "Icon.bmp"), small)
    write_png(os.path.join(ROOT, "packaging", "rampart.png"), large)
    write_ico(os.path.join(ROOT, "src", "Desktop", "Icon.ico"), [render(32), small, large])
    print("wrote src/Desktop/Icon.bmp, src/Desktop/Icon.ico and packaging/rampart.png")
