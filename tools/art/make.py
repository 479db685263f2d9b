"""Draws every still picture of the game into content/ (SVG and sidecars).

The SVGs are the game's art; these scripts are how they were drawn, so a palette or outline change
reaches every picture at once. Run: python3 tools/art/make.py
"""
import bg, castle, traps, icons, ui, portraits, hero, title, cast

for part in (bg, castle, traps, icons, ui, portraits, hero, title, cast):
    part.main()
