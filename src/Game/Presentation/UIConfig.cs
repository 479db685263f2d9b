using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Game.Data;

namespace Rampart.Game.Presentation;

/// <summary>A colour in bytes, as the look's colours are authored.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; magenta (and a warning) for anything else.</summary>
    public static Color32 FromHex(string hex)
    {
        if (Color.TryParse(hex, out var c))
            return new Color32((byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255), (byte)MathF.Round(c.a * 255));
        Log.Warning("Couldn't read the colour " + hex);
        return new Color32(255, 0, 255, 255);
    }
}

/// <summary>How one bookmark looks: its place in its edge, its colour, the icons of its slots.</summary>
public sealed class BookmarkDisplayInfos
{
    public int Index;
    public Color32 Color = new(255, 255, 255, 255);
    public List<Sprite?> Icons = new();
}

public sealed class LocationBookmarkDisplayInfos
{
    public Location Location;
    public BookmarkDisplayInfos BookmarkDisplayInfos = new();
}

public sealed class DifficultyColor
{
    public DifficultyQuest DifficultyQuest;
    public Color32 Color;
}

public sealed class HeroSelectionImage
{
    public EHero HeroEnum;
    public Sprite? Image;
}

public sealed class TrapIcon
{
    public ETrap Trap;
    public Sprite? Icon;
}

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
/// The colours, pictures and templates of the game's look, used by the hub's sheets and the battle:
/// tab colours, row colours, stars, the stat gauge, spell and trap icons, hit marks, spike pictures,
/// the first stone, backgrounds, castle pictures and hero pictures. (The book's tabs by sheet are the
/// book's own, in the hub.)
/// </summary>
public sealed class UIConfig
{
    public float BookmarkSlideDuration = 0.5f;
    public List<DifficultyColor> DifficultyColors = new();
    public List<BookmarkDisplayInfos> DifficultyBookmarkDisplayInfos = new();
    public List<BookmarkDisplayInfos> ChapterBookmarkDisplayInfos = new();
    public List<LocationBookmarkDisplayInfos> LocationsBookmarkDisplayInfos = new();
    public Color32 QuestSelectionSlotColor = new(255, 255, 255, 255), QuestSelectionSlotSelectedColor = new(255, 242, 196, 255);
    public Color32 SpellNotSelectedColor = new(255, 255, 255, 255), SpellSelectedColor = new(255, 242, 196, 255);
    public Color32 TrapNotSelectedColor = new(255, 255, 255, 255), TrapSelectedColor = new(255, 242, 196, 255);
    public Color32 EnemyNotSelectedColor = new(255, 255, 255, 255), EnemySelectedColor = new(255, 242, 196, 255);
    public Sprite? EmptyStar, FullStar;
    public Sprite? LeftPointSpent, LeftPointUnspent, LeftPointPrevisualize, RightPointSpent, RightPointUnspent, RightPointPrevisualize, PointSpent, PointUnspent, PointPrevisualize;
    public List<SpellIcon> SpellIcons = new();
    public List<TrapIcon> TrapIcons = new();
    public GameObject? CriticalStrikeImage;
    public List<GameObject> HitCastle = new();
    public List<SpikeTrapSprites> SpikeTraps = new();
    public Sprite? FirstStone;
    public List<Background> Backgrounds = new();
    public List<CastleSprites> CastlesSprites = new();
    public List<HeroSelectionImage> HeroesSelectionImage = new();

    public Sprite? GetTrapIconFromTrapEnum(ETrap trapEnum)
    {
        foreach (var icon in TrapIcons)
            if (icon.Trap == trapEnum) return icon.Icon;
        return null;
    }

    /// <summary>The castle's upgrade picture for a level: one picture every five levels, the last past the end.</summary>
    public Sprite? GetCastleSpritesUpgrade(Location location, int castleLevel)
    {
        foreach (var castle in CastlesSprites)
        {
            if (castle.Location != location) continue;
            if (castle.CastleUpgradeSprites.Count == 0) return null;
            return castle.CastleUpgradeSprites[Math.Clamp(castleLevel / 5, 0, castle.CastleUpgradeSprites.Count - 1)];
        }
        return null;
    }

    public Sprite? GetSpellIconFromSpellEnum(ESpell spellEnum)
    {
        foreach (var icon in SpellIcons)
            if (icon.Spell == spellEnum) return icon.Icon;
        return null;
    }

    /// <summary>The spike pictures of a tier; tiers past the last take the last.</summary>
    public List<Sprite?> GetSpikeTrapSprites(int index)
    {
        if (SpikeTraps.Count == 0) return new List<Sprite?>();
        return SpikeTraps[Math.Clamp(index, 0, SpikeTraps.Count - 1)].Sprites;
    }

    public Sprite? GetRandomlyBackgroundOf(Location location)
    {
        var matches = new List<Sprite?>();
        foreach (var background in Backgrounds)
            if (background.Location == location) matches.Add(background.Sprite);
        if (matches.Count == 0)
        {
            Log.Warning("Couldn't find a background of " + location);
            return null;
        }
        return matches[Rampart.Engine.Core.Random.Range(0, matches.Count)];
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
            if (castle.CastleSpritesLevel.Count == 0) return null;
            return castle.CastleSpritesLevel[Math.Clamp(castleIndex, 0, castle.CastleSpritesLevel.Count - 1)].Sprites;
        }
        return null;
    }
}
