"""Sylphe, the archer sylph on the castle wall. Faces right (toward the enemies); feet at the origin."""
import math
import re
from svgkit import *

FOLDER = "Rigs/Sylphe"

SKIN = "#F6D2B3"
HAIR = "#F2D27A"
TUNIC = "#3FA7A0"
CAPE = "#2F7F9E"
BOOT = "#7A4A2A"
LEGS = "#E9E2CC"
WOOD = "#A0642F"
WING = "#CFF3FF"
BELT = "#6B3F22"
GOLD = "#E8B84A"

# Arm lengths of the drawing arm (units) and where the bow grip and the string sit.
UPPER = 0.23
FORE = 0.27
SHOULDER_L = (0.08, 0.42)
SHOULDER_R = (-0.04, 0.42)
BOW_ARM = 0.40
STRING_REST = 0.06   # behind the grip
GRIP_X = SHOULDER_L[0] + BOW_ARM  # in torso space


def parts():
    p = {}
    # legs: pivot at the hip joint, drawn downward 0.72
    def leg(name, tone):
        body = shaded(rrect(8, 4, 18, 50, 8), tone)
        body += shaded(poly([(5, 50), (28, 50), (38, 66), (38, 74), (5, 74)]), BOOT)
        return Part(name, 44, 78, 17, 8, body)
    p["legB"] = leg("legB", shade(LEGS, 0.85))
    p["legF"] = leg("legF", LEGS)

    # torso: tunic, belt, collar; pivot at the waist (bottom centre)
    body = shaded(blobpath([(10, 62), (14, 22), (28, 8), (44, 8), (56, 22), (60, 62), (35, 70)]), TUNIC)
    body += shaded(rrect(9, 48, 52, 9, 3), BELT, gloss=False)
    body += shaded(rrect(30, 47, 10, 11, 2), GOLD, gloss=False, sw=2.5)
    body += shaded(poly([(22, 8), (48, 8), (35, 24)]), light(TUNIC, 0.5), gloss=False)
    p["torso"] = Part("torso", 70, 74, 35, 62, body)

    # quiver on the back
    body = shaded(rrect(6, 6, 16, 46, 5), BELT)
    for i, x in enumerate((9, 14, 19)):
        body += line([(x, 6), (x - 3, -2 + 6)], colour="#F4F0E6", width=3)
        body += flat(poly([(x - 6, 0), (x, 4), (x - 2, 9)]), "#E8584A")
    p["quiver"] = Part("quiver", 28, 56, 14, 40, body)

    # wings: a sylph's pair, a large upper lobe and a small lower one, pivot at the root (lower right);
    # they reach up and back well past her shoulders so they read behind her
    def wing(name):
        upper = blobpath([(84, 70), (60, 58), (30, 40), (10, 18), (14, 4), (36, 6), (62, 22), (80, 46)])
        lower = blobpath([(84, 72), (64, 80), (42, 96), (36, 108), (50, 108), (70, 94), (84, 80)])
        body = shaded(lower, WING, "#9FD8EE", opacity=0.88, gloss=False)
        body += shaded(upper, WING, "#9FD8EE", opacity=0.88)
        body += curve("M82 68 Q52 44 20 12", colour="#7FB8D0", width=2.2) + curve("M80 64 Q58 34 44 12", colour="#7FB8D0", width=1.8)
        body += curve("M82 74 Q62 88 44 104", colour="#7FB8D0", width=1.8)
        return Part(name, 92, 112, 84, 72, body)
    p["wing"] = wing("wing")

    # head: three-quarter view turned toward the enemies (right), as in her portraits; pivot at the neck.
    # Both pointed ears stand out from the sides; the ponytail is a part of its own (it trails).
    body = ""
    body += shaded(poly([(70, 36), (90, 18), (74, 46)]), SKIN, gloss=False, sw=3)  # far ear, behind the face
    body += shaded(poly([(30, 40), (4, 22), (26, 50)]), SKIN, gloss=False, sw=3)  # near ear, toward the back
    body += flat(poly([(26, 40), (10, 28), (24, 46)]), "#E9B89A")
    body += shaded(ellipse(50, 46, 24, 25), SKIN)
    # hair: a cap over the crown, the fringe swept toward her face, a lock over the near ear
    body += shaded(blobpath([(24, 44), (24, 22), (40, 10), (60, 10), (74, 22), (76, 36), (66, 28), (54, 26), (44, 32), (34, 34)]), HAIR)
    body += curve("M40 16 Q52 12 64 18", colour=light(HAIR, 0.45), width=3)
    body += eye(46, 47, 5.2, look=0.4) + eye(63, 47, 4.6, look=0.45)
    body += line([(40, 37), (50, 36)], colour=shade(HAIR, 0.7), width=2.6) + line([(59, 37), (67, 38)], colour=shade(HAIR, 0.7), width=2.6)
    body += curve("M68 52 Q71 55 67 57", width=2.2)  # nose, near the far cheek
    body += curve("M52 62 Q58 66 64 61", width=2.8)
    body += flat(ellipse(40, 56, 4.5, 2.8), "#F08AA0", opacity=0.5) + flat(ellipse(68, 58, 3, 2.2), "#F08AA0", opacity=0.5)
    p["head"] = Part("head", 96, 78, 50, 72, body)
    # ponytail: pivot at the tie behind the crown, hanging down the back
    body = shaded(blobpath([(16, 6), (24, 4), (26, 20), (22, 42), (14, 58), (6, 50), (8, 30)]), HAIR)
    body += curve("M18 12 Q16 32 12 50", colour=shade(HAIR, 0.8), width=2)
    body += shaded(rrect(10, 2, 18, 9, 3), BELT, gloss=False, sw=2.5)
    p["hair"] = Part("hair", 32, 62, 19, 6, body)

    # bow arm: sleeve and hand along +x from the shoulder
    L = BOW_ARM * PPU
    body = shaded(rrect(L * 0.42, 6, L * 0.52, 11, 5), SKIN)
    body += shaded(rrect(2, 3, L * 0.5, 17, 8), TUNIC)
    body += shaded(rrect(L * 0.4, 4, 8, 15, 3), light(TUNIC, 0.35), gloss=False, sw=2.5)  # cuff
    body += shaded(ellipse(L - 2, 11.5, 7.5, 7.5), SKIN, gloss=False)
    p["armL"] = Part("armL", L + 10, 23, 7, 11.5, body)

    # drawing arm: upper arm and forearm with the string hand
    U, F = UPPER * PPU, FORE * PPU
    p["upperArmR"] = Part("upperArmR", U + 14, 22, 7, 11, shaded(rrect(1, 3, U + 12, 16, 8), shade(TUNIC, 0.85)))
    body = shaded(rrect(1, 4, F * 0.7, 13, 6), SKIN)
    body += shaded(ellipse(F, 10.5, 7.5, 7), SKIN, gloss=False)
    body += line([(F - 3, 6), (F + 3, 6)], width=2.2)
    p["forearmR"] = Part("forearmR", F + 11, 21, 5, 10.5, body)

    # bow: grip at the pivot, limbs bulging forward (+x), string behind
    def bow(name, pull):
        H = 92
        gx, gy = 20 + pull, H / 2 + 4
        sx = gx - STRING_REST * PPU
        limb = f"M{n(sx)} 4 Q{n(gx + 22)} {n(gy - 30)} {n(gx)} {n(gy)} Q{n(gx + 22)} {n(gy + 30)} {n(sx)} {n(2 * gy - 4)}"
        apex = gx - (STRING_REST + pull / PPU) * PPU
        s = line([(sx, 4), (apex, gy), (sx, 2 * gy - 4)], colour="#F4F0E6", width=2)
        s += curve(limb, colour=OUTLINE, width=9)
        s += curve(limb, colour=WOOD, width=5)
        s += shaded(rrect(gx - 5, gy - 8, 10, 16, 3), BELT, gloss=False, sw=2.5)
        return Part(name, gx + 26, 2 * gy, gx, gy, s)
    p["bow"] = bow("bow", 0)
    p["bowHalf"] = bow("bowHalf", 20)
    p["bowFull"] = bow("bowFull", 38)
    p["arrow"] = arrow_part("arrow")
    return p


