from common import *

W, H = 1920, 1080
GROUND_TOP, GROUND_BOTTOM = 790, 900   # the band enemies walk on

PAL = {
    'Lesname': dict(sky=['#bfe8f6', '#9bd7f0', '#7cc6ea'], sun='#fff1b8', cloud='#ffffff', cloud_sh='#dcefF7',
                    far=['#9fd08a', '#86c174'], mid=['#6fb35a', '#5a9f4b'], tree='#3f8f3a', tree_sh='#2f7430',
                    trunk='#8a5530', road='#d3a768', road_sh='#b48648', road_edge='#a0733d',
                    grass='#5dae4b', grass_sh='#4a9640', grass_hi='#7cc865', flower=['#f4d64a', '#f08aa0', '#ffffff']),
    'Tours': dict(sky=['#fbe1b0', '#f6c88d', '#eeaa74'], sun='#fff0c8', cloud='#fff6e6', cloud_sh='#f3d8bb',
                  far=['#c99a7a', '#b7866a'], mid=['#b7783f', '#9c6233'], tree='#e0812e', tree_sh='#b85f22',
                  trunk='#6e4128', road='#b9a48a', road_sh='#9a8670', road_edge='#857362',
                  grass='#9a9a4a', grass_sh='#7f7f3b', grass_hi='#b5b55c', flower=['#c2452d', '#e9b43a', '#e0812e']),
}

def sky(p, variant):
    s = p['sky']
    items = [rect(0, 0, W, H, s[2], id='sky-low'),
             rect(0, 0, W, 520, s[1], id='sky-middle'),
             rect(0, 0, W, 260, s[0], id='sky-high')]
    sx, sy = (1500, 190) if variant == 1 else (1250, 250)
    items.append(group('sun', circle(sx, sy, 110, p['sun'], opacity=0.35), circle(sx, sy, 78, p['sun'])))
    clouds = []
    rnd = random.Random(variant * 7 + len(p['sky'][0]))
    for i, (cx, cy, sc) in enumerate([(520, 160, 1.0), (980, 110, 0.7), (1700, 330, 0.85), (260, 380, 0.6)][: 3 + variant % 2]):
        clouds.append(cloud(cx, cy, sc, p, 'cloud-%d' % (i + 1)))
    items.append(group('clouds', clouds))
    return group('sky', items)

def cloud(cx, cy, s, p, id):
    c = [(0, 0, 60), (-70, 18, 44), (70, 14, 48), (-30, -30, 46), (34, -34, 40)]
    body = [circle(cx + dx * s, cy + dy * s, r * s, p['cloud']) for dx, dy, r in c]
    base = rect(cx - 110 * s, cy + 10 * s, 220 * s, 50 * s, p['cloud'], rx=25 * s)
    under = path('M%s %s Q%s %s %s %s Z' % (f(cx - 105 * s), f(cy + 45 * s), f(cx), f(cy + 78 * s), f(cx + 105 * s), f(cy + 45 * s)), p['cloud_sh'])
    return group(id, body, base, under)

def hills(y0, amp, n, seed, fill, fill_sh, id):
    """A row of round hills; the shade is the same ridge lowered a little, so it follows the contour."""
    rnd = random.Random(seed)
    step = W / n
    ridge = []
    x = 0.0
    for i in range(n):
        peak = y0 - amp * (0.6 + 0.4 * rnd.random())
        ridge.append((x + step / 2, peak, x + step, y0 + rnd.uniform(-10, 10)))
        x += step
    def outline(dy):
        d = 'M0 %s' % f(float(y0 + dy))
        for cx, cy, ex, ey in ridge:
            d += ' Q%s %s %s %s' % (f(cx), f(cy + dy), f(ex), f(ey + dy))
        return d
    return group(id, path(outline(0) + ' V%s H0 Z' % f(float(H)), fill), path(outline(36) + ' V%s H0 Z' % f(float(H)), fill_sh),
                 path(outline(0), 'none', stroke=OUT, sw=3, opacity=0.55))

