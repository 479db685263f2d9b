/*
 * Builds the bestiary page of the castle menu as a tree of UI objects and stores references to
 * them in a BestiarySheet component. Location and enemy texts start empty and portraits blank; for
 * filling them later the sheet receives a row factory, a portrait lookup and a list of enemy
 * templates. The left page carries two sections in the same rectangle, a kind's description and
 * the location's summary, so showing both at once would lay one over the other. Subtitle,
 * description and summary are each left inactive, and activating a section object brings back its
 * contents whole.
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

/// <summary>The bestiary sheet: the location's kinds, the chosen one's page and the summary.</summary>
public static partial class CastleScene
{
    /// <summary>The bestiary: the kinds of the chosen location on the right page, the selected one's name, kills, description and live copy on the left.</summary>
    /// <summary>The bestiary summary's grid of portraits: columns and rows.</summary>
    internal const int BestiaryPortraitColumns = 6, BestiaryPortraitRows = 3;

    /// <summary>
    /// BuildBook calls this once and then switches the whole book off. The sheet object comes back
    /// active itself, with just its three sections off.
    /// </summary>
    private static BestiarySheet BuildBestiarySheet(RectTransform book, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("BestiarySheet", book);
        var sheet = sheetRect.gameObject.AddComponent<BestiarySheet>();
        var subtitle = UIBuild.Rect("Subtitle", sheetRect, new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(50, -140), new Vector2(-70, -60));
        sheet._LocationName = UIBuild.Label(UIBuild.Fill("LocationName", subtitle), "", 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        subtitle.gameObject.SetActive(false);
        sheet._SubtitleSection = subtitle.gameObject;

        var description = UIBuild.Rect("Description", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -120));
        sheet._EnemyName = UIBuild.Label(UIBuild.Rect("EnemyName", description, new Vector2(0, 0.86f), new Vector2(1, 1)), "", 48, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var killed = UIBuild.Rect("KilledLine", description, new Vector2(0, 0.77f), new Vector2(1, 0.86f));
        // The icon is centred at 0.42 of the line and the count starts at 0.48, left-aligned, so a
        // longer number grows to the right and the icon stays where it is.
        UIBuild.Image(UIBuild.Box("KillIcon", killed, new Vector2(0.42f, 0.5f), Vector2.Zero, new Vector2(56, 56)), Color.white, Pic("UI/Icons/Battle")).preserveAspect = true;
        sheet._NumberKilled = UIBuild.Label(UIBuild.Rect("NumberKilled", killed, new Vector2(0.48f, 0), new Vector2(1, 1)), "", 40, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var animation = UIBuild.Rect("EnemyAnimation", description, new Vector2(0.1f, 0.38f), new Vector2(0.9f, 0.76f));
        sheet._EnemyAnimationParent = animation;
        sheet._EnemyDescription = UIBuild.Label(UIBuild.Rect("EnemyDescription", description, new Vector2(0.02f, 0.02f), new Vector2(0.98f, 0.36f)), "", 30, Ink, TextAnchor.UpperLeft);
        sheet._EnemyDescription.horizontalOverflow = HorizontalWrapMode.Wrap;
        description.gameObject.SetActive(false);
        sheet._DescriptionSection = description.gameObject;

        // A row factory the sheet can run once per kind, with the parent of its choice. Each row
        // is 132 high and hangs from its parent's top edge at the same spot, so whoever calls it
        // has to move the second and later rows down.
        sheet._EnemyRowPrefab = parent =>
        {
            var rect = UIBuild.Rect("EnemyRow", parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -132), Vector2.Zero);
            var inner = UIBuild.Fill("Slot", rect, 4);
            var slot = UIBuild.Image(inner, Color.white, Pic("UI/Rows/Enemy_Normal"), raycastTarget: true);
            var unlocked = UIBuild.Fill("Unlocked", inner);
            // The name starts 136 from the slot's left edge, 30 past the portrait's right edge at
            // 106, and stops 40 short of the right edge.
            var name = UIBuild.Label(UIBuild.Rect("Name", unlocked, Vector2.Zero, Vector2.One, new Vector2(136, 0), new Vector2(-40, 0)), "", 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            var locked = UIBuild.Fill("Locked", inner);
            UIBuild.Image(UIBuild.Fill("LockedSlot", locked), Color.white, Pic("UI/Rows/Enemy_Locked"));
            // A new row shows its unlocked look. The portrait belongs to neither group and is
            // created after both, so it stays visible over whichever of the two is switched on.
            locked.gameObject.SetActive(false);
            // In the row art's picture socket (x 28 to 108 of its fixed left edge, 24 pixels in from top and bottom).
            var portrait = UIBuild.Image(UIBuild.Rect("Portrait", inner, new Vector2(0, 0), new Vector2(0, 1), new Vector2(26, 20), new Vector2(106, -20)), Color.white);
            portrait.preserveAspect = true;
            var row = rect.gameObject.AddComponent<EnemyRow>();
            (row._Image, row._EnemyName, row._EnemyUnlockedGroup, row._EnemyLockedGroup) = (slot, name, unlocked.gameObject, locked.gameObject);
            row._Portrait = portrait;
            var button = rect.gameObject.AddComponent<Button>();
            // The button sits on the row's root, but its colour changes play on the slot picture,
            // which is also the part that takes the pointer.
            button.targetGraphic = slot;
            button.onClick.AddListener(row.SelectEnemy);
            return row;
        };
        // The kind's text form becomes part of the picture's path, with "_Locked" added for a
        // locked one, so renaming a kind means renaming both of its pictures.
        sheet._Portrait = (kind, locked) => Pic("CharacterIcon/Enemies/" + kind + (locked ? "_Locked" : ""));
        // Left page before a kind is chosen: the location's summary and its kinds' portraits.
        var summary = UIBuild.Rect("Summary", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -120));
        sheet._SummaryTitle = UIBuild.Label(UIBuild.Rect("Title", summary, new Vector2(0, 0.86f), new Vector2(1, 1)), "", 48, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._SummaryKinds = UIBuild.Label(UIBuild.Rect("Kinds", summary, new Vector2(0, 0.76f), new Vector2(1, 0.86f)), "", 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.FitInside(sheet._SummaryKinds, 22);
        sheet._SummaryKills = UIBuild.Label(UIBuild.Rect("Kills", summary, new Vector2(0, 0.67f), new Vector2(1, 0.76f)), "", 34, Ink, TextAnchor.MiddleCenter);
        UIBuild.FitInside(sheet._SummaryKills, 22);
        var grid = UIBuild.Rect("Portraits", summary, new Vector2(0, 0.12f), new Vector2(1, 0.65f));
        // Room for every kind a location holds (the campaign's largest has 17).
        for (var i = 0; i < BestiaryPortraitColumns * BestiaryPortraitRows; i++)
        {
            var (column, line) = (i % BestiaryPortraitColumns, i / BestiaryPortraitColumns);
            var cell = UIBuild.Box("Portrait" + i, grid,
                new Vector2((column + 0.5f) / BestiaryPortraitColumns, 1 - (line + 0.5f) / BestiaryPortraitRows), Vector2.Zero, new Vector2(86, 86));
            UIBuild.Image(cell, Color.white, Pic("UI/Dialog/PortraitFrame"));
            var face = UIBuild.Image(UIBuild.Fill("Face", cell, 9), Color.white);
            face.preserveAspect = true;
            // The list keeps the face, while the object switched off is the cell around it. To
            // show a portrait, its parent cell has to be activated too. List order is grid order.
            sheet._SummaryPortraits.Add(face);
            cell.gameObject.SetActive(false);
        }
        sheet._SummaryHint = UIBuild.Label(UIBuild.Rect("Hint", summary, new Vector2(0, 0), new Vector2(1, 0.1f)), "", 28, Skin.InkDim, TextAnchor.MiddleCenter, FontStyle.Italic);
        UIBuild.FitInside(sheet._SummaryHint, 18);
        summary.gameObject.SetActive(false);
        sheet._ImageSection = summary.gameObject;
        // The battle's own templates, each drawn at a size that fits the page.
        var templates = new GameSceneTemplates();
        foreach (var kind in Enum.GetValues<EEnemy>())
        {
            var template = templates.Enemy(kind, false);
            // A kind without a template gets no entry, so the list can be shorter than the enum
            // and must be searched by its EEnemy value, not indexed by it.
            if (template == null) continue;
            sheet._EnemiesPrefab.Add(new EnemyPrefab { EEnemy = kind, Prefab = template.gameObject, Scale = 1f });
        }
        return sheet;
    }
}
