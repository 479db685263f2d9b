"""The enemy families. Every enemy faces left (toward the castle) with its feet on the origin;
the kind's size is the root bone's scale, its colours and details are in its own parts."""
from svgkit import *
from svgkit import _ids
import math

# ---------------------------------------------------------------- kinds
# name: family, role, main colour, accent, scale, details, projectile
KINDS = [
    # slimes that hop; a line is a kind and the kinds grown from it (told apart by lightness too)
    dict(name="Blob", family="Slime", line="blob", role="walker", main="#86D65E", accent="#4E9E36", scale=1.3, details=[]),
    dict(name="Biblob", family="Slime", line="blob", role="walker", main="#3F8CCB", accent="#2A6399", scale=1.25, details=["horns"]),
    dict(name="Giblob", family="Slime", line="blob", role="heavy", main="#74409F", accent="#4E2A70", scale=1.7, details=["crown"]),
    dict(name="MountainBlob", family="Slime", line="mountain", role="walker", main="#C4D1DE", accent="#8494A6", scale=1.35, details=["rocks", "crags"]),
    dict(name="MountainBiblob", family="Slime", line="mountain", role="walker", main="#B07E52", accent="#7A5232", scale=1.45, details=["rocks", "crags", "ramhorns"]),
    dict(name="MountainGiblob", family="Slime", line="mountain", role="heavy", main="#4A596C", accent="#34404F", scale=2.0, details=["rocks", "snowpeak"]),
    dict(name="Mucci", family="Slime", line="mucci", role="ranged", main="#F0DDB8", accent="#C9A878", scale=1.3, details=["cap"], projectile="Spore"),
    # flyers
    dict(name="Weebam", family="Flyer", line="bee", role="aerial", main="#F6CF3A", accent="#3B2418", scale=1.1, details=["stripes", "stinger"]),
    dict(name="Weeboum", family="Flyer", line="bee", role="aerial heavy", main="#C8621C", accent="#3B2418", scale=1.5, details=["stripes", "stinger", "antennae"]),
    dict(name="Flywer", family="Flyer", line="flower", role="aerial ranged", main="#D2452A", accent="#FFC23A", scale=1.2, details=["petals"], projectile="Fireball"),
    dict(name="Fiwer", family="Flyer", line="flower", role="aerial ranged", main="#F59CCB", accent="#7ED957", scale=1.2, details=["petals", "leaftail"], projectile="Seed"),
    dict(name="Timoon", family="Flyer", line="moon", role="aerial ranged", main="#B7A8E8", accent="#FFF2A8", scale=1.2, details=["moon", "antennae"], projectile="MoonShard"),
    dict(name="Holo", family="Flyer", line="ghost", role="aerial ranged", main="#9FE3E0", accent="#E8FFFF", scale=1.25, details=["ghost"], projectile="LightOrb"),
    dict(name="Shad", family="Flyer", line="bat", role="aerial", main="#5A4680", accent="#E0405A", scale=1.3, details=["ears", "batwings"]),
    # crawlers (crabs and spiny crawlers)
    dict(name="Cramoss", family="Crawler", line="crab", role="walker", main="#D0633F", accent="#6FAE3A", scale=1.35, details=["moss", "ferns"]),
    dict(name="Craboss", family="Crawler", line="crab", role="boss", main="#93302A", accent="#F0C040", scale=3.2, details=["crown", "bigclaw", "barnacles", "aura"]),
    dict(name="Cragma", family="Crawler", line="crab", role="walker", main="#3A3030", accent="#FF7A2A", scale=1.5, details=["lava", "vents"]),
    dict(name="Spig", family="Crawler", line="spig", role="walker", main="#4FAE95", accent="#E8E0C0", scale=1.3, details=["spikes"]),
    dict(name="Spigoss", family="Crawler", line="spig", role="boss", main="#2A6784", accent="#F4F0E6", scale=3.0, details=["spikes", "bigspikes", "bigclaw", "stalkhorns", "aura"]),
    # brutes on two legs
    dict(name="Grokk", family="Brute", line="grokk", role="walker", main="#93C05A", accent="#8B5A33", scale=0.78, details=["club"]),
    dict(name="Grokko", family="Brute", line="grokk", role="heavy", main="#4F7030", accent="#6B6B70", scale=1.0, details=["spikedclub", "helmet"]),
    dict(name="Grakk", family="Brute", line="grakk", role="walker", main="#A8583A", accent="#9AA4AE", scale=0.82, details=["axe"]),
    dict(name="Grakka", family="Brute", line="grakk", role="heavy", main="#6E2E22", accent="#9AA4AE", scale=1.05, details=["bigaxe", "horned"]),
    dict(name="Sunnit", family="Brute", line="sunnit", role="ranged", main="#E8B040", accent="#FFF0A0", scale=0.8, details=["staff", "hood"], projectile="SunOrb"),
    dict(name="Fost", family="Brute", line="fost", role="walker", main="#8CCFEA", accent="#E8F8FF", scale=0.85, details=["iceclub", "icecrest"]),
    # walking trees
    dict(name="Toltree", family="Treant", line="tree", role="walker", main="#A46C3E", accent="#5FA83A", scale=0.78, details=[]),
    dict(name="Toltrom", family="Treant", line="tree", role="heavy", main="#6A4026", accent="#3E7F2F", scale=1.0, details=["mossy", "antlers"]),
    dict(name="Toltire", family="Treant", line="autumn", role="walker", main="#B98552", accent="#E0862F", scale=0.78, details=["maple"]),
    dict(name="Toltirom", family="Treant", line="autumn", role="heavy", main="#704830", accent="#C2452E", scale=1.0, details=["mossy", "maple", "antlers"]),
    dict(name="Doroot", family="Treant", line="sprout", role="walker", main="#A87A4A", accent="#8FD05A", scale=0.8, details=["sprout"]),
    # golems of rock and magma
    dict(name="Golmag", family="Golem", line="golem", role="heavy", main="#74665F", accent="#FF7A2A", scale=0.9, details=[]),
    dict(name="Golmagass", family="Golem", line="golem", role="boss", main="#46363A", accent="#FF5A1A", scale=1.6, details=["crown", "pauldrons", "aura"]),
]

# Details that change a kind's outline (the others are drawn inside it). Within a family no two kinds
# have the same set, so every kind is told apart by its shape as well as by its colours.
SILHOUETTE = {"horns", "crown", "crags", "ramhorns", "snowpeak", "cap", "stinger", "antennae", "petals", "leaftail",
              "moon", "ghost", "ears", "batwings", "ferns", "bigclaw", "barnacles", "vents", "spikes", "bigspikes",
              "stalkhorns", "club", "spikedclub", "helmet", "axe", "bigaxe", "horned", "staff", "hood", "iceclub",
              "icecrest", "antlers", "maple", "sprout", "pauldrons"}
# Kinds of one line differ in the CIE lightness of their main colour by at least this share of the
# lighter one's, |L1 - L2| >= 0.25 x max(L1, L2): lightness survives every kind of colour blindness.
LINE_LIGHTNESS_STEP = 0.25

OUT = OUTLINE

# The kinds in the order of their enumeration values.
ENEMY_ORDER = ["Blob", "Mucci", "Timoon", "Biblob", "Cramoss", "Craboss", "Giblob", "Weebam", "Grokk", "Weeboum",
               "Grokko", "Flywer", "Toltree", "Toltrom", "Doroot", "MountainBlob", "Sunnit", "Cragma", "MountainBiblob",
               "MountainGiblob", "Holo", "Spig", "Spigoss", "Grakk", "Grakka", "Fost", "Fiwer", "Golmag", "Golmagass",
               "Toltire", "Toltirom", "Shad"]


def death_sound(k):
    """Small round kinds squeak, heavy and woody ones thud, brutes, golems and bosses roar."""
    if k["role"] == "boss" or k["family"] in ("Brute", "Golem"):
        return "DeathRoar"
    if "heavy" in k["role"] or k["family"] in ("Crawler", "Treant"):
        return "DeathDeep"
    return "DeathCute"


def shadow_part():
    return Part("shadow", 110, 26, 55, 13, flat(ellipse(55, 13, 50, 9), "#2A1A12", opacity=0.22))


