from common import *

S = 128  # icon reference size
GOLD, GOLD_SH, GOLD_HI = '#f2c23a', '#c9951e', '#fbe39a'
DIAMOND, DIAMOND_SH, DIAMOND_HI = '#4fc3e8', '#2f93c0', '#c8f1fb'
STAMINA, STAMINA_SH = '#7cc865', '#4a9640'
RED, RED_SH = '#d04a3a', '#a3352a'
BLUE, BLUE_SH = '#3e7cc9', '#2c5c99'
PURPLE, PURPLE_SH = '#8a55c2', '#66399a'
WOOD, WOOD_SH = '#b0733e', '#8a5530'
IRON, IRON_SH, IRON_HI = '#b9c3cc', '#8894a0', '#eef2f5'
PARCH, PARCH_SH = '#f3e3bf', '#e2ca98'
LEATHER, LEATHER_SH = '#7a3f22', '#5e2e18'
WHITE = '#fffaf0'

def icon(*items):
    return svg(S, S, *items)

def star_points(cx, cy, ro, ri, n=5, rot=-90):
    pts = []
    for i in range(2 * n):
        r = ro if i % 2 == 0 else ri
        a = math.radians(rot + i * 180 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts

def coin(cx=64, cy=64, r=50, id='coin'):
    return group(id, circle(cx, cy, r, GOLD_SH, stroke=OUT, sw=OW), circle(cx - 4, cy - 4, r - 8, GOLD),
                 circle(cx - 4, cy - 4, r - 18, 'none', stroke=GOLD_SH, sw=4),
                 path('M%s %s Q%s %s %s %s' % (f(cx - r * 0.55), f(cy - r * 0.1), f(cx - r * 0.5), f(cy - r * 0.6), f(cx - r * 0.05), f(cy - r * 0.65)), 'none', stroke=GOLD_HI, sw=6))

def gold():
    return icon(group('coins', coin(74, 78, 40, 'coin-back'), coin(52, 56, 44, 'coin-front')))

def diamond_shape(cx, cy, s, id='diamond'):
    top, mid, bot = cy - 0.5 * s, cy - 0.18 * s, cy + 0.58 * s
    outline = [(cx - 0.36 * s, top), (cx + 0.36 * s, top), (cx + 0.6 * s, mid), (cx, bot), (cx - 0.6 * s, mid)]
    return group(id, poly(outline, DIAMOND),
                 poly([(cx + 0.1 * s, mid), (cx + 0.6 * s, mid), (cx, bot)], DIAMOND_SH),
                 poly([(cx - 0.36 * s, top), (cx - 0.1 * s, top), (cx - 0.28 * s, mid), (cx - 0.6 * s, mid)], DIAMOND_HI),
                 poly([(cx - 0.28 * s, mid), (cx + 0.1 * s, mid), (cx, bot)], shade(DIAMOND, 1.15)),
                 line(cx - 0.6 * s, mid, cx + 0.6 * s, mid, OUT, 3),
                 poly(outline, 'none', stroke=OUT, sw=OW))

def diamond():
    return icon(diamond_shape(64, 62, 96), group('sparkle', poly(star_points(104, 24, 12, 4, 4), WHITE, stroke=OUT, sw=2)))

def bolt(cx=64, cy=64, s=1.0, fill=STAMINA, sh=STAMINA_SH, id='bolt'):
    pts = [(72, 8), (28, 72), (60, 72), (48, 120), (100, 48), (66, 48), (82, 8)]
    pts = [(cx + (x - 64) * s, cy + (y - 64) * s) for x, y in pts]
    sh_pts = [pts[3], pts[4], pts[5], (cx + 2 * s, cy + 8 * s)]
    return group(id, poly(pts, fill), poly(sh_pts, sh), poly(pts, 'none', stroke=OUT, sw=OW))

def stamina():
    return icon(circle(64, 64, 54, '#e8f5e0', stroke=OUT, sw=OW, id='badge'), bolt(64, 64, 0.8))

def arrow_shape(x0, y0, x1, y1, id='arrow', shaft='#cf9357'):
    a = math.atan2(y1 - y0, x1 - x0)
    ca, sa = math.cos(a), math.sin(a)
    def P(u, v):  # along, across from the tip
        return (x1 + u * ca - v * sa, y1 + u * sa + v * ca)
    head = [P(0, 0), P(-22, -12), P(-16, 0), P(-22, 12)]
    fx, fy = x0, y0
    def F(u, v):
        return (fx + u * ca - v * sa, fy + u * sa + v * ca)
    fletch = [F(0, 0), F(-8, -10), F(14, -10), F(22, 0), F(14, 10), F(-8, 10)]
    return group(id, line(x0, y0, x1 - 14 * ca, y1 - 14 * sa, OUT, 10), line(x0, y0, x1 - 14 * ca, y1 - 14 * sa, shaft, 5),
                 poly(fletch, RED, stroke=OUT, sw=3), poly(head, IRON, stroke=OUT, sw=3))

def multishot():
    return icon(circle(64, 64, 56, '#fde8a8', stroke=OUT, sw=OW, id='badge'),
                arrow_shape(24, 96, 104, 30, 'arrow-top'), arrow_shape(22, 100, 112, 68, 'arrow-middle'), arrow_shape(24, 104, 92, 108, 'arrow-low'))

def pierceshot():
    return icon(circle(64, 64, 56, '#dcecfb', stroke=OUT, sw=OW, id='badge'),
                group('targets', circle(58, 64, 16, '#7cc865', stroke=OUT, sw=3), circle(86, 64, 14, '#d04a3a', stroke=OUT, sw=3)),
                arrow_shape(14, 64, 116, 64, 'arrow', shaft='#3e7cc9'),
                group('speed-lines', line(22, 40, 44, 40, OUT, 3), line(22, 88, 44, 88, OUT, 3)))

def brutalshot():
    burst = star_points(92, 40, 30, 14, 8)
    return icon(circle(64, 64, 56, '#fbd3c8', stroke=OUT, sw=OW, id='badge'),
                group('impact', poly(burst, '#e88a2e', stroke=OUT, sw=3), circle(92, 40, 9, '#fbe39a')),
                group('heavy-arrow', line(22, 106, 82, 50, OUT, 16), line(22, 106, 82, 50, '#8a5530', 9),
                      poly([(96, 36), (66, 48), (84, 66)], IRON, stroke=OUT, sw=OWS),
                      poly([(22, 106), (12, 92), (30, 88), (38, 98), (34, 116), (20, 114)], RED, stroke=OUT, sw=3)))

def spiketrap():
    spikes = []
    for cx, h in [(34, 54), (64, 74), (94, 54)]:
        pts = [(cx - 14, 100), (cx - 14, 100 - h + 18), (cx, 100 - h), (cx + 14, 100 - h + 18), (cx + 14, 100)]
        spikes.append(group(None, poly(pts, IRON), poly([(cx + 2, 104 - h), (cx + 14, 100 - h + 18), (cx + 14, 100), (cx + 2, 100)], IRON_SH),
                            poly(pts, 'none', stroke=OUT, sw=OWS)))
    return icon(group('spikes', spikes), rect(10, 96, 108, 20, '#7a6a5a', rx=7, stroke=OUT, sw=OW, id='socket'))

def supportarcher():
    d = 'M40 14 Q104 64 40 114'
    return icon(group('bow', path(d, 'none', stroke=OUT, sw=16), path(d, 'none', stroke=WOOD, sw=9), line(40, 14, 40, 114, '#f3e3bf', 3)),
                arrow_shape(22, 64, 116, 64),
                group('helmet', path('M62 106 Q62 80 86 80 Q110 80 110 106 Z', IRON, stroke=OUT, sw=OWS), rect(56, 102, 60, 10, IRON_SH, rx=4, stroke=OUT, sw=3)))

def gear():
    teeth = []
    for i in range(8):
        a = i * 45
        teeth.append(rect(56, 6, 16, 24, '#9aa3ad', rx=3, stroke=OUT, sw=OWS, id=None).replace('<rect ', '<rect transform="rotate(%d 64 64)" ' % a))
    return icon(group('teeth', teeth), circle(64, 64, 40, '#9aa3ad', stroke=OUT, sw=OW, id='wheel'),
                path('M34 56 A32 32 0 0 1 60 32', 'none', stroke='#d7dde3', sw=6),
                circle(64, 64, 15, '#5f5a55', stroke=OUT, sw=OWS, id='hub'))

def scroll_check():
    return icon(group('scroll', rect(24, 18, 80, 92, PARCH, rx=8, stroke=OUT, sw=OW), rect(84, 22, 16, 84, PARCH_SH),
                      rect(16, 10, 96, 18, WOOD, rx=9, stroke=OUT, sw=OWS), rect(16, 100, 96, 18, WOOD, rx=9, stroke=OUT, sw=OWS),
                      line(38, 44, 88, 44, PARCH_SH, 5), line(38, 58, 78, 58, PARCH_SH, 5)),
                group('check', path('M42 80 L58 94 L94 62', 'none', stroke=OUT, sw=16), path('M42 80 L58 94 L94 62', 'none', stroke='#5dae4b', sw=8)))

def bestiary():
    return icon(group('book', rect(18, 16, 92, 98, '#5a9f4b', rx=8, stroke=OUT, sw=OW), rect(92, 20, 14, 90, '#3f7e33'),
                      rect(18, 96, 92, 18, PARCH, stroke=OUT, sw=OWS), rect(30, 16, 10, 98, '#3f7e33')),
                group('claw', [path('M%d 40 Q%d 64 %d 82' % (x, x + 10, x - 4), 'none', stroke=OUT, sw=10) for x in (56, 72, 88)],
                      [path('M%d 40 Q%d 64 %d 82' % (x, x + 10, x - 4), 'none', stroke='#fff2cc', sw=4) for x in (56, 72, 88)]))

def store():
    return icon(group('bag', path('M22 54 Q22 40 36 40 H92 Q106 40 106 54 L112 108 Q112 118 100 118 H28 Q16 118 16 108 Z', '#c2452d', stroke=OUT, sw=OW),
                      path('M92 44 Q104 46 104 58 L110 110 Q108 116 98 116 L90 116 Z', '#93321f'),
                      path('M44 44 V32 Q44 12 64 12 Q84 12 84 32 V44', 'none', stroke=OUT, sw=8)),
                diamond_shape(64, 80, 44))

def account():
    return icon(circle(64, 64, 56, '#dcecfb', stroke=OUT, sw=OW, id='badge'),
                group('person', circle(64, 50, 20, BLUE, stroke=OUT, sw=OWS),
                      path('M28 104 Q30 76 64 76 Q98 76 100 104 Z', BLUE, stroke=OUT, sw=OWS),
                      path('M80 82 Q96 88 98 104 L84 104 Z', BLUE_SH)))

def cross(col=RED):
    d = 'M36 36 L92 92 M92 36 L36 92'
    return group('cross', path(d, 'none', stroke=OUT, sw=26), path(d, 'none', stroke=col, sw=16), path('M40 40 L60 60', 'none', stroke=shade(col, 1.35), sw=5))

def close():
    return icon(cross())

def chevron(direction):
    d = {'Right': 'M46 24 L86 64 L46 104', 'Left': 'M82 24 L42 64 L82 104',
         'Up': 'M24 82 L64 42 L104 82', 'Down': 'M24 46 L64 86 L104 46'}[direction]
    return icon(group('arrow-' + direction.lower(), path(d, 'none', stroke=OUT, sw=30), path(d, 'none', stroke=GOLD, sw=18),
                      path(d, 'none', stroke=GOLD_HI, sw=5, opacity=0.8)))

def lock():
    return icon(group('shackle', path('M40 58 V42 Q40 16 64 16 Q88 16 88 42 V58', 'none', stroke=OUT, sw=18), path('M40 58 V42 Q40 16 64 16 Q88 16 88 42 V58', 'none', stroke=IRON, sw=9)),
                group('body', rect(24, 54, 80, 62, GOLD, rx=12, stroke=OUT, sw=OW), rect(84, 58, 16, 54, GOLD_SH),
                      circle(64, 78, 9, OUT), rect(60, 80, 8, 20, OUT, rx=3)))

def check():
    d = 'M26 66 L52 92 L102 34'
    return icon(group('check', path(d, 'none', stroke=OUT, sw=30), path(d, 'none', stroke='#5dae4b', sw=18), path('M30 66 L50 86', 'none', stroke='#9ad98a', sw=5)))

def plus(col='#5dae4b'):
    d = 'M64 24 V104 M24 64 H104'
    return icon(group('plus', path(d, 'none', stroke=OUT, sw=32, cap='round'), path(d, 'none', stroke=col, sw=20, cap='round')))

def minus(col=RED):
    d = 'M24 64 H104'
    return icon(group('minus', path(d, 'none', stroke=OUT, sw=32), path(d, 'none', stroke=col, sw=20)))

def video():
    return icon(group('screen', rect(12, 24, 104, 76, '#5f5a55', rx=12, stroke=OUT, sw=OW), rect(22, 34, 84, 56, '#3e7cc9', rx=6),
                      poly([(54, 46), (82, 62), (54, 78)], WHITE, stroke=OUT, sw=3)),
                group('stand', rect(44, 100, 40, 12, '#5f5a55', rx=4, stroke=OUT, sw=3)))

def warning():
    tri = [(64, 12), (120, 112), (8, 112)]
    return icon(group('sign', poly(tri, GOLD, stroke=OUT, sw=OW), poly([(64, 12), (120, 112), (80, 112)], GOLD_SH), poly(tri, 'none', stroke=OUT, sw=OW),
                      rect(57, 40, 14, 44, OUT, rx=6), circle(64, 98, 8, OUT)))

def battle():
    s1 = 'M22 106 L96 32'
    s2 = 'M106 106 L32 32'
    def sword(d, id):
        return group(id, path(d, 'none', stroke=OUT, sw=18), path(d, 'none', stroke=IRON, sw=10))
    return icon(sword(s1, 'sword-1'), sword(s2, 'sword-2'),
                group('hilts', line(16, 88, 40, 112, OUT, 14), line(16, 88, 40, 112, GOLD, 7), line(88, 112, 112, 88, OUT, 14), line(88, 112, 112, 88, GOLD, 7)))

def hero():
    return icon(circle(64, 64, 56, '#e8f5e0', stroke=OUT, sw=OW, id='badge'),
                group('head', circle(64, 66, 30, '#f2c9a0', stroke=OUT, sw=OWS),
                      path('M32 62 Q30 30 64 28 Q98 30 96 62 Q84 46 64 48 Q44 46 32 62 Z', '#5a9f4b', stroke=OUT, sw=OWS),
                      path('M88 36 L110 20 L98 46 Z', '#5a9f4b', stroke=OUT, sw=3),
                      circle(54, 70, 4, OUT), circle(76, 70, 4, OUT), path('M56 82 Q64 88 72 82', 'none', stroke=OUT, sw=3)))

def castle():
    return icon(group('towers', rect(14, 40, 34, 76, '#a9a39a', stroke=OUT, sw=OWS), rect(80, 40, 34, 76, '#a9a39a', stroke=OUT, sw=OWS),
                      poly([(10, 42), (31, 10), (52, 42)], '#5b6f8f', stroke=OUT, sw=OWS), poly([(76, 42), (97, 10), (118, 42)], '#5b6f8f', stroke=OUT, sw=OWS)),
                group('wall', rect(44, 60, 40, 56, '#c9c3b8', stroke=OUT, sw=OWS), path('M54 116 V96 Q64 84 74 96 V116 Z', WOOD_SH, stroke=OUT, sw=3)))

def spells():
    return icon(group('spellbook', rect(20, 16, 88, 98, PURPLE, rx=8, stroke=OUT, sw=OW), rect(90, 20, 14, 90, PURPLE_SH),
                      rect(20, 96, 88, 18, PARCH, stroke=OUT, sw=OWS)),
                group('rune', poly(star_points(62, 56, 26, 11), GOLD, stroke=OUT, sw=3)))

def traps():
    return spiketrap()

def menu():
    return icon(group('lines', [rect(18, y, 92, 18, PARCH, rx=9, stroke=OUT, sw=OWS) for y in (22, 55, 88)]))

def play():
    return icon(circle(64, 64, 56, '#5dae4b', stroke=OUT, sw=OW, id='badge'), poly([(50, 36), (94, 64), (50, 92)], WHITE, stroke=OUT, sw=OWS, id='triangle'))

def pause():
    return icon(circle(64, 64, 56, BLUE, stroke=OUT, sw=OW, id='badge'),
                group('bars', rect(44, 38, 14, 52, WHITE, rx=4, stroke=OUT, sw=3), rect(70, 38, 14, 52, WHITE, rx=4, stroke=OUT, sw=3)))

def reset():
    d = 'M96 64 A32 32 0 1 1 84 38'
    return icon(group('circle-arrow', path(d, 'none', stroke=OUT, sw=20), path(d, 'none', stroke=BLUE, sw=11),
                      poly([(74, 22), (104, 30), (84, 54)], BLUE, stroke=OUT, sw=3)))

def upgrade():
    pts = [(64, 12), (110, 62), (84, 62), (84, 116), (44, 116), (44, 62), (18, 62)]
    return icon(group('up-arrow', poly(pts, '#5dae4b'), poly([(64, 12), (110, 62), (84, 62), (84, 116), (70, 116), (70, 30)], '#4a9640'),
                      poly(pts, 'none', stroke=OUT, sw=OW)))

def sound():
    return icon(group('speaker', poly([(16, 48), (40, 48), (70, 22), (70, 106), (40, 80), (16, 80)], IRON, stroke=OUT, sw=OW)),
                group('waves', path('M84 44 Q96 64 84 84', 'none', stroke=OUT, sw=8), path('M98 30 Q118 64 98 98', 'none', stroke=OUT, sw=8)))

def info():
    return icon(circle(64, 64, 56, BLUE, stroke=OUT, sw=OW, id='badge'), circle(64, 36, 9, WHITE, stroke=OUT, sw=3),
                rect(55, 54, 18, 46, WHITE, rx=6, stroke=OUT, sw=3))

def language():
    return icon(circle(64, 64, 54, '#4fc3e8', stroke=OUT, sw=OW, id='globe'),
                group('land', path('M30 40 Q48 30 58 44 Q54 60 38 64 Q26 58 30 40 Z', '#5dae4b', stroke=OUT, sw=3),
                      path('M70 70 Q92 62 100 80 Q92 100 74 98 Q64 84 70 70 Z', '#5dae4b', stroke=OUT, sw=3)),
                ellipse(64, 64, 22, 54, 'none', stroke=OUT, sw=3), line(10, 64, 118, 64, OUT, 3))

def quill():
    return icon(group('feather', path('M104 12 Q60 20 36 86 L44 92 Q90 62 104 12 Z', WHITE, stroke=OUT, sw=OW),
                      path('M104 12 Q76 44 40 90', 'none', stroke=PARCH_SH, sw=4)),
                group('nib', line(40, 88, 24, 116, OUT, 6)),
                ellipse(30, 114, 16, 6, BLUE, stroke=OUT, sw=3, id='ink'))

def unplugged():
    return icon(group('cloud', path('M28 86 Q10 86 12 68 Q14 50 34 52 Q38 26 64 28 Q90 28 94 52 Q118 50 116 70 Q114 86 98 86 Z', '#d7dde3', stroke=OUT, sw=OW)),
                cross(RED).replace('<g id="cross">', '<g id="cross" transform="translate(38 46) scale(0.42)">'))

def trophy():
    return icon(group('cup', path('M34 16 H94 V46 Q94 80 64 82 Q34 80 34 46 Z', GOLD, stroke=OUT, sw=OW),
                      path('M80 18 H94 V46 Q94 72 74 80 Q84 60 80 18 Z', GOLD_SH),
                      path('M34 28 H16 Q14 54 38 60', 'none', stroke=OUT, sw=6), path('M94 28 H112 Q114 54 90 60', 'none', stroke=OUT, sw=6)),
                group('stand', rect(56, 80, 16, 18, GOLD_SH, stroke=OUT, sw=3), rect(36, 98, 56, 16, WOOD, rx=4, stroke=OUT, sw=OWS)))

def skull():
    return icon(group('skull', path('M24 60 Q24 16 64 16 Q104 16 104 60 Q104 80 88 86 V106 H40 V86 Q24 80 24 60 Z', '#f3ecdc', stroke=OUT, sw=OW),
                      circle(48, 60, 12, OUT), circle(80, 60, 12, OUT), poly([(64, 72), (58, 86), (70, 86)], OUT),
                      line(54, 96, 54, 106, OUT, 4), line(64, 96, 64, 106, OUT, 4), line(74, 96, 74, 106, OUT, 4)))

def hourglass():
    return icon(group('frame', rect(24, 10, 80, 14, WOOD, rx=5, stroke=OUT, sw=OWS), rect(24, 104, 80, 14, WOOD, rx=5, stroke=OUT, sw=OWS)),
                group('glass', path('M34 24 H94 Q94 56 70 64 Q94 72 94 104 H34 Q34 72 58 64 Q34 56 34 24 Z', '#dcecfb', stroke=OUT, sw=OWS),
                      path('M46 36 H82 Q78 52 64 58 Q50 52 46 36 Z', GOLD), path('M40 100 Q46 82 64 78 Q82 82 88 100 Z', GOLD)))

ICONS = {
    'Gold': gold, 'Diamond': diamond, 'Stamina': stamina, 'MultiShot': multishot, 'PierceShot': pierceshot, 'BrutalShot': brutalshot,
    'SpikeTrap': spiketrap, 'SupportArcher': supportarcher, 'Settings': gear, 'Missions': scroll_check,
    'Bestiary': bestiary, 'Store': store, 'Account': account, 'Close': close,
    'ArrowLeft': lambda: chevron('Left'), 'ArrowRight': lambda: chevron('Right'), 'ArrowUp': lambda: chevron('Up'), 'ArrowDown': lambda: chevron('Down'),
    'Lock': lock, 'Check': check, 'Plus': plus, 'Minus': minus, 'Video': video, 'Warning': warning, 'Battle': battle,
    'Hero': hero, 'Castle': castle, 'Spells': spells, 'Menu': menu, 'Play': play, 'Pause': pause,
    'Reset': reset, 'Upgrade': upgrade, 'Sound': sound, 'Info': info, 'Language': language, 'Credits': quill,
    'LostConnection': unplugged, 'Achievement': trophy, 'Boss': skull, 'Daily': hourglass,
}

def main():
    for name, fn in ICONS.items():
        write('UI/Icons/%s' % name, fn())


def lesname_emblem():
    return icon(circle(64, 64, 56, '#9bd7f0', stroke=OUT, sw=OW, id='badge'),
                path('M12 80 Q40 58 64 74 Q90 56 116 78 A56 56 0 0 1 12 80 Z', '#5dae4b', id='meadow'),
                group('tree', rect(60, 56, 10, 24, WOOD, stroke=OUT, sw=3), circle(65, 44, 20, '#3f8f3a', stroke=OUT, sw=OWS),
                      circle(59, 38, 7, '#6fb35a')),
                circle(64, 64, 56, 'none', stroke=OUT, sw=OW))

def tours_emblem():
    leaf = 'M64 20 L74 44 L98 36 L88 58 L108 70 L84 76 L88 100 L64 86 L40 100 L44 76 L20 70 L40 58 L30 36 L54 44 Z'
    return icon(circle(64, 64, 56, '#f6c88d', stroke=OUT, sw=OW, id='badge'),
                group('maple-leaf', path(leaf, '#e0812e', stroke=OUT, sw=OWS), path('M64 40 V112', 'none', stroke=OUT, sw=4),
                      path('M64 20 L74 44 L98 36 L88 58 L108 70 L84 76 L88 100 L64 86 Z', '#c2452d', opacity=0.5)))

def difficulty(n):
    cols = {1: '#5dae4b', 2: '#e88a2e', 3: '#d04a3a'}
    c = cols[n]
    items = [path('M64 8 L112 24 V60 Q112 100 64 120 Q16 100 16 60 V24 Z', c, stroke=OUT, sw=OW, id='shield'),
             path('M64 8 L112 24 V60 Q112 100 64 120 Z', shade(c, 0.8))]
    xs = {1: [64], 2: [48, 80], 3: [38, 64, 90]}[n]
    items.append(group('skulls', [group(None, circle(x, 58, 12, '#f3ecdc', stroke=OUT, sw=3), rect(x - 7, 64, 14, 10, '#f3ecdc', stroke=OUT, sw=2),
                                        circle(x - 4, 57, 3, OUT), circle(x + 4, 57, 3, OUT)) for x in xs]))
    items.append(path('M64 8 L112 24 V60 Q112 100 64 120 Q16 100 16 60 V24 Z', 'none', stroke=OUT, sw=OW))
    return icon(*items)

ICONS.update({'Lesname': lesname_emblem, 'Tours': tours_emblem,
              'Easy': lambda: difficulty(1), 'Medium': lambda: difficulty(2), 'Hard': lambda: difficulty(3)})

if __name__ == '__main__':
    main()
