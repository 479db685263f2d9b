"""Writes the animated characters, their projectiles and the hit effects under content/.

Run from the repository root:  python3 tools/rigs/make.py
Every file it writes is plain SVG or JSON text; the tool is kept so a kind can be added or
recoloured in one place (see docs/art-rigs.md).
"""
import json
import os
import shutil
import sys

sys.path.insert(0, os.path.dirname(__file__))
import svgkit
import hero
import enemies
import projectiles
import effects

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")


def dump(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1, ensure_ascii=False)
        f.write("\n")


def write_rig(folder, parts, rig):
    full = os.path.join(ROOT, folder)
    if os.path.isdir(full):
        shutil.rmtree(full)
    for part in parts.values():
        svgkit.write_part(ROOT, folder, part)
    dump(os.path.join(full, os.path.basename(folder) + ".json"), rig)


def main():
    parts = hero.parts()
    write_rig(hero.FOLDER, parts, hero.rig(parts))
    still = hero.still(parts)
    svgkit.write_part(ROOT, hero.FOLDER, still, {"pivot": {"x": round(still.px / still.w, 4), "y": round(1 - still.py / still.h, 4)}, "pixelsPerUnit": round(100 / hero.rig(parts)["bones"][0]["scaleX"], 2)})
    table = []
    for k in enemies.KINDS:
        p, rig, box, muzzle = enemies.FAMILIES[k["family"]](k)
        write_rig(enemies.FOLDER(k), p, rig)
        s = k["scale"]
        table.append(dict(kind=k["name"], family=k["family"], role=k["role"], main=k["main"], accent=k["accent"],
                          scale=s, box=[round(box[0] * s, 2), round(box[1] * s, 2), round(box[2] * s, 2), round(box[3] * s, 2)],
                          projectile=k.get("projectile")))
    projectiles.write(ROOT)
    effects.write(ROOT)
    dump(os.path.join(os.path.dirname(__file__), "kinds.json"), table)


if __name__ == "__main__":
    main()
