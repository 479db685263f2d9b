"""Colour checks of the enemy line-up: CIE lightness of a colour and how it looks to a player with
deuteranopia or protanopia (Machado, Oliveira and Fernandes 2009, full severity, in linear RGB)."""

MACHADO = {
    "deuteranopia": ((0.367322, 0.860646, -0.227968), (0.280085, 0.672501, 0.047413), (-0.011820, 0.042940, 0.968881)),
    "protanopia": ((0.152286, 1.052583, -0.204868), (0.114503, 0.786281, 0.099216), (-0.003882, -0.048116, 1.051998)),
}


def _rgb(c):
    c = c.lstrip("#")
    return [int(c[i:i + 2], 16) / 255 for i in (0, 2, 4)]


def _lin(v):
    return v / 12.92 if v <= 0.04045 else ((v + 0.055) / 1.055) ** 2.4


def _gam(v):
    v = min(1.0, max(0.0, v))
    return v * 12.92 if v <= 0.0031308 else 1.055 * v ** (1 / 2.4) - 0.055


def simulate(c, kind):
    """The colour as seen with that colour vision ("normal", "deuteranopia", "protanopia"), as #RRGGBB."""
    if kind == "normal":
        return c.upper()
    r, g, b = (_lin(v) for v in _rgb(c))
    m = MACHADO[kind]
    out = [_gam(row[0] * r + row[1] * g + row[2] * b) for row in m]
    return "#%02X%02X%02X" % tuple(round(v * 255) for v in out)


def lab(c):
    r, g, b = (_lin(v) for v in _rgb(c))
    x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047
    y = 0.2126 * r + 0.7152 * g + 0.0722 * b
    z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883
    f = lambda t: t ** (1 / 3) if t > 0.008856 else 7.787 * t + 16 / 116
    fx, fy, fz = f(x), f(y), f(z)
    return 116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz)


def lightness(c):
    """CIE L* (0 black to 100 white)."""
    return lab(c)[0]


def distance(a, b, kind="normal"):
    """CIE76 colour difference of two colours as seen with that colour vision."""
    p, q = lab(simulate(a, kind)), lab(simulate(b, kind))
    return sum((x - y) ** 2 for x, y in zip(p, q)) ** 0.5
