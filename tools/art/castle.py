from common import *

CW, CH = 440, 560          # drawing box of a castle; the foot is its bottom edge
TOP = 60                   # headroom above the box for flags and smoke
# world scale: the camera shows 10 units of height and a hero is 1.6 units tall; a castle 3.8 units
# wide fills the left fifth of a 19.2-unit background
CASTLE_PPU = 115
WOOD = '#b0733e'
WOOD_SH = '#8a5530'
WOOD_HI = '#cf9357'
WOOD_DARK = '#6e4128'
STONE = '#a9a39a'
STONE_SH = '#857e76'
STONE_HI = '#c9c3b8'
ROOF_L = '#c2452d'
ROOF_T = '#5b6f8f'
FLAG_L = '#4fa84a'
FLAG_T = '#d04a3a'
HOLE = '#2a1a12'
SMOKE = '#8d8580'

def planks(x, y, w, h, n, pointed=True, broken=(), id='planks'):
    """A palisade of n stakes over the box; broken holds stake indices cut short."""
    items = []
    pw = w / n
    for i in range(n):
        px = x + i * pw
        top = y + (h * 0.35 if i in broken else 0)
        tip = 16 if pointed else 0
        if i in broken:
            pts = [(px, y + h), (px, top + 10), (px + pw * 0.3, top), (px + pw * 0.55, top + 14), (px + pw, top + 4), (px + pw, y + h)]
        elif pointed:
            pts = [(px, y + h), (px, top + tip), (px + pw / 2, top), (px + pw, top + tip), (px + pw, y + h)]
        else:
            pts = [(px, y + h), (px, top), (px + pw, top), (px + pw, y + h)]
        items.append(poly(pts, WOOD))
        items.append(rect(px + pw * 0.68, top + tip, pw * 0.32, y + h - top - tip, WOOD_SH))
        items.append(rect(px + pw * 0.14, top + tip + 4, pw * 0.18, (y + h - top - tip) * 0.4, WOOD_HI))
        items.append(poly(pts, 'none', stroke=OUT, sw=OW))
    return group(id, items)

def beam(x, y, w, h=18, id='beam'):
    return group(id, rect(x, y, w, h, WOOD_SH, stroke=OUT, sw=OW), rect(x + 4, y + 4, w - 8, 4, WOOD))

def stone_block(x, y, w, h, rows, id, holes=(), cracks=0, seed=1):
    items = [rect(x, y, w, h, STONE)]
    items.append(rect(x + w * 0.8, y, w * 0.2, h, STONE_SH))
    rh = h / rows
    mortar = []
    for r in range(1, rows):
        mortar.append(line(x + 3, y + r * rh, x + w - 3, y + r * rh, STONE_SH, 3))
    for r in range(rows):
        off = (r % 2) * 0.5
        k = 0
        bx = x + (off + 1) * 44
        while bx < x + w - 6:
            mortar.append(line(bx, y + r * rh + 3, bx, y + (r + 1) * rh - 3, STONE_SH, 3))
            bx += 88 if w > 120 else 44
            k += 1
    items.append(group(None, mortar))
    items.append(rect(x + 6, y + 6, w * 0.5, 6, STONE_HI))
    items.extend(damage_marks(x, y, w, h, holes, cracks, seed))
    items.append(rect(x, y, w, h, 'none', stroke=OUT, sw=OW))
    return group(id, items)

def damage_marks(x, y, w, h, holes, cracks, seed):
    rnd = random.Random(seed)
    items = []
    for i in range(cracks):
        cx = x + w * (0.2 + 0.6 * rnd.random())
        cy = y + h * (0.15 + 0.3 * rnd.random())
        d = 'M%s %s' % (f(cx), f(cy))
        for s in range(4):
            cx += rnd.uniform(-14, 14)
            cy += rnd.uniform(12, 22)
            d += ' L%s %s' % (f(cx), f(cy))
        items.append(path(d, 'none', stroke=OUT, sw=3))
    for (hx, hy, r) in holes:
        pts = []
        for k in range(9):
            a = k / 9 * math.tau
            rr = r * (0.7 + 0.4 * rnd.random())
            pts.append((x + hx * w + math.cos(a) * rr, y + hy * h + math.sin(a) * rr * 0.8))
        items.append(poly(pts, HOLE, stroke=OUT, sw=3))
    return items

