from common import *

P = 256          # portrait reference size
CX, CY = 136, 122  # head centre; faces turn a little to the right (toward the middle of the screen)

CAST = {
    # Sylphe matches her battle rig: fair ponytail, pointed ears, teal tunic, little sky-blue wings
    'Sylphe': dict(skin='#f6d2b3', hair='#f2d27a', eyes='#30786d', cloth='#3fa7a0', trim='#6b3f22', kind='sylph'),
    'Bram': dict(skin='#e8b890', hair='#e9e2d0', eyes='#5f4a3a', cloth='#8a5530', trim='#cf9357', kind='beard'),
    'Maelle': dict(skin='#f2c9a0', hair='#3b2a40', eyes='#5e3a8a', cloth='#8a55c2', trim='#f2c23a', kind='bun'),
    'Garen': dict(skin='#d9a57c', hair='#2e2420', eyes='#2c5c99', cloth='#3e7cc9', trim='#b9c3cc', kind='knight'),
    'Vexa': dict(skin='#c8b6e2', hair='#1f1830', eyes='#f2c23a', cloth='#5e3a8a', trim='#c2452d', kind='witch'),
    'Krom': dict(skin='#8fa36a', hair='#4e2e1b', eyes='#d04a3a', cloth='#5f4a3a', trim='#6b6560', kind='brute'),
}
EXPRESSIONS = ['Neutral', 'Happy', 'Angry', 'Surprised', 'Sad']

def shoulders(c):
    k = c['kind']
    wide = 1.25 if k == 'brute' else 1.0
    x0, x1 = CX - 110 * wide, CX + 100 * wide
    d = 'M%s 256 Q%s 196 %s 190 H%s Q%s 196 %s 256 Z' % (f(x0), f(x0 + 6), f(CX - 50), f(CX + 50), f(x1 - 6), f(x1))
    items = [path(d, c['cloth'], stroke=OUT, sw=OW),
             path('M%s 256 Q%s 206 %s 196 Q%s 230 %s 256 Z' % (f(CX + 40), f(CX + 90 * wide), f(CX + 60), f(CX + 70), f(CX + 70)), shade(c['cloth'], 0.8))]
    if k == 'hood':
        items.append(line(CX - 80, 200, CX + 40, 256, c['trim'], 12))
    elif k == 'sylph':
        items.append(poly([(CX - 40, 192), (CX + 40, 192), (CX, 232)], '#9fd3d0', stroke=OUT, sw=OWS))
        items.append(line(CX - 84, 206, CX + 30, 256, c['trim'], 12))
    elif k == 'bun':
        items.append(path('M%s 192 L%s 226 L%s 192' % (f(CX - 44), f(CX), f(CX + 44)), 'none', stroke=c['trim'], sw=8))
    elif k == 'knight':
        items.append(path('M%s 210 Q%s 180 %s 196 L%s 236 Z' % (f(CX - 120), f(CX - 80), f(CX - 44), f(CX - 110)), c['trim'], stroke=OUT, sw=OWS))
        items.append(path('M%s 210 Q%s 180 %s 196 L%s 236 Z' % (f(CX + 120), f(CX + 80), f(CX + 44), f(CX + 110)), c['trim'], stroke=OUT, sw=OWS))
    elif k == 'witch':
        items.append(path('M%s 194 L%s 256 M%s 194 L%s 256' % (f(CX - 40), f(CX - 20), f(CX + 40), f(CX + 20)), 'none', stroke=c['trim'], sw=6))
    elif k == 'brute':
        for i in range(6):
            x = CX - 120 + i * 44
            items.append(circle(x, 202 + (i % 2) * 6, 24, '#7a6a5a', stroke=OUT, sw=OWS))
    elif k == 'beard':
        items.append(rect(CX - 40, 214, 80, 42, c['trim'], stroke=OUT, sw=OWS))
    neck = rect(CX - 22, 166, 44, 34, shade(c['skin'], 0.85), stroke=OUT, sw=OWS, id='neck')
    return group('body', neck, items)