def tree_round(x, y, s, p, id):
    trunk = rect(x - 9 * s, y - 60 * s, 18 * s, 60 * s, p['trunk'], stroke=OUT, sw=OW)
    crown = [circle(x, y - 95 * s, 55 * s, p['tree_sh']),
             circle(x - 8 * s, y - 103 * s, 46 * s, p['tree']),
             circle(x - 22 * s, y - 120 * s, 14 * s, shade(p['tree'], 1.25)),
             circle(x, y - 95 * s, 55 * s, 'none', stroke=OUT, sw=OW)]
    return group(id, trunk, crown)

def tree_pine(x, y, s, p, id):
    trunk = rect(x - 8 * s, y - 40 * s, 16 * s, 40 * s, p['trunk'], stroke=OUT, sw=OW)
    tiers = []
    for i, (w, top, bot) in enumerate([(70, 150, 40), (56, 190, 90), (40, 225, 140)]):
        pts = [(x - w * s, y - bot * s), (x, y - (top + 20) * s), (x + w * s, y - bot * s)]
        tiers.append(poly(pts, p['tree'], stroke=OUT, sw=OW))
        tiers.append(poly([(x, y - (top + 20) * s), (x + w * s, y - bot * s), (x + w * 0.2 * s, y - bot * s)], p['tree_sh']))
    return group(id, trunk, tiers)

def bush(x, y, p, id):
    parts = []
    for dx, dy, r in [(-30, -14, 24), (0, -26, 30), (30, -14, 24)]:
        parts.append(circle(x + dx, y + dy, r, p['grass_sh'], stroke=OUT, sw=OW))
    for dx, dy, r in [(-30, -14, 24), (0, -26, 30), (30, -14, 24)]:
        parts.append(circle(x + dx - 4, y + dy - 4, r - 6, p['grass_hi'] if p['grass'] != '#9a9a4a' else '#c56a2b'))
    parts.append(rect(x - 56, y - 8, 112, 8, p['grass_sh']))
    return group(id, parts)

def ground(p, variant):
    items = []
    items.append(rect(0, 700, W, H - 700, p['grass'], id='meadow'))
    # back verge with a soft lighter strip
    items.append(rect(0, 700, W, 18, p['grass_hi'], id='meadow-light'))
    # the walking road: a clear horizontal band
    road = group('road',
                 rect(0, GROUND_TOP, W, GROUND_BOTTOM - GROUND_TOP, p['road']),
                 rect(0, GROUND_BOTTOM - 26, W, 26, p['road_sh']),
                 line(0, GROUND_TOP, W, GROUND_TOP, OUT, OW),
                 line(0, GROUND_BOTTOM, W, GROUND_BOTTOM, OUT, OW))
    items.append(road)
    rnd = random.Random(variant * 31 + 5)
    stones = []
    for i in range(22):
        x = 420 + rnd.random() * 1480
        y = GROUND_TOP + 18 + rnd.random() * (GROUND_BOTTOM - GROUND_TOP - 50)
        stones.append(ellipse(x, y, 10 + rnd.random() * 8, 5 + rnd.random() * 3, p['road_edge'], opacity=0.7))
    items.append(group('road-pebbles', stones))
    items.append(rect(0, GROUND_BOTTOM, W, H - GROUND_BOTTOM, p['grass_sh'], id='foreground'))
    tufts = []
    for i in range(26):
        x = 40 + rnd.random() * 1860
        y = GROUND_BOTTOM + 40 + rnd.random() * 130
        tufts.append(path('M%s %s l8 -26 l6 22 l8 -30 l6 34 Z' % (f(x), f(y)), p['grass_hi']))
    items.append(group('grass-tufts', tufts))
    flowers = []
    for i in range(18):
        x = 420 + rnd.random() * 1480
        y = 725 + rnd.random() * 50
        flowers.append(circle(x, y, 6, p['flower'][i % 3], stroke=OUT, sw=2))
    items.append(group('flowers', flowers))
    bushes = []
    for i, x in enumerate([470, 980, 1290, 1760][: 3 + variant % 2]):
        bushes.append(bush(x + variant * 40, 790, p, 'bush-%d' % (i + 1)))
    items.append(group('bushes', bushes))
    return group('ground', items)

