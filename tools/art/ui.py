from common import *
import icons as I

PARCH, PARCH_SH, PARCH_DK, PARCH_HI = '#f3e3bf', '#e2ca98', '#c9a96e', '#fbf1da'
LEATHER, LEATHER_SH, LEATHER_HI = '#7a3f22', '#5e2e18', '#9a5632'
GOLD, GOLD_SH, GOLD_HI = '#f2c23a', '#c9951e', '#fbe39a'
INSET = '#4a3426'

def rr(x, y, w, h, r, fill, stroke=None, sw=None, id=None):
    return rect(x, y, w, h, fill, rx=r, stroke=stroke, sw=sw, id=id)

# ---------------------------------------------------------------- book
def book_cover():
    w, h = 1600, 1000
    studs = [circle(x, y, 9, GOLD, stroke=OUT, sw=3) for x in (40, w - 40) for y in (40, h - 40)]
    return svg(w, h, group('cover', rr(4, 4, w - 8, h - 8, 40, LEATHER), rr(4, h - 60, w - 8, 56, 30, LEATHER_SH),
                           rr(20, 20, w - 40, 24, 12, LEATHER_HI),
                           rr(22, 22, w - 44, h - 44, 28, 'none', stroke=GOLD_SH, sw=4),
                           rr(4, 4, w - 8, h - 8, 40, 'none', stroke=OUT, sw=OW)),
               group('corner-studs', studs)), slice_meta(80)

def book_page(side):
    w, h = 760, 920
    # the spine side is straight, the outer side curls a little
    spine_x = w if side == 'Left' else 0
    shadow = rect(w - 40, 0, 40, h, PARCH_SH) if side == 'Left' else rect(0, 0, 40, h, PARCH_SH)
    edge = rect(0, 0, 14, h, PARCH_DK) if side == 'Left' else rect(w - 14, 0, 14, h, PARCH_DK)
    lines = [line(60, y, w - 60, y, PARCH_SH, 2) for y in range(120, h - 60, 60)]
    return svg(w, h, group('page', rect(0, 0, w, h, PARCH), shadow, edge, rect(0, h - 16, w, 16, PARCH_SH),
                           group('ruling', lines, opacity=0.6),
                           rect(0, 0, w, h, 'none', stroke=OUT, sw=OWS))), slice_meta((48, 48, 48, 48))

