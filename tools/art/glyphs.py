"""Outlines of letters from a TrueType font, as SVG path data (for the drawn logotype).

A small reader of the tables it needs (cmap format 4, loca, glyf simple glyphs, hmtx), so the art
scripts need nothing beyond Python. Coordinates come out in font units, y down, the baseline at 0.
"""
import struct

class Font:
    def __init__(self, path):
        with open(path, 'rb') as fh:
            self.data = fh.read()
        d = self.data
        n = struct.unpack('>H', d[4:6])[0]
        self.tables = {}
        for i in range(n):
            tag, _, off, length = struct.unpack('>4sIII', d[12 + 16 * i: 28 + 16 * i])
            self.tables[tag.decode('latin-1')] = (off, length)
        head = self.tables['head'][0]
        self.units = struct.unpack('>H', d[head + 18: head + 20])[0]
        self.long_loca = struct.unpack('>h', d[head + 50: head + 52])[0] == 1
        hhea = self.tables['hhea'][0]
        self.metrics = struct.unpack('>H', d[hhea + 34: hhea + 36])[0]
        self.cmap = self._cmap()

    def _cmap(self):
        d = self.data
        base = self.tables['cmap'][0]
        count = struct.unpack('>H', d[base + 2: base + 4])[0]
        for i in range(count):
            plat, enc, off = struct.unpack('>HHI', d[base + 4 + 8 * i: base + 12 + 8 * i])
            sub = base + off
            if struct.unpack('>H', d[sub: sub + 2])[0] == 4 and (plat, enc) in ((3, 1), (0, 3), (0, 4)):
                segs = struct.unpack('>H', d[sub + 6: sub + 8])[0] // 2
                ends = struct.unpack('>%dH' % segs, d[sub + 14: sub + 14 + 2 * segs])
                p = sub + 16 + 2 * segs
                starts = struct.unpack('>%dH' % segs, d[p: p + 2 * segs])
                deltas = struct.unpack('>%dh' % segs, d[p + 2 * segs: p + 4 * segs])
                range_at = p + 4 * segs
                offsets = struct.unpack('>%dH' % segs, d[range_at: range_at + 2 * segs])
                table = {}
                for s in range(segs):
                    for c in range(starts[s], ends[s] + 1):
                        if c == 0xFFFF:
                            continue
                        if offsets[s] == 0:
                            g = (c + deltas[s]) & 0xFFFF
                        else:
                            at = range_at + 2 * s + offsets[s] + 2 * (c - starts[s])
                            g = struct.unpack('>H', d[at: at + 2])[0]
                            g = (g + deltas[s]) & 0xFFFF if g else 0
                        table[c] = g
                return table
        raise ValueError('no Unicode character map')

    def advance(self, glyph):
        hmtx = self.tables['hmtx'][0]
        i = min(glyph, self.metrics - 1)
        return struct.unpack('>H', self.data[hmtx + 4 * i: hmtx + 4 * i + 2])[0]

    def _glyph_range(self, glyph):
        d = self.data
        loca = self.tables['loca'][0]
        if self.long_loca:
            a, b = struct.unpack('>II', d[loca + 4 * glyph: loca + 4 * glyph + 8])
        else:
            a, b = (2 * v for v in struct.unpack('>HH', d[loca + 2 * glyph: loca + 2 * glyph + 4]))
        return self.tables['glyf'][0] + a, b - a

    def contours(self, glyph):
        """The glyph's contours as lists of (x, y, on_curve), y up."""
        d = self.data
        at, length = self._glyph_range(glyph)
        if length == 0:
            return []
        n = struct.unpack('>h', d[at: at + 2])[0]
        if n < 0:
            raise ValueError('composite glyphs are not read')
        ends = struct.unpack('>%dH' % n, d[at + 10: at + 10 + 2 * n])
        points = ends[-1] + 1
        p = at + 10 + 2 * n
        p += 2 + struct.unpack('>H', d[p: p + 2])[0]
        flags = []
        while len(flags) < points:
            f = d[p]; p += 1
            flags.append(f)
            if f & 8:
                r = d[p]; p += 1
                flags.extend([f] * r)
        def coords(short, same):
            vals, v = [], 0
            nonlocal p
            for f in flags:
                if f & short:
                    delta = d[p]; p += 1
                    v += delta if f & same else -delta
                elif not f & same:
                    v += struct.unpack('>h', d[p: p + 2])[0]; p += 2
                vals.append(v)
            return vals
        xs = coords(2, 16)
        ys = coords(4, 32)
        out, start = [], 0
        for e in ends:
            out.append([(xs[i], ys[i], bool(flags[i] & 1)) for i in range(start, e + 1)])
            start = e + 1
        return out

def contour_path(points, x0, scale):
    """SVG path data of one quadratic contour, placed at x0 and scaled, y flipped (down)."""
    def P(pt):
        return (x0 + pt[0] * scale, -pt[1] * scale)
    n = len(points)
    if n == 0:
        return ''
    # start on an on-curve point (or the middle of two off-curve ones)
    start = next((i for i, q in enumerate(points) if q[2]), None)
    if start is None:
        a, b = points[0], points[1]
        first = ((a[0] + b[0]) / 2, (a[1] + b[1]) / 2, True)
        seq = points[1:] + points[:1]
    else:
        first = points[start]
        seq = points[start + 1:] + points[:start]
    fx, fy = P(first)
    d = ['M%.1f %.1f' % (fx, fy)]
    ctrl = None
    for q in seq + [first]:
        if q[2]:
            x, y = P(q)
            if ctrl is None:
                d.append('L%.1f %.1f' % (x, y))
            else:
                d.append('Q%.1f %.1f %.1f %.1f' % (ctrl[0], ctrl[1], x, y))
                ctrl = None
        else:
            c = P(q)
            if ctrl is not None:
                mx, my = (ctrl[0] + c[0]) / 2, (ctrl[1] + c[1]) / 2
                d.append('Q%.1f %.1f %.1f %.1f' % (ctrl[0], ctrl[1], mx, my))
            ctrl = c
    d.append('Z')
    return ' '.join(d)

def word(font, text, size, tracking=0.0):
    """Path data of each letter of a word set at `size` pixels per em, and the word's width."""
    scale = size / font.units
    x, letters = 0.0, []
    for ch in text:
        g = font.cmap.get(ord(ch), 0)
        data = ' '.join(contour_path(c, x, scale) for c in font.contours(g))
        adv = font.advance(g) * scale
        letters.append((data, x, adv))
        x += adv + tracking
    return letters, x - tracking
