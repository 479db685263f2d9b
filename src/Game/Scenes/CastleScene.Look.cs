/*
 * Gathers the hub's pictures and colours into plain data that the sheets and panels read. HubLook
 * fills a UIConfig from fixed colour lists and picture paths, and BookTabs makes the tab lists for
 * the book's two families; both go through Tab for a bookmark and Pic for a sprite. Many paths are
 * put together from enum names, so renaming an enum value also changes the picture that is asked
 * for. List order carries meaning too, as positions become tab indexes, castle levels and damage
 * states.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>The hub's look: its colours, tabs, stars, backgrounds and castle pictures.</summary>
public static partial class CastleScene
{
    /// <summary>
    /// The result may be null, and the callers here store it as it comes, so a reader of the look
    /// has to allow for a null sprite.
    /// </summary>
    internal static Sprite? Pic(string path) => GameScene.Picture(path);

    /// <summary>
    /// A null icon gives an empty icon list, not a list holding null. A named icon always gives one
    /// entry, even when its picture comes back null.
    /// </summary>
    private static BookmarkDisplayInfos Tab(int index, string hex, string? icon) =>
        new() { Index = index, Color = Color32.FromHex(hex), Icons = icon == null ? new() : new List<Sprite?> { Pic("UI/Icons/" + icon) } };

    /// <summary>The book's tabs by sheet: one left tab per sheet of the upgrade family, each tab's index its place in the list, and the menu family's on the right.</summary>
    private static (List<SheetBookmarkDisplayInfos> upgrades, List<SheetBookmarkDisplayInfos> menus) BookTabs()
    {
        (ESheet sheet, string colour, string icon)[] upgrades = [(ESheet.Heroes, "#4fa84a", "Hero"), (ESheet.Spells, "#8a55c2", "Spells"), (ESheet.Castle, "#3e7cc9", "Castle"), (ESheet.Traps, "#7a6a5a", "SpikeTrap")];
        var upgradeTabs = new List<SheetBookmarkDisplayInfos>();
        // The array's order sets the index: Heroes 0, Spells 1, Castle 2, Traps 3. Reordering the
        // array moves the tabs.
        for (var i = 0; i < upgrades.Length; i++)
            upgradeTabs.Add(new SheetBookmarkDisplayInfos { Esheet = upgrades[i].sheet, BookmarkDisplayInfos = Tab(i, upgrades[i].colour, upgrades[i].icon) });
        // Indexes start again at 0, since this family is a list of its own.
        var menuTabs = new List<SheetBookmarkDisplayInfos>
        {
            new() { Esheet = ESheet.Missions, BookmarkDisplayInfos = Tab(0, "#c99a2e", "Missions") },
            new() { Esheet = ESheet.Bestiary, BookmarkDisplayInfos = Tab(1, "#b5562e", "Bestiary") },
        };
        return (upgradeTabs, menuTabs);
    }

    /// <summary>The hub's colours and pictures: tab colours, stars, hub backgrounds, castle pictures.</summary>
    internal static UIConfig HubLook()
    {
        var ui = new UIConfig
        {
            FirstStone = Pic("Castle/FirstStone"),
            EmptyStar = Pic("UI/Stars/Star_Empty"),
            FullStar = Pic("UI/Stars/Star_Full"),
            QuestSelectionSlotColor = Color32.FromHex("#ffffff"),
            QuestSelectionSlotSelectedColor = Color32.FromHex("#fff2c4"),
        };
        string[] difficulty = ["#5dae4b", "#e88a2e", "#d04a3a"];
        string[] difficultyIcon = ["Easy", "Medium", "Hard"];
        // The colours, the icons and the cast all share d, so both arrays must follow the numeric
        // order of DifficultyQuest: d = 1 takes the orange, the Medium icon and the enum's value
        // 1.
        for (var d = 0; d < 3; d++)
        {
            ui.DifficultyColors.Add(new DifficultyColor { DifficultyQuest = (DifficultyQuest)d, Color = Color32.FromHex(difficulty[d]) });
            ui.DifficultyBookmarkDisplayInfos.Add(Tab(d, difficulty[d], difficultyIcon[d]));
        }
        string[] chapters = ["#d04a3a", "#3e7cc9", "#4fa84a", "#e88a2e", "#8a55c2", "#2fa59a", "#e9b43a", "#c2452d", "#5b6f8f"];
        // Nine colours give chapter tabs 0 to 8, without icons. A further chapter needs a further
        // colour here to get a tab.
        for (var i = 0; i < chapters.Length; i++) ui.ChapterBookmarkDisplayInfos.Add(Tab(i, chapters[i], null));
        ui.LocationsBookmarkDisplayInfos.Add(new LocationBookmarkDisplayInfos { Location = Location.Lesname, BookmarkDisplayInfos = Tab(0, "#5dae4b", "Lesname") });
        ui.LocationsBookmarkDisplayInfos.Add(new LocationBookmarkDisplayInfos { Location = Location.Tours, BookmarkDisplayInfos = Tab(1, "#e0812e", "Tours") });
        // The conditional knows only Tours and sends any other location to Lesname_01, so a
        // location added to this array needs its own case as well.
        foreach (var location in new[] { Location.Lesname, Location.Tours })
            ui.Backgrounds.Add(new Background { Location = location, Enum = location == Location.Tours ? EBackground.Tours_01 : EBackground.Lesname_01, Sprite = Pic("Backgrounds/Hub/" + location) });
        // This order becomes the index in each level's Sprites: 0 intact, 1 damaged, 2 ruined.
        string[] states = ["0_Intact", "1_Damaged", "2_Ruined"];
        foreach (var location in new[] { Location.Lesname, Location.Tours })
        {
            var castle = new CastleSprites { Location = location };
            // Picture numbers start at 1 but list positions at 0: look 2 of Tours in state 1 loads
            // Castle/Tours/Castle_2_1_Damaged and lands in CastleSpritesLevel[1].Sprites[1].
            for (var look = 1; look <= 5; look++)
            {
                var level = new CastleSpritesLevel();
                foreach (var state in states) level.Sprites.Add(Pic($"Castle/{location}/Castle_{look}_{state}"));
                castle.CastleSpritesLevel.Add(level);
                // The upgrade picture is the level's intact sprite, reused, so the states must be
                // loaded before this line.
                castle.CastleUpgradeSprites.Add(level.Sprites[0]);
            }
            ui.CastlesSprites.Add(castle);
        }
        ui.HeroesSelectionImage.Add(new HeroSelectionImage { HeroEnum = EHero.Sylphe, Image = Pic("Heroes/Sylphe") });
        (ui.LeftPointSpent, ui.LeftPointUnspent, ui.LeftPointPrevisualize) = (Pic("UI/Gauge/LeftPointSpent"), Pic("UI/Gauge/LeftPointUnspent"), Pic("UI/Gauge/LeftPointPrevisualize"));
        (ui.PointSpent, ui.PointUnspent, ui.PointPrevisualize) = (Pic("UI/Gauge/PointSpent"), Pic("UI/Gauge/PointUnspent"), Pic("UI/Gauge/PointPrevisualize"));
        (ui.RightPointSpent, ui.RightPointUnspent, ui.RightPointPrevisualize) = (Pic("UI/Gauge/RightPointSpent"), Pic("UI/Gauge/RightPointUnspent"), Pic("UI/Gauge/RightPointPrevisualize"));
        // Covers each value of ESpell, so a new spell gets its entry without a change here,
        // provided a picture under UI/Icons bears its enum name. The traps below are listed by
        // hand.
        foreach (var spell in Enum.GetValues<ESpell>()) ui.SpellIcons.Add(new SpellIcon { Spell = spell, Icon = Pic("UI/Icons/" + spell) });
        ui.TrapIcons.Add(new TrapIcon { Trap = ETrap.SpikeTrap, Icon = Pic("UI/Icons/SpikeTrap") });
        ui.TrapIcons.Add(new TrapIcon { Trap = ETrap.SupportArcher, Icon = Pic("UI/Icons/SupportArcher") });
        return ui;
    }
}