# ================================================================ slime
def slime(k):
    m, a, d = k["main"], k["accent"], k["details"]
    p = {"shadow": shadow_part()}
    body = shaded(blobpath([(8, 92), (10, 55), (28, 18), (55, 6), (82, 18), (100, 55), (102, 92), (55, 98)]), m)
    if "rocks" in d:
        for (x, y, r) in [(78, 40, 9), (90, 66, 7), (66, 78, 8), (30, 30, 6)]:
            body += shaded(poly([(x - r, y), (x - r * 0.4, y - r), (x + r, y - r * 0.6), (x + r * 0.8, y + r * 0.7), (x - r * 0.2, y + r)]), shade(m, 0.78), gloss=False, sw=2.5)
    crags = ""
    if "crags" in d:
        # broken stone points standing out of its back: a little mountain range on the slime
        for (x, h, w) in [(62, 50, 17), (86, 40, 14), (36, 36, 13)]:
            crags += shaded(poly([(x - w, 30), (x - w * 0.3, 24 - h), (x + w * 0.4, 24 - h * 0.7), (x + w, 30)]), shade(m, 0.62), gloss=False, sw=3)
    p["body"] = Part("body", 110, 102, 55, 96, body)
    if crags:
        p["deco"] = Part("deco", 110, 132, 55, 126, f'<g transform="translate(0 30)">{crags}</g>')

    def face(dead):
        s = ""
        if dead:
            s += dead_eye(22, 22, 6) + dead_eye(46, 22, 6)
            s += curve("M24 44 Q34 38 44 44", width=3)
        else:
            s += eye(22, 22, 9) + eye(46, 22, 9)
            if k["role"] != "ranged":
                s += brow(22, 8, 14, 3) + brow(46, 8, 14, -3)
            s += shaded(blobpath([(24, 38), (34, 36), (44, 38), (38, 48), (30, 48)]), "#7A2A2A", gloss=False, sw=2.5)
            if k["role"] == "ranged":
                s = s[:0] + eye(22, 22, 9) + eye(46, 22, 9) + shaded(ellipse(28, 42, 6, 6), "#7A2A2A", gloss=False, sw=2.5)
        return Part("faceDead" if dead else "face", 68, 56, 34, 28, s)
    p["face"] = face(False)
    p["faceDead"] = face(True)

    hat = None
    if "cap" in d:
        s = shaded(blobpath([(4, 44), (12, 18), (40, 4), (70, 6), (94, 22), (100, 44), (52, 50)]), "#D8402E")
        for (x, y, r) in [(30, 22, 7), (56, 14, 6), (78, 28, 7), (48, 36, 5)]:
            s += flat(ellipse(x, y, r, r * 0.85), "#FFF6E6")
        hat = Part("hat", 104, 54, 52, 44, s)
    elif "crown" in d:
        s = shaded(poly([(8, 40), (6, 10), (22, 26), (34, 4), (46, 26), (60, 4), (72, 26), (86, 8), (86, 40)]), "#E8B84A")
        s += flat(ellipse(46, 33, 5, 5), "#D8402E", stroke=True, sw=2)
        hat = Part("hat", 94, 46, 46, 40, s)
    elif "ramhorns" in d:
        # curled ram horns, out to the sides
        s = shaded(blobpath([(30, 40), (14, 36), (4, 22), (12, 6), (28, 6), (34, 18), (24, 22), (20, 16), (16, 22), (26, 30), (36, 32)]), "#E8D8B0", gloss=False)
        s += shaded(blobpath([(70, 40), (86, 36), (96, 22), (88, 6), (72, 6), (66, 18), (76, 22), (80, 16), (84, 22), (74, 30), (64, 32)]), "#E8D8B0", gloss=False)
        hat = Part("hat", 100, 44, 50, 38, s)
    elif "snowpeak" in d:
        # a snowy summit on its head, icicles hanging from the snow line
        s = shaded(poly([(18, 40), (36, 16), (44, 22), (60, 0), (76, 20), (92, 40), (74, 34), (56, 38), (36, 34)]), shade(m, 0.9))
        s += shaded(poly([(42, 22), (60, 0), (72, 16), (64, 14), (58, 22), (50, 16)]), "#F4F8FF", "#C8D8EA", gloss=False, sw=2.5)
        for x in (30, 46, 68, 82):
            s += shaded(poly([(x - 4, 34), (x, 44), (x + 4, 34)]), "#E8F6FF", "#B8D4EA", gloss=False, sw=2)
        p["decoFront"] = Part("decoFront", 110, 110, 55, 104, f'<g transform="translate(0 8)">{s}</g>')
    elif "horns" in d:
        s = shaded(blobpath([(10, 40), (4, 22), (8, 4), (20, 22), (26, 40)]), "#F4EAD0", gloss=False)
        s += shaded(blobpath([(64, 40), (72, 22), (80, 4), (82, 22), (78, 40)]), "#F4EAD0", gloss=False)
        hat = Part("hat", 90, 44, 45, 38, s)
    if hat: p["hat"] = hat

    bones = [{"name": "root", "scaleX": k["scale"], "scaleY": k["scale"]},
             {"name": "body", "parent": "root"},
             {"name": "face", "parent": "body", "x": -0.14, "y": 0.5},
             {"name": "hat", "parent": "body", "x": 0.02 if "cap" not in d else 0.0, "y": 0.84 if "cap" not in d else 0.74},
             {"name": "Muzzle", "parent": "body", "x": -0.44, "y": 0.42}]
    F = lambda nme, **kw: p[nme].region(FOLDER(k), **kw)
    slots = [{"name": "shadow", "bone": "root", "attachment": "shadow"},
             {"name": "body", "bone": "body", "attachment": "body"},
             {"name": "face", "bone": "face", "attachment": "face"}]
    skin = {"shadow": {"shadow": F("shadow")}, "body": {"body": F("body")},
            "face": {"face": F("face"), "faceDead": F("faceDead")}}
    if hat:
        slots.append({"name": "hat", "bone": "hat", "attachment": "hat"})
        skin["hat"] = {"hat": F("hat")}
    # outline parts that are not body: drawn behind it, left out of the body box
    if "deco" in p:
        slots.insert(1, {"name": "deco", "bone": "body", "attachment": "deco"})
        skin["deco"] = {"deco": F("deco")}
    if "decoFront" in p:
        slots.insert([x["name"] for x in slots].index("face"), {"name": "decoFront", "bone": "body", "attachment": "decoFront"})
        skin["decoFront"] = {"decoFront": F("decoFront")}
    walk = {"bones": {
        "body": {"translate": key_xy((0, 0, 0), (0.12, 0, 0), (0.4, 0, 0.28), (0.68, 0, 0), (0.8, 0, 0)),
                 "scale": key_xy((0, 1.12, 0.88), (0.15, 0.92, 1.1), (0.4, 1, 1), (0.64, 0.95, 1.05), (0.72, 1.16, 0.84), (0.8, 1.12, 0.88))},
        "hat": {"rotate": key_rot((0, 0), (0.2, -6), (0.5, 4), (0.8, 0))}}}
    walk["bones"]["body"]["translate"][2]["curve"] = EASE_OUT
    walk["bones"]["body"]["translate"][1]["curve"] = EASE_OUT
    walk["bones"]["body"]["translate"][2]["curve"] = EASE_IN
    if k["role"] == "ranged":
        attack = {"bones": {"body": {"scale": key_xy((0, 1, 1), (0.4, 1.12, 1.12), (0.55, 0.9, 0.95), (0.8, 1, 1), (1.0, 1, 1)),
                                      "rotate": key_rot((0, 0), (0.4, -6), (0.55, 8), (0.8, 0), (1.0, 0))},
                             "hat": {"rotate": key_rot((0, 0), (0.55, 8), (0.7, -4), (0.9, 0))}},
                  "events": [{"name": "OnDamaging", "time": 0.55}], "duration": 1.0}
    else:
        attack = {"bones": {"body": {"rotate": key_rot((0, 0), (0.35, -12), (0.5, 18), (0.72, 0), (1.0, 0)),
                                      "translate": key_xy((0, 0, 0), (0.35, 0.06, 0.05), (0.5, -0.16, 0.16), (0.72, 0, 0), (1.0, 0, 0)),
                                      "scale": key_xy((0, 1, 1), (0.35, 0.9, 1.1), (0.5, 1.15, 0.9), (0.72, 1, 1), (1.0, 1, 1))}},
                  "events": [{"name": "OnDamaging", "time": 0.5}], "duration": 1.0}
    dead = {"bones": {"body": {"scale": key_xy((0, 1, 1), (0.15, 0.9, 1.15), (0.5, 1.45, 0.3), (1.0, 1.45, 0.3)),
                               "translate": key_xy((0, 0, 0), (0.15, 0, 0.08), (0.5, 0, 0))},
                      "hat": {"rotate": key_rot((0, 0), (0.5, 25), (1.0, 25)),
                              "translate": key_xy((0, 0, 0), (0.5, 0.15, -0.1))}},
            "slots": {"face": {"attachment": [{"time": 0, "name": "faceDead"}]}}, "duration": 1.0}
    idle = {"bones": {"body": {"scale": key_xy((0, 1, 1), (0.7, 1.05, 0.95), (1.4, 1, 1), curve=EASE)},
                      "face": {"translate": key_xy((0, 0, 0), (0.7, 0.01, -0.02), (1.4, 0, 0), curve=EASE)}},
            "duration": 1.4}
    rig = {"bones": bones, "slots": slots, "skins": {"default": skin}, "events": {"OnDamaging": {}},
           "animations": {"Idle": idle, "Walk": walk, "Attack": attack, "Dead": dead}}
    return p, rig


