/*
 * Builds the quest sheet inside the book and wires its parts to a QuestSheet component. The left
 * half holds two pages in the same place, the chapter's and the chosen quest's, and both start
 * switched off for the sheet to show as needed. Rows are not made here: the sheet receives a
 * factory, _RowQuestPrefab, which calls MakeQuestRow with whatever parent it is given. A press on
 * a row goes to its QuestRow, while the dialogue switch and the go button call the sheet.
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

/// <summary>The quest sheet: the chapter's page, the chosen quest's page and the quest rows.</summary>
public static partial class CastleScene
{
    private static QuestSheet BuildQuestSheet(RectTransform book, UIConfig ui, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("QuestSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<QuestSheet>();
        // Puts the sheet last among the book's children, so that it is drawn over its earlier
        // siblings.
        sheetRect.SetSiblingIndex(book.childCount - 1);

        // Subtitle over the rows: difficulty and chapter.
        var subtitle = UIBuild.Rect("Subtitle", sheetRect, new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(50, -140), new Vector2(-70, -60));
        // The three labels share the line by anchors: the word up to 0.45, the number to 0.58 and
        // the difficulty for the rest. The word is set right and the difficulty left, so both keep
        // close to the number whatever their length.
        UIBuild.Label(UIBuild.Rect("ChapterWord", subtitle, new Vector2(0, 0), new Vector2(0.45f, 1)), T(LocalizationID.Chapter), 40, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        sheet._ChapterNumber = UIBuild.Label(UIBuild.Rect("ChapterNumber", subtitle, new Vector2(0.45f, 0), new Vector2(0.58f, 1)), "1", 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._Difficulty = UIBuild.Label(UIBuild.Rect("Difficulty", subtitle, new Vector2(0.58f, 0), new Vector2(1, 1)), "", 40, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._SubtitleSection = subtitle.gameObject;

        // Left page before a quest is chosen: the chapter's battle picture in a frame, its progress, and where to choose.
        var chapter = UIBuild.Rect("Chapter", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -110));
        var frame = UIBuild.Rect("PictureFrame", chapter, new Vector2(0.04f, 0.42f), new Vector2(0.96f, 0.98f));
        // A plain ink rectangle; the picture on top is inset by 6, and what shows around it is the
        // border.
        UIBuild.Image(frame, Ink);
        var picture = UIBuild.Image(UIBuild.Fill("Picture", frame, 6), Color.white);
        picture.preserveAspect = true;
        sheet._ChapterPicture = picture;
        // The sheet gives only a background and gets its sprite back, which may be null. The
        // folder is known here alone, and the background's text form must match the picture's
        // name.
        sheet._BackgroundPicture = background => Pic("Backgrounds/" + background);
        sheet._ChapterTitle = UIBuild.Label(UIBuild.Rect("Title", chapter, new Vector2(0, 0.31f), new Vector2(1, 0.41f)), "", 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // A long chapter name shrinks, down to size 24, instead of leaving its line.
        UIBuild.FitInside(sheet._ChapterTitle, 24);
        var starsLine = UIBuild.Rect("StarsLine", chapter, new Vector2(0, 0.21f), new Vector2(1, 0.31f));
        UIBuild.Image(UIBuild.Box("Star", starsLine, new Vector2(0.2f, 0.5f), Vector2.Zero, new Vector2(60, 60)), Color.white, ui.FullStar).preserveAspect = true;
        sheet._ChapterStars = UIBuild.Label(UIBuild.Rect("Stars", starsLine, new Vector2(0.28f, 0), new Vector2(1, 1)), "", 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var questsLine = UIBuild.Rect("QuestsLine", chapter, new Vector2(0, 0.11f), new Vector2(1, 0.21f));
        UIBuild.Image(UIBuild.Box("Flag", questsLine, new Vector2(0.2f, 0.5f), Vector2.Zero, new Vector2(56, 56)), Color.white, Pic("UI/Icons/Battle")).preserveAspect = true;
        sheet._ChapterQuests = UIBuild.Label(UIBuild.Rect("Quests", questsLine, new Vector2(0.28f, 0), new Vector2(1, 1)), "", 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._ChapterHint = UIBuild.Label(UIBuild.Rect("Hint", chapter, new Vector2(0, 0), new Vector2(1, 0.1f)), "", 28, Skin.InkDim, TextAnchor.MiddleCenter, FontStyle.Italic);
        UIBuild.FitInside(sheet._ChapterHint, 18);
        // This page and the description below have the same anchors and offsets, so showing both
        // at once would lay one over the other.
        chapter.gameObject.SetActive(false);
        sheet._ChapterSection = chapter.gameObject;

        // Left page: the chosen quest.
        var description = UIBuild.Rect("Description", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -110));
        // The labels and stars of this page start blank or empty; the sheet holds references to
        // them and fills them for the quest chosen.
        sheet._QuestTitle = UIBuild.Label(UIBuild.Rect("QuestTitle", description, new Vector2(0, 0.72f), new Vector2(1, 1)), "", 50, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._QuestTitle.horizontalOverflow = HorizontalWrapMode.Wrap;
        for (var i = 0; i < 3; i++)
        {
            // The centres fall at -140, 0 and 140; stars 120 wide leave gaps of 20. The middle
            // one, i = 1, is raised by 16 to form an arch.
            var star = UIBuild.Box("Star" + i, description, new Vector2(0.5f, 0.6f), new Vector2(-140 + 140 * i, i == 1 ? 16 : 0), new Vector2(120, 120));
            var image = UIBuild.Image(star, Color.white, ui.EmptyStar);
            image.preserveAspect = true;
            // Added left to right, so an index in _Stars is also the star's place on the page.
            sheet._Stars.Add(image);
        }
        var cost = UIBuild.Rect("Cost", description, new Vector2(0.1f, 0.36f), new Vector2(0.9f, 0.46f));
        UIBuild.Label(UIBuild.Rect("CostWord", cost, new Vector2(0, 0), new Vector2(0.62f, 1)), T(LocalizationID.EnergyCost), 36, Ink, TextAnchor.MiddleRight);
        sheet._EnergyCost = UIBuild.Label(UIBuild.Rect("EnergyCost", cost, new Vector2(0.64f, 0), new Vector2(0.82f, 1)), "", 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.Image(UIBuild.Box("StaminaIcon", cost, new Vector2(0.9f, 0.5f), Vector2.Zero, new Vector2(60, 60)), Color.white, Pic("UI/Icons/Stamina")).preserveAspect = true;

        // The dialogue box.
        var dialogBox = UIBuild.Box("PlayDialog", description, new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(460, 70));
        // The nearly clear image makes the whole 460 by 70 line the press target, word included,
        // and not just the small switch.
        UIBuild.Image(dialogBox, new Color(1, 1, 1, 0.001f), raycastTarget: true);
        dialogBox.gameObject.AddComponent<Button>().onClick.AddListener(sheet.CheckPlayDialog);
        // The skin's switch: grey with its knob on the left when off, green with the knob on the right when on.
        var boxRect = UIBuild.Box("Box", dialogBox, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(120, 64));
        UIBuild.Image(boxRect, Color.white, Pic("UI/Controls/Toggle_Off"));
        // The "on" picture fills the same box as the "off" one and is drawn over it. Switching
        // this one object on or off is enough to flip the look, and the "off" picture never needs
        // to change.
        var check = UIBuild.Fill("Check", boxRect);
        UIBuild.Image(check, Color.white, Pic("UI/Controls/Toggle_On"));
        sheet._PlayDialogCheck = check.gameObject;
        UIBuild.Label(UIBuild.Rect("DialogWord", dialogBox, new Vector2(0, 0), new Vector2(1, 1), new Vector2(140, 0), Vector2.Zero), T(LocalizationID.Dialog), 36, Ink, TextAnchor.MiddleLeft);

        var goRect = UIBuild.Box("GoToQuest", description, new Vector2(0.5f, 0.09f), Vector2.Zero, new Vector2(360, 130));
        var go = UIBuild.Button(goRect, "", Color.white, Cream, 44, sheet.GoToQuest, Pic("UI/Buttons/Go"));
        // The colours are replaced as a whole block: the copy keeps the other states and changes
        // only the disabled one, an opaque grey-brown, so a button that can't be pressed is
        // darkened and not faded.
        go.colors = go.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        // The button's own label is left empty. This caption stands in for it because it needs
        // uneven margins, 110 on the left and 20 on the right.
        UIBuild.Label(UIBuild.Rect("Caption", goRect, Vector2.Zero, Vector2.One, new Vector2(110, 0), new Vector2(-20, 0)), T(LocalizationID.GoToQuest), 44, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._GoToQuestButton = go;
        sheet._DescriptionSection = description.gameObject;
        description.gameObject.SetActive(false);

        // The closure keeps ui, so the sheet can make rows later knowing only the parent.
        sheet._RowQuestPrefab = parent => MakeQuestRow(parent, ui);
        return sheet;
    }

    /// <summary>
    /// Makes one blank row, 132 high and as wide as its parent; the page, title and stars are
    /// filled in afterwards through the QuestRow.
    /// </summary>
    private static QuestRow MakeQuestRow(Transform parent, UIConfig ui)
    {
        var rect = UIBuild.Rect("QuestRow", parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -132), Vector2.Zero);
        var inner = UIBuild.Fill("Slot", rect, 4);
        var image = UIBuild.Image(inner, Color.white, Pic("UI/Rows/Quest_Normal"), raycastTarget: true);
        var row = rect.gameObject.AddComponent<QuestRow>();
        var button = rect.gameObject.AddComponent<Button>();
        // The button is on the outer rect and the picture on its inner child, so the graphic it
        // tints has to be named.
        button.targetGraphic = image;
        button.onClick.AddListener(row.SelectQuest);
        row._Image = image;
        row._PageQuest = UIBuild.Label(UIBuild.Rect("Page", inner, new Vector2(0, 0.3f), new Vector2(0, 1), new Vector2(18, 0), new Vector2(100, -6)), "", 36, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The title runs from 136, clear of the page number that ends at 100, to 170 short of the
        // right edge, clear of the stars.
        row._TitleQuest = UIBuild.Label(UIBuild.Rect("Title", inner, new Vector2(0, 0), new Vector2(1, 1), new Vector2(136, 0), new Vector2(-170, 0)), "", 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        for (var i = 0; i < 3; i++)
        {
            // Centres at -140, -92 and -44 from the right edge with a width of 48 make the stars
            // touch. They span -164 to -20, which leaves 6 between them and the title.
            var star = UIBuild.Image(UIBuild.Box("Star" + i, inner, new Vector2(1, 0.5f), new Vector2(-140 + 48 * i, 0), new Vector2(48, 48)), Color.white, ui.EmptyStar);
            star.preserveAspect = true;
            row._Stars.Add(star);
        }
        return row;
    }
}