def book_spread():
    w, h = 1500, 920
    lines = [line(x0, y, x0 + 620, y, PARCH_SH, 2) for x0 in (60, w // 2 + 70) for y in range(120, h - 60, 60)]
    return svg(w, h, group('pages', rect(0, 0, w, h, PARCH, rx=18), rect(0, 0, 18, h, PARCH_DK, rx=9), rect(w - 18, 0, 18, h, PARCH_DK, rx=9),
                           rect(0, h - 18, w, 18, PARCH_SH, rx=9), group('ruling', lines, opacity=0.6)),
               group('spine', rect(w / 2 - 40, 0, 80, h, PARCH_SH), rect(w / 2 - 8, 0, 16, h, PARCH_DK),
                     line(w / 2, 0, w / 2, h, OUT, 3)),
               rect(0, 0, w, h, 'none', rx=18, stroke=OUT, sw=OW)), slice_meta((60, 60, 60, 60))

def title_plate():
    w, h = 640, 110
    return svg(w, h, group('ribbon-tails', poly([(0, 30), (70, 30), (70, 100), (0, 100), (26, 65)], LEATHER_SH, stroke=OUT, sw=OWS),
                           poly([(w, 30), (w - 70, 30), (w - 70, 100), (w, 100), (w - 26, 65)], LEATHER_SH, stroke=OUT, sw=OWS)),
               group('plate', rr(40, 8, w - 80, 86, 16, LEATHER), rr(40, 70, w - 80, 24, 12, LEATHER_SH), rr(52, 16, w - 104, 10, 5, LEATHER_HI),
                     rr(52, 20, w - 104, 62, 10, 'none', stroke=GOLD_SH, sw=3), rr(40, 8, w - 80, 86, 16, 'none', stroke=OUT, sw=OW))), slice_meta((110, 30, 110, 30))

# bookmarks are drawn near white so the book can tint them with their sheet's colour
TAB, TAB_SH, TAB_HI = '#ffffff', '#d2d2d2', '#ffffff'

def bookmark(side):
    if side in ('Left', 'Right'):
        w, h = 200, 96
        d = 'M200 6 H40 Q8 6 8 48 Q8 90 40 90 H200 Z'
        sh = 'M200 64 H24 Q18 80 40 90 H200 Z'
        slot = (56, 48)
        body = group('tab', path(d, TAB), path(sh, TAB_SH), path('M40 16 H190', 'none', stroke=TAB_HI, sw=6), path(d, 'none', stroke=OUT, sw=OW))
        stitch = path('M44 20 Q20 22 20 48 Q20 74 44 76 H196', 'none', stroke=TAB_SH, sw=3)
        items = [body, group('stitching', stitch), group('icon-slot', circle(slot[0], slot[1], 32, TAB_SH, stroke=OUT, sw=OWS))]
        content = svg(w, h, items)
        if side == 'Right':
            content = svg(w, h, group('mirrored', items, transform='translate(200 0) scale(-1 1)'))
        pivot = {'x': 1, 'y': 0.5} if side == 'Left' else {'x': 0, 'y': 0.5}
        return content, {'pivot': pivot, 'border': {'left': 90 if side == 'Left' else 12, 'bottom': 40, 'right': 12 if side == 'Left' else 90, 'top': 40}}
    w, h = 96, 200
    d = 'M6 200 V40 Q6 8 48 8 Q90 8 90 40 V200 Z'
    sh = 'M64 200 V24 Q80 18 90 40 V200 Z'
    items = [group('tab', path(d, TAB), path(sh, TAB_SH), path('M16 40 V190', 'none', stroke=TAB_HI, sw=6), path(d, 'none', stroke=OUT, sw=OW)),
             group('stitching', path('M20 196 V44 Q22 20 48 20 Q74 20 76 44 V196', 'none', stroke=TAB_SH, sw=3)),
             group('icon-slot', circle(48, 56, 32, TAB_SH, stroke=OUT, sw=OWS))]
    return svg(w, h, items), {'pivot': {'x': 0.5, 'y': 0}, 'border': {'left': 40, 'bottom': 12, 'right': 40, 'top': 90}}

def icon_slot():
    return svg(80, 80, group('icon-slot', circle(40, 40, 36, PARCH_SH, stroke=OUT, sw=OWS), circle(40, 40, 28, PARCH), path('M18 34 A24 24 0 0 1 34 16', 'none', stroke=PARCH_HI, sw=5))), None

# ---------------------------------------------------------------- rows
ROW_W, ROW_H = 820, 132

def row(kind, state):
    w, h = ROW_W, ROW_H
    if state == 'Normal':
        fill, fill_sh, edge, esw = PARCH_HI, PARCH_SH, OUT, OW
    elif state == 'Selected':
        fill, fill_sh, edge, esw = '#fde8a8', '#f2c23a', OUT, OW
    else:
        fill, fill_sh, edge, esw = '#d8d0c0', '#b8ae9c', '#6b5a48', OW
    items = [rr(4, 4, w - 8, h - 8, 18, fill), rr(4, h - 26, w - 8, 22, 11, fill_sh), rr(16, 12, w - 32, 8, 4, '#ffffff' if state != 'Locked' else '#e6dfd2')]
    if state == 'Selected':
        items.append(rr(10, 10, w - 20, h - 20, 14, 'none', stroke=GOLD_SH, sw=4))
    # the left emblem: what kind of row this is
    cx, cy = 66, h / 2
    if kind == 'Quest':
        items.append(group('page-banner', poly([(26, 10), (106, 10), (106, 118), (66, 100), (26, 118)], '#c2452d' if state != 'Locked' else '#8d8580', stroke=OUT, sw=OWS),
                           poly([(86, 10), (106, 10), (106, 118), (86, 109)], shade('#c2452d' if state != 'Locked' else '#8d8580', 0.8)),
                           circle(66, 52, 26, PARCH, stroke=OUT, sw=3)))
    elif kind in ('Spell', 'Trap'):
        ring = '#8a55c2' if kind == 'Spell' else '#7a6a5a'
        items.append(group('icon-socket', circle(cx, cy, 50, ring if state != 'Locked' else '#8d8580', stroke=OUT, sw=OWS), circle(cx, cy, 38, PARCH, stroke=OUT, sw=3)))
    elif kind == 'Enemy':
        items.append(group('portrait-frame', rr(18, 14, 100, 104, 12, LEATHER if state != 'Locked' else '#8d8580', stroke=OUT, sw=OWS),
                           rr(28, 24, 80, 84, 8, '#cfe6c4' if state != 'Locked' else '#5f5a55', stroke=OUT, sw=3)))
    else:  # Mission
        seal = '#c2452d' if state != 'Locked' else '#8d8580'
        items.append(group('wax-seal', circle(cx, cy, 44, seal, stroke=OUT, sw=OWS), circle(cx, cy, 30, shade(seal, 0.8)),
                           poly(I.star_points(cx, cy, 20, 8), shade(seal, 1.3))))
        items.append(group('reward-box', rr(w - 170, 18, 150, 96, 14, PARCH, stroke=OUT, sw=3), rr(w - 170, 90, 150, 24, 10, PARCH_SH)))
    if state == 'Locked':
        items.append(group('lock', I.lock().split('\n', 1)[1].rsplit('</svg>', 1)[0], transform='translate(%d %d) scale(0.6)' % (w - 100, 28)))
        items.append(rr(4, 4, w - 8, h - 8, 18, '#5f5a55', id='veil').replace('/>', ' opacity="0.18"/>'))
    items.append(rr(4, 4, w - 8, h - 8, 18, 'none', stroke=edge, sw=esw))
    right = 190 if kind == 'Mission' else (120 if state == 'Locked' else 30)
    return svg(w, h, group('row', items)), slice_meta((130, 36, right, 36))

# ---------------------------------------------------------------- buttons
BUTTONS = {'Green': '#5dae4b', 'Blue': '#3e7cc9', 'Red': '#d04a3a', 'Gold': '#f2c23a', 'Purple': '#8a55c2', 'Orange': '#e88a2e', 'Grey': '#a39b90'}

def button(colour, pressed=False):
    w, h = 260, 100
    base = BUTTONS[colour]
    lip = 0 if pressed else 12
    top = 4 + (12 - lip)
    items = []
    if lip:
        items.append(rr(4, 18, w - 8, h - 22, 26, shade(base, 0.7)))
    items.append(rr(4, top, w - 8, h - 8 - lip - (12 - lip) + (12 - lip) * 0, 26, base))
    items.append(rr(4, top + (h - 8 - lip) * 0.55, w - 8, (h - 8 - lip) * 0.45, 22, shade(base, 0.86)))
    items.append(rr(20, top + 8, w - 60, 14, 7, shade(base, 1.35)))
    items.append(circle(w - 30, top + 15, 6, shade(base, 1.5)))
    items.append(rr(4, 4 if lip else top, w - 8, h - 8 if lip else h - 8 - (12 - lip), 26, 'none', stroke=OUT, sw=OW))
    if lip:
        items.append(line(12, h - 8 - lip, w - 12, h - 8 - lip, OUT, 2))
    return svg(w, h, group('button', items)), slice_meta((36, 40, 36, 36))

def round_button(colour):
    s = 128
    base = BUTTONS[colour]
    return svg(s, s, group('button', circle(64, 70, 56, shade(base, 0.7)), circle(64, 62, 56, base), circle(54, 50, 30, shade(base, 1.25)),
                           circle(64, 62, 44, base), path('M34 44 A36 36 0 0 1 60 24', 'none', stroke=shade(base, 1.45), sw=8),
                           circle(64, 66, 60, 'none', stroke=OUT, sw=OW))), None

# ---------------------------------------------------------------- bars
BARS = {'Health': '#d8433a', 'Magic': '#3f7fe0', 'Experience': '#8e5bd6', 'Stamina': '#7cc865', 'Progression': '#f2c23a', 'Boss': '#9b2d8e'}

def bar_frame(boss=False):
    w, h = 440, 60
    items = []
    if boss:
        items.append(group('horns', poly([(10, 20), (-0, -0), (30, 14)], '#e9e2d0', stroke=OUT, sw=3),
                           poly([(w - 10, 20), (w, 0), (w - 30, 14)], '#e9e2d0', stroke=OUT, sw=3)))
    frame = '#5f2d5a' if boss else LEATHER
    items += [rr(4, 6, w - 8, h - 10, 24, frame), rr(4, h - 22, w - 8, 18, 9, shade(frame, 0.75)), rr(16, 10, w - 32, 6, 3, shade(frame, 1.3)),
              rr(14, 16, w - 28, h - 32, 14, INSET), rr(14, 16, w - 28, 8, 4, shade(INSET, 0.7)),
              rr(4, 6, w - 8, h - 10, 24, 'none', stroke=OUT, sw=OW), rr(14, 16, w - 28, h - 32, 14, 'none', stroke=OUT, sw=3)]
    if boss:
        items.append(group('skull-badge', circle(30, 31, 28, '#5f2d5a', stroke=OUT, sw=OWS),
                           path('M14 30 Q14 14 30 14 Q46 14 46 30 Q46 38 40 40 V46 H20 V40 Q14 38 14 30 Z', '#f3ecdc', stroke=OUT, sw=2),
                           circle(24, 29, 4, OUT), circle(36, 29, 4, OUT)))
    return svg(w, h, group('frame', items)), slice_meta((64 if boss else 30, 24, 30, 24))

def enemy_bar_frame():
    """The small bar that follows an enemy: a level badge on the left, the trough on the right."""
    w, h = 160, 36
    items = [rr(20, 8, w - 24, 22, 11, LEATHER), rr(30, 12, w - 38, 14, 7, INSET), rr(20, 8, w - 24, 22, 11, 'none', stroke=OUT, sw=OWS),
             group('level-badge', circle(18, 18, 15, '#3e7cc9', stroke=OUT, sw=OWS), circle(18, 18, 10, '#2c5c99'))]
    return svg(w, h, group('frame', items)), slice_meta((40, 10, 12, 10))

def enemy_bar_fill(c=None, dark=0.8, lite=1.4):
    w, h = 122, 14
    c = c or BARS['Health']
    return svg(w, h, group('fill', rr(0, 0, w, h, 7, c), rr(0, 8, w, 6, 3, shade(c, dark)), rr(4, 2, w - 8, 3, 1.5, shade(c, lite)))), slice_meta((7, 5, 7, 5))

def crest():
    """The game's crest for the start-up scene: a shield with a tower between two crossed arrows."""
    s = 512
    shield = 'M256 30 L450 90 V230 Q450 400 256 490 Q62 400 62 230 V90 Z'
    arrows = []
    for x0, y0, x1, y1 in ((70, 440, 440, 80), (442, 440, 72, 80)):
        d = 'M%d %d L%d %d' % (x0, y0, x1, y1)
        arrows.append(group(None, path(d, 'none', stroke=OUT, sw=22), path(d, 'none', stroke='#cf9357', sw=12)))
        a = math.atan2(y1 - y0, x1 - x0)
        tip = [(x1 + 34 * math.cos(a), y1 + 34 * math.sin(a)), (x1 + 30 * math.cos(a + 2.3), y1 + 30 * math.sin(a + 2.3)), (x1 + 30 * math.cos(a - 2.3), y1 + 30 * math.sin(a - 2.3))]
        arrows.append(poly(tip, '#d7dde3', stroke=OUT, sw=OW))
    tower = group('tower', rect(196, 170, 120, 220, '#a9a39a', stroke=OUT, sw=OW), rect(290, 170, 26, 220, '#857e76'),
                  [rect(190 + i * 36, 140, 26, 34, '#a9a39a', stroke=OUT, sw=OW) for i in range(4)],
                  path('M232 390 V320 Q256 290 280 320 V390 Z', '#8a5530', stroke=OUT, sw=OW), rect(242, 220, 28, 40, '#2a1a12', rx=12, stroke=OUT, sw=3))
    return svg(s, s, group('arrows', arrows),
               group('shield', path(shield, '#3e7cc9'), path('M256 30 L450 90 V230 Q450 400 256 490 Z', '#2c5c99'),
                     path('M256 62 L420 112 V230 Q420 376 256 456 Q92 376 92 230 V112 Z', 'none', stroke='#f2c23a', sw=10),
                     path(shield, 'none', stroke=OUT, sw=OW + 2)),
               tower,
               group('leaves', ellipse(140, 420, 40, 18, '#5dae4b', stroke=OUT, sw=OW), ellipse(372, 420, 40, 18, '#e0812e', stroke=OUT, sw=OW))), None

def slider_track():
    w, h = 400, 32
    return svg(w, h, group('track', rr(4, 6, w - 8, 20, 10, INSET), rr(4, 6, w - 8, 7, 3.5, shade(INSET, 0.7)), rr(4, 6, w - 8, 20, 10, 'none', stroke=OUT, sw=OWS))), slice_meta((16, 12, 16, 12))

def slider_fill():
    w, h = 392, 14
    return svg(w, h, group('fill', rr(0, 0, w, h, 7, GOLD), rr(0, 8, w, 6, 3, GOLD_SH), rr(6, 2, w - 12, 3, 1.5, GOLD_HI))), slice_meta((8, 5, 8, 5))

def slider_handle():
    s = 64
    return svg(s, s, group('handle', circle(32, 35, 26, LEATHER_SH), circle(32, 31, 26, LEATHER), circle(28, 26, 10, LEATHER_HI),
                           circle(32, 33, 27, 'none', stroke=OUT, sw=OW), circle(32, 31, 9, GOLD, stroke=OUT, sw=2))), None

def scrollbar(part):
    if part == 'Track':
        w, h = 28, 300
        return svg(w, h, group('track', rr(4, 4, w - 8, h - 8, 10, PARCH_SH), rr(4, 4, 7, h - 8, 3.5, PARCH_DK), rr(4, 4, w - 8, h - 8, 10, 'none', stroke=OUT, sw=OWS))), slice_meta((12, 14, 12, 14))
    w, h = 28, 120
    return svg(w, h, group('handle', rr(3, 3, w - 6, h - 6, 11, LEATHER), rr(w - 11, 6, 6, h - 12, 3, LEATHER_SH), rr(7, 8, 5, h - 40, 2.5, LEATHER_HI),
                           rr(3, 3, w - 6, h - 6, 11, 'none', stroke=OUT, sw=OWS))), slice_meta((12, 16, 12, 16))

def input_field(focused=False):
    w, h = 600, 90
    edge = GOLD_SH if focused else '#6b5a48'
    return svg(w, h, group('field', rr(4, 4, w - 8, h - 8, 16, '#fffaf0'), rr(4, 4, w - 8, 14, 7, '#efe6d2'),
                           rr(4, 4, w - 8, h - 8, 16, 'none', stroke=OUT, sw=OW), rr(10, 10, w - 20, h - 20, 12, 'none', stroke=edge, sw=3))), slice_meta((24, 24, 24, 24))

def toggle(on):
    w, h = 120, 64
    track = '#5dae4b' if on else '#8d8580'
    kx = 88 if on else 32
    return svg(w, h, group('toggle', rr(4, 8, w - 8, 48, 24, shade(track, 0.8)), rr(4, 8, w - 8, 40, 20, track), rr(4, 8, w - 8, 48, 24, 'none', stroke=OUT, sw=OW),
                           circle(kx, 32, 22, '#fffaf0', stroke=OUT, sw=OWS), circle(kx - 5, 27, 7, '#ffffff'))), None

# The colour-blind-safe bar fills (the setting's choice): the Okabe-Ito colours, told apart by every
# colour vision; the enemy bar takes the orange.
SAFE_BARS = {'Health': '#009E73', 'Magic': '#56B4E9', 'Experience': '#0072B2', 'Progression': '#F0E442', 'Boss': '#CC79A7'}
SAFE_ENEMY = '#E69F00'

def bar_fill(kind, c=None, dark=0.8, lite=1.4):
    w, h = 412, 28
    c = c or BARS[kind]
    return svg(w, h, group('fill', rr(0, 0, w, h, 14, c), rr(0, h * 0.55, w, h * 0.45, 12, shade(c, dark)), rr(8, 4, w - 16, 6, 3, shade(c, lite)))), slice_meta((14, 10, 14, 10))

# ---------------------------------------------------------------- stars and gauge
def star(full):
    s = 128
    pts = I.star_points(64, 68, 60, 27)
    if full:
        inner = I.star_points(60, 62, 42, 19)
        return svg(s, s, group('star', poly(pts, GOLD_SH), poly(inner, GOLD), poly(I.star_points(50, 48, 14, 6), GOLD_HI), poly(pts, 'none', stroke=OUT, sw=OW))), None
    return svg(s, s, group('star-socket', poly(pts, '#6b5a48'), poly(I.star_points(64, 72, 44, 20), '#4a3d31'), poly(pts, 'none', stroke=OUT, sw=OW))), None

GAUGE = {'Spent': ('#f2c23a', '#c9951e', '#fbe39a'), 'Unspent': ('#6b5a48', '#4a3d31', '#7d6b58'), 'Previsualize': ('#7cc865', '#4a9640', '#b7e8a8')}

def gauge_cell(pos, state):
    """One cell of the stat gauge; cells sit side by side, each but the last closes with a divider on its right."""
    w, h = 48, 44
    c, sh, hi = GAUGE[state]
    fill = {'Left': 'M48 4 H22 Q4 4 4 22 Q4 40 22 40 H48 Z', 'Right': 'M0 4 H26 Q44 4 44 22 Q44 40 26 40 H0 Z', 'Middle': 'M0 4 H48 V40 H0 Z'}[pos]
    edge = {'Left': 'M48 4 H22 Q4 4 4 22 Q4 40 22 40 H48', 'Right': 'M0 4 H26 Q44 4 44 22 Q44 40 26 40 H0', 'Middle': 'M0 4 H48 M0 40 H48'}[pos]
    band = {'Left': 'M5 28 Q8 40 22 40 H48 V28 Z', 'Right': 'M0 28 V40 H26 Q40 40 43 28 Z', 'Middle': 'M0 28 H48 V40 H0 Z'}[pos]
    lit = {'Left': 'M16 12 H40', 'Right': 'M6 12 H28', 'Middle': 'M6 12 H40'}[pos]
    items = [path(fill, c), path(band, sh), path(lit, 'none', stroke=hi, sw=5), path(edge, 'none', stroke=OUT, sw=OWS, cap='butt')]
    if pos != 'Right':
        items.append(path('M46.5 4 V40', 'none', stroke=OUT, sw=3, cap='butt'))
    return svg(w, h, group('cell', items)), None

# ---------------------------------------------------------------- header, pop-ups, panels
def header():
    w, h = 1920, 128
    return svg(w, h, group('header', rect(0, 0, w, h - 24, LEATHER), rect(0, h - 46, w, 22, LEATHER_SH), rect(0, 8, w, 8, LEATHER_HI),
                           rect(0, h - 28, w, 14, GOLD), rect(0, h - 18, w, 4, GOLD_SH), line(0, h - 28, w, h - 28, OUT, 3),
                           line(0, h - 14, w, h - 14, OUT, 3))), slice_meta((40, 46, 40, 30))

def currency_slot():
    w, h = 320, 80
    return svg(w, h, group('slot', rr(4, 4, w - 8, h - 8, 36, INSET), rr(4, h - 24, w - 8, 20, 10, shade(INSET, 0.75)), rr(30, 12, w - 80, 8, 4, '#6b5a48'),
                           rr(4, 4, w - 8, h - 8, 36, 'none', stroke=OUT, sw=OW)),
               group('icon-socket', circle(40, 40, 34, PARCH_SH, stroke=OUT, sw=OWS))), slice_meta((80, 30, 40, 30))

def level_badge():
    s = 128
    pts = [(64, 6), (114, 34), (114, 94), (64, 122), (14, 94), (14, 34)]
    return svg(s, s, group('badge', poly(pts, '#3e7cc9'), poly([(64, 6), (114, 34), (114, 94), (64, 122)], '#2c5c99'), poly(I.star_points(64, 64, 40, 30, 6), '#5d97de'),
                           circle(64, 64, 36, '#2c5c99'), poly(pts, 'none', stroke=OUT, sw=OW), circle(64, 64, 36, 'none', stroke=GOLD, sw=4))), None

def level_ring():
    """The experience ring laid over the level badge: a purple band between radii 38 and 47 with a
    lighter line along its middle; the header draws it once dark as a trough and once filled."""
    def band(r0, r1, fill):
        return ('<path d="M64 %s A%s %s 0 1 1 63.99 %s Z M64 %s A%s %s 0 1 0 64.01 %s Z" fill="%s" fill-rule="evenodd"/>'
                % (f(64 - r1), f(r1), f(r1), f(64 - r1), f(64 - r0), f(r0), f(r0), f(64 - r0), fill))
    return svg(128, 128, group('ring', band(38, 47, '#8e5bd6'), band(41.5, 44.5, '#c7a6ef'),
                               circle(64, 64, 47, 'none', stroke=OUT, sw=2), circle(64, 64, 38, 'none', stroke=OUT, sw=2))), None

def panel(ribbon, w=900, h=640, dark=False, id='panel'):
    body = LEATHER if dark else PARCH
    body_sh = LEATHER_SH if dark else PARCH_SH
    items = [rr(4, 30, w - 8, h - 34, 30, LEATHER_SH), rr(4, 26, w - 8, h - 40, 30, LEATHER),
             rr(24, 46, w - 48, h - 84, 18, body), rr(24, h - 70, w - 48, 32, 14, body_sh),
             rr(24, 46, w - 48, h - 84, 18, 'none', stroke=OUT, sw=3),
             rr(4, 26, w - 8, h - 30, 30, 'none', stroke=OUT, sw=OW)]
    if ribbon:
        items.append(group('ribbon-tails', poly([(28, 24), (80, 24), (80, 100), (28, 100), (46, 62)], shade(ribbon, 0.65), stroke=OUT, sw=OWS),
                           poly([(w - 28, 24), (w - 80, 24), (w - 80, 100), (w - 28, 100), (w - 46, 62)], shade(ribbon, 0.65), stroke=OUT, sw=OWS)))
        items.append(group('title-ribbon', rr(60, 0, w - 120, 84, 18, ribbon), rr(60, 56, w - 120, 28, 14, shade(ribbon, 0.78)),
                           rr(76, 10, w - 152, 10, 5, shade(ribbon, 1.35)), rr(60, 0, w - 120, 84, 18, 'none', stroke=OUT, sw=OW)))
    top = 110 if ribbon else 60
    return svg(w, h, group(id, items)), slice_meta((90, 80, 90, top))

PANELS = {'Settings': '#3e7cc9', 'Store': '#c2452d', 'Account': '#4fa84a', 'Credits': '#8a55c2', 'LostConnection': '#6b5a48', 'Warning': '#d04a3a',
          'Popup_Gold': '#e9b43a', 'Popup_Stamina': '#5dae4b', 'Popup_Diamond': '#2f93c0', 'Confirm': '#e88a2e', 'Plain': None}

def offer_button(kind):
    w, h = 300, 110
    base = '#3e7cc9' if kind == 'Diamond' else '#5dae4b'
    items = [rr(4, 18, w - 8, h - 22, 26, shade(base, 0.7)), rr(4, 4, w - 8, h - 20, 26, base), rr(4, 56, w - 8, 38, 20, shade(base, 0.86)),
             rr(110, 12, w - 140, 12, 6, shade(base, 1.35)), rr(4, 4, w - 8, h - 8, 26, 'none', stroke=OUT, sw=OW),
             group('icon-socket', circle(54, 50, 38, shade(base, 0.7), stroke=OUT, sw=3))]
    inner = (I.diamond() if kind == 'Diamond' else I.video()).split('\n', 1)[1].rsplit('</svg>', 1)[0]
    items.append(group('icon', inner, transform='translate(22 18) scale(0.5)'))
    return svg(w, h, group('offer', items)), slice_meta((104, 40, 36, 36))

def diamond_pack(n):
    s = 256
    items = []
    if n == 3:
        items.append(group('chest', rr(30, 110, 196, 116, 14, '#b0733e', stroke=OUT, sw=OW), rect(30, 150, 196, 16, '#8a5530'),
                           path('M30 116 Q30 70 128 70 Q226 70 226 116 Z', '#cf9357', stroke=OUT, sw=OW),
                           rect(112, 136, 32, 40, GOLD, rx=6, stroke=OUT, sw=3)))
        spots = [(70, 92, 52), (128, 70, 64), (186, 92, 52), (100, 60, 40), (160, 58, 40)]
    elif n == 2:
        items.append(group('pouch', path('M60 120 Q40 230 128 232 Q216 230 196 120 Q170 100 128 104 Q86 100 60 120 Z', '#5b6f8f', stroke=OUT, sw=OW),
                           path('M170 112 Q204 150 192 200 Q178 226 150 230 Q196 180 170 112 Z', '#46576f'),
                           rr(84, 100, 88, 20, 10, '#46576f', stroke=OUT, sw=3)))
        spots = [(100, 96, 56), (150, 84, 60), (128, 60, 48)]
    else:
        spots = [(100, 160, 70), (160, 150, 80)]
    for i, (x, y, sz) in enumerate(spots):
        items.append(I.diamond_shape(x, y, sz, id='diamond-%d' % (i + 1)))
    return svg(s, s, ellipse(128, 236, 100, 14, OUT, opacity=0.2, id='shadow'), items), None

def pack_card():
    w, h = 300, 400
    return svg(w, h, group('card', rr(4, 4, w - 8, h - 8, 24, PARCH), rr(4, h - 110, w - 8, 106, 20, PARCH_SH), rr(18, 16, w - 36, 10, 5, PARCH_HI),
                           rr(18, 18, w - 36, h - 140, 16, '#dcecfb', stroke=OUT, sw=3), rr(4, 4, w - 8, h - 8, 24, 'none', stroke=OUT, sw=OW))), slice_meta((40, 120, 40, 40))

# ---------------------------------------------------------------- dialogue, tutorial, outcome, battle
def dialog_box():
    w, h = 1500, 300
    items = [rr(40, 20, w - 80, h - 40, 24, PARCH), rr(40, h - 66, w - 80, 46, 20, PARCH_SH), rr(60, 30, w - 160, 10, 5, PARCH_HI),
             rr(40, 20, w - 80, h - 40, 24, 'none', stroke=OUT, sw=OW)]
    for x, sgn in ((40, 1), (w - 40, -1)):
        items.append(group('curl-left' if sgn == 1 else 'curl-right',
                           rr(x - 30 if sgn == 1 else x - 30, 10, 60, h - 20, 30, PARCH_SH, stroke=OUT, sw=OW),
                           rr(x - 18, 24, 36, h - 48, 18, PARCH_DK), line(x, 30, x, h - 30, OUT, 3)))
    return svg(w, h, group('dialog-box', items)), slice_meta((90, 60, 90, 60))

def name_plate(side):
    w, h = 400, 80
    col = '#3e7cc9' if side == 'Left' else '#c2452d'
    items = [poly([(0, 14), (50, 14), (50, 76), (0, 76), (20, 45)], shade(col, 0.7), stroke=OUT, sw=OWS),
             poly([(w, 14), (w - 50, 14), (w - 50, 76), (w, 76), (w - 20, 45)], shade(col, 0.7), stroke=OUT, sw=OWS),
             rr(24, 4, w - 48, 66, 14, col), rr(24, 46, w - 48, 24, 12, shade(col, 0.82)), rr(38, 12, w - 76, 8, 4, shade(col, 1.35)),
             rr(24, 4, w - 48, 66, 14, 'none', stroke=OUT, sw=OW)]
    return svg(w, h, group('name-plate', items)), slice_meta((70, 20, 70, 20))

def portrait_frame():
    s = 300
    return svg(s, s, group('frame', rr(6, 6, s - 12, s - 12, 40, LEATHER), rr(6, s - 40, s - 12, 34, 20, LEATHER_SH),
                           rr(24, 24, s - 48, s - 48, 28, 'none', stroke=GOLD, sw=6), rr(6, 6, s - 12, s - 12, 40, 'none', stroke=OUT, sw=OW),
                           rr(30, 30, s - 60, s - 60, 24, 'none', stroke=OUT, sw=3))), slice_meta(48)

def next_marker():
    return svg(48, 40, group('next', poly([(6, 6), (42, 6), (24, 34)], GOLD, stroke=OUT, sw=OWS), poly([(24, 6), (42, 6), (24, 34)], GOLD_SH),
                              poly([(6, 6), (42, 6), (24, 34)], 'none', stroke=OUT, sw=OWS))), None

def tutorial_arrow():
    """Points along +x (its right axis, the axis it bobs along); the pivot is the tip, so rotating it aims the tip."""
    w, h = 170, 120
    pts = [(6, 36), (90, 36), (90, 6), (164, 60), (90, 114), (90, 84), (6, 84)]
    return svg(w, h, group('arrow', poly(pts, '#f2c23a'), poly([(6, 60), (164, 60), (90, 114), (90, 84), (6, 84)], '#c9951e'),
                           rect(14, 44, 60, 10, '#fbe39a', rx=5), poly(pts, 'none', stroke=OUT, sw=OW))), {'pivot': {'x': 1, 'y': 0.5}}

def tutorial_frame():
    w, h = 700, 260
    teal = '#2fa59a'
    return svg(w, h, group('frame', rr(4, 4, w - 8, h - 8, 26, teal), rr(4, h - 30, w - 8, 26, 14, shade(teal, 0.75)),
                           rr(20, 20, w - 40, h - 48, 16, '#fffaf0'), rr(20, h - 52, w - 40, 24, 10, '#efe6d2'),
                           rr(20, 20, w - 40, h - 48, 16, 'none', stroke=OUT, sw=3), rr(4, 4, w - 8, h - 8, 26, 'none', stroke=OUT, sw=OW))), slice_meta((50, 56, 50, 50))

def tutorial_ring():
    s = 256
    return svg(s, s, group('ring', circle(128, 128, 110, 'none', stroke=OUT, sw=22), circle(128, 128, 110, 'none', stroke='#f2c23a', sw=12),
                           path('M48 90 A90 90 0 0 1 100 34', 'none', stroke='#fbe39a', sw=6))), None

def outcome_panel():
    return panel('#c9951e', 1000, 760, id='outcome-panel')

def banner(win):
    w, h = 900, 200
    col = '#f2c23a' if win else '#8d8580'
    tail = shade(col, 0.7)
    items = [poly([(0, 60), (140, 60), (140, 170), (0, 170), (46, 115)], tail, stroke=OUT, sw=OW),
             poly([(w, 60), (w - 140, 60), (w - 140, 170), (w, 170), (w - 46, 115)], tail, stroke=OUT, sw=OW),
             path('M90 30 Q450 -10 810 30 V150 Q450 110 90 150 Z', col),
             path('M90 110 Q450 70 810 110 V150 Q450 110 90 150 Z', shade(col, 0.85)),
             path('M120 44 Q450 10 780 44', 'none', stroke=shade(col, 1.35), sw=8),
             path('M90 30 Q450 -10 810 30 V150 Q450 110 90 150 Z', 'none', stroke=OUT, sw=OW)]
    if win:
        for sx, x0 in ((1, 150), (-1, 750)):
            # a laurel branch curling up past the ribbon's end
            p0, p1, p2 = (x0 + sx * 70, 190), (x0 - sx * 30, 186), (x0 - sx * 40, 96)
            def at(t):
                return ((1 - t) ** 2 * p0[0] + 2 * (1 - t) * t * p1[0] + t * t * p2[0], (1 - t) ** 2 * p0[1] + 2 * (1 - t) * t * p1[1] + t * t * p2[1])
            stem = 'M%s %s Q%s %s %s %s' % tuple(f(float(v)) for v in (*p0, *p1, *p2))
            leaves = [path(stem, 'none', stroke=OUT, sw=9), path(stem, 'none', stroke='#4a9640', sw=4)]
            for i in range(6):
                t = 0.12 + i * 0.16
                x, y = at(t)
                x2, y2 = at(min(1, t + 0.05))
                tx, ty = x2 - x, y2 - y
                n = math.hypot(tx, ty) or 1
                tx, ty = tx / n, ty / n
                for side in (1, -1):
                    nx, ny = -ty * side, tx * side
                    ex, ey = x + (nx * 0.8 + tx * 0.6) * 34, y + (ny * 0.8 + ty * 0.6) * 34
                    mx, my = (x + ex) / 2, (y + ey) / 2
                    px, py = -(ey - y) * 0.3, (ex - x) * 0.3
                    leaves.append(path('M%s %s Q%s %s %s %s Q%s %s %s %s Z' % (f(x), f(y), f(mx + px), f(my + py), f(ex), f(ey), f(mx - px), f(my - py), f(x), f(y)),
                                       '#5dae4b' if side == 1 else '#7cc865', stroke=OUT, sw=3))
            items.append(group('laurel-left' if sx == 1 else 'laurel-right', leaves))
    else:
        items.append(group('tear', poly([(420, 14), (444, 60), (430, 80), (456, 130), (470, 126), (452, 80), (464, 58), (440, 10)], OUT, opacity=0.6)))
    return svg(w, h, group('banner', items)), None

def rays():
    s = 512
    items = []
    for i in range(12):
        a0 = math.radians(i * 30)
        a1 = math.radians(i * 30 + 14)
        items.append(poly([(256, 256), (256 + 250 * math.cos(a0), 256 + 250 * math.sin(a0)), (256 + 250 * math.cos(a1), 256 + 250 * math.sin(a1))], '#fbe39a'))
    return svg(s, s, group('rays', items, opacity=0.7), circle(256, 256, 110, '#fff4c4', opacity=0.8, id='glow')), None

def spell_button():
    s = 180
    return svg(s, s, group('button', circle(90, 96, 80, LEATHER_SH), circle(90, 90, 80, LEATHER), circle(90, 90, 64, INSET),
                           path('M36 60 A62 62 0 0 1 80 26', 'none', stroke=LEATHER_HI, sw=8), circle(90, 92, 84, 'none', stroke=OUT, sw=OW),
                           circle(90, 90, 64, 'none', stroke=GOLD, sw=4))), None

def spell_cooldown():
    s = 180
    return svg(s, s, circle(90, 90, 64, '#1c120c', opacity=0.6, id='shade')), None

def crosshair():
    s = 128
    d = 'M64 8 V40 M64 88 V120 M8 64 H40 M88 64 H120'
    return svg(s, s, group('reticle', circle(64, 64, 38, 'none', stroke=OUT, sw=12), circle(64, 64, 38, 'none', stroke='#fffaf0', sw=5),
                           path(d, 'none', stroke=OUT, sw=12), path(d, 'none', stroke='#fffaf0', sw=5), circle(64, 64, 6, '#d04a3a', stroke=OUT, sw=3))), None

def critical_burst():
    s = 200
    pts = I.star_points(100, 100, 94, 56, 10, rot=-90)
    return svg(s, s, group('burst', poly(pts, '#e88a2e', stroke=OUT, sw=OW), poly(I.star_points(100, 100, 70, 42, 10, rot=-72), '#f2c23a'),
                           circle(100, 100, 36, '#fbe39a'))), None

def hit_puff():
    s = 160
    items = [circle(80 + 40 * math.cos(math.radians(a)), 80 + 40 * math.sin(math.radians(a)), 26, '#e9e2d0', stroke=OUT, sw=3) for a in range(0, 360, 60)]
    return svg(s, s, group('puff', items, circle(80, 80, 40, '#e9e2d0'), circle(70, 70, 18, '#fffaf0'),
                           [poly([(80, 80), (80 + 76 * math.cos(math.radians(a)), 80 + 76 * math.sin(math.radians(a))), (80 + 60 * math.cos(math.radians(a + 10)), 80 + 60 * math.sin(math.radians(a + 10)))], '#b0733e', stroke=OUT, sw=2) for a in (20, 140, 260)])), None

def go_button():
    w, h = 320, 130
    base = '#e88a2e'
    items = [rr(4, 22, w - 8, h - 26, 36, shade(base, 0.7)), rr(4, 4, w - 8, h - 22, 36, base), rr(4, 64, w - 8, 46, 24, shade(base, 0.86)),
             rr(24, 14, w - 80, 14, 7, shade(base, 1.35)), rr(4, 4, w - 8, h - 8, 36, 'none', stroke=OUT, sw=OW),
             group('swords', I.battle().split('\n', 1)[1].rsplit('</svg>', 1)[0], transform='translate(14 16) scale(0.7)')]
    return svg(w, h, group('go-button', items)), slice_meta((120, 44, 44, 40))

def main():
    items = {
        'UI/Book/Cover': book_cover(), 'UI/Book/Page_Left': book_page('Left'), 'UI/Book/Page_Right': book_page('Right'),
        'UI/Book/Spread': book_spread(), 'UI/Book/TitlePlate': title_plate(),
        'UI/Bookmarks/Bookmark_Left': bookmark('Left'), 'UI/Bookmarks/Bookmark_Top': bookmark('Top'), 'UI/Bookmarks/Bookmark_Right': bookmark('Right'),
        'UI/Bookmarks/IconSlot': icon_slot(),
        'UI/Stars/Star_Empty': star(False), 'UI/Stars/Star_Full': star(True),
        'UI/Bars/Frame': bar_frame(), 'UI/Bars/Frame_Boss': bar_frame(True),
        'UI/Bars/Frame_Enemy': enemy_bar_frame(), 'UI/Bars/Fill_Enemy': enemy_bar_fill(), 'UI/Intro/Crest': crest(),
        'UI/Controls/SliderTrack': slider_track(), 'UI/Controls/SliderFill': slider_fill(), 'UI/Controls/SliderHandle': slider_handle(),
        'UI/Controls/ScrollbarTrack': scrollbar('Track'), 'UI/Controls/ScrollbarHandle': scrollbar('Handle'),
        'UI/Controls/InputField': input_field(), 'UI/Controls/InputField_Focused': input_field(True),
        'UI/Controls/Toggle_On': toggle(True), 'UI/Controls/Toggle_Off': toggle(False),
        'UI/Header/Header': header(), 'UI/Header/CurrencySlot': currency_slot(), 'UI/Header/LevelBadge': level_badge(), 'UI/Header/LevelRing': level_ring(),
        'UI/Popups/Offer_Diamond': offer_button('Diamond'), 'UI/Popups/Offer_Video': offer_button('Video'),
        'UI/Store/DiamondPack_1': diamond_pack(1), 'UI/Store/DiamondPack_2': diamond_pack(2), 'UI/Store/DiamondPack_3': diamond_pack(3),
        'UI/Store/PackCard': pack_card(),
        'UI/Dialog/Box': dialog_box(), 'UI/Dialog/NamePlate_Left': name_plate('Left'), 'UI/Dialog/NamePlate_Right': name_plate('Right'),
        'UI/Dialog/PortraitFrame': portrait_frame(), 'UI/Dialog/Next': next_marker(),
        'UI/Tutorial/Arrow': tutorial_arrow(), 'UI/Tutorial/TextFrame': tutorial_frame(), 'UI/Tutorial/Highlight': tutorial_ring(),
        'UI/Outcome/Panel': outcome_panel(), 'UI/Outcome/Banner_Victory': banner(True), 'UI/Outcome/Banner_Defeat': banner(False),
        'UI/Outcome/Rays': rays(),
        'UI/Battle/SpellButton': spell_button(), 'UI/Battle/SpellCooldown': spell_cooldown(), 'UI/Battle/Crosshair': crosshair(),
        'UI/Battle/CriticalStrike': critical_burst(), 'UI/Battle/HitCastle': hit_puff(),
        'UI/Buttons/Go': go_button(),
    }
    for kind in ('Quest', 'Spell', 'Trap', 'Enemy', 'Mission'):
        for state in ('Normal', 'Selected', 'Locked'):
            items['UI/Rows/%s_%s' % (kind, state)] = row(kind, state)
    for c in BUTTONS:
        items['UI/Buttons/Button_%s' % c] = button(c)
        items['UI/Buttons/Button_%s_Pressed' % c] = button(c, True)
        items['UI/Buttons/Round_%s' % c] = round_button(c)
    for k in BARS:
        items['UI/Bars/Fill_%s' % k] = bar_fill(k)
    for k, c in SAFE_BARS.items():
        items['UI/Bars/Safe/Fill_%s' % k] = bar_fill(k, c, 0.78, 1.45)
    items['UI/Bars/Safe/Fill_Enemy'] = enemy_bar_fill(SAFE_ENEMY, 0.78, 1.45)
    for pos in ('Left', 'Middle', 'Right'):
        for st in ('Spent', 'Unspent', 'Previsualize'):
            name = ('%sPoint%s' % (pos, st)) if pos != 'Middle' else ('Point%s' % st)
            items['UI/Gauge/%s' % name] = gauge_cell(pos, st)
    for name, col in PANELS.items():
        folder = 'UI/Popups' if name.startswith('Popup_') else 'UI/Panels'
        pname = name[len('Popup_'):] if name.startswith('Popup_') else name
        items['%s/%s' % (folder, pname)] = panel(col, dark=name == 'LostConnection')
    for rel, (text, meta) in items.items():
        write(rel, text, meta)

if __name__ == '__main__':
    main()