# ================================================================ flyer
def flyer(k):
    m, a, d = k["main"], k["accent"], k["details"]
    p = {}
    ghost = "ghost" in d
    # body: round, centre pivot
    if ghost:
        body = shaded(blobpath([(10, 50), (14, 18), (46, 4), (78, 18), (84, 50), (80, 86), (66, 74), (52, 90), (38, 74), (24, 88)]), m, opacity=0.9)
        p["body"] = Part("body", 94, 94, 47, 46, body)
    else:
        body = shaded(ellipse(47, 47, 40, 37), m)
        if "stripes" in d:
            _ids[0] += 1
            cid = f"s{_ids[0]}"
            body = body[:-4]  # reopen the group to clip stripes
            body += (f'<clipPath id="{cid}"><path d="{ellipse(47, 47, 40, 37)[0]}"/></clipPath><g clip-path="url(#{cid})">'
                     f'<rect x="50" y="0" width="11" height="94" fill="{a}" transform="rotate(12 47 47)"/>'
                     f'<rect x="72" y="0" width="10" height="94" fill="{a}" transform="rotate(12 47 47)"/></g>'
                     f'<path d="{ellipse(47, 47, 40, 37)[0]}" fill="none" stroke="{OUT}" stroke-width="{STROKE}"/></g>')
        p["body"] = Part("body", 94, 94, 47, 47, body)

    def face(dead):
        if dead:
            s = dead_eye(20, 20, 6) + dead_eye(42, 20, 6) + curve("M22 38 Q31 33 40 38", width=3)
        else:
            s = eye(20, 20, 9) + eye(42, 20, 9)
            if "ears" in d or "stripes" in d:
                s += brow(20, 6, 14, 3) + brow(42, 6, 14, -3)
            if k["role"].endswith("ranged"):
                s += shaded(ellipse(26, 38, 6, 5), "#7A2A2A", gloss=False, sw=2.5)
            else:
                s += shaded(poly([(20, 35), (40, 35), (34, 43), (26, 43)]), "#7A2A2A", gloss=False, sw=2.5)
                s += flat(poly([(24, 35), (28, 35), (26, 40)]), "#FFFFFF")
        return Part("faceDead" if dead else "face", 62, 50, 31, 25, s)
    p["face"] = face(False)
    p["faceDead"] = face(True)

    wing_col = "#E8F6FF" if ("stripes" in d or "moon" in d) else light(m, 0.45)
    if "batwings" in d:
        wing = shaded(poly([(4, 64), (10, 30), (30, 6), (66, 4), (60, 24), (74, 30), (62, 44), (70, 56), (40, 56), (24, 66)]), shade(m, 0.8), gloss=False)
        wing += line([(8, 62), (34, 10)], width=2) + line([(18, 62), (62, 24)], width=2)
    elif "petals" in d:
        wing = shaded(blobpath([(4, 64), (8, 30), (30, 4), (58, 10), (60, 34), (34, 58)]), a)
        wing += curve("M8 60 Q24 30 52 14", colour=shade(a, 0.7), width=2)
    elif ghost:
        wing = shaded(blobpath([(4, 64), (16, 40), (40, 28), (56, 32), (40, 48), (20, 64)]), light(m, 0.4), opacity=0.75, gloss=False)
    else:
        wing = shaded(blobpath([(4, 64), (6, 30), (26, 6), (56, 6), (62, 24), (36, 54)]), wing_col, "#B8D8EE", opacity=0.85)
        wing += curve("M8 60 Q22 30 52 12", colour="#90B8D0", width=2)
        if "moon" in d:
            wing += flat(ellipse(36, 28, 7, 7), a, stroke=True, sw=2)
    p["wing"] = Part("wing", 78, 70, 8, 62, wing)

    extras = []
    if "stinger" in d:
        p["tail"] = Part("tail", 34, 24, 4, 12, shaded(poly([(2, 4), (32, 12), (2, 20)]), "#3B2418", "#2A1810", gloss=False))
        extras.append(("tail", (0.38, -0.06)))
    if "leaftail" in d:
        p["tail"] = Part("tail", 40, 26, 4, 13, shaded(blobpath([(2, 13), (16, 3), (38, 8), (20, 22)]), a))
        extras.append(("tail", (0.38, -0.04)))
    crest = None
    if "petals" in d:
        s = ""
        for ang in (-50, -20, 10, 40):
            s += f'<g transform="rotate({ang} 40 46)">' + shaded(ellipse(40, 22, 9, 20), a if "leaftail" not in d else light(m, 0.3)) + "</g>"
        s += shaded(ellipse(40, 44, 10, 8), "#FFD84A", gloss=False)
        crest = Part("crest", 80, 60, 40, 50, s)
    elif "moon" in d:
        s = shaded(blobpath([(10, 40), (8, 18), (24, 4), (20, 20), (28, 36), (44, 40), (26, 46)]), a)
        crest = Part("crest", 52, 50, 22, 44, s)
    elif "ears" in d:
        s = shaded(poly([(4, 40), (12, 4), (28, 36)]), m) + shaded(poly([(38, 36), (56, 6), (60, 40)]), m)
        crest = Part("crest", 64, 44, 32, 38, s)
    elif "antennae" in d:
        s = curve("M20 40 Q14 20 6 8", width=3.5) + curve("M36 40 Q40 20 52 10", width=3.5)
        s += shaded(ellipse(6, 8, 5, 5), a if "moon" not in d else "#FFF2A8", gloss=False, sw=2.5)
        s += shaded(ellipse(52, 10, 5, 5), a if "moon" not in d else "#FFF2A8", gloss=False, sw=2.5)
        crest = Part("crest", 60, 44, 28, 40, s)
    if crest: p["crest"] = crest

    bones = [{"name": "root", "scaleX": k["scale"], "scaleY": k["scale"]},
             {"name": "body", "parent": "root", "y": 0.5},
             {"name": "wingB", "parent": "body", "x": 0.24, "y": 0.2},
             {"name": "wingF", "parent": "body", "x": 0.16, "y": 0.18},
             {"name": "face", "parent": "body", "x": -0.16, "y": 0.04},
             {"name": "crest", "parent": "body", "x": -0.1, "y": 0.32},
             {"name": "tail", "parent": "body", "x": 0.36, "y": -0.06},
             {"name": "Muzzle", "parent": "body", "x": -0.44, "y": -0.1}]
    F = lambda nme, **kw: p[nme].region(FOLDER(k), **kw)
    slots = [{"name": "wingB", "bone": "wingB", "color": "#C8C8D0", "attachment": "wing"}]
    skin = {"wingB": {"wing": F("wing")}}
    if "tail" in p:
        slots.append({"name": "tail", "bone": "tail", "attachment": "tail"})
        skin["tail"] = {"tail": F("tail")}
    slots += [{"name": "body", "bone": "body", "attachment": "body"},
              {"name": "face", "bone": "face", "attachment": "face"}]
    skin["body"] = {"body": F("body")}
    skin["face"] = {"face": F("face"), "faceDead": F("faceDead")}
    if crest:
        slots.append({"name": "crest", "bone": "crest", "attachment": "crest"})
        skin["crest"] = {"crest": F("crest")}
    slots.append({"name": "wingF", "bone": "wingF", "attachment": "wing"})
    skin["wingF"] = {"wing": F("wing")}

    def flap(duration, period, lo, hi, phase=0.0):
        keys, t = [], 0.0
        while t <= duration + 1e-6:
            keys.append((t, lo)); keys.append((min(duration, t + period / 2), hi)); t += period
        keys = [x for x in keys if x[0] <= duration + 1e-6]
        if keys[-1][0] < duration - 1e-6: keys.append((duration, lo))
        return {"rotate": key_rot(*[(t, v + phase) for t, v in keys], curve=EASE)}

    walk = {"bones": {"wingF": flap(0.6, 0.3, -25, 30), "wingB": flap(0.6, 0.3, -15, 35),
                      "body": {"translate": key_xy((0, 0, 0), (0.3, 0, 0.08), (0.6, 0, 0), curve=EASE),
                               "rotate": key_rot((0, 6), (0.6, 6))},
                      "tail": {"rotate": key_rot((0, 0), (0.3, 10), (0.6, 0), curve=EASE)}}, "duration": 0.6}
    idle = {"bones": {"wingF": flap(1.2, 0.4, -20, 25), "wingB": flap(1.2, 0.4, -10, 30),
                      "body": {"translate": key_xy((0, 0, 0), (0.6, 0, 0.06), (1.2, 0, 0), curve=EASE)}}, "duration": 1.2}
    if k["role"].endswith("ranged"):
        attack = {"bones": {"wingF": flap(1.0, 0.25, -25, 30), "wingB": flap(1.0, 0.25, -15, 35),
                            "body": {"rotate": key_rot((0, 0), (0.4, -16), (0.55, 14), (0.8, 0), (1.0, 0)),
                                     "translate": key_xy((0, 0, 0), (0.4, 0.08, 0.04), (0.55, -0.06, 0), (0.8, 0, 0), (1.0, 0, 0)),
                                     "scale": key_xy((0, 1, 1), (0.4, 0.92, 1.08), (0.55, 1.1, 0.92), (0.8, 1, 1), (1.0, 1, 1))}},
                  "events": [{"name": "OnDamaging", "time": 0.55}], "duration": 1.0}
    else:
        attack = {"bones": {"wingF": flap(1.0, 0.2, -30, 30), "wingB": flap(1.0, 0.2, -20, 35),
                            "body": {"rotate": key_rot((0, 0), (0.35, -12), (0.5, 30), (0.75, 0), (1.0, 0)),
                                     "translate": key_xy((0, 0, 0), (0.35, 0.12, 0.1), (0.5, -0.3, -0.12), (0.75, 0, 0), (1.0, 0, 0))},
                            "tail": {"rotate": key_rot((0, 0), (0.35, 25), (0.5, -20), (0.75, 0))}},
                  "events": [{"name": "OnDamaging", "time": 0.5}], "duration": 1.0}
    dead = {"bones": {"body": {"rotate": key_rot((0, 0), (0.2, 20), (0.7, -80), (1.0, -80)),
                               "translate": key_xy((0, 0, 0), (0.2, 0, 0.1), (0.7, 0, -0.25), (1.0, 0, -0.25), curve=EASE_IN)},
                      "wingF": {"rotate": key_rot((0, 0), (0.3, 40), (0.7, 60))},
                      "wingB": {"rotate": key_rot((0, 0), (0.3, 40), (0.7, 60))}},
            "slots": {"face": {"attachment": [{"time": 0, "name": "faceDead"}]}}, "duration": 1.0}
    rig = {"bones": bones, "slots": slots, "skins": {"default": skin}, "events": {"OnDamaging": {}},
           "animations": {"Idle": idle, "Walk": walk, "Attack": attack, "Dead": dead}}
    return p, rig


