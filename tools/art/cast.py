"""Standing pictures of the dialogue cast: one full figure per character, the same faces, clothes and
colours as their portraits. Allies face right, villains face left. Pivot at the feet.

Every figure is drawn at PPU pixels per unit so the cast stands about 1.6 units tall beside the hero
(Krom, the warlord, is a head taller)."""
from common import *
import portraits as PT
import traps as T

PPU = 250   # 400 px of figure = 1.6 units

class Pic:
    """Collects the shapes of one picture and numbers its clip paths."""
    def __init__(self, name):
        self.name = name.lower()
        self.n = 0

    def shape(self, d, base, shift=(6, 6), hi=None, sw=OW, k=0.78):
        """An outlined shape in its base colour, a darker crescent on its lower right and an optional
        lighter spot (cx, cy, rx, ry) on its upper left."""
        self.n += 1
        cid = '%s-clip%d' % (self.name, self.n)
        inner = [path(d, shade(base, k)), '<path d="%s" fill="%s" transform="translate(%s %s)"/>' % (d, base, f(float(-shift[0])), f(float(-shift[1])))]
        if hi:
            inner.append(ellipse(hi[0], hi[1], hi[2], hi[3], '#ffffff', opacity=0.35))
        return '\n'.join(['<clipPath id="%s"><path d="%s"/></clipPath>' % (cid, d),
                          '<g clip-path="url(#%s)">' % cid] + ['  ' + s for s in inner] + ['</g>', path(d, 'none', stroke=OUT, sw=sw)])

def head(c, x, y, k, mood='Neutral', back=True):
    """The portrait's head, scaled by k, its centre at (x, y)."""
    parts = [PT.hair_back(c) if back else None, PT.ears(c), PT.head_shape(c), PT.hair_front(c), PT.face(c, mood)]
    return group('figure-head', parts, transform='translate(%s %s) scale(%s)' % (f(x - PT.CX * k), f(y - PT.CY * k), f(k)))

def limb(pts, colour, w, id=None):
    """A round limb with a thin darker band along its lower side."""
    d = 'M' + ' L'.join('%s %s' % (f(float(px)), f(float(py))) for px, py in pts)
    dd = 'M' + ' L'.join('%s %s' % (f(float(px + w * 0.22)), f(float(py + w * 0.12))) for px, py in pts)
    return group(id, path(d, 'none', stroke=OUT, sw=w + 2 * OWS), path(d, 'none', stroke=colour, sw=w),
                 path(dd, 'none', stroke=shade(colour, 0.78), sw=w * 0.35))

def hand(x, y, skin, r=9):
    return circle(x, y, r, skin, stroke=OUT, sw=OWS)

def shoe(p, x, yb, colour, long=24):
    """A shoe whose toe points right; x is the heel's middle, yb its sole."""
    d = 'M%s %s L%s %s Q%s %s %s %s L%s %s Q%s %s %s %s Z' % (
        f(x - 14), f(yb), f(x - 14), f(yb - 18), f(x - 12), f(yb - 24), f(x - 2), f(yb - 24), f(x + 6), f(yb - 24),
        f(x + long), f(yb - 18), f(x + long), f(yb))
    return p.shape(d, colour, shift=(3, 4), sw=OWS)

def shadow(w, h, rx):
    return ellipse(w / 2, h - 8, rx, 8, OUT, opacity=0.25, id='shadow')

def mirrored(w, items):
    return group('facing-left', items, transform='translate(%s 0) scale(-1 1)' % f(w))

# ---------------------------------------------------------------- allies

