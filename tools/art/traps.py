from common import *

# ---- spikes: one spike unit of the trap, 120 x 120, foot at the bottom edge
SW, SH = 120, 120
SPIKE_TIERS = [
    # name, shaft, shaft shade, tip, band
    ('Tier1', '#cf9357', '#a86f3a', '#e8c9a0', None),      # sharpened wooden stakes
    ('Tier2', '#9aa3ad', '#737c87', '#d7dde3', '#5f5a55'),  # iron spikes
    ('Tier3', '#b9c3cc', '#8894a0', '#f2f6f8', '#f2c23a'),  # steel spikes with gold bands
]
RISE = [0.0, 0.25, 0.5, 0.78, 1.0]

def spike_frame(tier, k):
    name, shaft, shaft_sh, tip, band = tier
    items = []
    # spikes first; the socket in front hides their feet
    for i, (cx, hmax, w) in enumerate([(34, 64, 22), (60, 84, 26), (86, 64, 22)]):
        h = 6 + hmax * k
        base = 96
        top = base - h
        pts = [(cx - w / 2, base), (cx - w / 2, top + w * 0.9), (cx, top), (cx + w / 2, top + w * 0.9), (cx + w / 2, base)]
        sh = [(cx + 2, top + 4), (cx + w / 2, top + w * 0.9), (cx + w / 2, base), (cx + 2, base)]
        g = [poly(pts, shaft), poly(sh, shaft_sh)]
        if h > w:
            g.append(poly([(cx - w / 2 + 3, top + w * 0.9), (cx, top + 2), (cx - 2, top + w * 0.9)], tip))
        if band and h > 40:
            g.append(rect(cx - w / 2, top + w * 1.3, w, 7, band))
        g.append(poly(pts, 'none', stroke=OUT, sw=OWS))
        items.append(group('spike-%d' % (i + 1), g))
    socket = group('socket',
                   rect(6, 94, 108, 24, '#7a6a5a', rx=8),
                   rect(6, 106, 108, 12, '#5f5246', rx=5),
                   rect(14, 95, 40, 5, '#9b8a78', rx=2),
                   rect(6, 94, 108, 24, 'none', rx=8, stroke=OUT, sw=OWS))
    slot = rect(18, 90, 84, 8, '#2a1a12', rx=4, id='slot')
    return svg(SW, SH, slot, group('spikes', items), socket)

# ---- wall archers, 160 x 200, feet at the bottom edge, facing right (toward the enemies)
AW, AH = 160, 200
SKIN, SKIN_SH = '#f2c9a0', '#d9a57c'
ARCHER_TIERS = [
    # name, tunic, trim, hat kind, hat colour, bow, bow shade
    ('Tier1', '#6fb35a', '#4a8a3d', 'hood', '#5a9f4b', '#b0733e', '#8a5530'),
    ('Tier2', '#a8743f', '#7a5230', 'cap', '#7a5230', '#b0733e', '#8a5530'),
    ('Tier3', '#3e7cc9', '#2c5c99', 'helmet', '#9aa3ad', '#8a5530', '#6e4128'),
    ('Tier4', '#c2452d', '#93321f', 'plume', '#b9c3cc', '#6e4128', '#4e2e1b'),
    ('Tier5', '#8a55c2', '#f2c23a', 'ranger', '#5e3a8a', '#f2c23a', '#c9951e'),
]

def limb(pts, colour, w, id=None):
    d = 'M' + ' L'.join('%s %s' % (f(float(x)), f(float(y))) for x, y in pts)
    return group(id, path(d, 'none', stroke=OUT, sw=w + 2 * OWS), path(d, 'none', stroke=colour, sw=w))

def bow(hx, hy, pull, colour, shade_c, id='bow'):
    """Bow held at (hx, hy); the string is drawn back to x = hx - pull."""
    top, bot = (hx - 6, hy - 50), (hx - 6, hy + 50)
    d = 'M%s %s Q%s %s %s %s' % (f(float(top[0])), f(float(top[1])), f(float(hx + 40)), f(float(hy)), f(float(bot[0])), f(float(bot[1])))
    string = 'M%s %s L%s %s L%s %s' % (f(float(top[0])), f(float(top[1])), f(float(hx - pull)), f(float(hy)), f(float(bot[0])), f(float(bot[1])))
    return group(id, path(string, 'none', stroke='#f3e3bf', sw=2),
                 path(d, 'none', stroke=OUT, sw=7 + 2 * OWS), path(d, 'none', stroke=colour, sw=7),
                 path(d, 'none', stroke=shade_c, sw=3, opacity=0.8))

def arrow(x0, x1, y, id='arrow'):
    return group(id, line(x0, y, x1, y, OUT, 6), line(x0, y, x1, y, '#cf9357', 3),
                 poly([(x1, y - 6), (x1 + 14, y), (x1, y + 6)], '#d7dde3', stroke=OUT, sw=2),
                 poly([(x0, y), (x0 - 10, y - 7), (x0 - 4, y), (x0 - 10, y + 7)], '#f3e3bf', stroke=OUT, sw=2))