def mountains(variant):
    """The Towers: the rocky peaks above Tours' pass, snow on their tops."""
    rnd = random.Random(variant * 5 + 2)
    rock, rock_sh, snow = '#9a8f9c', '#7c7184', '#f7f1e8'
    items = []
    x = -120.0
    i = 0
    while x < W:
        w = 300 + rnd.random() * 220
        h = 230 + rnd.random() * 170
        base = 600
        px = x + w * (0.4 + 0.2 * rnd.random())
        top = base - h
        body = [(x, base), (px, top), (x + w, base)]
        cap = [(px - w * 0.13, top + h * 0.22), (px, top), (px + w * 0.15, top + h * 0.24), (px + w * 0.05, top + h * 0.18), (px - w * 0.04, top + h * 0.26)]
        items.append(group('peak-%d' % (i + 1), poly(body, rock), poly([(px, top), (x + w, base), (px + w * 0.08, base)], rock_sh),
                           poly(cap, snow), poly(body, 'none', stroke=OUT, sw=3, opacity=0.55)))
        x += w * 0.62
        i += 1
    return group('mountains', items)

def far_layer(p, variant, loc, extras=()):
    items = [mountains(variant)] if loc == 'Tours' else []
    items += [hills(560, 150 if variant == 1 else 110, 5 + variant, variant * 13, p['far'][0], p['far'][1], 'far-hills')]
    if loc == 'Tours':
        items.append(far_town(variant))
    items.extend(extras)
    items.append(hills(690, 90, 7, variant * 17 + 3, p['mid'][0], p['mid'][1], 'near-hills'))
    return group('far', items)

def far_town(variant):
    st, sh = '#9c948a', '#7d766e'
    roof = '#a8432c'
    x0 = 1100 if variant == 1 else 700
    items = []
    for i, (dx, w, h) in enumerate([(0, 60, 120), (70, 90, 80), (170, 50, 160), (230, 80, 95)]):
        x = x0 + dx
        items.append(rect(x, 560 - h, w, h + 60, st, stroke=OUT, sw=3))
        items.append(rect(x + w * 0.7, 560 - h, w * 0.3, h + 60, sh))
        items.append(poly([(x - 6, 560 - h), (x + w / 2, 560 - h - 40), (x + w + 6, 560 - h)], roof, stroke=OUT, sw=3))
    return group('far-town', items, opacity=0.9)

def trees(p, variant, loc):
    rnd = random.Random(variant * 3 + (1 if loc == 'Tours' else 0))
    items = []
    xs = [560, 760, 1080, 1380, 1650, 1840] if variant == 1 else [620, 900, 1230, 1520, 1780]
    for i, x in enumerate(xs):
        s = 0.8 + rnd.random() * 0.5
        y = 712 + rnd.random() * 20
        if loc == 'Tours':
            cols = dict(p)
            cols['tree'] = ['#e0812e', '#c2452d', '#e9b43a'][i % 3]
            cols['tree_sh'] = shade(cols['tree'], 0.78)
            items.append(tree_round(x, y, s, cols, 'tree-%d' % (i + 1)))
        else:
            items.append((tree_pine if i % 2 else tree_round)(x, y, s, p, 'tree-%d' % (i + 1)))
    return group('trees', items)

def windmill(x, y, with_sails=True):
    body = [poly([(x - 34, y), (x - 22, y - 130), (x + 22, y - 130), (x + 34, y)], '#e8d3a8', stroke=OUT, sw=3),
            poly([(x + 6, y - 130), (x + 22, y - 130), (x + 34, y), (x + 12, y)], '#cdb585'),
            poly([(x - 30, y - 128), (x, y - 168), (x + 30, y - 128)], '#c2452d', stroke=OUT, sw=3),
            rect(x - 10, y - 36, 20, 36, '#8a5530', stroke=OUT, sw=3)]
    if not with_sails:
        return group('windmill', body, circle(x, y - 140, 9, '#6e4128', stroke=OUT, sw=3))
    return group('windmill', body, sails_of(x, y - 140), circle(x, y - 140, 9, '#6e4128', stroke=OUT, sw=3))

