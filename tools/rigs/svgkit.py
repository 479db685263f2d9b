"""Small helpers to write the game's flat cartoon parts as SVG text.

Parts are drawn at 100 px per world unit, y down (SVG), outlined in a dark warm brown,
two-tone shaded with the light from the top left.
"""
import json
import math
import os

PPU = 100.0
OUTLINE = "#3B2418"
STROKE = 3.5

_ids = [0]


def _hex(c):
    c = c.lstrip("#")
    return [int(c[i:i + 2], 16) for i in (0, 2, 4)]


def _fmt(rgb):
    return "#%02X%02X%02X" % tuple(max(0, min(255, int(round(v)))) for v in rgb)


def shade(c, f=0.72):
    """The shadow tone: darker and a little warmer."""
    r, g, b = _hex(c)
    return _fmt((r * f + 10 * (1 - f), g * f, b * f * 0.95))


def light(c, f=0.35):
    r, g, b = _hex(c)
    return _fmt((r + (255 - r) * f, g + (255 - g) * f, b + (255 - b) * f))


def mix(a, b, t):
    x, y = _hex(a), _hex(b)
    return _fmt([x[i] + (y[i] - x[i]) * t for i in range(3)])


def n(v):
    s = ("%.2f" % v).rstrip("0").rstrip(".")
    return "0" if s == "-0" else s


# ---- shapes: each gives (path data, bounding box x0, y0, x1, y1) ----

def ellipse(cx, cy, rx, ry):
    d = (f"M{n(cx - rx)} {n(cy)}A{n(rx)} {n(ry)} 0 1 0 {n(cx + rx)} {n(cy)}"
         f"A{n(rx)} {n(ry)} 0 1 0 {n(cx - rx)} {n(cy)}Z")
    return d, (cx - rx, cy - ry, cx + rx, cy + ry)


def rrect(x, y, w, h, r):
    r = min(r, w / 2, h / 2)
    d = (f"M{n(x + r)} {n(y)}H{n(x + w - r)}Q{n(x + w)} {n(y)} {n(x + w)} {n(y + r)}"
         f"V{n(y + h - r)}Q{n(x + w)} {n(y + h)} {n(x + w - r)} {n(y + h)}H{n(x + r)}"
         f"Q{n(x)} {n(y + h)} {n(x)} {n(y + h - r)}V{n(y + r)}Q{n(x)} {n(y)} {n(x + r)} {n(y)}Z")
    return d, (x, y, x + w, y + h)


def poly(points):
    d = "M" + "L".join(f"{n(x)} {n(y)}" for x, y in points) + "Z"
    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    return d, (min(xs), min(ys), max(xs), max(ys))


def blobpath(points):
    """A closed smooth shape through the points (Catmull-Rom turned into cubic Béziers)."""
    k = len(points)
    d = f"M{n(points[0][0])} {n(points[0][1])}"
    for i in range(k):
        p0, p1, p2, p3 = points[i - 1], points[i], points[(i + 1) % k], points[(i + 2) % k]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6, p1[1] + (p2[1] - p0[1]) / 6)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6, p2[1] - (p3[1] - p1[1]) / 6)
        d += f"C{n(c1[0])} {n(c1[1])} {n(c2[0])} {n(c2[1])} {n(p2[0])} {n(p2[1])}"
    d += "Z"
    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    return d, (min(xs), min(ys), max(xs), max(ys))


def shaded(shape, base, tone=None, gloss=True, stroke=True, opacity=1.0, sw=STROKE):
    """A filled shape with its shadow tone on the lower right, a soft highlight on the upper left,
    and the outline on top."""
    d, (x0, y0, x1, y1) = shape
    tone = tone or shade(base)
    _ids[0] += 1
    cid = f"c{_ids[0]}"
    w, h = x1 - x0, y1 - y0
    dx, dy = -max(2.0, w * 0.12), -max(2.0, h * 0.12)
    op = f' opacity="{n(opacity)}"' if opacity < 1 else ""
    out = [f'<g{op}><clipPath id="{cid}"><path d="{d}"/></clipPath>',
           f'<g clip-path="url(#{cid})"><path d="{d}" fill="{tone}"/>',
           f'<path d="{d}" fill="{base}" transform="translate({n(dx)} {n(dy)})"/>']
    if gloss and w > 12 and h > 12:
        out.append(f'<ellipse cx="{n(x0 + w * 0.3)}" cy="{n(y0 + h * 0.26)}" rx="{n(w * 0.16)}" '
                   f'ry="{n(h * 0.1)}" fill="#FFFFFF" opacity="0.35" transform="rotate(-25 {n(x0 + w * 0.3)} {n(y0 + h * 0.26)})"/>')
    out.append("</g>")
    if stroke:
        out.append(f'<path d="{d}" fill="none" stroke="{OUTLINE}" stroke-width="{n(sw)}" stroke-linejoin="round"/>')
    out.append("</g>")
    return "".join(out)