def crenels(x, y, w, n, base, sh, missing=(), id='crenels'):
    items = []
    cw = w / (2 * n - 1)
    for i in range(n):
        if i in missing:
            continue
        cx = x + i * 2 * cw
        items.append(rect(cx, y - 26, cw, 28, base))
        items.append(rect(cx + cw * 0.7, y - 26, cw * 0.3, 28, sh))
        items.append(rect(cx, y - 26, cw, 28, 'none', stroke=OUT, sw=OW))
    return group(id, items)

def cone_roof(cx, y, w, h, colour, broken=False, id='roof'):
    if broken:
        pts = [(cx - w / 2, y), (cx - w * 0.2, y - h * 0.75), (cx - w * 0.05, y - h * 0.6), (cx + w * 0.1, y - h * 0.8), (cx + w / 2, y)]
    else:
        pts = [(cx - w / 2, y), (cx, y - h), (cx + w / 2, y)]
    top = pts[1]
    shadow = [(cx + w * 0.05, y - (h * 0.6 if broken else h * 0.95)), (cx + w / 2, y), (cx + w * 0.1, y)]
    tiles = [line(cx - w / 2 + 12, y - 14, cx + w / 2 - 12, y - 14, shade(colour, 0.7), 3),
             line(cx - w * 0.32, y - h * 0.35, cx + w * 0.32, y - h * 0.35, shade(colour, 0.7), 3)]
    return group(id, poly(pts, colour), poly(shadow, shade(colour, 0.78)), tiles, poly(pts, 'none', stroke=OUT, sw=OW))

def flag(x, y, colour, torn=False, id='flag'):
    pole = line(x, y, x, y - 70, WOOD_DARK, 5)
    if torn:
        cloth = [(x, y - 70), (x + 40, y - 64), (x + 28, y - 56), (x + 38, y - 50), (x, y - 46)]
    else:
        cloth = [(x, y - 70), (x + 54, y - 62), (x + 44, y - 53), (x + 54, y - 44), (x, y - 40)]
    return group(id, pole, poly(cloth, colour, stroke=OUT, sw=3),
                 poly([(x, y - 56), (cloth[1][0], cloth[1][1]), (cloth[2][0], cloth[2][1]), (x, y - 50)], shade(colour, 0.8)))

def window(x, y, w=22, h=34, id=None):
    return group(id, path('M%s %s V%s A%s %s 0 0 1 %s %s V%s Z' % (f(float(x)), f(float(y + h)), f(float(y + w / 2)), f(w / 2), f(w / 2),
                                                               f(float(x + w)), f(float(y + w / 2)), f(float(y + h))), HOLE, stroke=OUT, sw=3))

def gate(cx, y, w, h, id='gate'):
    d = 'M%s %s V%s A%s %s 0 0 1 %s %s V%s Z' % (f(float(cx - w / 2)), f(float(y)), f(float(y - h + w / 2)), f(w / 2), f(w / 2),
                                                  f(float(cx + w / 2)), f(float(y - h + w / 2)), f(float(y)))
    bars = [line(cx + dx, y - 4, cx + dx, y - h + w / 2 - 8 + abs(dx) * 0.3, WOOD_DARK, 4) for dx in (-w / 4, 0, w / 4)]
    return group(id, path(d, WOOD_SH), bars, path(d, 'none', stroke=OUT, sw=OW))

def smoke(points, id='smoke'):
    items = []
    for x, y, r in points:
        items.append(circle(x, y, r, SMOKE, opacity=0.75))
        items.append(circle(x - r * 0.3, y - r * 0.3, r * 0.5, shade(SMOKE, 1.3), opacity=0.75))
    return group(id, items)

def arrows_stuck(points, id='stuck-arrows'):
    items = []
    for x, y in points:
        items.append(line(x, y, x + 34, y - 10, WOOD_DARK, 4))
        items.append(poly([(x + 30, y - 14), (x + 44, y - 16), (x + 36, y - 4)], '#e9e2d0', stroke=OUT, sw=2))
    return group(id, items)

def ground_shadow():
    return ellipse(CW / 2, CH - 6, CW * 0.46, 10, OUT, opacity=0.25, id='ground-shadow')

def tower_wood(x, w, top, roof_h, d, id, roof=ROOF_L):
    body = planks(x, top, w, CH - top, 3, pointed=False, broken=(1,) if d >= 2 else (), id=id + '-walls')
    items = [body]
    items.append(beam(x - 10, top - 4, w + 20, 20, id=id + '-ledge'))
    if d < 2:
        items.append(window(x + w / 2 - 11, top + 40, id=id + '-window'))
    items.append(cone_roof(x + w / 2, top - 4, w + 40, roof_h, roof, broken=d >= 2, id=id + '-roof'))
    return group(id, items)

