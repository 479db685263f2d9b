"""Filmstrips and line-ups of the rigs as SVG (and PNG through ImageMagick's `convert`), posed as the
runtime poses them (pose.py) with each slot's attachment and colour at that time. Needs librsvg and
cairo (drawing) and ImageMagick's `convert` (the colour-blindness sheets).

  python3 tools/rigs/film.py strip OUT.png Rig Clip[,Clip...] [frames] [cell px]
      frames of each clip side by side, one row per clip, e.g.  strip hit.png Grokk Hit,Attack 8
  python3 tools/rigs/film.py lineup OUT.png [cell px]
      every enemy kind at Idle, one row per family, with its name; and OUT-deuteranopia.png,
      OUT-protanopia.png: the same sheet as a player with that colour blindness sees it
"""
import json
import os
import re
import subprocess
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import pose
import vision

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")


def _stepped(keys, t, field):
    value = keys[0][field]
    for k in keys:
        if k["time"] <= t + 1e-9:
            value = k[field]
    return value


def _colour(keys, t):
    """The slot colour's alpha (0-1) at t, linear between keys."""
    def alpha(c):
        c = c.lstrip("#")
        return int(c[6:8], 16) / 255 if len(c) == 8 else 1.0
    if t <= keys[0]["time"]:
        return alpha(keys[0]["color"])
    for a, b in zip(keys, keys[1:]):
        if a["time"] <= t <= b["time"]:
            u = 0 if b["time"] == a["time"] else (t - a["time"]) / (b["time"] - a["time"])
            return alpha(a["color"]) + (alpha(b["color"]) - alpha(a["color"])) * u
    return alpha(keys[-1]["color"])


def _picture(path):
    text = open(os.path.join(ROOT, path + ".svg"), encoding="utf-8").read()
    inner = text[text.index(">", text.index("<svg")) + 1: text.rindex("</svg>")]
    return inner


def posed(rig, animation, t, tag):
    """SVG group of the rig at time t of the clip, in world units (y up), and its (l, b, r, top)."""
    w = pose.world(rig, animation, t)
    clip = rig["animations"].get(animation, {}) if animation else {}
    skin = rig["skins"]["default"]
    out, xs, ys = [], [], []
    for slot in rig["slots"]:
        name = slot["name"]
        att = slot.get("attachment")
        tracks = clip.get("slots", {}).get(name, {})
        if "attachment" in tracks:
            att = _stepped(tracks["attachment"], t, "name")
        if not att:
            continue
        opacity = _colour(tracks["color"], t) if "color" in tracks else 1.0
        tint = slot.get("color", "#FFFFFF").upper()
        if tint.startswith("#FFFFFF"):
            tint = None
        reg = skin[name][att]
        rm = pose._mul(pose._mat(reg.get("x", 0), reg.get("y", 0), reg.get("rotation", 0), reg.get("scaleX", 1), reg.get("scaleY", 1)), w[slot["bone"]])
        W, H = reg.get("width", 1), reg.get("height", 1)
        px, py = reg.get("pivotX", 0.5) * W, reg.get("pivotY", 0.5) * H
        # picture pixels (y down) -> region units around its pivot (y up) -> world
        to_units = (W / (W * 100), 0, 0, -1 / 100, -px, H - py)
        m = pose._mul(to_units, rm)
        for cx, cy in ((0, 0), (W * 100, 0), (0, H * 100), (W * 100, H * 100)):
            X, Y = pose._apply(m, cx, cy)
            xs.append(X); ys.append(Y)
        body = re.sub(r'id="([^"]+)"', lambda g: f'id="{tag}{g.group(1)}"', _picture(reg["path"]))
        body = re.sub(r'url\(#([^)]+)\)', lambda g: f'url(#{tag}{g.group(1)})', body)
        if tint:
            body = f'<g opacity="0.82">{body}</g>'
        op = f' opacity="{opacity:.3f}"' if opacity < 0.999 else ""
        out.append(f'<g{op} transform="matrix({" ".join("%.5f" % v for v in m)})">{body}</g>')
    return "".join(out), (min(xs), min(ys), max(xs), max(ys))


def read(name):
    return json.load(open(os.path.join(ROOT, "Rigs", name, name + ".json"), encoding="utf-8"))


def cell(rig, animation, t, size, tag, box=None, label=None, ground=True):
    """One picture of size x size px: the pose fitted into the box (l, b, r, t) given or its own."""
    body, own = posed(rig, animation, t, tag)
    l, b, r, top = box or own
    span = max(r - l, top - b) * 1.08
    scale = (size - 24 if label else size) / span
    cx = (l + r) / 2
    g = f'<g transform="translate({size / 2 - cx * scale:.2f} {(size - (22 if label else 6)) + b * scale:.2f}) scale({scale:.4f} {-scale:.4f})">{body}</g>'
    if ground:
        g = f'<rect x="0" y="{size - (22 if label else 6) + 1}" width="{size}" height="2" fill="#000" opacity="0.15"/>' + g
    if label:
        g += f'<text x="{size / 2}" y="{size - 6}" font-size="14" font-family="sans-serif" text-anchor="middle" fill="#1c1410">{label}</text>'
    return g


