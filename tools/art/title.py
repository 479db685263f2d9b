import os, re
from common import *
import castle as K
import glyphs

W, H = 1920, 1080

def title_background():
    """The start-up screen: a dusk sky kept dark in the middle for the title, the castle on its hill."""
    rnd = random.Random(7)
    sky = group('sky', rect(0, 0, W, H, '#c97a4a', id='horizon'), rect(0, 0, W, 760, '#6a6a8a'), rect(0, 0, W, 660, '#3f5f7f'),
                rect(0, 0, W, 520, '#2f4a6a'), rect(0, 0, W, 300, '#24364f'))
    # a few faint stars stay in the picture; the bright ones twinkle on their own (UI/Title/Star)
    stars = group('stars', [circle(rnd.random() * W, rnd.random() * 480, 1.5 + rnd.random() * 1.5, '#fff4c4', opacity=0.3 + 0.3 * rnd.random()) for _ in range(40)])
    moon = group('moon', circle(1620, 170, 90, '#fff4c4', opacity=0.25), circle(1620, 170, 62, '#fff0c8'), circle(1600, 150, 14, '#efe0b0'), circle(1640, 190, 9, '#efe0b0'))
    far = group('far-hills', path('M0 760 Q240 640 480 720 Q760 620 1040 730 Q1320 640 1600 720 Q1780 660 1920 700 V1080 H0 Z', '#3d5b4a'),
                path('M0 760 Q240 640 480 720 Q760 620 1040 730 Q1320 640 1600 720 Q1780 660 1920 700', 'none', stroke=OUT, sw=3, opacity=0.5))
    hill = group('castle-hill', path('M0 1080 V820 Q180 700 420 720 Q620 740 760 880 Q860 980 900 1080 Z', '#2e4a3a', stroke=OUT, sw=OW),
                 path('M520 740 Q680 780 780 900 Q860 1000 900 1080 H700 Q660 900 520 740 Z', '#243b2e'))
    k = 0.62
    ox, oy = 290 - K.CW * k / 2, 732 - K.CH * k
    drawing = '\n'.join(K.lesname(2, 0))
    # the same castle flat in night blue over itself tints it for the dusk; strokes stay
    dusk = re.sub(r' id="[^"]+"', '', re.sub(r'fill="#[0-9a-f]{6}"', 'fill="#1c2a44"', drawing))
    keep = group('castle', group('castle-day', drawing), group('castle-dusk', dusk, opacity=0.45),
                 transform='translate(%s %s) scale(%s)' % (f(ox), f(oy), f(k)))
    lit = [(180, 280), (240, 280), (39, 150), (379, 170)]
    windows = group('lit-windows', [rect(ox + x * k, oy + y * k, 22 * k, 34 * k, '#ffd27a', rx=11 * k, stroke=OUT, sw=2) for x, y in lit])
    road = group('road', path('M900 1080 Q1100 930 1400 900 Q1700 880 1920 860 V930 Q1700 940 1450 960 Q1180 990 1060 1080 Z', '#8a6a48', stroke=OUT, sw=OW))
    meadow = group('meadow', path('M760 880 Q1200 800 1920 790 V1080 H900 Z', '#35573f'), road)
    trees = group('trees', [group(None, rect(x - 6, y - 40, 12, 40, '#4e2e1b', stroke=OUT, sw=3), circle(x, y - 60, 34, '#2f5a3a', stroke=OUT, sw=OW),
                                  circle(x - 8, y - 68, 22, '#3f6f47')) for x, y in ((1180, 850), (1320, 830), (1700, 820), (1820, 835))])
    return svg(W, H, sky, stars, moon, far, meadow, trees, hill, keep, windows)

LW, LH = 1200, 400          # the logotype's picture
STONE, STONE_SH, STONE_LI, STONE_DEEP = '#a9a39a', '#857e76', '#c9c3b8', '#5f5851'
WOOD, WOOD_SH, WOOD_LI, WOOD_DARK = '#b0733e', '#8a5530', '#cf9357', '#6e4128'

