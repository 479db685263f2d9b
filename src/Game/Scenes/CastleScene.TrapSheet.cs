/*
 * Builds the trap sheet inside the book, with its subtitle, its left page for the upgrade and a
 * factory for its list rows. UpgradePage hands the page's controls back through out parameters,
 * and they are then stored in the sheet's fields. No row is made here: the sheet gets a delegate
 * that builds one each time it is called.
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

/// <summary>The trap sheet: the upgrade page and the trap rows.</summary>
public static partial class CastleScene
{
    private static TrapSheet BuildTrapSheet(RectTransform book, UIConfig ui, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("TrapSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<TrapSheet>();
        sheet._SubtitleSection = Subtitle(sheetRect, T(LocalizationID.UpgradeTrapsHere));
        sheet._DescriptionSection = UpgradePage(sheetRect, T, sheet.UpgradeTrap, out var name, out var level, out var current, out var next, out var gold, out var button, out sheet._BuyRow, out var trapNote).gameObject;
        sheet._LockedNote = trapNote;
        (sheet._TrapName, sheet._Level, sheet._CurrentLevelDescription, sheet._NextLevelDescription, sheet._GoldCost, sheet._UpgradeButton) = (name, level, current, next, gold, button);
        // Each call makes a new row under the given parent and wires it to its own TrapRow, so a
        // click selects that row alone.
        sheet._TrapRowPrefab = parent =>
        {
            var parts = UpgradeRow(parent, "Trap", T);
            var row = parts.rect.gameObject.AddComponent<TrapRow>();
            (row._RowImage, row._Icon, row._TrapName, row._TrapLockedGroup, row._TrapLevelUnlocked) = (parts.slot, parts.icon, parts.name, parts.locked, parts.lockLevel);
            var b = parts.rect.gameObject.AddComponent<Button>();
            // The button sits on the row's root, but its state tints go to the slot picture, which
            // is also the part that receives the taps.
            b.targetGraphic = parts.slot;
            b.onClick.AddListener(row.SelectRow);
            return row;
        };
        return sheet;
    }
}