def hat(kind, colour, tier):
    hx, hy = 78, 62
    if kind == 'hood':
        return group('hood', path('M46 70 Q44 26 80 26 Q112 28 110 58 L98 50 Q80 40 60 54 Z', colour, stroke=OUT, sw=OWS),
                     path('M48 66 Q46 34 70 28 Q56 44 58 62 Z', shade(colour, 1.2)))
    if kind == 'cap':
        return group('cap', path('M48 54 Q52 26 80 28 Q106 30 110 52 Z', colour, stroke=OUT, sw=OWS),
                     path('M100 52 L124 56 L108 46 Z', colour, stroke=OUT, sw=OWS),
                     path('M58 48 Q62 34 78 32', 'none', stroke=shade(colour, 1.3), sw=3))
    if kind in ('helmet', 'plume'):
        items = [path('M46 58 Q46 24 79 24 Q112 24 112 58 Z', colour, stroke=OUT, sw=OWS),
                 rect(40, 54, 78, 9, shade(colour, 0.8), rx=4, stroke=OUT, sw=OWS),
                 path('M56 50 Q58 32 76 29', 'none', stroke=shade(colour, 1.35), sw=4)]
        if kind == 'plume':
            items.insert(0, path('M72 26 Q60 2 38 8 Q54 14 58 28 Z', '#d04a3a', stroke=OUT, sw=OWS))
        return group(kind, items)
    # ranger: wide hat with a feather
    return group('ranger-hat', path('M58 28 Q30 6 20 30 Q40 22 52 36 Z', '#f2c23a', stroke=OUT, sw=OWS),
                 path('M34 52 Q80 40 128 50 Q124 58 80 58 Q40 60 34 52 Z', colour, stroke=OUT, sw=OWS),
                 path('M54 50 Q56 22 80 22 Q104 22 106 50 Z', colour, stroke=OUT, sw=OWS),
                 rect(54, 42, 52, 7, '#f2c23a', stroke=OUT, sw=2))

def archer(tier, pose):
    """pose: idle0, idle1, draw0 (nock), draw1 (full draw), release."""
    name, tunic, trim, hat_kind, hat_c, bow_c, bow_sh = tier
    bob = 2 if pose == 'idle1' else 0
    items = [ellipse(80, 196, 44, 5, OUT, opacity=0.25, id='shadow')]
    legs = group('legs', limb([(66, 150), (62, 194)], '#5f4a3a', 14), limb([(90, 150), (96, 194)], '#5f4a3a', 14),
                 rect(50, 186, 24, 10, '#3b2418', rx=4), rect(86, 186, 26, 10, '#3b2418', rx=4))
    items.append(legs)
    # body
    body = group('body', path('M52 %d Q50 152 58 156 L104 156 Q112 152 108 %d Q104 90 80 90 Q56 90 52 %d Z' % (100 + bob, 100 + bob, 100 + bob), tunic, stroke=OUT, sw=OWS),
                 path('M92 96 Q106 100 108 %d Q110 150 104 156 L90 156 Z' % (110 + bob), shade(tunic, 0.8)),
                 rect(52, 134 + bob, 56, 9, trim, stroke=OUT, sw=2),
                 path('M62 104 Q64 96 74 94', 'none', stroke=shade(tunic, 1.3), sw=4))
    quiver = group('quiver', rect(38, 92 + bob, 18, 48, '#8a5530', rx=5, stroke=OUT, sw=OWS),
                   line(42, 92 + bob, 36, 76 + bob, '#f3e3bf', 4), line(50, 92 + bob, 48, 74 + bob, '#f3e3bf', 4))
    items.insert(1, quiver)
    items.append(body)
    head = group('head', circle(80, 62 + bob, 28, SKIN, stroke=OUT, sw=OWS),
                 path('M80 90 A28 28 0 0 0 107 70 Q96 84 80 90 Z', SKIN_SH),
                 circle(92, 60 + bob, 3.5, OUT), circle(99, 72 + bob, 4, '#f08aa0', opacity=0.6),
                 path('M88 76 Q93 79 98 76', 'none', stroke=OUT, sw=2))
    items.append(head)
    items.append(group('hat', hat(hat_kind, hat_c, tier), transform='translate(0 %d)' % bob) if bob else hat(hat_kind, hat_c, tier))
    sy = 104 + bob  # shoulder line
    if pose.startswith('idle'):
        items.append(bow(124, 128 + bob, 0, bow_c, bow_sh))
        items.append(limb([(92, sy), (108, 122 + bob), (120, 128 + bob)], SKIN, 10, id='front-arm'))
        items.append(limb([(64, sy), (56, 124 + bob), (66, 136 + bob)], SKIN, 10, id='back-arm'))
    else:
        hy = 100
        pull = {'draw0': 20, 'draw1': 58, 'release': 0}[pose]
        bx = 134
        items.append(bow(bx, hy, pull, bow_c, bow_sh))
        if pose != 'release':
            items.append(arrow(bx - pull, bx + 14, hy))
        else:
            items.append(group('release-lines', line(150, 86, 158, 86, '#ffffff', 3), line(148, 114, 158, 114, '#ffffff', 3)))
        items.append(limb([(94, sy), (bx - 6, hy)], SKIN, 10, id='front-arm'))
        back_hand = bx - pull if pose != 'release' else 62
        items.append(limb([(66, sy), (max(back_hand - 10, 60), hy + 10), (back_hand, hy)], SKIN, 10, id='back-arm'))
    return svg(AW, AH, items)

# world scale: a wall archer is about 1.4 units tall, a little smaller than the 1.6-unit hero; a spike
# unit is 1 unit wide
ARCHER_PPU = 140
SPIKE_PPU = 120

POSES = [('Idle_0', 'idle0'), ('Idle_1', 'idle1'), ('Attack_0', 'draw0'), ('Attack_1', 'draw1'), ('Attack_2', 'release')]

def main():
    for t in SPIKE_TIERS:
        for i, k in enumerate(RISE):
            write('Traps/SpikeTrap/%s/Spike_%d' % (t[0], i), spike_frame(t, k), foot_meta(SPIKE_PPU))
    for t in ARCHER_TIERS:
        for fname, pose in POSES:
            write('Traps/SupportArcher/%s/%s' % (t[0], fname), archer(t, pose), foot_meta(ARCHER_PPU))

if __name__ == '__main__':
    main()