def logotype(name='RAMPART'):
    """The game's name in stone letters (the titles' face, Comfortaa Bold) standing on a wooden beam."""
    font = glyphs.Font(os.path.join(SOURCE, 'Fonts', 'Comfortaa-Bold.ttf'))
    size = 176
    letters, width = glyphs.word(font, name, size, tracking=24)
    x0, base = (LW - width) / 2, 282
    def placed(dx, dy):
        return 'translate(%s %s)' % (f(x0 + dx), f(base + dy))
    # the beam: two planks with their grain, nailed, the ends cut like a banner's tails
    bx0, bx1, by0, by1 = 40, LW - 40, 214, 336
    tail = 46
    beam_shape = [(bx0 - 10, by0), (bx1 + 10, by0), (bx1 - tail + 10, (by0 + by1) / 2), (bx1 + 10, by1), (bx0 - 10, by1), (bx0 + tail - 10, (by0 + by1) / 2)]
    grain = []
    rnd = random.Random(3)
    for i in range(14):
        y = by0 + 14 + rnd.random() * (by1 - by0 - 28)
        gx = bx0 + 60 + rnd.random() * (bx1 - bx0 - 260)
        grain.append(line(gx, y, gx + 90 + rnd.random() * 140, y + rnd.uniform(-2, 2), WOOD_SH, 3, opacity=0.8))
    nails = []
    for nx in (bx0 + 24, bx1 - 24):
        for ny in (by0 + 20, by1 - 20):
            nails.append(circle(nx, ny, 8, '#9aa3ad', stroke=OUT, sw=3))
            nails.append(circle(nx - 2, ny - 2, 3, '#d7dde3'))
    beam = group('beam',
                 poly([(x, y + 10) for x, y in beam_shape], WOOD_DARK),
                 poly(beam_shape, WOOD), rect(bx0 + 30, (by0 + by1) / 2 - 3, bx1 - bx0 - 60, 6, WOOD_SH),
                 rect(bx0 + 30, by1 - 22, bx1 - bx0 - 60, 14, WOOD_SH), rect(bx0 + 40, by0 + 8, bx1 - bx0 - 80, 8, WOOD_LI),
                 grain, nails, poly(beam_shape, 'none', stroke=OUT, sw=OW + 2))
    # the stone letters, thickened by a stroke of their own colour: the block's deep side below right, the
    # outline around it all, the shaded face, then the face a little up and left so the shade shows as a
    # band on the lower right, and a few lit chips along the upper left
    back, deep, outline, shade_, face, lit = [], [], [], [], [], []
    def moved(p, dx, dy):
        return p.replace('<path ', '<path transform="translate(%s %s)" ' % (f(float(dx)), f(float(dy))), 1)
    for d, _, _ in letters:
        if not d:
            continue
        back.append(moved(path(d, OUT, stroke=OUT, sw=32), 7, 12))
        deep.append(moved(path(d, STONE_DEEP, stroke=STONE_DEEP, sw=20), 6, 11))
        outline.append(path(d, OUT, stroke=OUT, sw=32))
        shade_.append(path(d, STONE_SH, stroke=STONE_SH, sw=20))
        face.append(moved(path(d, STONE, stroke=STONE, sw=14), -3, -4))
        lit.append(moved(path(d, 'none', stroke=STONE_LI, sw=4, opacity=0.8).replace('<path ', '<path stroke-dasharray="18 46" ', 1), -7, -9))
    stones = group('letters', group('back', back), group('depth', deep), group('outline', outline), group('shade', shade_),
                   group('face', face), group('lit', lit), transform=placed(0, 0))
    return svg(LW, LH, beam, stones)

def star():
    """A four-pointed twinkle for the title's sky (tinted and faded by the game)."""
    c = 32
    pts = []
    for i in range(8):
        a = math.pi / 4 * i - math.pi / 2
        r = 30 if i % 2 == 0 else 7
        pts.append((c + math.cos(a) * r, c + math.sin(a) * r))
    return svg(64, 64, group('star', circle(c, c, 14, '#fff4c4', opacity=0.35), poly(pts, '#fff4c4'), circle(c, c, 5, '#ffffff')))

def glow():
    """The warm light behind the name: stacked rings, each a little more opaque toward the middle."""
    items = [ellipse(400, 160, 396 - i * 18, 156 - i * 7, '#ffd58a', opacity=0.045) for i in range(20)]
    return svg(800, 320, group('glow', items))

def main():
    write('UI/Title/Background', title_background())
    write('UI/Title/Logo', logotype())
    write('UI/Title/Star', star())
    write('UI/Title/Glow', glow())

if __name__ == '__main__':
    main()