# ================================================================ crawler
def crawler(k):
    m, a, d = k["main"], k["accent"], k["details"]
    boss = k["role"] == "boss"
    p = {"shadow": shadow_part()}
    # body: wide shell, pivot at its centre
    if boss:
        shell = poly([(8, 58), (18, 22), (48, 8), (96, 8), (126, 22), (136, 58), (110, 72), (34, 72)])
    else:
        shell = blobpath([(8, 56), (16, 26), (44, 10), (100, 10), (128, 26), (136, 56), (104, 70), (40, 70)])
    body = ""
    if "spikes" in d:
        big = "bigspikes" in d
        for i in range(6):
            x = 30 + i * 17
            h = (30 if big else 20) + (6 if i in (2, 3) else 0)
            body += shaded(poly([(x - 9, 26), (x + 2, 26 - h), (x + 9, 26)]), a, gloss=False, sw=2.8)
    body += shaded(shell, m)
    deco = ""
    if "barnacles" in d:
        # a row of barnacle cones along the shell's rim, behind the crown
        for i, x in enumerate((22, 40, 104, 122)):
            h = 16 if i in (1, 2) else 12
            deco += shaded(poly([(x - 8, 24), (x - 3, 20 - h), (x + 3, 20 - h), (x + 8, 24)]), "#E8DCC0", "#BFAF90", gloss=False, sw=2.5)
    if "vents" in d:
        # two smoking chimneys of cooled lava on its back
        for (x, h) in ((50, 22), (92, 16)):
            deco += shaded(poly([(x - 12, 26), (x - 6, 22 - h), (x + 6, 22 - h), (x + 12, 26)]), light(m, 0.18), gloss=False, sw=2.8)
            deco += flat(ellipse(x, 22 - h, 6, 2.5), a, stroke=True, sw=2)
            deco += flat(ellipse(x + 2, 10 - h, 5, 4), "#BDB3AC", opacity=0.8) + flat(ellipse(x + 6, 2 - h, 4, 3.5), "#CFC7C0", opacity=0.6)
    if "moss" in d:
        body += shaded(blobpath([(26, 24), (50, 10), (96, 10), (120, 24), (102, 32), (84, 26), (64, 34), (44, 28)]), a, gloss=False, sw=2.5)
    if "ferns" in d:
        # ferns growing out of the moss: leaf fronds above the shell
        for (x, ang) in ((58, -18), (78, 4), (98, 22)):
            frond = curve(f"M{x} 14 Q{x - 4} -6 {x + 2} -20", colour=OUT, width=6) + curve(f"M{x} 14 Q{x - 4} -6 {x + 2} -20", colour=shade(a, 0.8), width=3)
            for j, y in enumerate((4, -6, -14)):
                frond += shaded(ellipse(x - 6 + j, y, 6 - j, 3), light(a, 0.12), gloss=False, sw=2) + shaded(ellipse(x + 6 - j, y - 2, 6 - j, 3), light(a, 0.12), gloss=False, sw=2)
            deco += f'<g transform="rotate({ang} {x} 14)">{frond}</g>'
    if "stalkhorns" in d:
        deco += shaded(poly([(18, 30), (6, 2), (30, 22)]), a, gloss=False, sw=2.8) + shaded(poly([(126, 30), (140, 4), (114, 22)]), a, gloss=False, sw=2.8)
    if "lava" in d:
        body += line([(40, 24), (56, 40), (48, 56)], colour=a, width=4) + line([(90, 20), (82, 38), (100, 52)], colour=a, width=4)
        body += line([(64, 50), (76, 58)], colour=a, width=3)
    if "crown" in d:
        body += shaded(poly([(44, 18), (44, -0 + 2), (56, 12), (72, 0 + 2), (88, 12), (100, 2), (100, 18)]), a, gloss=False, sw=2.5)
    p["body"] = Part("body", 144, 78, 72, 42, body)
    if deco:
        p["deco"] = Part("deco", 150, 110, 75, 74, f'<g transform="translate(3 32)">{deco}</g>')

    def face(dead):
        s = curve("M14 52 Q12 34 10 22", width=7) + curve("M38 52 Q40 34 42 22", width=7)
        s += curve("M14 52 Q12 34 10 22", colour=m, width=3.5) + curve("M38 52 Q40 34 42 22", colour=m, width=3.5)
        if dead:
            s += dead_eye(10, 16, 6) + dead_eye(42, 16, 6)
        else:
            s += eye(10, 16, 8.5) + eye(42, 16, 8.5)
            if boss: s += brow(10, 4, 14, 3) + brow(42, 4, 14, -3)
        return Part("faceDead" if dead else "face", 56, 56, 26, 52, s)
    p["face"] = face(False)
    p["faceDead"] = face(True)

    big = "bigclaw" in d
    def claw(name, tone):
        s = shaded(rrect(26, 14, 30, 12, 6), tone)
        if big:
            s += shaded(poly([(2, 22), (8, 4), (30, 2), (34, 16), (18, 18), (32, 28), (26, 38), (6, 34)]), tone)
        else:
            s += shaded(blobpath([(4, 22), (8, 6), (28, 4), (34, 16), (20, 18), (30, 28), (22, 36), (6, 32)]), tone)
        return Part(name, 60, 42, 52, 20, s)
    p["claw"] = claw("claw", light(m, 0.12))
    # a jointed leg: out to the knee, then down to a pointed foot
    p["legP"] = Part("legP", 30, 42, 10, 6, shaded(blobpath([(4, 4), (16, 3), (26, 18), (18, 39), (14, 40), (15, 22), (8, 12)]), shade(m, 0.85), gloss=False, sw=3))

    bones = [{"name": "root", "scaleX": k["scale"], "scaleY": k["scale"]},
             {"name": "body", "parent": "root", "y": 0.47},
             {"name": "face", "parent": "body", "x": -0.34, "y": 0.18},
             {"name": "clawB", "parent": "body", "x": -0.42, "y": 0.02},
             {"name": "clawF", "parent": "body", "x": -0.5, "y": -0.08},
             {"name": "Muzzle", "parent": "body", "x": -0.7, "y": 0}]
    legs = [("leg1", -0.4, "B"), ("leg2", 0.1, "B"), ("leg3", -0.18, "F"), ("leg4", 0.36, "F")]
    for nme, x, _ in legs:
        bones.append({"name": nme, "parent": "body", "x": x, "y": -0.12})
    F = lambda nme, **kw: p[nme].region(FOLDER(k), **kw)
    slots = [{"name": "shadow", "bone": "root", "attachment": "shadow"},
             {"name": "leg1", "bone": "leg1", "color": "#D0C8C0", "attachment": "legP"},
             {"name": "leg2", "bone": "leg2", "color": "#D0C8C0", "attachment": "legP"},
             {"name": "clawB", "bone": "clawB", "color": "#D0C8C0", "attachment": "claw"},
             {"name": "face", "bone": "face", "attachment": "face"},
             {"name": "body", "bone": "body", "attachment": "body"},
             {"name": "leg3", "bone": "leg3", "attachment": "legP"},
             {"name": "leg4", "bone": "leg4", "attachment": "legP"},
             {"name": "clawF", "bone": "clawF", "attachment": "claw"}]
    skin = {"shadow": {"shadow": F("shadow")}, "body": {"body": F("body")},
            "face": {"face": F("face"), "faceDead": F("faceDead")},
            "clawB": {"claw": F("claw")}, "clawF": {"claw": F("claw")}}
    for nme, _, _ in legs:
        skin[nme] = {"legP": F("legP")}
    if "deco" in p:
        slots.insert(4, {"name": "deco", "bone": "body", "attachment": "deco"})
        skin["deco"] = {"deco": F("deco")}
    walk_b = {"body": {"translate": key_xy((0, 0, 0), (0.15, 0, 0.03), (0.3, 0, 0), (0.45, 0, 0.03), (0.6, 0, 0)),
                       "rotate": key_rot((0, -2), (0.3, 2), (0.6, -2), curve=EASE)},
              "clawF": {"rotate": key_rot((0, 0), (0.3, -10), (0.6, 0), curve=EASE)},
              "clawB": {"rotate": key_rot((0, -8), (0.3, 4), (0.6, -8), curve=EASE)},
              "face": {"rotate": key_rot((0, 3), (0.3, -3), (0.6, 3), curve=EASE)}}
    for i, (nme, _, _) in enumerate(legs):
        s = 1 if i % 2 == 0 else -1
        walk_b[nme] = {"rotate": key_rot((0, 22 * s), (0.3, -22 * s), (0.6, 22 * s), curve=EASE)}
    walk = {"bones": walk_b, "duration": 0.6}
    attack = {"bones": {"clawF": {"rotate": key_rot((0, 0), (0.35, -55), (0.5, 10), (0.75, 0), (1.0, 0))},
                        "clawB": {"rotate": key_rot((0, 0), (0.45, -40), (0.6, 20), (0.8, 0), (1.0, 0))},
                        "body": {"rotate": key_rot((0, 0), (0.35, -6), (0.5, 8), (0.75, 0), (1.0, 0)),
                                 "translate": key_xy((0, 0, 0), (0.35, 0.05, 0.04), (0.5, -0.1, -0.02), (0.75, 0, 0), (1.0, 0, 0))}},
              "events": [{"name": "OnDamaging", "time": 0.5}], "duration": 1.0}
    dead_b = {"body": {"rotate": key_rot((0, 0), (0.2, -8), (0.6, 3), (0.75, 0), (1.0, 0)),
                       "translate": key_xy((0, 0, 0), (0.2, 0, 0.06), (0.6, 0, -0.16), (1.0, 0, -0.16), curve=EASE_IN)},
              "clawF": {"rotate": key_rot((0, 0), (0.6, -30))}, "clawB": {"rotate": key_rot((0, 0), (0.6, -24))}}
    for i, (nme, _, _) in enumerate(legs):
        dead_b[nme] = {"rotate": key_rot((0, 0), (0.6, 70 if i % 2 == 0 else -70))}
    dead = {"bones": dead_b, "slots": {"face": {"attachment": [{"time": 0, "name": "faceDead"}]}}, "duration": 1.0}
    idle = {"bones": {"clawF": {"rotate": key_rot((0, 0), (0.7, -12), (1.4, 0), curve=EASE)},
                      "clawB": {"rotate": key_rot((0, -6), (0.7, 4), (1.4, -6), curve=EASE)},
                      "face": {"rotate": key_rot((0, 0), (0.7, 5), (1.4, 0), curve=EASE)},
                      "body": {"translate": key_xy((0, 0, 0), (0.7, 0, -0.015), (1.4, 0, 0), curve=EASE)}}, "duration": 1.4}
    rig = {"bones": bones, "slots": slots, "skins": {"default": skin}, "events": {"OnDamaging": {}},
           "animations": {"Idle": idle, "Walk": walk, "Attack": attack, "Dead": dead}}
    return p, rig