def arrow_part(name):
    """The arrow, nock at the pivot, point along +x."""
    L = 62
    s = line([(6, 7), (L - 6, 7)], colour=OUTLINE, width=5.5)
    s += line([(6, 7), (L - 6, 7)], colour="#C98B4E", width=2.5)
    s += shaded(poly([(L - 10, 1.5), (L + 2, 7), (L - 10, 12.5)]), "#C9D3DA", gloss=False, sw=2.5)
    s += shaded(poly([(2, 1.5), (14, 5), (14, 9), (2, 12.5), (6, 7)]), "#E8584A", gloss=False, sw=2.2)
    return Part(name, L + 6, 14, 4, 7, s)


def ik(D):
    """Angles (degrees) of the upper arm and the forearm when the hand is D units ahead of the shoulder,
    on the arrow's line, elbow up."""
    u, f = UPPER, FORE
    D = max(abs(u - f) + 1e-4, min(u + f - 1e-4, D))
    c = (u * u + D * D - f * f) / (2 * u * D)
    t1 = math.degrees(math.acos(max(-1, min(1, c))))
    ex, ey = u * math.cos(math.radians(t1)), u * math.sin(math.radians(t1))
    t2 = math.degrees(math.atan2(-ey, D - ex))
    return t1, t2


def draw_keys(points):
    """Rotation keys for ShoulderR, ForearmR and Arrow from (time, hand distance) pairs;
    the setup pose is full draw (upper arm back, forearm forward)."""
    sh, fo, ar = [], [], []
    for t, D in points:
        if D <= abs(UPPER - FORE) + 0.01:
            # full draw is the setup pose: the forearm lies along the arrow
            sh.append((t, 0)); fo.append((t, 0)); ar.append((t, 0))
            continue
        t1, t2 = ik(D)
        sh.append((t, t1 - 180))
        fo.append((t, (t2 - t1) + 180))
        ar.append((t, -t2))
    return sh, fo, ar


