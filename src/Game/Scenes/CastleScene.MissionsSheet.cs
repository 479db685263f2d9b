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

/// <summary>The missions sheet: the daily missions and the achievement rows.</summary>
public static partial class CastleScene
{
    /// <summary>The daily missions on the left page, each with its progress bar, diamonds and claim button; the achievements go in the book's shared rows.</summary>
    private static MissionsSheet BuildMissionsSheet(RectTransform book, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("MissionsSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<MissionsSheet>();
        var subtitle = UIBuild.Rect("Subtitle", sheetRect, new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(80, -140), new Vector2(-50, -60));
        UIBuild.Label(UIBuild.Fill("DailyTitle", subtitle), T(LocalizationID.DailyMissions), 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        subtitle.gameObject.SetActive(false);
        sheet._SubtitleSection = subtitle.gameObject;
        var layout = UIBuild.Rect("DailyMissions", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -150));
        layout.gameObject.SetActive(false);
        sheet._LayoutDaily = layout;
        MissionRow Row(string name, Action? claim, Transform? parent = null)
        {
            var rect = UIBuild.Rect(name, parent ?? layout, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -120), Vector2.Zero);
            var inner = UIBuild.Fill("Slot", rect, 4);
            UIBuild.Image(inner, UIBuild.Hex("#efe0bf"));
            var row = rect.gameObject.AddComponent<MissionRow>();
            row._MissionText = UIBuild.Label(UIBuild.Rect("MissionText", inner, new Vector2(0, 0.5f), new Vector2(0.62f, 1), new Vector2(16, 0), Vector2.Zero), "", 28, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            // A long description takes a smaller size rather than losing its second line under the bar.
            UIBuild.FitInside(row._MissionText, 18);
            var barRect = UIBuild.Rect("Bar", inner, new Vector2(0, 0.1f), new Vector2(0.62f, 0.45f), new Vector2(16, 0), Vector2.Zero);
            var bar = PageBar(barRect, "UI/Bars/Fill_Experience", 4, 24, 30);
            row._Bar = bar;
            UIBuild.Image(UIBuild.Box("DiamondIcon", inner, new Vector2(0.66f, 0.5f), Vector2.Zero, new Vector2(44, 44)), Color.white, Pic("UI/Icons/Diamond")).preserveAspect = true;
            row._Rewards = UIBuild.Label(UIBuild.Rect("Rewards", inner, new Vector2(0.69f, 0), new Vector2(0.78f, 1)), "", 30, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            var buttonRect = UIBuild.Rect("ClaimButton", inner, new Vector2(0.79f, 0.15f), new Vector2(0.99f, 0.85f));
            var buttonImage = UIBuild.Image(buttonRect, Color.white, Pic("UI/Buttons/Button_Green"), raycastTarget: true);
            row._ClaimText = UIBuild.Label(UIBuild.Rect("ClaimText", buttonRect, Vector2.Zero, Vector2.One, new Vector2(10, 8), new Vector2(-10, -4)), T(LocalizationID.Claim), 26, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            // One word on one line ("Réclamer" is wider than the button at full size): it shrinks, never breaks.
            row._ClaimText.horizontalOverflow = HorizontalWrapMode.Overflow;
            UIBuild.FitInside(row._ClaimText, 14);
            var button = buttonRect.gameObject.AddComponent<Button>();
            button.targetGraphic = buttonImage;
            if (claim != null) button.onClick.AddListener(claim);
            row._Button = button;
            // Green to claim, pressed while held, grey until the goal is met and once claimed; dark ink reads on all three.
            row._Skin = ButtonSkin.On(button, buttonImage, row._ClaimText, Pic("UI/Buttons/Button_Green"), Pic("UI/Buttons/Button_Green_Pressed"),
                Pic("UI/Buttons/Button_Grey"), Pic("UI/Buttons/Button_Grey_Pressed"), Skin.InkDeep, Skin.InkDeep);
            return row;
        }
        // Achievement rows go in the book's shared rows; each one's claim is bound when it is made.
        sheet._MissionRowPrefab = parent => Row("MissionRow", null, parent: parent);
        sheet._CompleteQuestsDaily = Row("CompleteQuestsDaily", sheet.CompleteQuestsDailyClaim);
        sheet._HeroLevelToGainDaily = Row("HeroLevelToGainDaily", sheet.HeroLevelToGainDailyClaim);
        sheet._EnemiesToKillDaily = Row("EnemiesToKillDaily", sheet.EnemiesToKillDailyClaim);
        sheet._GoldAmassingDaily = Row("GoldAmassingDaily", sheet.GoldAmassingDailyClaim);
        sheet._SpellsToUseDaily = Row("SpellsToUseDaily", sheet.SpellToUseDailyClaim);
        sheet._ConnectDuringTheDayDaily = Row("ConnectDuringTheDayDaily", sheet.ConnectDuringTheDayDailyClaim);
        sheet._AchieveAllDailyMissions = Row("AchieveAllDailyMissions", sheet.AchieveAllDailyMissionsClaim);
        return sheet;
    }
}