def sails_of(cx, cy):
    """The windmill's four sails around their hub at (cx, cy)."""
    sails = []
    for a in (20, 110, 200, 290):
        r = math.radians(a)
        ex, ey = cx + math.cos(r) * 110, cy + math.sin(r) * 110
        sails.append(line(cx, cy, ex, ey, '#6e4128', 6))
        px, py = -math.sin(r) * 22, math.cos(r) * 22
        mx, my = cx + math.cos(r) * 40, cy + math.sin(r) * 40
        sails.append(poly([(mx, my), (ex, ey), (ex + px, ey + py), (mx + px, my + py)], '#f3e3bf', stroke=OUT, sw=3))
    return group('sails', sails)

def fence(x0, x1, y):
    posts = [rect(x, y - 46, 14, 50, '#b0733e', stroke=OUT, sw=3) for x in range(int(x0), int(x1), 120)]
    rails = [rect(x0, y - 38, x1 - x0, 9, '#cf9357', stroke=OUT, sw=3), rect(x0, y - 20, x1 - x0, 9, '#cf9357', stroke=OUT, sw=3)]
    return group('fence', rails, posts)

def arch_ruin(x, y):
    st, sh = '#a9a39a', '#857e76'
    return group('ruined-arch',
                 rect(x, y - 220, 60, 220, st, stroke=OUT, sw=OW), rect(x + 44, y - 220, 16, 220, sh),
                 rect(x + 200, y - 150, 60, 150, st, stroke=OUT, sw=OW), rect(x + 244, y - 150, 16, 150, sh),
                 path('M%s %s Q%s %s %s %s L%s %s Q%s %s %s %s Z' % (f(float(x)), f(float(y - 220)), f(float(x + 130)), f(float(y - 320)), f(float(x + 190)), f(float(y - 250)),
                      f(float(x + 180)), f(float(y - 210)), f(float(x + 120)), f(float(y - 270)), f(float(x + 60)), f(float(y - 180))), st, stroke=OUT, sw=OW),
                 [rect(x + dx, y - 24, 40, 24, st, rx=6, stroke=OUT, sw=3) for dx in (90, 140)])

def leaves_on_road(variant):
    rnd = random.Random(variant + 99)
    items = []
    for i in range(30):
        x = 420 + rnd.random() * 1480
        y = GROUND_TOP + 10 + rnd.random() * 90
        c = ['#e0812e', '#c2452d', '#e9b43a'][i % 3]
        items.append(ellipse(x, y, 9, 5, c, stroke=OUT, sw=2))
    return group('fallen-leaves', items)

def background(loc, variant, living=False):
    """The sky, far and near groups of a battle background; living leaves the sails out (the game turns them)."""
    p = PAL[loc]
    far = far_layer(p, variant, loc)
    extras_far, extras_near, extras_ground = [], [], []
    if loc == 'Lesname' and variant == 2:
        extras_far.append(windmill(1480, 600, with_sails=not living))
    if loc == 'Lesname' and variant == 1:
        extras_ground.append(fence(420, 1920, 792))
    if loc == 'Tours' and variant == 2:
        extras_near.append(arch_ruin(1380, 760))
    if loc == 'Tours':
        extras_ground.append(leaves_on_road(variant))
    if extras_far:
        far = far_layer(p, variant, loc, extras_far)
    near = group('near', extras_near, trees(p, variant, loc), ground(p, variant), extras_ground)
    return sky(p, variant), far, near

def house(x, y, w, h, wall, roof, id):
    return group(id,
                 rect(x, y - h, w, h, wall, stroke=OUT, sw=OW),
                 rect(x + w * 0.72, y - h, w * 0.28, h, shade(wall, 0.8)),
                 rect(x + w * 0.35, y - h * 0.55, w * 0.3, h * 0.55, '#6e4128', stroke=OUT, sw=3),
                 poly([(x - 14, y - h), (x + w / 2, y - h - h * 0.8), (x + w + 14, y - h)], roof, stroke=OUT, sw=OW),
                 poly([(x + w / 2, y - h - h * 0.8), (x + w + 14, y - h), (x + w / 2 + 8, y - h)], shade(roof, 0.8)))

