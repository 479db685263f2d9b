"""Writes the animated characters, their projectiles and the hit effects under content/.

Run from the repository root:  python3 tools/rigs/make.py
Every file it writes is plain SVG or JSON text; the tool is kept so a kind can be added or
recoloured in one place (see docs/art-rigs.md).
With --out DIR everything goes under DIR instead (DIR/content/..., DIR/docs/art-rigs.md, its kinds
table filled into a copy of the repository's page): the generator test compares that with the
committed files.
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
import pose

REPO = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
OUT = sys.argv[sys.argv.index("--out") + 1] if "--out" in sys.argv else REPO
ROOT = os.path.join(OUT, "content")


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


def fresh_ids():
    """Clip ids only need to be unique inside one picture: each group starts counting again, so a
    change to one kind does not renumber every picture drawn after it."""
    svgkit._ids[0] = 0


def main():
    fresh_ids()
    parts = hero.parts()
    write_rig(hero.FOLDER, parts, hero.rig(parts))
    still = hero.still(parts)
    svgkit.write_part(ROOT, hero.FOLDER, still, {"pivot": {"x": round(still.px / still.w, 4), "y": round(1 - still.py / still.h, 4)}, "pixelsPerUnit": round(100 / hero.rig(parts)["bones"][0]["scaleX"], 2)})
    enemies.check_kinds()
    templates, rows = [], []
    by_name = {k["name"]: k for k in enemies.KINDS}
    for name in enemies.ENEMY_ORDER:
        k = by_name[name]
        fresh_ids()
        p, rig = enemies.FAMILIES[k["family"]](k)
        write_rig(enemies.FOLDER(k), p, rig)
        w, h, ox, oy = pose.body_box(rig)
        lx, ly, _ = pose.launch_point(rig)
        l, b, r, t = pose.extent(rig, {s["name"] for s in rig["slots"]} - {"shadow", "aura"}, "Idle", 0.0)
        ranged = k.get("projectile") is not None
        templates.append({
            "EEnemy": name, "Rig": enemies.FOLDER(k) + "/" + name + ".json", "Family": k["family"],
            "IsRanged": ranged, "IsAerial": "aerial" in k["role"], "IsBoss": k["role"] == "boss",
            "Projectile": ("Projectiles/" + k["projectile"]) if ranged else None,
            "ProjectilePositionBone": "Muzzle", "LaunchPoint": {"X": lx, "Y": ly},
            "Collider": {"Width": w, "Height": h, "OffsetX": ox, "OffsetY": oy},
            "DeathSFX": enemies.death_sound(k), "Height": round(t - b, 2)})
        rows.append(f"| `{name}` | {k['family']} | {k['role']} | {k['main']} / {k['accent']} | {k['scale']} | {t - b:.2f} | "
                    f"{w:.2f} x {h:.2f} at ({ox:.2f}, {oy:.2f}) | {k.get('projectile') or '-'} | "
                    + (f"{lx:.2f}, {ly:.2f}" if ranged else "-") + f" | {enemies.death_sound(k)} |")
    fresh_ids()
    projectiles.write(ROOT)
    fresh_ids()
    effects.write(ROOT)
    dump(os.path.join(ROOT, "Characters", "Enemies.json"), templates)
    source = os.path.join(REPO, "docs", "art-rigs.md")
    doc = os.path.join(OUT, "docs", "art-rigs.md")
    if os.path.exists(source):
        text = open(source, encoding="utf-8").read()
        os.makedirs(os.path.dirname(doc), exist_ok=True)
        a, b = text.index("<!-- kinds -->") + len("<!-- kinds -->"), text.index("<!-- /kinds -->")
        with open(doc, "w", encoding="utf-8") as f:
            f.write(text[:a] + "\n" + "\n".join(rows) + "\n" + text[b:])


if __name__ == "__main__":
    main()
