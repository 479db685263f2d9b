import re
from common import *
import castle as K

W, H = 1920, 1080

def title_background():
    """The start-up screen: a dusk sky kept dark in the middle for the title, the castle on its hill."""
    rnd = random.Random(7)
    sky = group('sky', rect(0, 0, W, H, '#c97a4a', id='horizon'), rect(0, 0, W, 760, '#6a6a8a'), rect(0, 0, W, 660, '#3f5f7f'),
                rect(0, 0, W, 520, '#2f4a6a'), rect(0, 0, W, 300, '#24364f'))
    stars = group('stars', [circle(rnd.random() * W, rnd.random() * 480, 2 + rnd.random() * 3, '#fff4c4', opacity=0.5 + 0.5 * rnd.random()) for _ in range(60)])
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

def main():
    write('UI/Title/Background', title_background())

if __name__ == '__main__':
    main()