def head_shape(c):
    if c['kind'] == 'brute':
        pts = [(CX - 58, CY - 50), (CX + 62, CY - 54), (CX + 70, CY + 20), (CX + 44, CY + 64), (CX - 40, CY + 64), (CX - 66, CY + 18)]
        sh = [(CX + 20, CY + 64), (CX + 44, CY + 64), (CX + 70, CY + 20), (CX + 62, CY - 54), (CX + 46, CY - 20)]
        return group('head', poly(pts, c['skin']), poly(sh, shade(c['skin'], 0.82)), poly(pts, 'none', stroke=OUT, sw=OW))
    rx, ry = 60, 66
    return group('head', ellipse(CX, CY, rx, ry, shade(c['skin'], 0.85)), ellipse(CX - 7, CY - 6, rx - 6, ry - 6, c['skin']),
                 ellipse(CX, CY, rx, ry, 'none', stroke=OUT, sw=OW))

def ears(c):
    pointed = c['kind'] in ('hood', 'witch', 'sylph')
    items = []
    for x, sgn in ((CX - 58, -1), (CX + 58, 1)):
        if pointed:
            pts = [(x, CY - 6), (x + sgn * 30, CY - 34), (x + sgn * 6, CY + 20)]
            items.append(poly(pts, c['skin'], stroke=OUT, sw=OWS))
        else:
            items.append(ellipse(x + sgn * 4, CY + 4, 12, 18, c['skin'], stroke=OUT, sw=OWS))
    return group('ears', items)

def wings():
    w = []
    for dx, dy, sc in ((-70, 0, 1.0), (-86, 22, 0.8)):
        x, y = CX + dx, 196 + dy
        d = 'M%s %s Q%s %s %s %s Q%s %s %s %s Z' % (f(x + 20), f(y), f(x - 60 * sc), f(y - 90 * sc), f(x - 100 * sc), f(y - 50 * sc),
                                                  f(x - 70 * sc), f(y + 10 * sc), f(x + 20), f(y))
        w.append(path(d, '#cff3ff', stroke=OUT, sw=OWS))
        w.append(path('M%s %s Q%s %s %s %s' % (f(x + 10), f(y), f(x - 50 * sc), f(y - 50 * sc), f(x - 86 * sc), f(y - 48 * sc)), 'none', stroke='#9fd8ee', sw=4))
    return group('wings', w)

def hair_back(c):
    k = c['kind']
    if k == 'sylph':
        tail = 'M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z' % (f(CX - 40), f(CY - 56), f(CX - 110), f(CY - 40), f(CX - 96), f(CY + 70),
                                                                 f(CX - 84), f(CY + 20), f(CX - 70), f(CY + 60), f(CX - 60), f(CY - 10), f(CX - 40), f(CY - 56))
        return group('hair-back', wings(), path(tail, c['hair'], stroke=OUT, sw=OWS),
                     path('M%s %s Q%s %s %s %s' % (f(CX - 70), f(CY - 40), f(CX - 96), f(CY - 10), f(CX - 92), f(CY + 44)), 'none', stroke=shade(c['hair'], 0.75), sw=4),
                     rect(CX - 70, CY - 56, 22, 14, c['trim'], rx=5, stroke=OUT, sw=3))
    if k == 'hood':
        return group('hood-back', path('M%s 200 Q%s 40 %s 40 Q%s 40 %s 200 Z' % (f(CX - 92), f(CX - 96), f(CX), f(CX + 96), f(CX + 92)), c['cloth'], stroke=OUT, sw=OW),
                     path('M%s 200 Q%s 80 %s 60 Q%s 120 %s 200 Z' % (f(CX + 40), f(CX + 90), f(CX + 60), f(CX + 92), f(CX + 92)), shade(c['cloth'], 0.8)))
    if k == 'bun':
        return group('hair-back', circle(CX - 6, CY - 74, 30, c['hair'], stroke=OUT, sw=OW),
                     path('M%s %s Q%s %s %s %s Z' % (f(CX - 64), f(CY + 40), f(CX), f(CY - 110), f(CX + 64), f(CY + 40)), c['hair'], stroke=OUT, sw=OW))
    if k == 'witch':
        return group('hair-back', path('M%s 210 Q%s 30 %s 40 Q%s 30 %s 210 Z' % (f(CX - 84), f(CX - 100), f(CX), f(CX + 100), f(CX + 84)), c['hair'], stroke=OUT, sw=OW))
    return None