def bram():
    c = PT.CAST['Bram']
    p = Pic('bram')
    W, H = 260, 400
    cloth, trim, leather = c['cloth'], c['trim'], '#7a3f22'
    items = [shadow(W, H, 80)]
    items.append(group('legs', limb([(112, 262), (108, 370)], '#6e4128', 28), limb([(152, 262), (158, 370)], '#6e4128', 28),
                       shoe(p, 106, 396, leather, 26), shoe(p, 156, 396, leather, 28)))
    items.append(limb([(98, 156), (82, 212), (92, 256)], cloth, 24, id='back-arm'))
    items.append(hand(94, 262, c['skin'], 11))
    items.append(group('smock', p.shape('M90 160 Q92 138 132 134 Q172 138 176 160 L188 270 Q132 282 76 270 Z', cloth, shift=(10, 8), hi=(104, 160, 10, 16)),
                       rect(80, 248, 104, 14, leather, rx=4, stroke=OUT, sw=OWS), rect(124, 246, 18, 18, '#f2c23a', rx=3, stroke=OUT, sw=3)))
    items.append(group('apron', p.shape('M106 168 L160 168 L170 312 Q132 320 94 312 Z', trim, shift=(6, 6), hi=(116, 182, 6, 10)),
                       line(106, 168, 98, 144, trim, 6), line(160, 168, 168, 144, trim, 6),
                       rect(116, 268, 34, 28, '#b0733e', rx=4, stroke=OUT, sw=OWS),
                       rect(122, 252, 8, 24, '#e9b43a', rx=1, stroke=OUT, sw=2), rect(134, 256, 8, 20, '#cf9357', rx=1, stroke=OUT, sw=2)))
    # the mallet he made himself, held high at his side
    items.append(group('mallet', line(200, 276, 210, 176, OUT, 14), line(200, 276, 210, 176, '#b0733e', 8),
                       group(None, p.shape('M-24 -16 H24 Q28 -16 28 -12 V12 Q28 16 24 16 H-24 Q-28 16 -28 12 V-12 Q-28 -16 -24 -16 Z', '#b0733e', shift=(4, 4), sw=OWS),
                             line(-18, -16, -18, 16, '#8a5530', 3), line(18, -16, 18, 16, '#8a5530', 3), transform='translate(211 166) rotate(6)')))
    items.append(limb([(164, 156), (186, 206), (204, 232)], cloth, 24, id='front-arm'))
    items.append(hand(204, 234, c['skin'], 11))
    items.append(head(c, 134, 92, 0.62, 'Happy'))
    return svg(W, H, items)

def maelle():
    c = PT.CAST['Maelle']
    p = Pic('maelle')
    W, H = 240, 400
    cloth, trim = c['cloth'], c['trim']
    items = [shadow(W, H, 70)]
    items.append(group('shoes', shoe(p, 110, 396, '#5e2e18', 20), shoe(p, 146, 396, '#5e2e18', 22)))
    items.append(limb([(102, 152), (92, 208), (98, 252)], cloth, 22, id='back-arm'))
    items.append(hand(99, 258, c['skin'], 9))
    robe = 'M100 152 Q102 134 126 132 Q152 134 156 152 Q166 260 180 374 Q128 386 74 374 Q90 260 100 152 Z'
    items.append(group('robe', p.shape(robe, cloth, shift=(10, 6), hi=(110, 170, 8, 18)),
                       path('M78 350 Q128 362 178 350 L180 374 Q128 386 74 374 Z', trim, stroke=OUT, sw=OWS),
                       path('M106 140 L128 186 L150 140', 'none', stroke=trim, sw=8),
                       rect(90, 222, 78, 12, trim, rx=4, stroke=OUT, sw=OWS)))
    items.append(group('satchel', line(104, 146, 160, 252, '#7a3f22', 7),
                       p.shape('M146 246 H176 Q180 246 180 250 V276 Q180 282 174 282 H148 Q142 282 142 276 V250 Q142 246 146 246 Z', '#7a3f22', shift=(4, 4), sw=OWS),
                       path('M142 256 Q161 266 180 256', 'none', stroke=OUT, sw=3), circle(161, 262, 4, '#f2c23a', stroke=OUT, sw=2)))
    items.append(group('book', p.shape('M146 178 L190 172 L194 222 L150 228 Z', '#3e7cc9', shift=(4, 4), sw=OWS),
                       path('M150 180 L188 175', 'none', stroke='#f3e3bf', sw=3), line(168, 176, 172, 226, shade('#3e7cc9', 0.7), 3),
                       circle(172, 200, 5, '#f2c23a', stroke=OUT, sw=2)))
    items.append(limb([(150, 152), (168, 194), (160, 206)], cloth, 22, id='front-arm'))
    items.append(hand(158, 208, c['skin'], 9))
    items.append(head(c, 128, 90, 0.62, 'Neutral'))
    return svg(W, H, items)