def lesname(look, d):
    """look 0 palisade and watchtower, 1 fort with two towers, 2 keep on a stone footing,
    3 stone castle with a keep and green banners, 4 the castle behind a forward bastion."""
    items = [ground_shadow()]
    if look == 0:
        items.append(tower_wood(40, 110, 170, 110, d, 'watchtower'))
        items.append(planks(150, 300, 260, 260, 7, broken=((2,) if d == 1 else (2, 3, 5)) if d else (), id='palisade'))
        items.append(beam(150, 340, 260, id='walkway'))
        items.append(gate(290, CH, 80, 120))
        if d >= 1:
            items.append(arrows_stuck([(200, 420), (340, 390)]))
        if d >= 2:
            items.append(smoke([(95, 110, 26), (120, 70, 20), (300, 270, 22)]))
        else:
            items.append(flag(95, 60, FLAG_L, torn=d == 1))
    elif look == 1:
        items.append(planks(110, 250, 220, 310, 6, broken=((3,) if d == 1 else (1, 3, 4)) if d else (), id='palisade'))
        items.append(beam(100, 290, 240, id='walkway'))
        items.append(tower_wood(20, 110, 150, 120, d, 'left-tower'))
        items.append(tower_wood(310, 110, 180, 110, min(d, 1), 'right-tower'))
        items.append(gate(220, CH, 90, 140))
        if d >= 1:
            items.append(arrows_stuck([(150, 400), (360, 330), (250, 360)]))
        if d >= 2:
            items.append(smoke([(75, 90, 28), (100, 45, 20), (360, 140, 22)]))
        else:
            items.append(flag(75, 30, FLAG_L, torn=d == 1, id='left-flag'))
        items.append(flag(365, 66, '#e9b43a', torn=d >= 1, id='right-flag'))
    elif look == 2:
        items.append(stone_block(10, 440, 420, 120, 3, 'stone-footing', holes=[(0.7, 0.4, 18)] if d >= 2 else (), cracks=d, seed=look))
        items.append(planks(80, 200, 280, 240, 7, pointed=False, broken=((5,) if d == 1 else (1, 4, 5)) if d else (), id='keep-walls'))
        items.append(beam(70, 200, 300, 22, id='keep-ledge'))
        items.append(crenels(70, 200, 300, 7, WOOD, WOOD_SH, missing=(() if d == 0 else (3,) if d == 1 else (1, 3, 5)), id='keep-crenels'))
        items.append(tower_wood(0, 100, 110, 130, d, 'left-tower'))
        items.append(tower_wood(340, 100, 130, 120, min(d, 1), 'right-tower'))
        items.append(window(180, 280, id='keep-window-1'))
        items.append(window(240, 280, id='keep-window-2'))
        items.append(gate(220, CH, 100, 150))
        if d >= 1:
            items.append(arrows_stuck([(120, 330), (300, 260), (390, 300), (200, 470)]))
        if d >= 2:
            items.append(smoke([(50, 60, 30), (80, 18, 20), (260, 150, 26), (300, 110, 18)]))
        else:
            items.append(flag(50, -10 + 50, '#d04a3a', torn=d == 1, id='left-flag'))
            items.append(flag(220, 168, FLAG_L, torn=d == 1, id='keep-flag'))
    elif look == 3:
        miss = () if d == 0 else (2,) if d == 1 else (1, 2, 4)
        items.append(stone_block(80, 300, 280, 260, 4, 'curtain-wall', holes=[(0.25, 0.5, 20)] if d >= 2 else (), cracks=d, seed=31))
        items.append(crenels(80, 300, 280, 7, STONE, STONE_SH, missing=miss, id='wall-crenels'))
        items.append(stone_block(150, 130, 140, 170, 3, 'keep', holes=[(0.6, 0.4, 16)] if d >= 2 else (), cracks=d, seed=32))
        items.append(crenels(142, 130, 156, 4, STONE, STONE_SH, missing=() if d < 2 else (1,), id='keep-crenels'))
        items.append(window(209, 180, id='keep-window'))
        items.append(tower_stone(0, 100, 170, d, 'left-tower', roof=ROOF_L))
        items.append(tower_stone(340, 100, 200, min(d, 1), 'right-tower', roof=ROOF_L))
        items.append(gate(220, CH, 90, 130))
        if d >= 1:
            items.append(arrows_stuck([(120, 380), (280, 340), (380, 300)]))
        if d >= 2:
            items.append(smoke([(50, 40, 26), (220, 90, 28), (250, 50, 18)]))
        else:
            items.append(flag(220, 104, FLAG_L, torn=d == 1, id='keep-flag'))
            items.append(flag(50, 50, FLAG_L, torn=d == 1, id='left-flag'))
            items.append(flag(390, 80, FLAG_L, torn=d == 1, id='right-flag'))
    else:
        miss = () if d == 0 else (3,) if d == 1 else (0, 3, 5)
        items.append(stone_block(40, 280, 230, 280, 4, 'curtain-wall', holes=[(0.3, 0.45, 18)] if d >= 2 else (), cracks=d, seed=41))
        items.append(stone_block(90, 100, 120, 180, 3, 'keep', holes=[(0.5, 0.5, 14)] if d >= 2 else (), cracks=d, seed=42))
        items.append(crenels(84, 100, 132, 4, STONE, STONE_SH, missing=() if d < 2 else (2,), id='keep-crenels'))
        items.append(window(139, 150, id='keep-window'))
        items.append(tower_stone(0, 90, 150, d, 'left-tower', roof=ROOF_L))
        items.append(crenels(40, 280, 230, 6, STONE, STONE_SH, missing=() if d < 2 else (4,), id='wall-crenels'))
        items.append(stone_block(270, 380, 170, 180, 3, 'forward-bastion', holes=[(0.5, 0.4, 18)] if d >= 2 else (), cracks=d, seed=43))
        items.append(crenels(266, 380, 178, 6, STONE, STONE_SH, missing=miss, id='bastion-crenels'))
        items.append(group('bastion-hoarding', rect(280, 330, 150, 22, WOOD, stroke=OUT, sw=OW), rect(290, 352, 10, 30, WOOD_SH), rect(410, 352, 10, 30, WOOD_SH)) if d < 2 else None)
        items.append(gate(160, CH, 80, 120))
        if d >= 1:
            items.append(arrows_stuck([(300, 450), (380, 420), (100, 330)]))
        if d >= 2:
            items.append(smoke([(45, 30, 24), (150, 60, 28), (350, 330, 22)]))
        else:
            items.append(flag(150, 74, FLAG_L, torn=d == 1, id='keep-flag'))
            items.append(flag(45, 30, FLAG_L, torn=d == 1, id='left-flag'))
            items.append(flag(430, 330, '#e9b43a', torn=d == 1, id='bastion-flag'))
    return items