def hair_front(c):
    k = c['kind']
    h = c['hair']
    if k == 'hood':
        return group('hair-front', path('M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z' % (
            f(CX - 58), f(CY - 20), f(CX - 50), f(CY - 70), f(CX), f(CY - 68), f(CX + 58), f(CY - 66), f(CX + 60), f(CY - 16),
            f(CX + 20), f(CY - 48), f(CX - 58), f(CY - 20)), h, stroke=OUT, sw=OWS),
                     path('M%s %s Q%s %s %s %s' % (f(CX - 80), f(CY - 30), f(CX), f(CY - 112), f(CX + 80), f(CY - 30)), 'none', stroke=OUT, sw=OW + 14),
                     path('M%s %s Q%s %s %s %s' % (f(CX - 80), f(CY - 30), f(CX), f(CY - 112), f(CX + 80), f(CY - 30)), 'none', stroke=shade(c['cloth'], 1.15), sw=14))
    if k == 'sylph':
        return group('fringe', path('M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z' % (
            f(CX - 60), f(CY - 6), f(CX - 64), f(CY - 74), f(CX - 2), f(CY - 72), f(CX + 60), f(CY - 70), f(CX + 62), f(CY - 4),
            f(CX + 44), f(CY - 40), f(CX + 6), f(CY - 34), f(CX - 30), f(CY - 44), f(CX - 60), f(CY - 6)), h, stroke=OUT, sw=OWS),
                     path('M%s %s Q%s %s %s %s' % (f(CX - 30), f(CY - 58), f(CX), f(CY - 70), f(CX + 30), f(CY - 60)), 'none', stroke=shade(h, 1.3), sw=6))
    if k == 'beard':
        return group('beard', path('M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z' % (
            f(CX - 56), f(CY + 6), f(CX - 60), f(CY + 100), f(CX), f(CY + 104), f(CX + 60), f(CY + 100), f(CX + 56), f(CY + 6),
            f(CX), f(CY + 50), f(CX - 56), f(CY + 6)), h, stroke=OUT, sw=OWS),
                     path('M%s %s Q%s %s %s %s' % (f(CX + 20), f(CY + 60), f(CX + 40), f(CY + 80), f(CX + 30), f(CY + 96)), 'none', stroke=shade(h, 0.8), sw=4),
                     ellipse(CX - 60, CY - 10, 12, 22, h, stroke=OUT, sw=OWS), ellipse(CX + 60, CY - 10, 12, 22, h, stroke=OUT, sw=OWS),
                     path('M%s %s Q%s %s %s %s' % (f(CX - 28), f(CY - 48), f(CX - 6), f(CY - 60), f(CX + 10), f(CY - 52)), 'none', stroke=shade(c['skin'], 1.3), sw=6))
    if k == 'bun':
        return group('fringe', path('M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z' % (
            f(CX - 60), f(CY - 4), f(CX - 60), f(CY - 72), f(CX + 2), f(CY - 70), f(CX + 62), f(CY - 68), f(CX + 60), f(CY - 6),
            f(CX + 10), f(CY - 40), f(CX - 60), f(CY - 4)), h, stroke=OUT, sw=OWS),
                     line(CX - 14, CY - 104, CX + 18, CY - 86, '#f2c23a', 5))
    if k == 'knight':
        return group('hair', path('M%s %s Q%s %s %s %s Q%s %s %s %s L%s %s L%s %s L%s %s Z' % (
            f(CX - 60), f(CY - 10), f(CX - 62), f(CY - 74), f(CX), f(CY - 72), f(CX + 62), f(CY - 70), f(CX + 60), f(CY - 10),
            f(CX + 40), f(CY - 40), f(CX + 10), f(CY - 34), f(CX - 30), f(CY - 42)), h, stroke=OUT, sw=OWS),
                     path('M%s %s L%s %s' % (f(CX + 34), f(CY - 4), f(CX + 46), f(CY + 24)), 'none', stroke='#b0733e', sw=4))
    if k == 'witch':
        horn = lambda sgn: path('M%s %s Q%s %s %s %s Q%s %s %s %s Z' % (f(CX + sgn * 24), f(CY - 60), f(CX + sgn * 50), f(CY - 120), f(CX + sgn * 80), f(CY - 112),
                                                                      f(CX + sgn * 52), f(CY - 96), f(CX + sgn * 44), f(CY - 52)), '#3b2418', stroke=OUT, sw=OWS)
        return group('hair-front', path('M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z' % (
            f(CX - 60), f(CY + 10), f(CX - 64), f(CY - 76), f(CX), f(CY - 72), f(CX + 64), f(CY - 76), f(CX + 60), f(CY + 10),
            f(CX + 30), f(CY - 50), f(CX - 60), f(CY + 10)), c['hair'], stroke=OUT, sw=OWS),
                     horn(-1), horn(1), circle(CX, CY - 66, 9, '#f2c23a', stroke=OUT, sw=3))
    if k == 'brute':
        helm = [(CX - 70, CY - 20), (CX - 60, CY - 70), (CX, CY - 86), (CX + 64, CY - 72), (CX + 74, CY - 22)]
        horn = lambda sgn: poly([(CX + sgn * 60, CY - 50), (CX + sgn * 112, CY - 96), (CX + sgn * 70, CY - 28)], '#e9e2d0', stroke=OUT, sw=OWS)
        return group('helm', horn(-1), horn(1), poly(helm, c['trim'], stroke=OUT, sw=OW),
                     poly([(CX + 20, CY - 82), (CX + 64, CY - 72), (CX + 74, CY - 22), (CX + 40, CY - 30)], shade(c['trim'], 0.8)),
                     rect(CX - 74, CY - 30, 150, 14, shade(c['trim'], 0.75), rx=5, stroke=OUT, sw=OWS))
    return None

