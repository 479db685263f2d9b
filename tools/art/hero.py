from common import *
import portraits as PT
import traps as T

HW, HH = 340, 520

def sylphe():
    c = PT.CAST['Sylphe']
    k = 0.9
    head = group('hooded-head', PT.hair_back(c), PT.ears(c), PT.head_shape(c), PT.hair_front(c), PT.face(c, 'Happy'),
                 transform='translate(%s %s) scale(%s)' % (f(170 - PT.CX * k), f(112 - PT.CY * k), f(k)))
    tunic, trim = c['cloth'], c['trim']
    body = [ellipse(170, 512, 110, 8, OUT, opacity=0.25, id='shadow')]
    # her wings come with the head (behind it, at the shoulders)
    body.append(group('legs', T.limb([(146, 380), (138, 490)], '#e9e2cc', 26), T.limb([(194, 380), (206, 490)], '#e9e2cc', 26),
                      rect(112, 462, 44, 46, '#7a4a2a', rx=9, stroke=OUT, sw=OWS), rect(186, 462, 46, 46, '#7a4a2a', rx=9, stroke=OUT, sw=OWS),
                      rect(112, 462, 44, 10, '#5b351d', rx=4), rect(186, 462, 46, 10, '#5b351d', rx=4)))
    body.append(group('quiver', rect(96, 170, 34, 110, '#8a5530', rx=10, stroke=OUT, sw=OWS),
                      line(104, 170, 92, 136, '#f3e3bf', 7), line(118, 170, 116, 130, '#f3e3bf', 7), line(126, 172, 136, 140, '#f3e3bf', 7)))
    body.append(group('tunic', path('M116 200 Q110 380 124 392 L216 392 Q230 380 224 200 Q214 160 170 160 Q126 160 116 200 Z', tunic, stroke=OUT, sw=OW),
                      path('M196 168 Q222 180 224 220 Q230 380 216 392 L190 392 Z', shade(tunic, 0.8)),
                      rect(116, 320, 108, 18, trim, stroke=OUT, sw=OWS), rect(160, 318, 20, 22, '#e8b84a', rx=4, stroke=OUT, sw=3),
                      poly([(146, 166), (194, 166), (170, 198)], '#9fd3d0', stroke=OUT, sw=OWS),
                      line(124, 176, 216, 312, trim, 10),
                      path('M134 208 Q138 186 156 180', 'none', stroke=shade(tunic, 1.3), sw=7)))
    body.append(group('bow-hand', T.bow(0, 0, 0, '#b0733e', '#8a5530'), transform='translate(262 300) scale(2)'))
    body.append(T.limb([(200, 204), (232, 262), (256, 300)], PT.CAST['Sylphe']['skin'], 20, id='front-arm'))
    body.append(T.limb([(134, 204), (118, 262), (136, 300)], PT.CAST['Sylphe']['skin'], 20, id='back-arm'))
    return svg(HW, HH, body, head)

def main():
    write('Heroes/Sylphe', sylphe(), foot_meta())

if __name__ == '__main__':
    main()