def garen():
    c = PT.CAST['Garen']
    p = Pic('garen')
    W, H = 260, 400
    blue, steel, leather = c['cloth'], '#b9c3cc', '#7a3f22'
    items = [shadow(W, H, 80)]
    items.append(group('cape', p.shape('M96 146 Q84 250 70 350 Q110 362 150 352 L160 146 Z', shade(blue, 0.8), shift=(8, 4))))
    items.append(group('legs', limb([(114, 264), (110, 368)], '#4a3d31', 26), limb([(150, 264), (156, 368)], '#4a3d31', 26),
                       p.shape('M98 318 H124 L122 370 H100 Z', steel, shift=(4, 4), sw=OWS), p.shape('M144 318 H170 L170 370 H146 Z', steel, shift=(4, 4), sw=OWS),
                       shoe(p, 108, 396, leather, 26), shoe(p, 154, 396, leather, 28)))
    items.append(group('scabbard', line(166, 248, 128, 342, OUT, 16), line(166, 248, 128, 342, '#6e4128', 10),
                       line(134, 330, 128, 342, '#9aa3ad', 10)))
    items.append(limb([(100, 154), (88, 206), (94, 250)], blue, 22, id='back-arm'))
    items.append(hand(95, 256, c['skin'], 10))
    items.append(group('tabard', p.shape('M98 196 L166 196 L176 306 Q134 316 90 306 Z', blue, shift=(8, 6)),
                       path('M132 214 V296 M110 252 H154', 'none', stroke='#f2c23a', sw=6)))
    items.append(group('breastplate', p.shape('M96 154 Q98 136 132 134 Q166 136 168 154 L166 214 Q132 226 98 214 Z', steel, shift=(8, 6), hi=(112, 156, 10, 12)),
                       rect(92, 232, 80, 12, leather, rx=3, stroke=OUT, sw=OWS), rect(124, 230, 16, 16, '#f2c23a', rx=3, stroke=OUT, sw=3)))
    pauldron = 'M-22 6 Q-24 -16 0 -18 Q24 -16 22 6 Z'
    items.append(group('back-pauldron', p.shape(pauldron, steel, shift=(4, 4), sw=OWS), transform='translate(100 152)'))
    items.append(group('hilt', line(160, 236, 176, 206, OUT, 10), line(160, 236, 176, 206, '#6e4128', 5),
                       line(152, 228, 176, 242, OUT, 9), line(152, 228, 176, 242, '#f2c23a', 5), circle(178, 202, 6, '#f2c23a', stroke=OUT, sw=2)))
    items.append(limb([(164, 156), (184, 200), (174, 220)], blue, 22, id='front-arm'))
    items.append(limb([(182, 204), (174, 220)], steel, 18, id='bracer'))
    items.append(hand(172, 224, c['skin'], 10))
    items.append(group('front-pauldron', p.shape(pauldron, steel, shift=(4, 4), sw=OWS), transform='translate(164 152)'))
    items.append(head(c, 132, 90, 0.62, 'Neutral'))
    return svg(W, H, items)

# ---------------------------------------------------------------- villains (drawn facing right, then turned)

def vexa():
    c = PT.CAST['Vexa']
    p = Pic('vexa')
    W, H = 260, 400
    cloth, trim, hair = c['cloth'], c['trim'], c['hair']
    items = []
    items.append(group('long-hair', path('M96 100 Q70 200 84 262 Q110 250 120 210 L150 110 Z', hair, stroke=OUT, sw=OW)))
    items.append(group('shoes', shoe(p, 112, 396, '#2a1f3a', 20), shoe(p, 146, 396, '#2a1f3a', 22)))
    items.append(group('staff', line(200, 390, 200, 92, OUT, 13), line(200, 390, 200, 92, '#6e4128', 7),
                       path('M186 94 Q180 58 200 44 Q222 58 214 94', 'none', stroke=OUT, sw=12), path('M186 94 Q180 58 200 44 Q222 58 214 94', 'none', stroke='#6e4128', sw=6),
                       circle(200, 72, 15, '#b48be0', stroke=OUT, sw=OWS), circle(195, 67, 6, '#efe3fb'),
                       circle(200, 72, 24, '#b48be0', opacity=0.3)))
    items.append(limb([(102, 152), (86, 196), (70, 214)], cloth, 24, id='back-arm'))
    items.append(hand(66, 216, c['skin'], 9))
    items.append(group('wisp', circle(60, 196, 10, '#b48be0', stroke=OUT, sw=OWS), circle(57, 192, 4, '#efe3fb'),
                       circle(60, 196, 16, '#b48be0', opacity=0.3)))
    robe = 'M102 150 Q104 134 128 132 Q152 134 156 150 Q166 254 196 374 Q130 388 64 374 Q94 254 102 150 Z'
    items.append(group('robe', p.shape(robe, cloth, shift=(10, 6), hi=(112, 170, 8, 18)),
                       poly([(68, 362), (84, 346), (100, 362), (116, 346), (132, 362), (148, 346), (164, 362), (180, 346), (194, 362), (196, 374), (130, 388), (64, 374)],
                            trim, stroke=OUT, sw=OWS),
                       poly([(92, 220), (166, 220), (162, 236), (94, 236)], trim, stroke=OUT, sw=OWS),
                       path('M110 136 L128 178 L146 136', 'none', stroke=trim, sw=7),
                       circle(128, 180, 7, '#f2c23a', stroke=OUT, sw=3)))
    items.append(limb([(150, 152), (176, 196), (196, 210)], cloth, 24, id='front-arm'))
    items.append(hand(198, 210, c['skin'], 9))
    items.append(head(c, 128, 92, 0.62, 'Neutral'))
    return svg(W, H, shadow(W, H, 80), mirrored(W, items))