def eye(x, y, c, kind):
    if kind == 'Happy':
        return path('M%s %s Q%s %s %s %s' % (f(x - 11), f(y + 3), f(x), f(y - 10), f(x + 11), f(y + 3)), 'none', stroke=OUT, sw=5)
    r = 13 if kind == 'Surprised' else 11
    items = [ellipse(x, y, r * 0.85, r, '#ffffff', stroke=OUT, sw=3), circle(x + 3, y + 1, r * 0.55, c['eyes']), circle(x + 3, y + 1, r * 0.28, OUT),
             circle(x, y - 3, r * 0.2, '#ffffff')]
    if kind == 'Sad':
        items.append(path('M%s %s H%s' % (f(x - r), f(y - r * 0.4), f(x + r)), 'none', stroke=c['skin'], sw=6))
    if kind == 'Angry':
        items.append(path('M%s %s L%s %s' % (f(x - r - 1), f(y - r * 0.6), f(x + r + 1), f(y - r * 0.2)), 'none', stroke=c['skin'], sw=5))
    return group(None, items)

def brows(kind, c):
    col = c['hair'] if c['kind'] not in ('beard',) else '#c9c3b8'
    if c['kind'] in ('hood', 'sylph'):
        col = shade(c['hair'], 0.7)
    lx, rx_, y = CX - 22, CX + 28, CY - 22
    if c['kind'] == 'brute':
        y += 6  # under the helm's brim
    d = {
        'Neutral': (lx - 12, y, lx + 12, y - 2, rx_ - 12, y - 2, rx_ + 12, y),
        'Happy': (lx - 12, y - 2, lx + 12, y - 6, rx_ - 12, y - 6, rx_ + 12, y - 2),
        'Angry': (lx - 12, y - 8, lx + 12, y + 4, rx_ - 12, y + 4, rx_ + 12, y - 8),
        'Surprised': (lx - 12, y - 10, lx + 12, y - 14, rx_ - 12, y - 14, rx_ + 12, y - 10),
        'Sad': (lx - 12, y + 2, lx + 12, y - 8, rx_ - 12, y - 8, rx_ + 12, y + 2),
    }[kind]
    w = 9 if c['kind'] in ('beard', 'brute') else 6
    return group('brows', line(d[0], d[1], d[2], d[3], col, w), line(d[4], d[5], d[6], d[7], col, w))

