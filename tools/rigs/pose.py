"""Poses a rig as the runtime does (setup pose plus animation tracks, then world transforms), to
measure characters: drawn extents, collider boxes and launch points."""
import math


def _mat(x, y, rot, sx=1.0, sy=1.0):
    c, s = math.cos(math.radians(rot)), math.sin(math.radians(rot))
    return (c * sx, s * sx, -s * sy, c * sy, x, y)


def _mul(a, b):
    return (a[0] * b[0] + a[1] * b[2], a[0] * b[1] + a[1] * b[3],
            a[2] * b[0] + a[3] * b[2], a[2] * b[1] + a[3] * b[3],
            a[4] * b[0] + a[5] * b[2] + b[4], a[4] * b[1] + a[5] * b[3] + b[5])


def _apply(m, x, y):
    return x * m[0] + y * m[2] + m[4], x * m[1] + y * m[3] + m[5]


def _sample(keys, t, fields):
    """The track's value at t; exact at key times, linear between them (curves are not followed)."""
    if t <= keys[0]["time"]:
        return [keys[0].get(f, d) for f, d in fields]
    for a, b in zip(keys, keys[1:]):
        if a["time"] <= t <= b["time"]:
            if a.get("curve") == "stepped" or b["time"] == a["time"]:
                return [a.get(f, d) for f, d in fields]
            u = (t - a["time"]) / (b["time"] - a["time"])
            return [a.get(f, d) + (b.get(f, d) - a.get(f, d)) * u for f, d in fields]
    return [keys[-1].get(f, d) for f, d in fields]


def world(rig, animation=None, t=0.0):
    tracks = rig["animations"][animation]["bones"] if animation else {}
    out = {}
    for b in rig["bones"]:
        x, y, r = b.get("x", 0), b.get("y", 0), b.get("rotation", 0)
        sx, sy = b.get("scaleX", 1), b.get("scaleY", 1)
        tr = tracks.get(b["name"], {})
        if "rotate" in tr: r += _sample(tr["rotate"], t, [("angle", 0)])[0]
        if "translate" in tr:
            dx, dy = _sample(tr["translate"], t, [("x", 0), ("y", 0)]); x += dx; y += dy
        if "scale" in tr:
            kx, ky = _sample(tr["scale"], t, [("x", 1), ("y", 1)]); sx *= kx; sy *= ky
        m = _mat(x, y, r, sx, sy)
        out[b["name"]] = _mul(m, out[b["parent"]]) if "parent" in b else m
    return out


def extent(rig, slots, animation=None, t=0.0):
    """(left, bottom, right, top) of the setup attachments of the named slots."""
    w = world(rig, animation, t)
    skin = rig["skins"]["default"]
    xs, ys = [], []
    for slot in rig["slots"]:
        if slot["name"] not in slots or not slot.get("attachment"):
            continue
        reg = skin[slot["name"]][slot["attachment"]]
        rm = _mul(_mat(reg.get("x", 0), reg.get("y", 0), reg.get("rotation", 0), reg.get("scaleX", 1), reg.get("scaleY", 1)), w[slot["bone"]])
        W, H = reg.get("width", 1), reg.get("height", 1)
        px, py = reg.get("pivotX", 0.5) * W, reg.get("pivotY", 0.5) * H
        for cx, cy in ((-px, -py), (W - px, -py), (W - px, H - py), (-px, H - py)):
            X, Y = _apply(rm, cx, cy)
            xs.append(X); ys.append(Y)
    return min(xs), min(ys), max(xs), max(ys)


BODY_SLOTS = {"body", "torso", "chest", "trunk", "crown", "head", "face", "hat", "crest", "legF", "legB", "leg3", "leg4", "rootF", "rootB"}


def body_box(rig):
    """The collider box of a character standing at Idle: body and head, not weapons, wings or claws;
    from the feet up, a little inside the drawn outline. (width, height, offsetX, offsetY)."""
    l, b, r, t = extent(rig, BODY_SLOTS, "Idle", 0.0)
    b = max(b, 0.0)
    w, h = (r - l) * 0.85, (t - b) * 0.92
    return round(w, 2), round(h, 2), round((l + r) / 2, 2) + 0.0, round(b + h / 2, 2)


def launch_point(rig, bone="Muzzle"):
    attack = rig["animations"]["Attack"]
    t = min(e["time"] for e in attack.get("events", [])) if attack.get("events") else 0.0
    x, y = world(rig, "Attack", t)[bone][4:6]
    return round(x, 2) + 0.0, round(y, 2) + 0.0, t