def rig(p):
    R = lambda name, **kw: p[name].region(FOLDER, **kw)
    sx, sy = SHOULDER_R
    bones = [
        {"name": "root", "scaleX": 0.83, "scaleY": 0.83},
        {"name": "hip", "parent": "root", "y": 0.72},
        {"name": "legB", "parent": "hip", "x": 0.05},
        {"name": "legF", "parent": "hip", "x": -0.07},
        {"name": "Torso", "parent": "hip", "y": 0.02},
        {"name": "wingB", "parent": "Torso", "x": -0.02, "y": 0.44, "rotation": -8},
        {"name": "wing", "parent": "Torso", "x": -0.1, "y": 0.4},
        {"name": "quiver", "parent": "Torso", "x": -0.16, "y": 0.3, "rotation": -25},
        {"name": "head", "parent": "Torso", "x": 0.0, "y": 0.52},
        {"name": "hair", "parent": "head", "x": -0.26, "y": 0.5},
        {"name": "ShoulderR", "parent": "Torso", "x": sx, "y": sy, "rotation": 180, "length": UPPER},
        {"name": "ForearmR", "parent": "ShoulderR", "x": UPPER, "rotation": -180, "length": FORE},
        {"name": "Arrow", "parent": "ForearmR", "x": FORE},
        {"name": "ShoulderL", "parent": "Torso", "x": SHOULDER_L[0], "y": SHOULDER_L[1], "length": BOW_ARM},
        {"name": "bow", "parent": "ShoulderL", "x": BOW_ARM},
    ]
    slots = [
        {"name": "wingB", "bone": "wingB", "color": "#D8E4EC", "attachment": "wing"},
        {"name": "wing", "bone": "wing", "attachment": "wing"},
        {"name": "hair", "bone": "hair", "attachment": "hair"},
        {"name": "quiver", "bone": "quiver", "attachment": "quiver"},
        {"name": "upperArmR", "bone": "ShoulderR", "attachment": "upperArmR"},
        {"name": "legB", "bone": "legB", "attachment": "legB"},
        {"name": "legF", "bone": "legF", "attachment": "legF"},
        {"name": "torso", "bone": "Torso", "attachment": "torso"},
        {"name": "head", "bone": "head", "attachment": "head"},
        {"name": "bow", "bone": "bow", "attachment": "bow"},
        {"name": "armL", "bone": "ShoulderL", "attachment": "armL"},
        {"name": "arrow", "bone": "Arrow", "attachment": "arrow"},
        {"name": "forearmR", "bone": "ForearmR", "attachment": "forearmR"},
    ]
    skin = {
        "wingB": {"wing": R("wing", scaleX=0.8, scaleY=0.9)}, "wing": {"wing": R("wing")}, "hair": {"hair": R("hair")},
        "quiver": {"quiver": R("quiver")},
        "upperArmR": {"upperArmR": R("upperArmR")},
        "legB": {"legB": R("legB")}, "legF": {"legF": R("legF")},
        "torso": {"torso": R("torso")}, "head": {"head": R("head")},
        "bow": {"bow": R("bow"), "bowHalf": R("bowHalf"), "bowFull": R("bowFull")},
        "armL": {"armL": R("armL")},
        "arrow": {"arrow": R("arrow")},
        "forearmR": {"forearmR": R("forearmR")},
    }
    rest = GRIP_X - STRING_REST - sx  # hand on the resting string
    half = rest - 0.2
    full = abs(UPPER - FORE) + 1e-3

    def arm_tracks(points):
        sh, fo, ar = draw_keys(points)
        return {"ShoulderR": {"rotate": key_rot(*sh)}, "ForearmR": {"rotate": key_rot(*fo)},
                "Arrow": {"rotate": key_rot(*ar)}}

    def flutter(duration, period, amp, lag=0.0, fold=0.0):
        """Quick fluttering beats: the wing turns forward and narrows (seen edge-on) and opens again,
        a whole number of beats per loop; `lag` delays the far wing a little behind the near one."""
        beats = max(1, round(duration / period))
        step = duration / beats
        rot, sca = [], []
        for b in range(beats + 1):
            t = b * step
            rot.append((t, fold)); sca.append((t, 1.0, 1.0))
            if b < beats:
                rot.append((t + step / 2, fold - amp)); sca.append((t + step / 2, 0.72, 1.0))
        if lag:
            shift = lambda keys: sorted(((k[0] + lag) % duration,) + tuple(k[1:]) for k in keys[:-1])
            rot, sca = shift(rot), shift(sca)
            rot = [(0.0,) + tuple(rot[-1][1:])] + rot + [(duration,) + tuple(rot[-1][1:])] if rot[0][0] > 0 else rot + [(duration,) + tuple(rot[0][1:])]
            sca = [(0.0,) + tuple(sca[-1][1:])] + sca + [(duration,) + tuple(sca[-1][1:])] if sca[0][0] > 0 else sca + [(duration,) + tuple(sca[0][1:])]
        return {"rotate": key_rot(*rot, curve=EASE), "scale": key_xy(*sca, curve=EASE)}

    def wings_of(bones_, duration, period, amp):
        bones_["wing"] = flutter(duration, period, amp)
        bones_["wingB"] = flutter(duration, period, amp * 0.8, lag=period * 0.25)

    def trailing(bones_, duration, keys):
        """The ponytail swings after the head and the body: `keys` are its own (time, angle) pairs."""
        bones_["hair"] = {"rotate": key_rot(*keys, curve=EASE)}

    # The release (the arrow has just left): the string hand flies back past the cheek, the bow arm
    # kicks, the string snaps straight; then the hand comes forward again. Attack starts with it, and
    # FireProjectile is that moment alone, from the full draw.
    sh_full, fo_full, ar_full = (x[0][1] for x in draw_keys([(0, full)]))

    def release(bones_, at, back):
        for name, base, extra in (("ShoulderR", sh_full, 30), ("ForearmR", fo_full, 40), ("Arrow", ar_full, 0)):
            keys = bones_[name]["rotate"]
            keys.append({"time": round(at, 4), "angle": round(base + extra * back, 3)})
            keys.sort(key=lambda k: k["time"])

    # Attack: one cycle is release, nock, draw, hold; the arrow leaves when the cycle completes.
    attack_bones = arm_tracks([(0, full), (0.14, rest), (0.24, rest), (0.5, half), (0.72, full + 0.02), (1.0, full)])
    # the first moments hold the full draw: the arrow is made on the frame the cycle ends, along the forearm
    release(attack_bones, 0.03, 0.0)
    release(attack_bones, 0.08, 1.0)
    attack_bones["Torso"] = {"rotate": key_rot((0, 0), (0.03, 0), (0.08, -3), (0.14, 3), (0.24, 1), (0.5, -1), (0.72, -3), (0.86, -2), (1.0, 0), curve=EASE)}
    attack_bones["bow"] = {"rotate": key_rot((0, 0), (0.03, -8), (0.07, 6), (0.11, -2), (0.16, 0))}
    attack_bones["ShoulderL"] = {"rotate": key_rot((0, 0), (0.03, 0), (0.07, 5), (0.14, 0), (0.72, 0), (1.0, 0), curve=EASE)}
    attack_bones["head"] = {"rotate": key_rot((0, 0), (0.03, 0), (0.1, 2), (0.72, -3), (1.0, 0), curve=EASE)}
    wings_of(attack_bones, 1.0, 0.2, 22)
    trailing(attack_bones, 1.0, [(0, 0), (0.12, -14), (0.3, 6), (0.5, -2), (0.8, 3), (1.0, 0)])
    attack = {
        "bones": attack_bones,
        "slots": {
            "arrow": {"attachment": [{"time": 0, "name": None}, {"time": 0.2, "name": "arrow"}]},
            "bow": {"attachment": [{"time": 0, "name": "bow"}, {"time": 0.4, "name": "bowHalf"}, {"time": 0.64, "name": "bowFull"}]},
        },
        "duration": 1.0,
    }
    # FireProjectile: the release on its own, from the full draw with the arrow on the string.
    fire_bones = arm_tracks([(0, full), (0.3, full + 0.04), (0.4, full + 0.04)])
    release(fire_bones, 0.08, 1.0)
    release(fire_bones, 0.18, 0.45)
    fire_bones["bow"] = {"rotate": key_rot((0, 0), (0.03, -8), (0.08, 6), (0.14, -2), (0.22, 0))}
    fire_bones["ShoulderL"] = {"rotate": key_rot((0, 0), (0.06, 6), (0.2, 0), curve=EASE)}
    fire_bones["Torso"] = {"rotate": key_rot((0, 0), (0.08, -3), (0.25, 1), (0.4, 0), curve=EASE)}
    wings_of(fire_bones, 0.4, 0.2, 22)
    trailing(fire_bones, 0.4, [(0, 0), (0.12, -12), (0.3, 5), (0.4, 0)])
    fire = {
        "bones": fire_bones,
        "slots": {
            "arrow": {"attachment": [{"time": 0, "name": "arrow"}, {"time": 0.02, "name": None}]},
            "bow": {"attachment": [{"time": 0, "name": "bowFull"}, {"time": 0.02, "name": "bow"}]},
        },
        "duration": 0.4,
    }

    def hanging(duration):
        return {"ShoulderR": {"rotate": key_rot((0, 80), (duration, 80))},
                "ForearmR": {"rotate": key_rot((0, 200), (duration / 2, 195), (duration, 200), curve=EASE)}}
    idle_bones = hanging(1.6)
    idle_bones["Torso"] = {"rotate": key_rot((0, 0), (0.8, 2), (1.6, 0), curve=EASE)}
    idle_bones["hip"] = {"translate": key_xy((0, 0, 0), (0.8, 0, -0.015), (1.6, 0, 0), curve=EASE)}
    idle_bones["head"] = {"rotate": key_rot((0, 0), (0.8, -3), (1.6, 0), curve=EASE)}
    wings_of(idle_bones, 1.6, 0.2, 18)
    trailing(idle_bones, 1.6, [(0, 2), (0.5, 6), (1.0, -2), (1.6, 2)])
    idle_bones["ShoulderL"] = {"rotate": key_rot((0, -55), (1.6, -55))}
    idle = {"bones": idle_bones, "slots": {"arrow": {"attachment": [{"time": 0, "name": None}]}}, "duration": 1.6}
    walk_bones = hanging(0.8)
    walk_bones["legF"] = {"rotate": key_rot((0, 25), (0.4, -25), (0.8, 25), curve=EASE)}
    walk_bones["legB"] = {"rotate": key_rot((0, -25), (0.4, 25), (0.8, -25), curve=EASE)}
    walk_bones["hip"] = {"translate": key_xy((0, 0, 0), (0.2, 0, 0.04), (0.4, 0, 0), (0.6, 0, 0.04), (0.8, 0, 0))}
    walk_bones["Torso"] = {"rotate": key_rot((0, -4), (0.8, -4))}
    walk_bones["ShoulderL"] = {"rotate": key_rot((0, -60), (0.4, -50), (0.8, -60), curve=EASE)}
    wings_of(walk_bones, 0.8, 0.2, 22)
    # the ponytail bobs half a step behind the hips
    trailing(walk_bones, 0.8, [(0, -4), (0.28, 8), (0.4, -4), (0.68, 8), (0.8, -4)])
    walk = {"bones": walk_bones, "slots": {"arrow": {"attachment": [{"time": 0, "name": None}]}}, "duration": 0.8}
    dead_bones = hanging(1.2)
    dead_bones["hip"] = {"translate": key_xy((0, 0, 0), (0.35, 0, -0.3), (0.6, 0, -0.55), curve=EASE_IN)}
    dead_bones["Torso"] = {"rotate": key_rot((0, 0), (0.2, -8), (0.6, 78), (0.75, 72), (0.9, 78), curve=EASE_IN)}
    dead_bones["legF"] = {"rotate": key_rot((0, 0), (0.6, 80))}
    dead_bones["legB"] = {"rotate": key_rot((0, 0), (0.6, 70))}
    dead_bones["ShoulderL"] = {"rotate": key_rot((0, 0), (0.6, 60))}
    # the wings fold flat along her back as she falls
    dead_bones["wing"] = {"rotate": key_rot((0, 0), (0.6, -60)), "scale": key_xy((0, 1, 1), (0.6, 0.5, 0.5))}
    dead_bones["wingB"] = {"rotate": key_rot((0, 0), (0.6, -56)), "scale": key_xy((0, 1, 1), (0.6, 0.45, 0.45))}
    dead_bones["hair"] = {"rotate": key_rot((0, 0), (0.6, 30), (0.8, 20))}
    dead = {"bones": dead_bones, "slots": {"arrow": {"attachment": [{"time": 0, "name": None}]}}, "duration": 1.2}
    return {
        "bones": bones, "slots": slots, "skins": {"default": skin},
        "events": {},
        "animations": {"Idle": idle, "Walk": walk, "Attack": attack, "FireProjectile": fire, "Dead": dead},
    }