def flat(shape, fill, opacity=1.0, stroke=False, sw=STROKE):
    d = shape[0]
    op = f' opacity="{n(opacity)}"' if opacity < 1 else ""
    st = f' stroke="{OUTLINE}" stroke-width="{n(sw)}" stroke-linejoin="round"' if stroke else ""
    return f'<path d="{d}" fill="{fill}"{op}{st}/>'


def line(points, colour=OUTLINE, width=STROKE, opacity=1.0):
    d = "M" + "L".join(f"{n(x)} {n(y)}" for x, y in points)
    op = f' opacity="{n(opacity)}"' if opacity < 1 else ""
    return (f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{n(width)}" '
            f'stroke-linecap="round" stroke-linejoin="round"{op}/>')


def curve(d, colour=OUTLINE, width=STROKE, opacity=1.0):
    op = f' opacity="{n(opacity)}"' if opacity < 1 else ""
    return (f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{n(width)}" '
            f'stroke-linecap="round" stroke-linejoin="round"{op}/>')


def eye(cx, cy, r, look=-0.3, lid=None):
    """A round cartoon eye looking a little toward -x (the way enemies walk)."""
    s = shaded(ellipse(cx, cy, r, r * 1.1), "#FFFFFF", "#D9D2C8", gloss=False, sw=STROKE * 0.8)
    s += flat(ellipse(cx + look * r, cy + 0.1 * r, r * 0.5, r * 0.58), "#2A1A12")
    s += flat(ellipse(cx + look * r - r * 0.18, cy - r * 0.15, r * 0.16, r * 0.16), "#FFFFFF")
    if lid:
        s += flat(poly([(cx - r * 1.2, cy - r * 1.3), (cx + r * 1.2, cy - r * 1.3 + lid * r),
                        (cx + r * 1.2, cy - r * 0.4 + lid * r), (cx - r * 1.2, cy - r * 0.4)]), lid_colour(lid))
    return s


def lid_colour(_):
    return OUTLINE


def dead_eye(cx, cy, r):
    return (line([(cx - r, cy - r), (cx + r, cy + r)], width=STROKE * 1.1) +
            line([(cx - r, cy + r), (cx + r, cy - r)], width=STROKE * 1.1))


def brow(cx, cy, w, tilt):
    """A brow; tilt > 0 lowers its right end, tilt < 0 its left end (lower the inner ends to frown)."""
    return line([(cx - w / 2, cy - tilt), (cx + w / 2, cy + tilt)], width=STROKE * 1.4)


# ---- parts and rigs ----

class Part:
    def __init__(self, name, w, h, px, py, body):
        """A picture w x h px whose pivot (px, py, in SVG pixels from the top left) sits on its bone."""
        self.name, self.w, self.h, self.px, self.py, self.body = name, w, h, px, py, body

    def svg(self):
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{n(self.w)}" height="{n(self.h)}" '
                f'viewBox="0 0 {n(self.w)} {n(self.h)}">{self.body}</svg>\n')

    def region(self, folder, dx=0.0, dy=0.0, rotation=0.0, scaleX=1.0, scaleY=1.0):
        r = {"path": f"{folder}/{self.name}", "width": round(self.w / PPU, 4), "height": round(self.h / PPU, 4),
             "pivotX": round(self.px / self.w, 4), "pivotY": round(1 - self.py / self.h, 4)}
        if dx: r["x"] = round(dx, 4)
        if dy: r["y"] = round(dy, 4)
        if rotation: r["rotation"] = rotation
        if scaleX != 1: r["scaleX"] = scaleX
        if scaleY != 1: r["scaleY"] = scaleY
        return r


def write_part(root, folder, part, meta=None):
    path = os.path.join(root, folder, part.name + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(part.svg())
    if meta is not None:
        with open(os.path.join(root, folder, part.name + ".meta.json"), "w", encoding="utf-8") as f:
            json.dump(meta, f)
            f.write("\n")


def key_rot(*pairs, curve=None):
    out = []
    for t, a in pairs:
        k = {"time": round(t, 4), "angle": round(a, 3)}
        if curve: k["curve"] = curve
        out.append(k)
    return out


def key_xy(*triples, curve=None):
    out = []
    for t, x, y in triples:
        k = {"time": round(t, 4), "x": round(x, 4), "y": round(y, 4)}
        if curve: k["curve"] = curve
        out.append(k)
    return out


EASE = [0.42, 0, 0.58, 1]
EASE_IN = [0.55, 0, 1, 0.45]
EASE_OUT = [0, 0.55, 0.45, 1]
