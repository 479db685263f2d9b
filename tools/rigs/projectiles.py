"""Projectile pictures: each flies along +x for the hero and -x for enemies; pivot at its centre
(the arrow's pivot is its nock, where the hero's "Arrow" bone holds it)."""
import json
import os
from svgkit import *
import hero


def parts():
    p = {}
    a = hero.arrow_part("Arrow")
    p["Arrow"] = (a, (a.px / a.w, 0.5))
    # fireball: head to the left (the way it flies), flames trailing right
    s = shaded(blobpath([(10, 22), (22, 8), (44, 6), (70, 14), (60, 22), (72, 30), (44, 38), (22, 36)]), "#FF8A2A", "#E2502F")
    s += shaded(ellipse(22, 22, 11, 10), "#FFE070", "#FFB030", gloss=False, sw=2.5)
    p["Fireball"] = (Part("Fireball", 76, 44, 22, 22, s), (22 / 76, 0.5))
    s = shaded(ellipse(16, 16, 11, 11), "#E6D7A8") + "".join(flat(ellipse(x, y, 2.5, 2.5), "#B89A58") for x, y in [(12, 12), (20, 18), (14, 21)])
    s += line([(28, 16), (36, 12)], colour="#E6D7A8", width=3, opacity=0.7) + line([(28, 20), (38, 22)], colour="#E6D7A8", width=3, opacity=0.7)
    p["Spore"] = (Part("Spore", 42, 32, 16, 16, s), None)
    s = shaded(blobpath([(4, 12), (16, 4), (34, 8), (40, 12), (34, 16), (16, 20)]), "#8A5A2A")
    s += line([(40, 12), (50, 12)], colour="#7ED957", width=3)
    p["Seed"] = (Part("Seed", 54, 24, 20, 12, s), None)
    s = shaded(poly([(2, 14), (20, 4), (44, 10), (30, 14), (44, 18), (20, 24)]), "#FFF2A8", "#D8C878")
    p["MoonShard"] = (Part("MoonShard", 48, 28, 18, 14, s), None)
    s = flat(ellipse(20, 20, 18, 18), "#E8FFFF", opacity=0.35) + shaded(ellipse(20, 20, 11, 11), "#E8FFFF", "#9FE3E0", sw=2.5)
    p["LightOrb"] = (Part("LightOrb", 40, 40, 20, 20, s), None)
    s = ""
    for i in range(8):
        s += f'<g transform="rotate({i * 45} 22 22)">' + flat(poly([(19, 6), (25, 6), (22, -1 + 2)]), "#FFB030", stroke=True, sw=2) + "</g>"
    s += shaded(ellipse(22, 22, 13, 13), "#FFF0A0", "#FFC23A")
    p["SunOrb"] = (Part("SunOrb", 44, 44, 22, 22, s), None)
    return p


def write(root):
    for name, (part, pivot) in parts().items():
        pv = pivot or (part.px / part.w, 1 - part.py / part.h)
        write_part(root, "Projectiles", part, {"pivot": {"x": round(pv[0], 4), "y": round(pv[1], 4)}, "pixelsPerUnit": 100})
