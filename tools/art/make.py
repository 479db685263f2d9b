"""Draws every still picture of the game into content/ (SVG and sidecars).

The SVGs are the game's art; these scripts are how they were drawn, so a palette or outline change
reaches every picture at once. Run: python3 tools/art/make.py
With --out DIR the pictures go to DIR/content instead of the repository's content folder (the
generator test compares such a copy with the committed pictures).
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import common
if "--out" in sys.argv:
    common.ROOT = os.path.join(sys.argv[sys.argv.index("--out") + 1], "content")
import bg, castle, traps, icons, ui, portraits, hero, title, cast, enemy_portraits

for part in (bg, castle, traps, icons, ui, portraits, hero, title, cast, enemy_portraits):
    part.main()