def tower_stone(x, w, top, d, id, roof=None, missing=()):
    items = [stone_block(x, top, w, CH - top, max(3, int((CH - top) / 60)), id + '-walls',
                         holes=[(0.5, 0.35, 16)] if d >= 2 else (), cracks=d, seed=x + top)]
    if roof:
        items.append(cone_roof(x + w / 2, top, w + 30, 120, roof, broken=d >= 2, id=id + '-roof'))
    else:
        items.append(crenels(x - 8, top, w + 16, 4, STONE, STONE_SH, missing=missing, id=id + '-crenels'))
    if d < 2:
        items.append(window(x + w / 2 - 11, top + 50, id=id + '-window'))
    return group(id, items)

def tent(x, w, h, colour, d, id):
    base = CH - 90
    pts = [(x, base), (x + w / 2, base - h), (x + w, base)]
    items = [poly(pts, colour), poly([(x + w / 2, base - h), (x + w, base), (x + w / 2 + 10, base)], shade(colour, 0.78)),
             path('M%s %s L%s %s' % (f(x + w / 2), f(base - h), f(x + w / 2), f(base)), 'none', stroke=OUT, sw=3),
             poly([(x + w / 2 - 18, base), (x + w / 2, base - h * 0.45), (x + w / 2 + 18, base)], HOLE, stroke=OUT, sw=3),
             line(x + w / 2, base - h, x + w / 2, base - h - 26, WOOD_DARK, 5)]
    if d >= 1:
        items.append(poly([(x + w * 0.25, base - h * 0.35), (x + w * 0.32, base - h * 0.5), (x + w * 0.36, base - h * 0.3)], HOLE, stroke=OUT, sw=2))
    items.append(poly(pts, 'none', stroke=OUT, sw=OW))
    return group(id, items)

