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

def windmill(x, y):
    body = [poly([(x - 34, y), (x - 22, y - 130), (x + 22, y - 130), (x + 34, y)], '#e8d3a8', stroke=OUT, sw=3),
            poly([(x + 6, y - 130), (x + 22, y - 130), (x + 34, y), (x + 12, y)], '#cdb585'),
            poly([(x - 30, y - 128), (x, y - 168), (x + 30, y - 128)], '#c2452d', stroke=OUT, sw=3),
            rect(x - 10, y - 36, 20, 36, '#8a5530', stroke=OUT, sw=3)]
    sails = []
    for a in (20, 110, 200, 290):
        r = math.radians(a)
        ex, ey = x + math.cos(r) * 110, y - 140 + math.sin(r) * 110
        sails.append(line(x, y - 140, ex, ey, '#6e4128', 6))
        px, py = -math.sin(r) * 22, math.cos(r) * 22
        mx, my = x + math.cos(r) * 40, y - 140 + math.sin(r) * 40
        sails.append(poly([(mx, my), (ex, ey), (ex + px, ey + py), (mx + px, my + py)], '#f3e3bf', stroke=OUT, sw=3))
    return group('windmill', body, sails, circle(x, y - 140, 9, '#6e4128', stroke=OUT, sw=3))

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

def background(loc, variant):
    p = PAL[loc]
    far = far_layer(p, variant, loc)
    extras_far, extras_near, extras_ground = [], [], []
    if loc == 'Lesname' and variant == 2:
        extras_far.append(windmill(1480, 600))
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

def hub(loc):
    p = PAL[loc]
    # the hub: the castle stands on the left, a village behind the meadow, the book opens in the middle
    s, far, near = background(loc, 2)
    if loc == 'Lesname':
        homes = [house(1300, 716, 110, 80, '#e8d3a8', '#b0733e', 'house-1'), house(1460, 716, 90, 70, '#e8d3a8', '#c2452d', 'house-2'),
                 house(1620, 716, 120, 90, '#e8d3a8', '#8a5530', 'house-3')]
    else:
        homes = [house(1280, 716, 110, 100, '#c9c3b8', '#a8432c', 'house-1'), house(1440, 716, 90, 80, '#c9c3b8', '#6e4128', 'house-2'),
                 house(1600, 716, 130, 110, '#c9c3b8', '#a8432c', 'house-3')]
    return s, far, group('village', homes), near

def main():
    for loc in ('Lesname', 'Tours'):
        for v in (1, 2):
            name = '%s_%02d' % (loc, v)
            s, far, near = background(loc, v)
            write('Backgrounds/%s' % name, svg(W, H, s, far, near))
            write('Backgrounds/Layers/%s_Sky' % name, svg(W, H, s))
            write('Backgrounds/Layers/%s_Far' % name, svg(W, H, far))
            write('Backgrounds/Layers/%s_Near' % name, svg(W, H, near))
        write('Backgrounds/Hub/%s' % loc, svg(W, H, *hub(loc)))

if __name__ == '__main__':
    main()
