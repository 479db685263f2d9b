import os, json, math, random

# the repository's content folder, two levels above this script
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'content')
# where the scripts read what they draw from (the fonts): the repository's content, even with --out
SOURCE = ROOT
OUT = '#3b2418'      # outline: dark warm brown
OW = 4               # outline width at reference size (large art)
OWS = 3              # outline width for small art (icons, UI details)

def f(v):
    if isinstance(v, float):
        s = ('%.2f' % v).rstrip('0').rstrip('.')
        return s if s != '-0' else '0'
    return str(v)

def attrs(**kw):
    parts = []
    for k, v in kw.items():
        if v is None:
            continue
        k = k.rstrip('_').replace('_', '-')
        parts.append('%s="%s"' % (k, f(v)))
    return ' '.join(parts)

def rect(x, y, w, h, fill, rx=None, stroke=None, sw=None, id=None, opacity=None):
    return '<rect %s/>' % attrs(id=id, x=x, y=y, width=w, height=h, rx=rx, fill=fill, stroke=stroke,
                                 stroke_width=sw, stroke_linejoin='round' if stroke else None, opacity=opacity)

def circle(cx, cy, r, fill, stroke=None, sw=None, id=None, opacity=None):
    return '<circle %s/>' % attrs(id=id, cx=cx, cy=cy, r=r, fill=fill, stroke=stroke, stroke_width=sw, opacity=opacity)

def ellipse(cx, cy, rx, ry, fill, stroke=None, sw=None, id=None, opacity=None):
    return '<ellipse %s/>' % attrs(id=id, cx=cx, cy=cy, rx=rx, ry=ry, fill=fill, stroke=stroke, stroke_width=sw, opacity=opacity)

def path(d, fill, stroke=None, sw=None, id=None, opacity=None, cap=None):
    return '<path %s/>' % attrs(id=id, d=d, fill=fill, stroke=stroke, stroke_width=sw,
                                 stroke_linejoin='round' if stroke else None,
                                 stroke_linecap=cap or ('round' if stroke else None), opacity=opacity)

def line(x1, y1, x2, y2, stroke, sw, id=None, opacity=None):
    return '<path %s/>' % attrs(id=id, d='M%s %sL%s %s' % (f(x1), f(y1), f(x2), f(y2)), fill='none', stroke=stroke,
                                 stroke_width=sw, stroke_linecap='round', opacity=opacity)

def poly(pts, fill, stroke=None, sw=None, id=None, opacity=None, closed=True):
    d = 'M' + ' L'.join('%s %s' % (f(float(x)), f(float(y))) for x, y in pts) + (' Z' if closed else '')
    return path(d, fill, stroke, sw, id, opacity)

def group(id, *items, transform=None, opacity=None):
    body = []
    for it in items:
        if isinstance(it, (list, tuple)):
            body.extend(x for x in it if x)
        elif it:
            body.append(it)
    inner = '\n'.join('  ' + l for b in body for l in b.split('\n'))
    return '<g %s>\n%s\n</g>' % (attrs(id=id, transform=transform, opacity=opacity), inner)

def svg(w, h, *items):
    body = []
    for it in items:
        if isinstance(it, (list, tuple)):
            body.extend(x for x in it if x)
        elif it:
            body.append(it)
    inner = '\n'.join('  ' + l for b in body for l in b.split('\n'))
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="%s" height="%s" viewBox="0 0 %s %s">\n%s\n</svg>\n'
            % (f(w), f(h), f(w), f(h), inner))

written = []

def write(rel, text, meta=None):
    full = os.path.join(ROOT, rel + '.svg')
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, 'w') as fh:
        fh.write(text)
    if meta is not None:
        with open(os.path.join(ROOT, rel + '.meta.json'), 'w') as fh:
            fh.write(json.dumps(meta) + '\n')
    written.append(rel)

def foot_meta(ppu=None):
    m = {'pivot': {'x': 0.5, 'y': 0}}
    if ppu:
        m['pixelsPerUnit'] = ppu
    return m

def slice_meta(b):
    if isinstance(b, (int, float)):
        b = (b, b, b, b)
    l, bo, r, t = b
    return {'border': {'left': l, 'bottom': bo, 'right': r, 'top': t}}

def shade(hexc, k):
    """k < 1 darkens, k > 1 lightens toward white."""
    hexc = hexc.lstrip('#')
    r, g, b = (int(hexc[i:i + 2], 16) for i in (0, 2, 4))
    if k <= 1:
        r, g, b = (int(c * k) for c in (r, g, b))
    else:
        t = k - 1
        r, g, b = (int(c + (255 - c) * t) for c in (r, g, b))
    return '#%02x%02x%02x' % (r, g, b)