def logs(x, y, w, h, n, id):
    items = [rect(x, y, w, h, WOOD)]
    lh = h / n
    for i in range(n):
        items.append(rect(x, y + i * lh + lh * 0.62, w, lh * 0.38, WOOD_SH))
        items.append(line(x, y + (i + 1) * lh, x + w, y + (i + 1) * lh, OUT, 3))
        for ex in (x, x + w):
            items.append(circle(ex, y + i * lh + lh / 2, lh / 2 - 1, WOOD_HI, stroke=OUT, sw=3))
    items.append(rect(x, y, w, h, 'none', stroke=OUT, sw=OW))
    return group(id, items)

def tours(look, d):
    """look 0 camp behind a dry-stone wall, 1 log refuge, 2 tower and wall, 3 castle with two towers,
    4 fortress with a great keep."""
    items = [ground_shadow()]
    miss1 = () if d == 0 else (1,) if d == 1 else (0, 2)
    if look == 0:
        items.append(tent(40, 220, 200, '#e9d8b4', d, 'big-tent'))
        items.append(tent(250, 170, 150, '#c2452d', d, 'small-tent'))
        items.append(stone_block(20, 460, 420, 100, 2, 'dry-stone-wall', holes=[(0.7, 0.5, 18)] if d >= 2 else (), cracks=d, seed=11))
        items.append(crenels(20, 460, 420, 9, STONE, STONE_SH, missing=miss1, id='wall-crenels'))
        if d >= 2:
            items.append(smoke([(150, 230, 24), (170, 190, 18), (330, 300, 20)]))
        else:
            items.append(flag(150, 240, FLAG_T, torn=d == 1, id='camp-flag'))
        return items
    if look == 1:
        items.append(planks(300, 360, 140, 200, 4, broken=((2,) if d == 1 else (1, 2)) if d else (), id='palisade'))
        items.append(stone_block(60, 160, 50, 160, 3, 'chimney', cracks=0, seed=12))
        items.append(logs(40, 300, 280, 260, 8, 'log-walls'))
        roof = [(20, 310), (180, 190), (340, 310)] if d < 2 else [(20, 310), (120, 230), (150, 260), (190, 205), (340, 310)]
        items.append(group('roof', poly(roof, ROOF_T, stroke=OUT, sw=OW), poly([(180, 190), (340, 310), (200, 310)], shade(ROOF_T, 0.78)) if d < 2 else None,
                           path('M60 280 Q120 236 180 196 Q240 236 300 280 L282 286 Q240 256 180 214 Q120 256 78 286 Z', '#fffaf0', stroke=OUT, sw=3) if d < 2 else None,
                           poly(roof, 'none', stroke=OUT, sw=OW)))
        items.append(gate(180, CH, 80, 110))
        items.append(window(90, 380, id='window-1'))
        items.append(window(250, 380, id='window-2'))
        if d >= 1:
            items.append(arrows_stuck([(120, 460), (340, 420)]))
        if d >= 2:
            items.append(smoke([(85, 120, 22), (100, 80, 16), (220, 240, 24)]))
        else:
            items.append(flag(420, 330, FLAG_T, torn=d == 1, id='palisade-flag'))
        return items
    look -= 2
    if look == 0:
        items.append(stone_block(150, 320, 270, 240, 4, 'curtain-wall', holes=[(0.6, 0.3, 22)] if d >= 2 else (), cracks=d, seed=3))
        items.append(crenels(150, 320, 270, 6, STONE, STONE_SH, missing=miss1, id='wall-crenels'))
        items.append(tower_stone(30, 130, 160, d, 'tower', roof=ROOF_T))
        items.append(gate(300, CH, 80, 120))
        if d >= 2:
            items.append(smoke([(95, 100, 26), (120, 60, 18), (330, 300, 20)]))
        else:
            items.append(flag(95, 40, FLAG_T, torn=d == 1))
    elif look == 1:
        items.append(stone_block(110, 280, 220, 280, 4, 'curtain-wall', holes=[(0.3, 0.3, 22)] if d >= 2 else (), cracks=d, seed=4))
        items.append(crenels(110, 280, 220, 5, STONE, STONE_SH, missing=miss1, id='wall-crenels'))
        items.append(tower_stone(10, 120, 150, d, 'left-tower', roof=ROOF_T))
        items.append(tower_stone(310, 120, 190, min(d, 1), 'right-tower', missing=(1,) if d >= 1 else ()))
        items.append(gate(220, CH, 90, 140))
        if d >= 1:
            items.append(arrows_stuck([(160, 360), (350, 300)]))
        if d >= 2:
            items.append(smoke([(70, 80, 28), (95, 40, 20), (240, 230, 22)]))
        else:
            items.append(flag(70, 30, FLAG_T, torn=d == 1))
    else:
        items.append(stone_block(0, 430, 440, 130, 2, 'outer-wall', holes=[(0.2, 0.4, 18)] if d >= 2 else (), cracks=d, seed=5))
        items.append(stone_block(90, 150, 260, 280, 5, 'great-keep', holes=[(0.65, 0.3, 24)] if d >= 2 else (), cracks=d + 1 if d else 0, seed=6))
        items.append(crenels(82, 150, 276, 6, STONE, STONE_SH, missing=() if d == 0 else (2,) if d == 1 else (1, 2, 4), id='keep-crenels'))
        items.append(window(160, 230, id='keep-window-1'))
        items.append(window(250, 230, id='keep-window-2'))
        items.append(tower_stone(0, 100, 90, d, 'left-tower', roof=ROOF_T))
        items.append(tower_stone(340, 100, 120, min(d, 1), 'right-tower', roof=ROOF_T))
        items.append(crenels(0, 430, 440, 9, STONE, STONE_SH, missing=miss1, id='outer-crenels'))
        items.append(gate(220, CH, 100, 110))
        if d >= 1:
            items.append(arrows_stuck([(140, 300), (300, 360), (380, 250)]))
        if d >= 2:
            items.append(smoke([(50, 20, 26), (220, 120, 30), (250, 80, 20)]))
        else:
            items.append(flag(50, -30 + 40, FLAG_T, torn=d == 1, id='left-flag'))
            items.append(flag(220, 124, '#e9b43a', torn=d == 1, id='keep-flag'))
            items.append(flag(390, 10, FLAG_T, torn=d == 1, id='right-flag'))
    return items