def krom():
    c = PT.CAST['Krom']
    p = Pic('krom')
    W, H = 320, 440
    skin, leather, iron, studs = c['skin'], c['cloth'], c['trim'], '#7a6a5a'
    items = []
    # the great axe, held upright at his side
    items.append(group('axe', line(252, 428, 256, 74, OUT, 18), line(252, 428, 256, 74, '#6e4128', 11),
                       p.shape('M256 92 L300 60 L306 150 L256 124 Z', '#9aa3ad', shift=(6, 6), hi=(282, 86, 6, 10)),
                       p.shape('M256 92 L222 70 L218 140 L256 124 Z', '#9aa3ad', shift=(4, 6)),
                       rect(246, 86, 20, 44, iron, rx=3, stroke=OUT, sw=OWS), poly([(250, 74), (256, 52), (262, 74)], iron, stroke=OUT, sw=OWS)))
    items.append(group('legs', limb([(132, 318), (124, 400)], '#4a3d31', 40), limb([(190, 318), (200, 400)], '#4a3d31', 40),
                       p.shape('M102 404 L110 380 H146 L152 404 L160 432 H98 Z', iron, shift=(4, 4)),
                       p.shape('M180 404 L186 380 H222 L228 404 L244 432 H174 Z', iron, shift=(4, 4))))
    items.append(limb([(100, 170), (82, 236), (96, 290)], skin, 36, id='back-arm'))
    items.append(group('back-fist', p.shape('M80 282 L108 278 L114 306 L86 312 Z', skin, shift=(4, 4), sw=OWS)))
    items.append(group('fur-skirt', poly([(100, 290), (226, 290), (234, 346), (212, 334), (196, 352), (178, 334), (160, 354), (142, 334), (124, 352), (108, 334), (92, 346)],
                                          '#6e4128', stroke=OUT, sw=OW)))
    body = 'M96 152 L230 152 L250 206 L226 304 L100 304 L78 206 Z'
    items.append(group('torso', p.shape(body, leather, shift=(12, 10)),
                       p.shape('M116 170 L212 170 L222 232 L164 262 L106 232 Z', iron, shift=(8, 8), hi=(132, 184, 10, 8)),
                       line(164, 174, 164, 256, shade(iron, 0.7), 4),
                       rect(94, 272, 140, 22, '#4a3426', rx=3, stroke=OUT, sw=OWS),
                       poly([(150, 266), (178, 266), (184, 283), (164, 300), (144, 283)], '#f2c23a', stroke=OUT, sw=3)))
    for i, x in enumerate((94, 122, 206, 234)):
        items.append(circle(x, 156 + (i % 2) * 6, 22, studs, stroke=OUT, sw=OWS))
        items.append(poly([(x - 6, 144), (x, 122), (x + 6, 144)], '#e9e2d0', stroke=OUT, sw=2))
    items.append(limb([(226, 172), (252, 226), (254, 246)], skin, 36, id='front-arm'))
    items.append(p.shape('M236 218 L270 214 L272 246 L238 250 Z', iron, shift=(4, 4), sw=OWS))
    items.append(group('front-fist', p.shape('M236 244 L270 240 L274 268 L240 274 Z', skin, shift=(4, 4), sw=OWS)))
    items.append(head(c, 166, 104, 0.7, 'Neutral'))
    return svg(W, H, shadow(W, H, 110), mirrored(W, items))

CAST = {'Bram': bram, 'Maelle': maelle, 'Garen': garen, 'Vexa': vexa, 'Krom': krom}

def main():
    for name, draw in CAST.items():
        write('Characters/Cast/%s' % name, draw(), dict(foot_meta(), pixelsPerUnit=PPU))

if __name__ == '__main__':
    main()
