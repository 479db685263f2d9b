using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>The sheets of the menu book. Stored as integers.</summary>
public enum ESheet { None = 0, Quests = 1, Heroes = 2, Spells = 3, Castle = 4, Traps = 5, Missions = 6, Bestiary = 7 }

/// <summary>The edge of the book a bookmark sits on.</summary>
public enum FourSides { Left = 0, Top = 1, Right = 2, Bottom = 3 }

public enum EUpgradeSheet { Heroes = 0, Spells = 1, Castle = 2, Traps = 3 }

public enum EMenuSheet { DailyMission = 0, Mission = 1, Bestiary = 2 }

/// <summary>The hub's currency pop-ups.</summary>
public enum AdCategory { None = 0, Gold = 1, Stamina = 2, Diamond = 3 }

/// <summary>How one of the book's tabs looks, by the sheet it opens.</summary>
public sealed class SheetBookmarkDisplayInfos
{
    public ESheet Esheet;
    public BookmarkDisplayInfos BookmarkDisplayInfos = new();
}