STATES = ['Intact', 'Damaged', 'Ruined']

def first_stone():
    w, h = 240, 200
    items = [ellipse(120, 194, 100, 8, OUT, opacity=0.25, id='ground-shadow'),
             group('stake', line(190, 196, 190, 70, WOOD_DARK, 8), poly([(190, 70), (232, 80), (190, 96)], FLAG_L, stroke=OUT, sw=3)),
             group('cornerstone', rect(30, 110, 150, 86, STONE, rx=8), rect(140, 110, 40, 86, STONE_SH),
                   rect(38, 118, 90, 10, STONE_HI, rx=4),
                   path('M80 140 L104 140 L92 162 Z', 'none', stroke=OUT, sw=3),
                   rect(30, 110, 150, 86, 'none', rx=8, stroke=OUT, sw=OW)),
             group('mallet', rect(40, 80, 16, 36, WOOD, stroke=OUT, sw=3, rx=3), rect(24, 66, 48, 22, WOOD_SH, stroke=OUT, sw=OW, rx=5))]
    return svg(w, h, items)

def medallion(loc, look):
    s = 360
    sky = '#9bd7f0' if loc == 'Lesname' else '#f6c88d'
    grass = '#5dae4b' if loc == 'Lesname' else '#9a9a4a'
    scene = lesname(look, 0) if loc == 'Lesname' else tours(look, 0)
    k = 0.42
    return svg(s, s,
               '<defs><clipPath id="window-clip"><circle cx="180" cy="180" r="148"/></clipPath></defs>',
               circle(180, 180, 170, '#e2ca98', stroke=OUT, sw=OW, id='frame'),
               '<g id="view" clip-path="url(#window-clip)">',
               circle(180, 180, 148, sky, id='sky'),
               rect(0, 250, 360, 110, grass, id='meadow'),
               group('castle', scene, transform='translate(%s %s) scale(%s)' % (f(180 - CW * k / 2), f(262 - CH * k), f(k))),
               '</g>',
               circle(180, 180, 148, 'none', stroke=OUT, sw=OW, id='inner-rim'),
               group('level-pips', [circle(180 + (i - 2) * 30, 338, 10, '#f2c23a' if i <= look else '#e2ca98', stroke=OUT, sw=3) for i in range(5)]))

def main():
    for loc, fn in (('Lesname', lesname), ('Tours', tours)):
        for look in range(5):
            for d in range(3):
                write('Castle/%s/Castle_%d_%d_%s' % (loc, look + 1, d, STATES[d]),
                      svg(CW, CH + TOP, group('castle', fn(look, d), transform='translate(0 %d)' % TOP)), foot_meta(CASTLE_PPU))
            write('Castle/%s/Upgrade_%d' % (loc, look + 1), medallion(loc, look))
    write('Castle/FirstStone', first_stone(), foot_meta(CASTLE_PPU))

if __name__ == '__main__':
    main()
