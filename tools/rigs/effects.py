"""Hit effects: short frame sequences (one SVG per frame and a small JSON that lists them) and the
settings of the particle effects. Pictures at 100 px per unit, centred pivots."""
import json
import math
import os
from svgkit import *


def star(cx, cy, r_out, r_in, points, rot=0.0):
    pts = []
    for i in range(points * 2):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + i * 180 / points)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return poly(pts)


def hit(i, n_):
    t = i / (n_ - 1)
    r = 14 + 22 * t
    s = shaded(star(40, 40, r, r * 0.45, 8, 10 * i), "#FFF4B0", "#FFC23A", gloss=False, sw=2.5, opacity=1 - 0.7 * t)
    s += flat(ellipse(40, 40, 8 * (1 - t) + 2, 8 * (1 - t) + 2), "#FFFFFF", opacity=1 - t)
    return s, 80, 80


def pierce(i, n_):
    t = i / (n_ - 1)
    s = ""
    for k, y in enumerate((26, 40, 54)):
        x0 = 10 + 30 * t + k * 6
        s += line([(x0, y), (x0 + 40 - 20 * t, y)], colour="#BFF6FF", width=6 - 3 * t, opacity=1 - 0.8 * t)
    s += shaded(star(64, 40, 16 - 8 * t, 6, 6, 15), "#E8FFFF", "#7FD8F0", gloss=False, sw=2, opacity=1 - 0.6 * t)
    return s, 90, 80


def puff(i, n_):
    t = i / (n_ - 1)
    # one cloud: the puffs merge (outlines under, fills over), then the whole cloud fades
    circles = [ellipse(x + (x - 50) * t * 0.6, y - 16 * t, r * (0.7 + 0.8 * t), r * (0.7 + 0.8 * t))
               for (x, y, r) in [(30, 52, 14), (50, 44, 16), (68, 54, 13), (46, 60, 12)]]
    s = "".join(f'<path d="{c[0]}" fill="none" stroke="{OUTLINE}" stroke-width="5"/>' for c in circles)
    s += "".join(shaded(c, "#EDE6DA", "#C8BCAC", gloss=False, stroke=False) for c in circles)
    return f'<g opacity="{n(1 - 0.85 * t)}">{s}</g>', 100, 90


def aura(i, n_):
    t = i / (n_ - 1)
    r = 40 + 50 * t
    s = flat(ellipse(100, 120, r, r * 0.35), "#7FE0FF", opacity=0.35 * (1 - t))
    s += f'<path d="{ellipse(100, 120, r, r * 0.35)[0]}" fill="none" stroke="#BFF6FF" stroke-width="{n(6 - 4 * t)}" opacity="{n(1 - 0.8 * t)}"/>'
    for k in range(6):
        a = math.radians(k * 60 + 25 * i)
        x, y = 100 + math.cos(a) * r * 0.8, 120 - 70 * t - 20 * math.sin(a)
        s += shaded(star(x, y, 7, 3, 4), "#E8FFFF", "#7FD8F0", gloss=False, sw=1.8, opacity=1 - t)
    return s, 200, 170


def levelup(i, n_):
    t = i / (n_ - 1)
    s = ""
    for k, x in enumerate((60, 100, 140)):
        y = 150 - 100 * t - 20 * k % 30
        s += shaded(poly([(x - 14, y + 10), (x, y - 6), (x + 14, y + 10), (x + 14, y + 18), (x, y + 4), (x - 14, y + 18)]), "#FFE070", "#E8A82A", gloss=False, sw=2.5, opacity=1 - 0.7 * t)
    for k in range(5):
        x = 40 + k * 30
        y = 160 - 130 * t - (k % 2) * 20
        s += shaded(star(x, y, 8, 3, 4, 20 * i), "#FFFFFF", "#FFE070", gloss=False, sw=1.8, opacity=1 - t)
    return s, 200, 180


