using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Game.Battle;
using Rampart.Game.Data;

namespace Rampart.Game.Hub;

/// <summary>The sheets of the menu book. Stored as integers.</summary>
public enum ESheet { None = 0, Quests = 1, Heroes = 2, Spells = 3, Castle = 4, Traps = 5, Missions = 6, Bestiary = 7 }

/// <summary>The edge of the book a bookmark sits on.</summary>
public enum FourSides { Left = 0, Top = 1, Right = 2, Bottom = 3 }

public enum EUpgradeSheet { Heroes = 0, Spells = 1, Castle = 2, Traps = 3 }

public enum EMenuSheet { DailyMission = 0, Mission = 1, Bestiary = 2 }

/// <summary>The hub's currency pop-ups.</summary>
public enum AdCategory { None = 0, Gold = 1, Stamina = 2, Diamond = 3 }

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

public sealed class SheetBookmarkDisplayInfos
{
    public ESheet Esheet;
    public BookmarkDisplayInfos BookmarkDisplayInfos = new();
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