def _mat(x, y, rot, sx=1.0, sy=1.0):
    c, s = math.cos(math.radians(rot)), math.sin(math.radians(rot))
    return (c * sx, s * sx, -s * sy, c * sy, x, y)


def _mul(a, b):
    """a then b (row vectors, as the runtime composes them)."""
    return (a[0] * b[0] + a[1] * b[2], a[0] * b[1] + a[1] * b[3],
            a[2] * b[0] + a[3] * b[2], a[2] * b[1] + a[3] * b[3],
            a[4] * b[0] + a[5] * b[2] + b[4], a[4] * b[1] + a[5] * b[3] + b[5])


def still(p):
    """The hero standing at ease with the bow lowered, one picture for the hub (feet at the pivot)."""
    r = rig(p)
    extra = {"ShoulderR": 80, "ForearmR": 200, "ShoulderL": -55, "head": -3, "wing": -6, "wingB": -10}
    world = {}
    for b in r["bones"]:
        m = _mat(b.get("x", 0), b.get("y", 0), b.get("rotation", 0) + extra.get(b["name"], 0))
        world[b["name"]] = _mul(m, world[b["parent"]]) if "parent" in b else m
    skin = r["skins"]["default"]
    pieces, xs, ys = [], [], []
    for slot in r["slots"]:
        if slot["name"] == "arrow":
            continue
        reg = skin[slot["name"]][slot["attachment"]]
        part = p[reg["path"].split("/")[-1]]
        # part pixels -> part units around the pivot -> region -> bone -> world
        to_units = (1 / PPU, 0, 0, -1 / PPU, -part.px / PPU, part.py / PPU)
        m = _mul(_mul(to_units, _mat(reg.get("x", 0), reg.get("y", 0), reg.get("rotation", 0), reg.get("scaleX", 1), reg.get("scaleY", 1))), world[slot["bone"]])
        for cx, cy in ((0, 0), (part.w, 0), (0, part.h), (part.w, part.h)):
            xs.append(cx * m[0] + cy * m[2] + m[4]); ys.append(cx * m[1] + cy * m[3] + m[5])
        tint = slot.get("color")
        # a part drawn twice (the two wings) gets its clip ids renamed the second time
        tag = f"s{len(pieces)}"
        body = re.sub(r'id="([^"]+)"', lambda g: f'id="{tag}{g.group(1)}"', part.body)
        body = re.sub(r'url\(#([^)]+)\)', lambda g: f'url(#{tag}{g.group(1)})', body)
        body = body if not tint else f'<g opacity="0.85">{body}</g>'
        pieces.append((m, body))
    x0, x1, y0, y1 = min(xs) - 0.04, max(xs) + 0.04, 0.0 - 0.02, max(ys) + 0.04
    x0 = min(x0, -x1)
    x1 = max(x1, -x0)
    W, H = (x1 - x0) * PPU, (y1 - y0) * PPU
    out = []
    for m, body in pieces:
        to_px = (PPU, 0, 0, -PPU, -x0 * PPU, y1 * PPU)
        t = _mul(m, to_px)
        out.append(f'<g transform="matrix({" ".join(n(v) for v in t)})">{body}</g>')
    return Part("SylpheStill", W, H, -x0 * PPU, y1 * PPU, "".join(out))