def render(svg_text, out, width, height):
    """Rasterises with librsvg and cairo (the system's libraries, through ctypes)."""
    import ctypes
    rsvg, cairo = ctypes.CDLL("librsvg-2.so.2"), ctypes.CDLL("libcairo.so.2")
    P = ctypes.c_void_p

    class Rect(ctypes.Structure):
        _fields_ = [("x", ctypes.c_double), ("y", ctypes.c_double), ("w", ctypes.c_double), ("h", ctypes.c_double)]
    rsvg.rsvg_handle_new_from_data.restype = P
    rsvg.rsvg_handle_new_from_data.argtypes = [ctypes.c_char_p, ctypes.c_size_t, P]
    rsvg.rsvg_handle_render_document.argtypes = [P, P, ctypes.POINTER(Rect), P]
    cairo.cairo_image_surface_create.restype = P
    cairo.cairo_create.restype = P
    cairo.cairo_create.argtypes = [P]
    cairo.cairo_surface_write_to_png.argtypes = [P, ctypes.c_char_p]
    data = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}">{svg_text}</svg>').encode("utf-8")
    handle = rsvg.rsvg_handle_new_from_data(data, len(data), None)
    if not handle:
        raise RuntimeError("librsvg could not read the sheet")
    surface = cairo.cairo_image_surface_create(0, int(width), int(height))
    context = cairo.cairo_create(P(surface))
    if not rsvg.rsvg_handle_render_document(P(handle), P(context), ctypes.byref(Rect(0, 0, width, height)), None):
        raise RuntimeError("librsvg could not draw the sheet")
    if cairo.cairo_surface_write_to_png(P(surface), out.encode()) != 0:
        raise RuntimeError("could not write " + out)


def strip(out, name, clips, frames=8, size=180):
    rig = read(name)
    rows = []
    # one box for every frame, so the body's motion shows against a still frame
    boxes = []
    for c in clips:
        d = rig["animations"][c].get("duration") or 1.0
        for i in range(frames):
            boxes.append(posed(rig, c, d * i / frames, "x")[1])
    box = (min(b[0] for b in boxes), min(b[1] for b in boxes), max(b[2] for b in boxes), max(b[3] for b in boxes))
    parts = ['<rect width="100%" height="100%" fill="#C9DCE6"/>']
    for row, c in enumerate(clips):
        d = rig["animations"][c].get("duration") or 1.0
        for i in range(frames):
            t = d * i / frames
            parts.append(f'<g transform="translate({i * size} {row * size})"><rect width="{size}" height="{size}" fill="none" stroke="#fff" stroke-opacity="0.6"/>'
                         + cell(rig, c, t, size, f"r{row}f{i}", box, f"{name} {c} {t:.2f}s") + "</g>")
    render("".join(parts), out, frames * size, len(clips) * size)


FAMILY_ORDER = ["Slime", "Flyer", "Crawler", "Brute", "Treant", "Golem"]


def lineup(out, size=170):
    import enemies
    rows = [[k for k in enemies.KINDS if k["family"] == f] for f in FAMILY_ORDER]
    cols = max(len(r) for r in rows)
    parts = []
    for y, row in enumerate(rows):
        for x, k in enumerate(row):
            rig = read(k["name"])
            parts.append(f'<g transform="translate({x * size} {y * size})"><rect width="{size}" height="{size}" fill="none" stroke="#fff" stroke-opacity="0.5"/>'
                         + cell(rig, "Idle", 0.0, size, f"k{y}x{x}", label=k["name"]) + "</g>")
    body = "".join(parts)
    W, H = cols * size, len(rows) * size
    render('<rect width="100%" height="100%" fill="#B9CFDA"/>' + body, out, W, H)
    stem = out[:-4]
    for kind, m in vision.MACHADO.items():
        matrix = " ".join("%.6f" % v for row in m for v in row)
        # the simulation works on linear light
        subprocess.run(["convert", out, "-colorspace", "RGB", "-color-matrix", matrix, "-colorspace", "sRGB", f"{stem}-{kind}.png"], check=True)


if __name__ == "__main__":
    if sys.argv[1] == "strip":
        strip(sys.argv[2], sys.argv[3], sys.argv[4].split(","), int(sys.argv[5]) if len(sys.argv) > 5 else 8, int(sys.argv[6]) if len(sys.argv) > 6 else 180)
    elif sys.argv[1] == "lineup":
        lineup(sys.argv[2], int(sys.argv[3]) if len(sys.argv) > 3 else 170)