# ================================================================ brute
def brute(k):
    m, a, d = k["main"], k["accent"], k["details"]
    p = {"shadow": shadow_part()}
    robe = "hood" in d
    cloth = "#6B3F22" if not robe else "#C0502E"
    p["leg"] = Part("leg", 40, 64, 20, 6, shaded(rrect(8, 2, 24, 44, 10), m) + shaded(rrect(4, 40, 32, 20, 8), shade(m, 0.7), gloss=False))
    body = shaded(blobpath([(10, 70), (6, 36), (24, 10), (60, 6), (80, 24), (84, 66), (46, 80)]), m)
    body += shaded(blobpath([(8, 58), (84, 56), (80, 80), (46, 88), (12, 80)]), cloth, gloss=False)
    # the front flap of the loincloth (or the robe's hem) hangs on a bone of its own and trails the legs
    p["cloth"] = Part("cloth", 40, 40, 20, 3, shaded(poly([(4, 2), (36, 2), (34, 30), (28, 24), (22, 36), (15, 26), (8, 33)]), shade(cloth, 0.9), gloss=False, sw=3))
    if robe:
        body += shaded(rrect(36, 20, 20, 40, 6), a, gloss=False, sw=2.5)
    if "icecrest" in d:
        body += shaded(poly([(60, 12), (70, -2 + 6), (76, 20)]), a, gloss=False, sw=2.5)
    p["torso"] = Part("torso", 92, 92, 46, 80, body)

    def head(dead):
        s = ""
        if "horned" in d:
            s += shaded(blobpath([(10, 30), (2, 14), (4, 2), (14, 16), (22, 26)]), "#F4EAD0", gloss=False)
            s += shaded(blobpath([(58, 26), (68, 12), (76, 2), (76, 18), (66, 30)]), "#F4EAD0", gloss=False)
        if robe:
            s += shaded(blobpath([(6, 64), (8, 26), (38, 4), (70, 22), (74, 64), (40, 70)]), "#C0502E")
        s += shaded(blobpath([(12, 56), (10, 30), (26, 14), (50, 12), (66, 26), (68, 56), (40, 68)]), m)
        if "helmet" in d and "horned" not in d:
            # a spiked helmet: its point stands above the head
            s += shaded(poly([(30, 10), (38, -10 + 12), (46, 10)]), light(a, 0.2), gloss=False, sw=2.5)
        if "helmet" in d or "horned" in d:
            s += shaded(blobpath([(8, 36), (14, 16), (38, 6), (64, 16), (70, 36), (40, 30)]), a)
        if "icecrest" in d:
            s += shaded(poly([(18, 20), (26, 0), (34, 16), (42, -2 + 4), (50, 16), (58, 4), (62, 24)]), a, gloss=False, sw=2.5)
        if dead:
            s += dead_eye(24, 38, 5.5) + dead_eye(46, 38, 5.5) + curve("M26 56 Q36 52 46 56", width=3)
        else:
            s += eye(24, 38, 7.5) + eye(46, 38, 7.5)
            if not robe:
                s += brow(24, 27, 13, 3) + brow(46, 27, 13, -3)
                s += shaded(poly([(22, 52), (48, 52), (42, 60), (28, 60)]), "#6A2A22", gloss=False, sw=2.5)
                s += flat(poly([(24, 52), (28, 52), (26, 46)]), "#FFFFFF", stroke=True, sw=1.5)
                s += flat(poly([(42, 52), (46, 52), (44, 46)]), "#FFFFFF", stroke=True, sw=1.5)
            else:
                s += curve("M28 56 Q36 60 44 56", width=3)
        return Part("headDead" if dead else "head", 80, 72, 40, 66, s)
    p["head"] = head(False)
    p["headDead"] = head(True)
    p["arm"] = Part("arm", 34, 60, 17, 8, shaded(rrect(6, 2, 22, 44, 10), m) + shaded(ellipse(17, 48, 11, 10), light(m, 0.1), gloss=False))

    # weapon held in the hand, pointing down the arm (-y in bone space; drawn upward from the grip)
    if "club" in d or "spikedclub" in d or "iceclub" in d:
        col = a if "iceclub" in d else "#8B5A33"
        s = shaded(blobpath([(16, 100), (10, 40), (14, 10), (30, 4), (40, 16), (32, 60), (24, 100)]), col)
        if "spikedclub" in d:
            for (x, y) in [(10, 20), (40, 22), (14, 44), (36, 46)]:
                s += shaded(poly([(x - 4, y), (x + (6 if x > 25 else -6), y - 4), (x, y + 5)]), "#C8D0D8", gloss=False, sw=2)
        w = Part("weapon", 52, 106, 20, 98, s)
    elif "axe" in d or "bigaxe" in d:
        b = 1.3 if "bigaxe" in d else 1.0
        s = shaded(rrect(48, 6, 8, 96, 4), "#8B5A33", gloss=False)
        s += shaded(poly([(52, 10), (52 - 30 * b, 2), (52 - 36 * b, 20), (52 - 30 * b, 40), (52, 32)]), a)
        w = Part("weapon", 66, 106, 52, 98, s)
    else:  # staff with a sun
        s = shaded(rrect(18, 22, 8, 86, 4), "#8B5A33", gloss=False)
        for i in range(8):
            s += f'<g transform="rotate({i * 45} 22 18)">' + flat(poly([(19, 0), (25, 0), (22, -8)]), "#FFB030", stroke=True, sw=2) + "</g>"
        s += shaded(ellipse(22, 18, 12, 12), a, gloss=False)
        w = Part("weapon", 60, 112, 22, 104, s)
    p["weapon"] = w

    bones = [{"name": "root", "scaleX": k["scale"], "scaleY": k["scale"]},
             {"name": "hip", "parent": "root", "y": 0.56},
             {"name": "legB", "parent": "hip", "x": 0.12},
             {"name": "legF", "parent": "hip", "x": -0.12},
             {"name": "Torso", "parent": "hip", "y": 0.02},
             {"name": "head", "parent": "Torso", "x": -0.06, "y": 0.68},
             {"name": "armB", "parent": "Torso", "x": 0.26, "y": 0.56},
             {"name": "armF", "parent": "Torso", "x": -0.24, "y": 0.54},
             {"name": "cloth", "parent": "Torso", "x": -0.1, "y": -0.02},
             {"name": "hand", "parent": "armF", "y": -0.46, "rotation": 205 if robe else -85},
             {"name": "Muzzle", "parent": "hand", "y": -0.86 if robe else -0.8}]
    F = lambda nme, **kw: p[nme].region(FOLDER(k), **kw)
    slots = [{"name": "shadow", "bone": "root", "attachment": "shadow"},
             {"name": "armB", "bone": "armB", "color": "#C8C0B8", "attachment": "arm"},
             {"name": "legB", "bone": "legB", "color": "#C8C0B8", "attachment": "leg"},
             {"name": "legF", "bone": "legF", "attachment": "leg"},
             {"name": "torso", "bone": "Torso", "attachment": "torso"},
             {"name": "cloth", "bone": "cloth", "attachment": "cloth"},
             {"name": "head", "bone": "head", "attachment": "head"},
             {"name": "weapon", "bone": "hand", "attachment": "weapon"},
             {"name": "armF", "bone": "armF", "attachment": "arm"}]
    skin = {"shadow": {"shadow": F("shadow")}, "armB": {"arm": F("arm")}, "legB": {"leg": F("leg")},
            "legF": {"leg": F("leg")}, "torso": {"torso": F("torso")}, "cloth": {"cloth": F("cloth")},
            "head": {"head": F("head"), "headDead": F("headDead")},
            "weapon": {"weapon": F("weapon", scaleY=-1)}, "armF": {"arm": F("arm")}}
    walk = {"bones": {"legF": {"rotate": key_rot((0, -25), (0.4, 25), (0.8, -25), curve=EASE)},
                      "legB": {"rotate": key_rot((0, 25), (0.4, -25), (0.8, 25), curve=EASE)},
                      "armF": {"rotate": key_rot((0, 20), (0.4, -15), (0.8, 20), curve=EASE)},
                      "armB": {"rotate": key_rot((0, -20), (0.4, 15), (0.8, -20), curve=EASE)},
                      "hip": {"translate": key_xy((0, 0, 0), (0.2, 0, 0.05), (0.4, 0, 0), (0.6, 0, 0.05), (0.8, 0, 0))},
                      "Torso": {"rotate": key_rot((0, 6), (0.4, 3), (0.8, 6), curve=EASE)}}, "duration": 0.8}
    if robe:
        # raises the staff and points it forward: the orb leaves from the staff's top
        attack = {"bones": {"armF": {"rotate": key_rot((0, 0), (0.35, -45), (0.55, 40), (0.8, 20), (1.0, 0))},
                            "Torso": {"rotate": key_rot((0, 0), (0.35, -8), (0.55, 8), (1.0, 0))},
                            "head": {"rotate": key_rot((0, 0), (0.35, -6), (0.55, 4), (1.0, 0))}},
                  "events": [{"name": "OnDamaging", "time": 0.55}], "duration": 1.0}
    else:
        attack = {"bones": {"armF": {"rotate": key_rot((0, 0), (0.4, 170), (0.55, 300), (0.8, 340), (1.0, 360))},
                            "armB": {"rotate": key_rot((0, 0), (0.4, 40), (0.55, -30), (1.0, 0))},
                            "Torso": {"rotate": key_rot((0, 0), (0.4, -12), (0.55, 16), (0.8, 4), (1.0, 0))},
                            "hip": {"translate": key_xy((0, 0, 0), (0.4, 0, 0.03), (0.55, 0, -0.05), (1.0, 0, 0))}},
                  "events": [{"name": "OnDamaging", "time": 0.55}], "duration": 1.0}
    dead = {"bones": {"Torso": {"rotate": key_rot((0, 0), (0.2, 10), (0.6, -82), (0.72, -74), (0.85, -82), (1.2, -82))},
                      "hip": {"translate": key_xy((0, 0, 0), (0.6, 0.05, -0.4), (1.2, 0.05, -0.4), curve=EASE_IN)},
                      "legF": {"rotate": key_rot((0, 0), (0.6, 70))}, "legB": {"rotate": key_rot((0, 0), (0.6, 80))},
                      "armF": {"rotate": key_rot((0, 0), (0.6, -120))}, "armB": {"rotate": key_rot((0, 0), (0.6, -100))}},
            "slots": {"head": {"attachment": [{"time": 0, "name": "headDead"}]}}, "duration": 1.2}
    idle = {"bones": {"Torso": {"scale": key_xy((0, 1, 1), (0.7, 1.03, 0.98), (1.4, 1, 1), curve=EASE)},
                      "armF": {"rotate": key_rot((0, 4), (0.7, -2), (1.4, 4), curve=EASE)},
                      "armB": {"rotate": key_rot((0, -4), (0.7, 2), (1.4, -4), curve=EASE)},
                      "head": {"rotate": key_rot((0, 0), (0.7, 3), (1.4, 0), curve=EASE)}}, "duration": 1.4}
    rig = {"bones": bones, "slots": slots, "skins": {"default": skin}, "events": {"OnDamaging": {}},
           "animations": {"Idle": idle, "Walk": walk, "Attack": attack, "Dead": dead}}
    return p, rig