def hub(loc, living=False):
    p = PAL[loc]
    # the hub: the castle stands on the left, a village behind the meadow, the book opens in the middle
    s, far, near = background(loc, 2, living)
    if loc == 'Lesname':
        homes = [house(1300, 716, 110, 80, '#e8d3a8', '#b0733e', 'house-1'), house(1460, 716, 90, 70, '#e8d3a8', '#c2452d', 'house-2'),
                 house(1620, 716, 120, 90, '#e8d3a8', '#8a5530', 'house-3')]
    else:
        homes = [house(1280, 716, 110, 100, '#c9c3b8', '#a8432c', 'house-1'), house(1440, 716, 90, 80, '#c9c3b8', '#6e4128', 'house-2'),
                 house(1600, 716, 130, 110, '#c9c3b8', '#a8432c', 'house-3')]
    return s, far, group('village', homes), near

# The looks a chapter can have (the game picks one per chapter: docs/art.md). Each sky is three flat
# bands (high, middle, low) and a sun or none; the far and near layers are tinted by the game.
SKIES = {
    ('Lesname', 'Day'): (['#bfe8f6', '#9bd7f0', '#7cc6ea'], (1500, 190, '#fff1b8')),
    ('Lesname', 'Morning'): (['#a9d6ee', '#d8e6dc', '#fbd7aa'], (380, 470, '#fff4d0')),
    ('Lesname', 'Dusk'): (['#4b4f86', '#b0668a', '#f29a62'], (1560, 500, '#ffc878')),
    ('Lesname', 'Overcast'): (['#a7b2be', '#b9c2cb', '#cbd2d8'], None),
    ('Lesname', 'Rain'): (['#7b8794', '#8b96a1', '#9ca6b0'], None),
    ('Tours', 'Day'): (['#fbe1b0', '#f6c88d', '#eeaa74'], (1250, 250, '#fff0c8')),
    ('Tours', 'Morning'): (['#cfe3ee', '#f4dcc2', '#f6c08d'], (420, 460, '#fff3d8')),
    ('Tours', 'Dusk'): (['#3f3f70', '#9c5a7a', '#e58a55'], (1500, 500, '#ffc070')),
    ('Tours', 'Overcast'): (['#b0aeb3', '#c0bbb8', '#cfc7bd'], None),
    ('Tours', 'Rain'): (['#807f88', '#8f8c92', '#a09a98'], None),
}
SKY_SCALE = 4   # the sky is flat bands: drawn at a quarter size and stretched, 25 pixels per unit

def sky_of(loc, look):
    bands, sun = SKIES[(loc, look)]
    k = 1.0 / SKY_SCALE
    items = [rect(0, 0, W * k, H * k, bands[2], id='sky-low'), rect(0, 0, W * k, 520 * k, bands[1], id='sky-middle'),
             rect(0, 0, W * k, 260 * k, bands[0], id='sky-high')]
    if sun:
        x, y, c = sun
        items.append(group('sun', circle(x * k, y * k, 110 * k, c, opacity=0.35), circle(x * k, y * k, 78 * k, c)))
    return svg(W * k, H * k, group('sky', items))

def cloud_part(i):
    """A drifting cloud, white (the game tints it for the look), on its own picture."""
    p = dict(cloud='#ffffff', cloud_sh='#dde9f0')
    shapes = [[(0, 0, 60), (-70, 18, 44), (70, 14, 48), (-30, -30, 46), (34, -34, 40)],
              [(0, 0, 52), (-56, 14, 40), (56, 12, 40), (-12, -30, 40)],
              [(0, 0, 56), (-80, 16, 38), (80, 16, 42), (-36, -26, 42), (30, -34, 44), (110, 24, 30)]][i]
    cx, cy = 160, 100
    body = [circle(cx + dx, cy + dy, r, p['cloud']) for dx, dy, r in shapes]
    base = rect(cx - 120, cy + 10, 240, 50, p['cloud'], rx=25)
    under = path('M%s %s Q%s %s %s %s Z' % (f(cx - 115.0), f(cy + 45.0), f(float(cx)), f(cy + 78.0), f(cx + 115.0), f(cy + 45.0)), p['cloud_sh'])
    return svg(320, 180, group('cloud', body, base, under))

