/*
 * Looks up the battle's pictures in plain lists that are scanned from the start on each call, with
 * no index or cache to keep in step. Lookups by enum value return null when nothing matches, and
 * an entry may itself hold a null picture. Lookups by tier clamp the index instead. Sprite lists
 * found in the tables are returned as the stored objects, so a caller that edits one changes the
 * configuration.
 */
using Rampart.Engine;

namespace Rampart.Game;

public sealed class SpellIcon
{
    public ESpell Spell;
    public Sprite? Icon;
}

public sealed class SpikeTrapSprites
{
    public List<Sprite?> Sprites = new();
}

public sealed class CastleSpritesLevel
{
    public List<Sprite?> Sprites = new();
}

public sealed class CastleSprites
{
    public Location Location;
    public List<CastleSpritesLevel> CastleSpritesLevel = new();
    public List<Sprite?> CastleUpgradeSprites = new();
}

public sealed class Background
{
    public Location Location;
    public EBackground Enum;
    public Sprite? Sprite;
}

/// <summary>
/// The pictures and templates of the game's look that the battle uses: spell icons, hit marks, spike
/// pictures, the first stone, backgrounds and castle pictures.
/// </summary>
public sealed class UIConfig
{
    public List<SpellIcon> SpellIcons = new();
    public GameObject? CriticalStrikeImage;
    public List<GameObject> HitCastle = new();
    public List<SpikeTrapSprites> SpikeTraps = new();
    public Sprite? FirstStone;
    public List<Background> Backgrounds = new();
    public List<CastleSprites> CastlesSprites = new();

    /// <summary>
    /// The first entry for the spell wins, even if its icon is null; later duplicates are not
    /// reached.
    /// </summary>
    public Sprite? GetSpellIconFromSpellEnum(ESpell spellEnum)
    {
        foreach (var icon in SpellIcons)
            if (icon.Spell == spellEnum) return icon.Icon;
        return null;
    }

    /// <summary>The spike pictures of a tier; tiers past the last take the last.</summary>
    public List<Sprite?> GetSpikeTrapSprites(int index)
    {
        // Without this exit the clamp below would get an upper bound of -1, under its lower bound
        // of 0, and throw.
        if (SpikeTraps.Count == 0) return new List<Sprite?>();
        return SpikeTraps[Math.Clamp(index, 0, SpikeTraps.Count - 1)].Sprites;
    }

    public Sprite? GetRandomlyBackgroundOf(Location location)
    {
        // Entries with a null picture are kept as candidates, so null can be returned without the
        // warning below.
        var matches = new List<Sprite?>();
        foreach (var background in Backgrounds)
            if (background.Location == location) matches.Add(background.Sprite);
        if (matches.Count == 0)
        {
            Log.Warning("Couldn't find a background of " + location);
            return null;
        }
        return matches[Rampart.Engine.Random.Range(0, matches.Count)];
    }

    public Sprite? GetBackground(EBackground backgroundEnum)
    {
        foreach (var background in Backgrounds)
            if (background.Enum == backgroundEnum) return background.Sprite;
        return null;
    }

    public List<Sprite?>? GetCastleSprites(Location location, int castleIndex)
    {
        foreach (var castle in CastlesSprites)
        {
            if (castle.Location != location) continue;
            // The first entry for the location decides: if it has no levels, later entries for the
            // same location are not tried.
            if (castle.CastleSpritesLevel.Count == 0) return null;
            // With three levels, index 5 gives level 2 and index -1 gives level 0.
            return castle.CastleSpritesLevel[Math.Clamp(castleIndex, 0, castle.CastleSpritesLevel.Count - 1)].Sprites;
        }
        return null;
    }
}
