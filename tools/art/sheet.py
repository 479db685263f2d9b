"""Contact sheet of SVGs as one PNG (needs rsvg-convert): python3 sheet.py out.png cell columns 'glob'..."""
import sys, re, subprocess, glob, os, tempfile
def sheet(files, out, cell=200, cols=6, bg='#8fa3b0', label=True):
    rows = (len(files) + cols - 1) // cols
    W, H = cols * cell, rows * (cell + (16 if label else 0))
    parts = ['<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d"><rect width="100%%" height="100%%" fill="%s"/>' % (W, H, bg)]
    for i, fn in enumerate(files):
        t = open(fn).read()
        m = re.search(r'viewBox="([^"]+)"', t)
        inner = t[t.index('>', t.index('<svg')) + 1: t.rindex('</svg>')]
        x, y = (i % cols) * cell, (i // cols) * (cell + (16 if label else 0))
        parts.append('<rect x="%d" y="%d" width="%d" height="%d" fill="none" stroke="#fff" stroke-opacity="0.3"/>' % (x, y, cell, cell))
        parts.append('<svg x="%d" y="%d" width="%d" height="%d" viewBox="%s">%s</svg>' % (x + 4, y + 4, cell - 8, cell - 8, m.group(1), inner))
        if label:
            parts.append('<text x="%d" y="%d" font-size="11" font-family="sans-serif" fill="#000">%s</text>' % (x + 2, y + cell + 12, os.path.basename(fn)[:-4][:30]))
    parts.append('</svg>')
    with tempfile.NamedTemporaryFile('w', suffix='.svg', delete=False) as tmp:
        tmp.write(''.join(parts))
    try:
        subprocess.run(['rsvg-convert', tmp.name, '-o', out], check=True)
    finally:
        os.remove(tmp.name)
if __name__ == '__main__':
    cell = int(sys.argv[2]); cols = int(sys.argv[3])
    files = sorted(f for g in sys.argv[4:] for f in glob.glob(g))
    sheet(files, sys.argv[1], cell, cols)