FLAGS = {'Lesname': ('#c2452d', '#f2c23a'), 'Tours': ('#5b6f8f', '#f3e3bf')}

def flag_part(loc, k):
    """A pennant on its pole, phase k of 4 of its wave (the game plays them in turn)."""
    cloth, band = FLAGS[loc]
    ph = k * math.pi / 2
    top, length, depth = 14, 96, 34
    def edge(y0, sign):
        pts = []
        for j in range(9):
            t = j / 8
            pts.append((16 + t * length, y0 + math.sin(ph + t * 3.4) * 7 * t + sign * depth * t * 0.5))
        return pts
    upper = edge(top, 1)
    lower = [(x, y + depth * (1 - (x - 16) / length * 0.85)) for x, y in upper]
    shape = upper + list(reversed(lower))
    stripe = [(x, y + depth * (1 - (x - 16) / length * 0.85) * 0.42) for x, y in upper] + \
             list(reversed([(x, y + depth * (1 - (x - 16) / length * 0.85) * 0.58) for x, y in upper]))
    return svg(120, 160, group('flag',
               rect(11, 8, 6, 152, '#8a5530', stroke=OUT, sw=2), circle(14, 8, 5, '#f2c23a', stroke=OUT, sw=2),
               poly(shape, cloth), poly(stripe, band), poly(shape, 'none', stroke=OUT, sw=3)))

LEAVES = ['#e0812e', '#c2452d', '#e9b43a']

def leaf_part(i):
    c = LEAVES[i]
    return svg(32, 22, group('leaf', path('M3 11 Q16 -1 29 11 Q16 23 3 11 Z', c, stroke=OUT, sw=2),
                             path('M6 11 L26 11', 'none', stroke=shade(c, 0.7), sw=1.5)))

def raindrop_part():
    return svg(8, 44, group('drop', path('M4 2 L4 42', 'none', stroke='#e4eef6', sw=3, opacity=0.75, cap='round')))

def main():
    for loc in ('Lesname', 'Tours'):
        for v in (1, 2):
            name = '%s_%02d' % (loc, v)
            s, far, near = background(loc, v)
            write('Backgrounds/%s' % name, svg(W, H, s, far, near))
            write('Backgrounds/Layers/%s_Sky' % name, svg(W, H, s))
            _, far, near = background(loc, v, living=True)
            write('Backgrounds/Layers/%s_Far' % name, svg(W, H, far))
            write('Backgrounds/Layers/%s_Near' % name, svg(W, H, near))
        write('Backgrounds/Hub/%s' % loc, svg(W, H, *hub(loc)))
        _, far, village, near = hub(loc, living=True)
        write('Backgrounds/Hub/Layers/%s_Far' % loc, svg(W, H, far, village))
        write('Backgrounds/Hub/Layers/%s_Near' % loc, svg(W, H, near))
        for look in ('Day', 'Morning', 'Dusk', 'Overcast', 'Rain'):
            write('Backgrounds/Sky/%s_%s' % (loc, look), sky_of(loc, look), {'pixelsPerUnit': 100 / SKY_SCALE})
        for k in range(4):
            write('Backgrounds/Parts/Flag_%s_%d' % (loc, k), flag_part(loc, k), {'pivot': {'x': 14 / 120, 'y': 0}})
    for i in range(3):
        write('Backgrounds/Parts/Cloud_%d' % (i + 1), cloud_part(i))
        write('Backgrounds/Parts/Leaf_%d' % (i + 1), leaf_part(i))
    write('Backgrounds/Parts/Sails', svg(240, 240, sails_of(120, 120)))
    write('Backgrounds/Parts/Raindrop', raindrop_part())

if __name__ == '__main__':
    main()