def mouth(kind, c):
    x, y = CX + 6, CY + 34
    if c['kind'] == 'beard':
        y += 2
    if kind == 'Happy':
        m = path('M%s %s Q%s %s %s %s Z' % (f(x - 20), f(y - 4), f(x), f(y + 24), f(x + 20), f(y - 4)), '#8a2f2a', stroke=OUT, sw=3)
        t = path('M%s %s Q%s %s %s %s Z' % (f(x - 16), f(y - 2), f(x), f(y + 2), f(x + 16), f(y - 2)), '#ffffff')
        return group('mouth', m, t)
    if kind == 'Angry':
        m = path('M%s %s Q%s %s %s %s Q%s %s %s %s Z' % (f(x - 18), f(y + 6), f(x), f(y - 6), f(x + 18), f(y + 6), f(x), f(y + 2), f(x - 18), f(y + 6)),
                 '#8a2f2a', stroke=OUT, sw=3)
        return group('mouth', m, rect(x - 12, y - 2, 24, 5, '#ffffff'))
    if kind == 'Surprised':
        return group('mouth', ellipse(x, y + 4, 9, 12, '#8a2f2a', stroke=OUT, sw=3))
    if kind == 'Sad':
        return group('mouth', path('M%s %s Q%s %s %s %s' % (f(x - 14), f(y + 8), f(x), f(y - 4), f(x + 14), f(y + 8)), 'none', stroke=OUT, sw=4))
    return group('mouth', path('M%s %s Q%s %s %s %s' % (f(x - 14), f(y), f(x), f(y + 8), f(x + 14), f(y - 2)), 'none', stroke=OUT, sw=4))

def face(c, kind):
    items = [brows(kind, c), group('eyes', eye(CX - 22, CY - 2, c, kind), eye(CX + 28, CY - 2, c, kind))]
    nose = 'M%s %s Q%s %s %s %s' % (f(CX + 8), f(CY + 4), f(CX + 16), f(CY + 16), f(CX + 6), f(CY + 20))
    if c['kind'] == 'beard':
        items.append(group('nose', ellipse(CX + 8, CY + 14, 14, 11, shade(c['skin'], 0.9), stroke=OUT, sw=3)))
    else:
        items.append(group('nose', path(nose, 'none', stroke=OUT, sw=3)))
    if c['kind'] not in ('brute',):
        items.append(group('cheeks', ellipse(CX - 34, CY + 22, 11, 7, '#f08aa0', opacity=0.45), ellipse(CX + 44, CY + 22, 11, 7, '#f08aa0', opacity=0.45)))
    items.append(mouth(kind, c))
    if c['kind'] == 'brute':
        items.append(group('tusks', poly([(CX - 10, CY + 40), (CX - 16, CY + 22), (CX - 2, CY + 38)], '#fffaf0', stroke=OUT, sw=2),
                           poly([(CX + 22, CY + 40), (CX + 28, CY + 22), (CX + 14, CY + 38)], '#fffaf0', stroke=OUT, sw=2)))
    if c['kind'] == 'bun':
        items.append(group('glasses', circle(CX - 22, CY - 2, 17, 'none', stroke=OUT, sw=4), circle(CX + 28, CY - 2, 17, 'none', stroke=OUT, sw=4),
                           line(CX - 5, CY - 4, CX + 11, CY - 4, OUT, 4)))
    if kind == 'Sad':
        items.append(group('tear', path('M%s %s Q%s %s %s %s Q%s %s %s %s Z' % (f(CX + 34), f(CY + 10), f(CX + 42), f(CY + 24), f(CX + 36), f(CY + 28),
                                                                        f(CX + 28), f(CY + 24), f(CX + 34), f(CY + 10)), '#9bd7f0', stroke=OUT, sw=2)))
    if kind == 'Angry':
        items.append(group('anger-mark', path('M198 36 Q207 45 198 54 M222 36 Q213 45 222 54 M200 34 Q210 43 220 34 M200 56 Q210 47 220 56', 'none', stroke='#d04a3a', sw=5)))
    if kind == 'Surprised':
        items.append(group('surprise-lines', line(204, 36, 214, 22, OUT, 4), line(214, 50, 230, 44, OUT, 4)))
    return group('face', items)

def portrait(name, kind, side):
    c = CAST[name]
    body = [hair_back(c), shoulders(c), ears(c), head_shape(c), hair_front(c), face(c, kind)]
    if side == 'Right':
        return svg(P, P, group('portrait', body, transform='translate(%d 0) scale(-1 1)' % P))
    return svg(P, P, group('portrait', body))

def main():
    for name in CAST:
        for kind in EXPRESSIONS:
            for side in ('Left', 'Right'):
                write('CharacterIcon/%s/%s_%s' % (name, side, kind), portrait(name, kind, side))

if __name__ == '__main__':
    main()
