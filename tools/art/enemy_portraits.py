"""Enemy portraits for the bestiary, cut from the enemies' rigs.

Each enemy's rig (content/Rigs/<Name>/<Name>.json) is put together in its setup pose from its own
pictures, and a square around its head (the "head" bone, else the "face" bone, with everything drawn
over it) becomes content/CharacterIcon/Enemies/<Name>.svg; <Name>_Locked.svg is the same cut as a
silhouette, shown while the kind has never been beaten. tools/art/make.py runs it with the other
pictures; rerun either after any change to the rigs' art:
    python3 tools/art/enemy_portraits.py
"""
import os, re, json, math
import common

SIZE = 128       # the picture's size (the bestiary shows it at about 80 to 100 reference pixels), in its own drawing units
HEROES = {'Sylphe'}
SHADOW_FILL, SHADOW_LINE = '#5a4a3c', '#2a1c12'

def mul(a, b):
    # 2x3 affine matrices (a, b, c, d, e, f): x' = a x + c y + e, y' = b x + d y + f
    return (a[0] * b[0] + a[2] * b[1], a[1] * b[0] + a[3] * b[1],
            a[0] * b[2] + a[2] * b[3], a[1] * b[2] + a[3] * b[3],
            a[0] * b[4] + a[2] * b[5] + a[4], a[1] * b[4] + a[3] * b[5] + a[5])

def local(x=0, y=0, rotation=0, sx=1, sy=1):
    r = math.radians(rotation)
    c, s = math.cos(r), math.sin(r)
    return (c * sx, s * sx, -s * sy, c * sy, x, y)

def apply(m, x, y):
    return m[0] * x + m[2] * y + m[4], m[1] * x + m[3] * y + m[5]

def read_json(path):
    text = open(path, encoding='utf-8').read()
    text = re.sub(r'^\s*//.*$', '', text, flags=re.M)
    text = re.sub(r',(\s*[}\]])', r'\1', text)
    return json.loads(text)

def svg_parts(path):
    """The picture's pixel size and its content without the outer svg element."""
    text = open(path, encoding='utf-8').read()
    head = re.search(r'<svg[^>]*>', text).group(0)
    box = re.search(r'viewBox="([^"]+)"', head)
    if box:
        vx, vy, w, h = (float(v) for v in box.group(1).replace(',', ' ').split())
    else:
        vx = vy = 0
        w, h = float(re.search(r'width="([\d.]+)', head).group(1)), float(re.search(r'height="([\d.]+)', head).group(1))
    body = text[text.index(head) + len(head):text.rindex('</svg>')]
    return vx, vy, w, h, body

def prefixed(body, prefix):
    ids = set(re.findall(r'id="([^"]+)"', body))
    for i in sorted(ids, key=len, reverse=True):
        body = body.replace('id="%s"' % i, 'id="%s%s"' % (prefix, i)).replace('url(#%s)' % i, 'url(#%s%s)' % (prefix, i))
        body = body.replace('href="#%s"' % i, 'href="#%s%s"' % (prefix, i))
    return body

def compose(name):
    # The rigs and their pictures are read from the repository's content (tools/rigs writes them); the
    # portraits go where the pictures go (common.ROOT, another folder with --out).
    rig = read_json(os.path.join(common.SOURCE, 'Rigs', name, name + '.json'))
    world, parent_of = {}, {}
    for b in rig['bones']:
        m = local(b.get('x', 0), b.get('y', 0), b.get('rotation', 0), b.get('scaleX', 1), b.get('scaleY', 1))
        parent_of[b['name']] = b.get('parent')
        world[b['name']] = mul(world[b['parent']], m) if b.get('parent') else m
    head = 'head' if 'head' in world else 'face' if 'face' in world else None

    def under_head(bone):
        while bone:
            if bone == head:
                return True
            bone = parent_of.get(bone)
        return False

    skin = rig.get('skins', {}).get('default', {})
    parts, head_box = [], None
    for n, slot in enumerate(rig.get('slots', [])):
        att_name = slot.get('attachment')
        if not att_name or slot['name'] == 'shadow':
            continue
        region = skin.get(slot['name'], {}).get(att_name)
        if region is None:
            continue
        w, h = region.get('width', 1), region.get('height', 1)
        px, py = region.get('pivotX', 0.5), region.get('pivotY', 0.5)
        m = mul(world[slot['bone']], local(region.get('x', 0), region.get('y', 0), region.get('rotation', 0),
                                           region.get('scaleX', 1), region.get('scaleY', 1)))
        picture = os.path.join(common.SOURCE, region.get('path', att_name) + '.svg')
        if not os.path.exists(picture):
            continue
        vx, vy, pw, ph, body = svg_parts(picture)
        # picture pixels (y down) -> the region's rectangle around its pivot (y up) -> the bone -> world
        inner = mul(m, (w / pw, 0, 0, -h / ph, -px * w - vx * w / pw, (1 - py) * h + vy * h / ph))
        parts.append((inner, prefixed(body, 'r%d' % n)))
        if head and under_head(slot['bone']):
            for cx, cy in ((0, 0), (pw, 0), (0, ph), (pw, ph)):
                X, Y = apply(inner, cx + vx, cy + vy)
                head_box = (X, Y, X, Y) if head_box is None else (min(head_box[0], X), min(head_box[1], Y), max(head_box[2], X), max(head_box[3], Y))
    if head_box is None:
        raise ValueError(name + ': no head or face bone with a picture')
    cx, cy = (head_box[0] + head_box[2]) / 2, (head_box[1] + head_box[3]) / 2
    # A face alone is small on its body: the cut takes more around it than around a whole head.
    side = max(head_box[2] - head_box[0], head_box[3] - head_box[1]) * (1.3 if head == 'head' else 1.9)
    k = SIZE / side
    # world (y up) around the head -> the portrait's pixels (y down)
    view = (k, 0, 0, -k, SIZE / 2 - k * cx, SIZE / 2 + k * cy)
    out = []
    for m, body in parts:
        t = mul(view, m)
        out.append('<g transform="matrix(%s)">%s</g>' % (' '.join('%.5g' % v for v in t), body))
    return ''.join(out)

def silhouette(body):
    body = re.sub(r'fill="#[0-9A-Fa-f]{3,8}"', 'fill="%s"' % SHADOW_FILL, body)
    body = re.sub(r'stroke="#[0-9A-Fa-f]{3,8}"', 'stroke="%s"' % SHADOW_LINE, body)
    return body

def wrap(body):
    return '<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">%s</svg>\n' % (SIZE, SIZE, SIZE, SIZE, body)

def main():
    folder = os.path.join(common.ROOT, 'CharacterIcon', 'Enemies')
    os.makedirs(folder, exist_ok=True)
    rigs = os.path.join(common.SOURCE, 'Rigs')
    for name in sorted(os.listdir(rigs)):
        if name in HEROES or not os.path.exists(os.path.join(rigs, name, name + '.json')):
            continue
        body = compose(name)
        open(os.path.join(folder, name + '.svg'), 'w', encoding='utf-8').write(wrap(body))
        open(os.path.join(folder, name + '_Locked.svg'), 'w', encoding='utf-8').write(wrap(silhouette(body)))

if __name__ == '__main__':
    import sys
    if '--out' in sys.argv:
        common.ROOT = os.path.join(sys.argv[sys.argv.index('--out') + 1], 'content')
    main()