# ================================================================ treant
def treant(k):
    m, a, d = k["main"], k["accent"], k["details"]
    small = "sprout" in d
    p = {"shadow": shadow_part()}
    body = shaded(blobpath([(14, 96), (12, 50), (20, 10), (50, 4), (78, 12), (84, 52), (86, 96), (50, 104)]), m)
    body += curve("M30 30 Q26 60 32 92", colour=shade(m, 0.6), width=3) + curve("M66 20 Q72 56 64 90", colour=shade(m, 0.6), width=3)
    if "mossy" in d:
        body += shaded(blobpath([(14, 70), (30, 60), (42, 72), (30, 80)]), "#6FAE3A", gloss=False, sw=2.5)
    p["trunk"] = Part("trunk", 100, 108, 50, 100, body)

    def face(dead):
        s = shaded(ellipse(30, 26, 26, 20), shade(m, 0.55), gloss=False, sw=2.5)
        if dead:
            s += dead_eye(20, 24, 5) + dead_eye(40, 24, 5)
        elif _HIT[0]:
            s += eye(20, 24, 6) + eye(40, 24, 6) + brow(20, 13, 12, -3) + brow(40, 13, 12, 3)
        else:
            s += flat(ellipse(20, 24, 6, 7), "#FFE88A") + flat(ellipse(40, 24, 6, 7), "#FFE88A")
            s += flat(ellipse(18, 25, 3, 4), "#2A1A12") + flat(ellipse(38, 25, 3, 4), "#2A1A12")
            s += brow(20, 14, 12, 3) + brow(40, 14, 12, -3)
        s += shaded(ellipse(30, 40, 8, 4), "#2A1A12", gloss=False, sw=2)
        return Part("faceDead" if dead else "face", 60, 50, 30, 26, s)
    p["face"] = face(False)
    p["faceDead"] = face(True)
    if small:
        s = curve("M30 60 Q28 40 34 24", width=8) + curve("M30 60 Q28 40 34 24", colour="#6FAE3A", width=4)
        s += shaded(blobpath([(34, 26), (20, 8), (4, 14), (16, 26)]), a) + shaded(blobpath([(34, 26), (48, 6), (64, 12), (52, 28)]), a)
        p["crown"] = Part("crown", 70, 64, 30, 58, s)
    else:
        s = ""
        if "antlers" in d:
            # bare forked branches standing out of the crown like antlers
            br = ""
            for (x0, dx) in ((36, -1), (92, 1)):
                twig = f"M{x0} 40 L{x0 + dx * 14} 8 M{x0 + dx * 8} 24 L{x0 + dx * 26} 14 M{x0 + dx * 13} 12 L{x0 + dx * 8} 2"
                br += curve(twig, colour=OUT, width=9) + curve(twig, colour=shade(m, 0.95), width=5)
            p["deco"] = Part("deco", 136, 108, 67, 92, f'<g transform="translate(3 6)">{br}</g>')
        if "maple" in d:
            # a pointed autumn crown: maple-leaf lobes all round
            pts = [(8, 80), (2, 56), (14, 52), (6, 30), (26, 30), (30, 8), (48, 20), (62, 0), (76, 20), (96, 6), (100, 28), (122, 26), (114, 50), (128, 60), (114, 82), (90, 80), (64, 98), (38, 84)]
            s += shaded(poly(pts), a)
            for (x, y, r) in [(42, 44, 13), (84, 38, 14), (64, 66, 12)]:
                s += shaded(poly([(x - r, y + r * 0.6), (x - r * 0.4, y - r), (x, y - r * 0.3), (x + r * 0.4, y - r), (x + r, y + r * 0.6)]), light(a, 0.14), gloss=False, sw=2.5)
        else:
            s += shaded(blobpath([(10, 80), (4, 50), (20, 20), (50, 6), (90, 8), (118, 28), (124, 60), (112, 86), (64, 96), (30, 94)]), a)
            for (x, y, r) in [(40, 40, 16), (84, 34, 18), (66, 66, 15)]:
                s += shaded(ellipse(x, y, r, r * 0.85), light(a, 0.12), gloss=False, sw=2.5)
        if "mossy" in d:
            s += flat(ellipse(96, 70, 6, 6), "#E8584A", stroke=True, sw=2) + flat(ellipse(30, 64, 6, 6), "#E8584A", stroke=True, sw=2)
        p["crown"] = Part("crown", 130, 102, 64, 86, s)
    p["root"] = Part("root", 50, 50, 26, 6, shaded(blobpath([(14, 2), (38, 2), (44, 36), (48, 46), (30, 44), (16, 46), (4, 44), (10, 30)]), shade(m, 0.85)))
    br = shaded(blobpath([(4, 12), (34, 4), (60, 0 + 2), (66, 10), (50, 18), (30, 20)]), m)
    br += shaded(ellipse(62, 8, 10, 9), a, gloss=False, sw=2.5)
    p["branch"] = Part("branch", 76, 24, 6, 12, br)

    bones = [{"name": "root", "scaleX": k["scale"], "scaleY": k["scale"]},
             {"name": "base", "parent": "root", "y": 0.36},
             {"name": "rootB", "parent": "base", "x": 0.16},
             {"name": "rootF", "parent": "base", "x": -0.16},
             {"name": "trunk", "parent": "base"},
             {"name": "face", "parent": "trunk", "x": -0.14, "y": 0.62},
             {"name": "crown", "parent": "trunk", "x": 0.04 if not small else -0.02, "y": 0.86 if not small else 0.9},
             {"name": "branchB", "parent": "trunk", "x": 0.22, "y": 0.6, "rotation": 20},
             {"name": "branchF", "parent": "trunk", "x": -0.2, "y": 0.55, "rotation": 200},
             {"name": "Muzzle", "parent": "branchF", "x": 0.62}]
    F = lambda nme, **kw: p[nme].region(FOLDER(k), **kw)
    slots = [{"name": "shadow", "bone": "root", "attachment": "shadow"},
             {"name": "branchB", "bone": "branchB", "color": "#C8C0B8", "attachment": "branch"},
             {"name": "rootB", "bone": "rootB", "color": "#C8C0B8", "attachment": "root"},
             {"name": "rootF", "bone": "rootF", "attachment": "root"},
             {"name": "trunk", "bone": "trunk", "attachment": "trunk"},
             {"name": "face", "bone": "face", "attachment": "face"},
             {"name": "crown", "bone": "crown", "attachment": "crown"},
             {"name": "branchF", "bone": "branchF", "attachment": "branch"}]
    skin = {"shadow": {"shadow": F("shadow")}, "branchB": {"branch": F("branch")}, "branchF": {"branch": F("branch", scaleY=-1)},
            "rootB": {"root": F("root")}, "rootF": {"root": F("root")}, "trunk": {"trunk": F("trunk")},
            "face": {"face": F("face"), "faceDead": F("faceDead")}, "crown": {"crown": F("crown")}}
    if "deco" in p:
        slots.insert([x["name"] for x in slots].index("crown"), {"name": "deco", "bone": "crown", "attachment": "deco"})
        skin["deco"] = {"deco": F("deco")}
    walk = {"bones": {"rootF": {"rotate": key_rot((0, -20), (0.5, 20), (1.0, -20), curve=EASE)},
                      "rootB": {"rotate": key_rot((0, 20), (0.5, -20), (1.0, 20), curve=EASE)},
                      "base": {"translate": key_xy((0, 0, 0), (0.25, 0, 0.05), (0.5, 0, 0), (0.75, 0, 0.05), (1.0, 0, 0))},
                      "trunk": {"rotate": key_rot((0, 4), (0.5, -2), (1.0, 4), curve=EASE)},
                      "crown": {"rotate": key_rot((0, -3), (0.5, 4), (1.0, -3), curve=EASE)},
                      "branchF": {"rotate": key_rot((0, 10), (0.5, -10), (1.0, 10), curve=EASE)},
                      "branchB": {"rotate": key_rot((0, -10), (0.5, 10), (1.0, -10), curve=EASE)}}, "duration": 1.0}
    attack = {"bones": {"branchF": {"rotate": key_rot((0, 0), (0.4, -70), (0.55, 40), (0.8, 10), (1.0, 0))},
                        "trunk": {"rotate": key_rot((0, 0), (0.4, -10), (0.55, 14), (0.8, 2), (1.0, 0))},
                        "crown": {"rotate": key_rot((0, 0), (0.45, 6), (0.6, -8), (0.85, 0))}},
              "events": [{"name": "OnDamaging", "time": 0.55}], "duration": 1.0}
    dead = {"bones": {"trunk": {"rotate": key_rot((0, 0), (0.2, 6), (0.7, -84), (0.8, -78), (0.9, -84), (1.2, -84), curve=EASE_IN)},
                      "base": {"translate": key_xy((0, 0, 0), (0.7, 0.1, 0.1), (1.2, 0.1, 0.1))},
                      "crown": {"rotate": key_rot((0, 0), (0.7, -10), (0.85, 5), (1.0, 0))}},
            "slots": {"face": {"attachment": [{"time": 0, "name": "faceDead"}]}}, "duration": 1.2}
    idle = {"bones": {"crown": {"rotate": key_rot((0, -3), (0.8, 3), (1.6, -3), curve=EASE)},
                      "branchF": {"rotate": key_rot((0, 0), (0.8, -6), (1.6, 0), curve=EASE)},
                      "branchB": {"rotate": key_rot((0, 0), (0.8, 6), (1.6, 0), curve=EASE)},
                      "trunk": {"rotate": key_rot((0, 0), (0.8, 1.5), (1.6, 0), curve=EASE)}}, "duration": 1.6}
    rig = {"bones": bones, "slots": slots, "skins": {"default": skin}, "events": {"OnDamaging": {}},
           "animations": {"Idle": idle, "Walk": walk, "Attack": attack, "Dead": dead}}
    return p, rig