def write(root):
    seqs = {
        "Hit": (hit, 5, 24, False, 0.5),
        "HitPiercing": (pierce, 4, 24, False, 0.5),
        "DeathPuff": (puff, 6, 16, False, 0.6),
        "AuraSpellVFX": (aura, 8, 16, False, 0.9),
        "LevelUpVFX": (levelup, 8, 14, False, 1.0),
    }
    for name, (fn, count, fps, loop, lifetime) in seqs.items():
        folder = f"Effects/{name}"
        frames = []
        for i in range(count):
            body, w, h = fn(i, count)
            part = Part(f"{name}_{i}", w, h, w / 2, h / 2, body)
            write_part(root, folder, part, {"pivot": {"x": 0.5, "y": 0.5}, "pixelsPerUnit": 100})
            frames.append(f"{folder}/{part.name}")
        with open(os.path.join(root, folder, name + ".json"), "w", encoding="utf-8") as f:
            json.dump({"frames": frames, "framesPerSecond": fps, "loop": loop, "lifetime": lifetime}, f, indent=1)
            f.write("\n")

    # single pictures that remove themselves after a moment
    s = shaded(star(60, 50, 46, 24, 10, 8), "#FF5A3A", "#C8302A", sw=3)
    s += shaded(rrect(44, 24, 12, 34, 5), "#FFFFFF", "#E8E0D0", gloss=False, sw=2.5) + shaded(ellipse(50, 68, 6, 6), "#FFFFFF", "#E8E0D0", gloss=False, sw=2.5)
    s += shaded(rrect(64, 24, 12, 34, 5), "#FFFFFF", "#E8E0D0", gloss=False, sw=2.5) + shaded(ellipse(70, 68, 6, 6), "#FFFFFF", "#E8E0D0", gloss=False, sw=2.5)
    write_part(root, "Effects/CriticalStrike", Part("CriticalStrike", 120, 100, 60, 50, s), {"pivot": {"x": 0.5, "y": 0.5}, "pixelsPerUnit": 100})
    marks = {
        "CastleHit1": "".join(shaded(poly([(60, 50), (60 + 40 * math.cos(math.radians(a)), 50 + 30 * math.sin(math.radians(a))),
                                            (60 + 34 * math.cos(math.radians(a + 12)), 50 + 26 * math.sin(math.radians(a + 12)))]), "#C98B4E", "#8B5A33", gloss=False, sw=2.2)
                              for a in (10, 70, 140, 200, 260, 320)),
        "CastleHit2": line([(60, 50), (30, 28), (20, 34)], width=5) + line([(60, 50), (92, 34)], width=5) + line([(60, 50), (70, 84), (62, 92)], width=5) + line([(60, 50), (28, 70)], width=4),
        "CastleHit3": "".join(shaded(ellipse(x, y, r, r * 0.85), "#E6DCCB", "#BFAE98", gloss=False, sw=2.2, opacity=0.9)
                              for (x, y, r) in [(40, 58, 16), (62, 46, 20), (84, 60, 15), (60, 70, 14)]),
    }
    for name, body in marks.items():
        write_part(root, "Effects/CastleHit", Part(name, 120, 100, 60, 50, body), {"pivot": {"x": 0.5, "y": 0.5}, "pixelsPerUnit": 100})

    # the glow around an available spell button: one soft picture and its particles
    glow = (f'<defs><radialGradient id="g"><stop offset="0" stop-color="#FFF6C0" stop-opacity="0.9"/>'
            f'<stop offset="0.6" stop-color="#FFD84A" stop-opacity="0.35"/><stop offset="1" stop-color="#FFD84A" stop-opacity="0"/></radialGradient></defs>'
            f'<circle cx="64" cy="64" r="62" fill="url(#g)"/>')
    write_part(root, "Effects/SpellGlow", Part("SpellGlow", 128, 128, 64, 64, glow), {"pivot": {"x": 0.5, "y": 0.5}, "pixelsPerUnit": 100})
    spark = shaded(star(16, 16, 14, 5, 4), "#FFFFFF", "#FFE070", gloss=False, sw=1.5)
    write_part(root, "Effects/SpellGlow", Part("Spark", 32, 32, 16, 16, spark), {"pivot": {"x": 0.5, "y": 0.5}, "pixelsPerUnit": 100})
    particles = {
        "SpellGlow": {"Path": "Effects/SpellGlow/Spark", "Capacity": 24, "Duration": 1.0, "Looping": True, "Rate": 10,
                      "Lifetime": [0.6, 1.0], "Speed": [0.2, 0.5], "Angle": [0, 360], "SpawnRadius": 0.35,
                      "Gravity": [0, 0.3], "StartSize": [0.08, 0.16], "AngularVelocity": [-90, 90],
                      "StartColor": "#FFFFFFFF", "ColorOverLife": [[0, "#FFFFFF00"], [0.2, "#FFFFFFFF"], [1, "#FFE07000"]],
                      "SizeOverLife": [[0, 0.5], [0.3, 1], [1, 0.2]]},
        "DeathPuff": {"Path": "Effects/DeathPuff/DeathPuff_1", "Capacity": 12, "Duration": 0.5, "Looping": False, "Rate": 0,
                      "Bursts": [[0, 8]], "Lifetime": [0.5, 0.8], "Speed": [0.4, 1.0], "Angle": [20, 160], "SpawnRadius": 0.2,
                      "Gravity": [0, 0.5], "StartSize": [0.3, 0.5], "AngularVelocity": [-60, 60],
                      "StartColor": "#FFFFFFFF", "ColorOverLife": [[0, "#FFFFFFFF"], [1, "#FFFFFF00"]],
                      "SizeOverLife": [[0, 0.6], [1, 1.4]]},
    }
    for name, settings in particles.items():
        with open(os.path.join(root, "Effects", name, name + ".particles.json"), "w", encoding="utf-8") as f:
            json.dump(settings, f, indent=1)
            f.write("\n")