# ================================================================ golem
def golem(k):
    m, a, d = k["main"], k["accent"], k["details"]
    p = {"shadow": shadow_part()}
    chest = shaded(poly([(10, 30), (30, 6), (110, 4), (136, 30), (128, 100), (90, 118), (40, 116), (16, 96)]), m)
    chest += line([(50, 30), (62, 56), (52, 80)], colour=a, width=5) + line([(96, 24), (86, 52), (104, 76)], colour=a, width=5)
    chest += shaded(poly([(58, 60), (74, 50), (90, 62), (82, 80), (64, 80)]), a, gloss=False, sw=3)
    p["chest"] = Part("chest", 146, 122, 73, 112, chest)

    def head(dead):
        s = ""
        if "crown" in d:
            s += shaded(poly([(10, 34), (8, 4), (22, 22), (36, 0 + 2), (48, 22), (62, 4), (70, 34)]), a, gloss=False)
        s += shaded(poly([(6, 40), (16, 18), (64, 16), (76, 38), (70, 70), (14, 72)]), light(m, 0.08))
        if dead:
            s += dead_eye(26, 44, 6) + dead_eye(52, 44, 6)
        elif _HIT[0]:
            s += line([(16, 40), (34, 46)], colour=a, width=5) + line([(46, 46), (64, 40)], colour=a, width=5)
        else:
            s += flat(poly([(16, 38), (36, 44), (34, 52), (16, 48)]), a, stroke=True, sw=2.5)
            s += flat(poly([(44, 44), (64, 38), (64, 48), (46, 52)]), a, stroke=True, sw=2.5)
        s += line([(26, 62), (54, 62)], width=4)
        return Part("headDead" if dead else "head", 82, 78, 40, 72, s)
    p["head"] = head(False)
    p["headDead"] = head(True)
    p["arm"] = Part("arm", 56, 90, 28, 10, shaded(poly([(12, 2), (44, 2), (50, 50), (40, 60), (16, 60), (6, 50)]), shade(m, 0.95)) +
                    shaded(poly([(4, 56), (28, 48), (52, 56), (54, 82), (30, 88), (2, 80)]), light(m, 0.05)))
    if "pauldrons" in d:
        # shoulder plates with magma spikes: the boss's arms stand higher than its head's sides
        arm = p["arm"].body
        arm += shaded(poly([(0, 22), (6, 4), (28, -4 + 6), (50, 4), (56, 22), (28, 28)]), light(m, 0.12))
        for (x, h) in ((10, 22), (28, 30), (46, 22)):
            arm += shaded(poly([(x - 6, 6), (x, 6 - h), (x + 6, 6)]), a, gloss=False, sw=2.5)
        p["arm"] = Part("arm", 56, 122, 28, 42, f'<g transform="translate(0 32)">{arm}</g>')
    p["leg"] = Part("leg", 52, 64, 26, 6, shaded(poly([(8, 2), (44, 2), (46, 44), (50, 60), (2, 60), (6, 44)]), shade(m, 0.9)))

    bones = [{"name": "root", "scaleX": k["scale"], "scaleY": k["scale"]},
             {"name": "pelvis", "parent": "root", "y": 0.56},
             {"name": "legB", "parent": "pelvis", "x": 0.22},
             {"name": "legF", "parent": "pelvis", "x": -0.2},
             {"name": "Torso", "parent": "pelvis", "y": -0.02},
             {"name": "head", "parent": "Torso", "x": -0.14, "y": 1.12},
             {"name": "armB", "parent": "Torso", "x": 0.5, "y": 0.9},
             {"name": "armF", "parent": "Torso", "x": -0.5, "y": 0.86},
             {"name": "Muzzle", "parent": "armF", "y": -0.8}]
    F = lambda nme, **kw: p[nme].region(FOLDER(k), **kw)
    slots = [{"name": "shadow", "bone": "root", "attachment": "shadow"},
             {"name": "armB", "bone": "armB", "color": "#C0B8B0", "attachment": "arm"},
             {"name": "legB", "bone": "legB", "color": "#C0B8B0", "attachment": "leg"},
             {"name": "legF", "bone": "legF", "attachment": "leg"},
             {"name": "chest", "bone": "Torso", "attachment": "chest"},
             {"name": "head", "bone": "head", "attachment": "head"},
             {"name": "armF", "bone": "armF", "attachment": "arm"}]
    skin = {"shadow": {"shadow": F("shadow")}, "armB": {"arm": F("arm")}, "legB": {"leg": F("leg")},
            "legF": {"leg": F("leg")}, "chest": {"chest": F("chest")},
            "head": {"head": F("head"), "headDead": F("headDead")}, "armF": {"arm": F("arm")}}
    walk = {"bones": {"legF": {"rotate": key_rot((0, -16), (0.6, 16), (1.2, -16), curve=EASE)},
                      "legB": {"rotate": key_rot((0, 16), (0.6, -16), (1.2, 16), curve=EASE)},
                      "armF": {"rotate": key_rot((0, 12), (0.6, -10), (1.2, 12), curve=EASE)},
                      "armB": {"rotate": key_rot((0, -12), (0.6, 10), (1.2, -12), curve=EASE)},
                      "pelvis": {"translate": key_xy((0, 0, 0), (0.15, 0, -0.05), (0.3, 0, 0.03), (0.6, 0, 0), (0.75, 0, -0.05), (0.9, 0, 0.03), (1.2, 0, 0))},
                      "Torso": {"rotate": key_rot((0, 5), (0.6, -2), (1.2, 5), curve=EASE)},
                      "head": {"rotate": key_rot((0, -2), (0.6, 3), (1.2, -2), curve=EASE)}}, "duration": 1.2}
    attack = {"bones": {"armF": {"rotate": key_rot((0, 0), (0.45, 160), (0.6, 300), (0.85, 350), (1.2, 360))},
                        "armB": {"rotate": key_rot((0, 0), (0.45, 150), (0.62, 290), (0.85, 350), (1.2, 360))},
                        "Torso": {"rotate": key_rot((0, 0), (0.45, -10), (0.6, 14), (0.85, 4), (1.2, 0))},
                        "pelvis": {"translate": key_xy((0, 0, 0), (0.45, 0, 0.04), (0.6, 0, -0.08), (1.2, 0, 0))}},
              "events": [{"name": "OnDamaging", "time": 0.6}], "duration": 1.2}
    # topples forward onto its face, its legs slide back
    dead = {"bones": {"Torso": {"rotate": key_rot((0, 0), (0.3, -6), (0.8, 78), (0.9, 70), (1.0, 78), (1.4, 78), curve=EASE_IN)},
                      "pelvis": {"translate": key_xy((0, 0, 0), (0.3, 0, 0.04), (0.8, -0.2, 0.12), (1.4, -0.2, 0.12), curve=EASE_IN)},
                      "head": {"rotate": key_rot((0, 0), (0.8, 15), (1.0, 25), (1.4, 25))},
                      "armF": {"rotate": key_rot((0, 0), (0.8, -165))}, "armB": {"rotate": key_rot((0, 0), (0.8, -150))},
                      "legF": {"rotate": key_rot((0, 0), (0.8, 60))}, "legB": {"rotate": key_rot((0, 0), (0.8, 75))}},
            "slots": {"head": {"attachment": [{"time": 0, "name": "headDead"}]}}, "duration": 1.4}
    idle = {"bones": {"Torso": {"scale": key_xy((0, 1, 1), (0.9, 1.02, 0.98), (1.8, 1, 1), curve=EASE)},
                      "head": {"rotate": key_rot((0, 0), (0.9, -3), (1.8, 0), curve=EASE)},
                      "armF": {"rotate": key_rot((0, 0), (0.9, 4), (1.8, 0), curve=EASE)}}, "duration": 1.8}
    rig = {"bones": bones, "slots": slots, "skins": {"default": skin}, "events": {"OnDamaging": {}},
           "animations": {"Idle": idle, "Walk": walk, "Attack": attack, "Dead": dead}}
    return p, rig


# ================================================================ reactions, overlap and auras
# While _HIT is set, the families draw their faces wincing: eyes squeezed shut, the Hit clip's face.
_HIT = [False]
_squint_side = [0]
_plain_eye = eye


def eye(cx, cy, r, look=-0.3, lid=None):
    if not _HIT[0]:
        return _plain_eye(cx, cy, r, look, lid)
    # ">" then "<": the near eye and the far one squeezed shut
    _squint_side[0] ^= 1
    dx = r * (0.9 if _squint_side[0] else -0.9)
    return line([(cx - dx, cy - r * 0.75), (cx + dx, cy), (cx - dx, cy + r * 0.75)], width=STROKE * 1.15)


# Which slot shows the face, per family (brutes and golems wear it on the head picture).
FACE_SLOT = {"Slime": "face", "Flyer": "face", "Crawler": "face", "Treant": "face", "Brute": "head", "Golem": "head"}
# How far a blow tips the body back (degrees) and pushes it (units, before the kind's scale).
RECOIL = {"Slime": (16, 0.08), "Flyer": (20, 0.1), "Crawler": (10, 0.07), "Treant": (11, 0.06), "Brute": (14, 0.06), "Golem": (8, 0.05)}
HIT_DURATION = 0.32


def add_recoil(k, p, rig, hit_face):
    """A `recoil` bone between the root and the body carries the Hit clip: nothing else keys it, so the
    clip lies over any clip on a higher track and starts and ends without a jump. The face winces."""
    bones = rig["bones"]
    for b in bones:
        if b.get("parent") == "root":
            b["parent"] = "recoil"
    bones.insert(1, {"name": "recoil", "parent": "root"})
    slot = FACE_SLOT[k["family"]]
    name = slot + "Hit"
    p[name] = Part(name, hit_face.w, hit_face.h, hit_face.px, hit_face.py, hit_face.body)
    rig["skins"]["default"][slot][name] = p[name].region(FOLDER(k))
    lean, push = RECOIL[k["family"]]
    if k["role"] == "boss":
        lean, push = lean * 0.5, push * 0.5
    # enemies face -x: a blow from the castle tips them back toward +x (clockwise)
    rig["animations"]["Hit"] = {
        "bones": {"recoil": {"rotate": key_rot((0, 0), (0.06, -lean), (0.17, lean * 0.3), (0.26, -lean * 0.08), (HIT_DURATION, 0), curve=EASE),
                             "translate": key_xy((0, 0, 0), (0.06, push, 0), (HIT_DURATION, 0, 0), curve=EASE)}},
        "slots": {slot: {"attachment": [{"time": 0, "name": name}, {"time": 0.22, "name": slot}]}},
        "duration": HIT_DURATION}


def follow(clip, driver, follower, delay, gain, channel="rotate"):
    """Overlapping motion: the follower repeats the driver's turn a moment later (a fraction of it, or
    against it for a drag), looping round the clip's end, so ears, leaves and wings trail the body."""
    tracks = clip["bones"]
    if driver not in tracks or channel not in tracks[driver]:
        return
    if follower in tracks and channel in tracks[follower]:
        return
    d = clip.get("duration") or max(x["time"] for x in tracks[driver][channel])
    src = tracks[driver][channel]

    def at(t):
        if t <= src[0]["time"]: return src[0]["angle"]
        for a, b in zip(src, src[1:]):
            if a["time"] <= t <= b["time"]:
                u = 0 if b["time"] == a["time"] else (t - a["time"]) / (b["time"] - a["time"])
                return a["angle"] + (b["angle"] - a["angle"]) * u
        return src[-1]["angle"]
    if not d:
        return
    times = sorted({0.0, d} | {round((x["time"] + delay) % d, 4) for x in src})
    # sampled round the loop, the follower ends where it starts
    keys = [(t, gain * at((t - delay) % d)) for t in times if t <= d]
    tracks.setdefault(follower, {})[channel] = key_rot(*keys, curve=EASE)


# Trailing parts per family: (driver, follower, delay s, gain)
OVERLAP = {
    "Slime": [("body", "hat", 0.08, -0.7)],
    "Flyer": [("body", "crest", 0.07, 0.8), ("body", "tail", 0.1, -0.9), ("wingF", "wingB", 0.05, 1.0)],
    "Crawler": [("body", "face", 0.07, -1.4), ("clawF", "clawB", 0.12, 0.5)],
    "Brute": [("Torso", "head", 0.07, 0.6), ("armF", "armB", 0.1, -0.25), ("legF", "cloth", 0.08, 0.45), ("Torso", "cloth", 0.1, -1.2)],
    "Treant": [("trunk", "crown", 0.1, -0.8), ("branchF", "branchB", 0.12, 0.4)],
    "Golem": [("Torso", "head", 0.08, 0.6)],
}


def add_overlap(k, rig):
    for name in ("Idle", "Walk", "Attack"):
        clip = rig["animations"][name]
        for driver, follower, delay, gain in OVERLAP[k["family"]]:
            if any(b["name"] == follower for b in rig["bones"]):
                follow(clip, driver, follower, delay, gain)


# The glow of each boss: the crab king's gold, the spiny one's ice, the magma golem's fire.
AURA = {"Craboss": "#FFB52E", "Spigoss": "#6FD8FF", "Golmagass": "#FF5A1A"}


def add_aura(k, p, rig):
    """A boss's aura: tongues of its accent colour rising behind it from the ground, pulsing in every
    clip on a bone of its own."""
    import pose
    l, b, r, t = pose.extent(rig, {s["name"] for s in rig["slots"]} - {"shadow"}, "Idle", 0.0)
    sc = k["scale"]
    W, H = (r - l) / sc * 0.95 * PPU, (t - b) / sc * 0.8 * PPU
    a = AURA[k["name"]]
    s = ""
    # three glowing shells, each a wavy oval whose top breaks into flame tongues, the bottom on the ground
    for layer, (f, op) in enumerate(((1.0, 0.26), (0.82, 0.32), (0.62, 0.4))):
        rx, ry = W / 2 * f, H / 2 * f
        cx, cy = W / 2, H - ry
        pts = []
        for i in range(28):
            th = math.pi * 2 * i / 28
            up = -math.sin(th)  # 1 at the top
            wave = 1 + (0.16 * max(0.0, up) * (1 if i % 2 else -0.4))
            pts.append((cx + rx * math.cos(th) * (1 + 0.05 * (i % 2)), cy - ry * up * wave))
        s += flat(blobpath(pts), light(a, 0.2 * layer), opacity=op)
    # room round the oval for the tongues' tips
    pad_x, pad_y = W * 0.08, H * 0.2
    s = f'<g transform="translate({n(pad_x)} {n(pad_y)})">{s}</g>'
    W, H = W + 2 * pad_x, H + pad_y
    p["aura"] = Part("aura", W, H, W / 2, H, s)
    cx = (l + r) / 2 / sc
    rig["bones"].insert(1, {"name": "aura", "parent": "root", "x": round(cx, 3)})
    rig["slots"].insert(1, {"name": "aura", "bone": "aura", "attachment": "aura"})
    rig["skins"]["default"]["aura"] = {"aura": p["aura"].region(FOLDER(k))}
    for name, clip in rig["animations"].items():
        if name in ("Hit",):
            continue
        d = clip.get("duration") or 1.0
        if name == "Dead":
            clip.setdefault("slots", {})["aura"] = {"color": [{"time": 0, "color": "#FFFFFFFF"}, {"time": d * 0.6, "color": "#FFFFFF00"}],
                                                    "attachment": [{"time": 0, "name": "aura"}, {"time": d * 0.6, "name": None}]}
            continue
        half = d / 2
        clip["bones"]["aura"] = {"scale": key_xy((0, 1, 1), (half, 1.05, 1.1), (d, 1, 1), curve=EASE)}
        clip.setdefault("slots", {})["aura"] = {"color": [{"time": 0, "color": "#FFFFFFFF", "curve": EASE}, {"time": half, "color": "#FFFFFFB0", "curve": EASE}, {"time": d, "color": "#FFFFFFFF"}]}


def reacting(draw):
    def build(k):
        _HIT[0] = True
        try:
            hit_parts, _ = draw(k)
        finally:
            _HIT[0] = False
        p, rig = draw(k)
        add_overlap(k, rig)
        add_recoil(k, p, rig, hit_parts[FACE_SLOT[k["family"]]])
        if "aura" in k["details"]:
            add_aura(k, p, rig)
        return p, rig
    return build


def check_kinds():
    """Within a family every kind has its own outline parts; within a line the main colours differ
    by at least LINE_LIGHTNESS_STEP in lightness. Raises on a kind that breaks either."""
    import vision
    seen = {}
    for k in KINDS:
        key = (k["family"], frozenset(set(k["details"]) & SILHOUETTE))
        if key in seen:
            raise ValueError(f"{k['name']} has the outline parts of {seen[key]} ({sorted(key[1])}): give it one of its own")
        seen[key] = k["name"]
    for a in KINDS:
        for b in KINDS:
            if a["name"] < b["name"] and a["line"] == b["line"]:
                la, lb = vision.lightness(a["main"]), vision.lightness(b["main"])
                if abs(la - lb) < LINE_LIGHTNESS_STEP * max(la, lb):
                    raise ValueError(f"{a['name']} and {b['name']}: lightness {la:.0f} and {lb:.0f} are too close")


FAMILIES = {name: reacting(fn) for name, fn in
            {"Slime": slime, "Flyer": flyer, "Crawler": crawler, "Brute": brute, "Treant": treant, "Golem": golem}.items()}


def FOLDER(k):
    return "Rigs/" + k["name"]
