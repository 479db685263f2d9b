/*
 * Builds the battle's overlays under the canvas and hands the parts that change during play to the
 * objects that drive them. BuildSettingsPanel, BuildOutcome, BuildTutorial and BuildBlackScreens
 * store their results in fields of the GameSceneManager. BuildSettingsPanel must run before
 * AddTypingButtons, which needs the box it returns as well as a DialogManager. BuildOutcome fills
 * the shared part of the result panel, then calls DefeatContents for what a loss adds. The
 * settings, outcome and defeat roots are switched off once their children are in place, so showing
 * them is a matter of activating one object.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>The battle's panels: the pause and settings panel, the outcome, the tutorial overlay and the black screens.</summary>
public static partial class GameScene
{
    /// <summary>
    /// Cream is for words on coloured art such as buttons and banners, ink for words on the light
    /// panels. The hero's level label in the display uses HudCream too, so a change here reaches
    /// beyond the panels.
    /// </summary>
    private static readonly Color HudCream = UIBuild.Hex("#FFF3D6"), HudInk = UIBuild.Hex("#3B2A1A");

    /// <summary>An interface text in the current language; empty without the texts.</summary>
    private static string Localized(LocalizationID id) => GameServices.Localization?.GetTextByLocalizationID(id) ?? "";

    /// <summary>The settings button and its panel (resume, volume, typing speed, leave the battle, the desktop controls); returns the panel's box, where the typing speed's buttons go.</summary>
    private static RectTransform BuildSettingsPanel(Transform canvas, GameSceneManager manager, out GameObject settingsButton, out Text typingText)
    {
        // Anchored to the top right corner. Its 90 pixels run from 115 to 25 left of the edge,
        // which leaves 35 clear beside the gold box, whose right side is 150 from that edge.
        var settingsButtonRect = UIBuild.Box("SettingsButton", canvas, new Vector2(1, 1), new Vector2(-70, -60), new Vector2(90, 90));
        UIBuild.Button(settingsButtonRect, "", Color.white, HudCream, 44, () => manager.DisplaySettingsPanel(true), Picture("UI/Buttons/Round_Orange"));
        // The button's own text is empty because this picture says what it does. It is inset by
        // 16, so 58 of the 90 pixels are left for the icon.
        UIBuild.Image(UIBuild.Fill("Icon", settingsButtonRect, 16), Color.white, Picture("UI/Icons/Pause"));
        manager._SettingsButton = settingsButtonRect.gameObject;
        var settings = UIBuild.Fill("SettingsPanel", canvas);
        // The dark sheet covers the whole canvas and takes raycasts, so a press beside the panel
        // lands on it. AimManager asks the event system whether the pointer is over a control, so
        // such a press does not count as an aim at the road behind.
        UIBuild.Image(settings, new Color(0, 0, 0, 0.6f), raycastTarget: true);
        var panel = UIBuild.Box("Panel", settings, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 640));
        UIBuild.Image(panel, Color.white, Picture("UI/Panels/Settings"));
        // The panel's banner and its two buttons say what they are, as the hub's settings do.
        UIBuild.Label(UIBuild.Rect("Title", panel, new Vector2(0.2f, 0.86f), new Vector2(0.8f, 0.99f)), Localized(LocalizationID.Settings), 48, HudCream, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The rows are placed by a fraction of the panel's height, here 0.76 of 640, with pixel
        // offsets only sideways. Changing the panel's height therefore moves the rows apart or
        // together without resizing them.
        var resume = UIBuild.Box("Resume", panel, new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(420, 100));
        UIBuild.Button(resume, "", Color.white, Color.white, 44, () => manager.DisplaySettingsPanel(false), Picture("UI/Buttons/Button_Green"));
        UIBuild.Image(UIBuild.Box("Icon", resume, new Vector2(0, 0.5f), new Vector2(60, 4), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Play"));
        // The word is a separate label rather than the button's own text, so that it can start to
        // the right of the icon.
        ButtonCaption(resume, Localized(LocalizationID.ResumeBattle), HudCream);
        UIBuild.Image(UIBuild.Box("VolumeIcon", panel, new Vector2(0.5f, 0.57f), new Vector2(-340, 0), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Sound"));
        // The volume row shares the height 0.57. From the panel's centre the icon ends at -308,
        // the track runs from -280 to 160 and the number starts at 200, so a wider track soon
        // meets one of them.
        var volumeRect = UIBuild.Box("MasterVolume", panel, new Vector2(0.5f, 0.57f), new Vector2(-60, 0), new Vector2(440, 40));
        UIBuild.Image(volumeRect, Color.white, Picture("UI/Controls/SliderTrack"), raycastTarget: true);
        // The track's image above is made a raycast target before this call because MakeSlider
        // puts the Slider on that same object and adds no such image itself.
        manager._MasterVolumeSlider = MakeSlider(volumeRect);
        manager._MasterVolumeText = UIBuild.Label(UIBuild.Box("MasterVolumeText", panel, new Vector2(0.5f, 0.57f), new Vector2(260, 0), new Vector2(120, 60)), "", 36, HudInk);
        UIBuild.Label(UIBuild.Box("TypingWord", panel, new Vector2(0.5f, 0.46f), Vector2.Zero, new Vector2(520, 36)), Localized(LocalizationID.TextSpeed), 26, HudInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The label starts empty and goes out to the caller, since no DialogManager is at hand
        // here to give the speed. The buttons on either side of it come from AddTypingButtons.
        typingText = UIBuild.Label(UIBuild.Box("TypingSpeedText", panel, new Vector2(0.5f, 0.40f), Vector2.Zero, new Vector2(360, 70)), "", 36, HudInk);
        var quitRect = UIBuild.Box("QuitBattle", panel, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(420, 100));
        // Leaving goes through AskToLeaveBattle, and the button itself is kept in
        // _QuitSettingsButton, so the manager can reach it later.
        var quit = UIBuild.Button(quitRect, "", Color.white, Color.white, 44, manager.AskToLeaveBattle, Picture("UI/Buttons/Button_Red"));
        UIBuild.Image(UIBuild.Box("Icon", quitRect, new Vector2(0, 0.5f), new Vector2(60, 4), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Castle"));
        ButtonCaption(quitRect, Localized(LocalizationID.QuitBattle), HudCream);
        manager._QuitSettingsButton = quit;
        manager._SettingsPanel = settings.gameObject;
        BattleDesktopControls.Build(canvas, settings, manager);
        // Hidden only after the desktop controls have been added to it. The settings button calls
        // DisplaySettingsPanel with true and Resume calls it with false.
        settings.gameObject.SetActive(false);
        settingsButton = settingsButtonRect.gameObject;
        return panel;
    }

    /// <summary>The typing speed's buttons on the settings panel, which step the dialogue box's speed.</summary>
    private static void AddTypingButtons(RectTransform panel, DialogManager dialog)
    {
        // The two buttons sit on the row of the speed label, at height 0.40. The label reaches 180
        // to each side of the centre and the buttons begin at 212, so 32 pixels stay free. Moving
        // the label in BuildSettingsPanel means moving these as well.
        var slower = UIBuild.Box("TypingSlower", panel, new Vector2(0.5f, 0.40f), new Vector2(-260, 0), new Vector2(96, 96));
        UIBuild.Button(slower, "", Color.white, HudCream, 44, () => dialog.ChangeTypingSpeed(false), Picture("UI/Buttons/Round_Blue"));
        UIBuild.Image(UIBuild.Fill("Icon", slower, 18), Color.white, Picture("UI/Icons/ArrowLeft"));
        var faster = UIBuild.Box("TypingFaster", panel, new Vector2(0.5f, 0.40f), new Vector2(260, 0), new Vector2(96, 96));
        UIBuild.Button(faster, "", Color.white, HudCream, 44, () => dialog.ChangeTypingSpeed(true), Picture("UI/Buttons/Round_Blue"));
        UIBuild.Image(UIBuild.Fill("Icon", faster, 18), Color.white, Picture("UI/Icons/ArrowRight"));
    }

    /// <summary>
    /// Siblings made later are drawn over earlier ones, so the order of creation below is also the
    /// order of the layers: panel, rays, banners, title, stars, texts and last the defeat contents.
    /// </summary>
    private static void BuildOutcome(Transform canvas, GameSceneManager manager)
    {
        var outcomeRect = UIBuild.Fill("OutcomeGroup", canvas);
        UIBuild.Image(outcomeRect, new Color(0, 0, 0, 0.55f));
        var outcome = outcomeRect.gameObject.AddComponent<OutcomeGroup>();
        var outcomePanel = UIBuild.Box("Panel", outcomeRect, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1000, 760));
        UIBuild.Image(outcomePanel, Color.white, Picture("UI/Outcome/Panel"));
        // The rays of a win shine behind the banner, its title and the stars.
        var rays = UIBuild.Box("Rays", outcomePanel, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 600));
        UIBuild.Image(rays, new Color(1, 1, 1, 0.8f), Picture("UI/Outcome/Rays"));
        outcome._Rays = rays.gameObject;
        // Both banners take the same place and size, and both are handed to the OutcomeGroup along
        // with a title colour for each result. One title label serves the two.
        var victory = UIBuild.Box("Banner_Victory", outcomePanel, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 200));
        UIBuild.Image(victory, Color.white, Picture("UI/Outcome/Banner_Victory"));
        var defeat = UIBuild.Box("Banner_Defeat", outcomePanel, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 200));
        UIBuild.Image(defeat, Color.white, Picture("UI/Outcome/Banner_Defeat"));
        outcome._VictoryBanner = victory.gameObject;
        outcome._DefeatBanner = defeat.gameObject;
        // Cream is faint on the gold banner: a win's title is written in the banner's dark ink.
        outcome._VictoryTextColor = UIBuild.Hex("#5a3510");
        outcome._DefeatTextColor = HudCream;
        // The title sits in the middle of the ribbon's band (its art: y 10 to 130 of 200 at the centre).
        var title = UIBuild.Label(UIBuild.Box("TextOutcome", outcomePanel, new Vector2(0.5f, 1), new Vector2(0, -40 + 100 - 70), new Vector2(600, 100)), "", 64, HudCream, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.FitInside(title, 36);
        outcome._TextOutcome = title;
        var stars = UIBuild.Box("StarsGroup", outcomePanel, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 220));
        outcome._StarsGroup = stars.gameObject;
        // The slots stand at -210, 0 and 210. The outer ones are 160 wide and the middle one 200,
        // so the gaps are 30 pixels: the left star ends at -130 and the middle one begins at -100.
        for (var i = 0; i < 3; i++)
        {
            // The middle star stands higher and larger, as on a podium.
            var size = i == 1 ? 200 : 160;
            var slot = UIBuild.Box("StarSlot" + i, stars, new Vector2(0.5f, 0.5f), new Vector2(-210 + 210 * i, i == 1 ? 30 : 0), new Vector2(size, size));
            UIBuild.Image(slot, Color.white, Picture("UI/Stars/Star_Empty"));
            // The full star fills its slot and covers the empty one, so hiding it uncovers the
            // empty star. They are added from left to right, which makes the index in _Stars the
            // position in the row.
            var star = UIBuild.Fill("Star" + i, slot);
            UIBuild.Image(star, Color.white, Picture("UI/Stars/Star_Full"));
            outcome._Stars.Add(star.gameObject);
        }
        outcome._Earnings = UIBuild.Label(UIBuild.Box("Earnings", outcomePanel, new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(860, 70)), "", 40, HudInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        outcome._Instruction = UIBuild.Label(UIBuild.Box("Instruction", outcomePanel, new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(900, 80)),
            GameServices.Localization?.GetTextByLocalizationID(LocalizationID.TapToReturnToCastle) ?? "", 40, HudInk);
        // DefeatContents returns its panel already inactive, so a win shows nothing of it unless
        // it is switched on.
        outcome._Defeat = DefeatContents(outcomePanel, HudInk, HudCream);
        manager._OutcomeGroup = outcome;
        outcomeRect.gameObject.SetActive(false);
    }

    /// <summary>The tutorial overlay: step 7 points at the castle.</summary>
    private static void BuildTutorial(Transform canvas, GameSceneManager manager, Castle castle)
    {
        // The gate is a component on the manager's own object. The same instance goes to the
        // overlay and to the manager, so both act on one state.
        var gate = manager.gameObject.AddComponent<InteractableManager>();
        var tutorial = TutorialOverlay.Build(canvas, gate, null);
        var castleTarget = TutorialOverlay.OverWorld("CastleTarget", canvas, castle.transform,
            new Vector2(0, CastleSceneManager.CastleFootY + CastleSceneManager.CastleTapArea.Y * 0.5f), new Vector2(CastleSceneManager.CastleTapArea.X * 2, CastleSceneManager.CastleTapArea.Y));
        // Seven separate filler steps take the indices 0 to 6, so the castle step added next lands
        // at index 7, equal to its number. Removing a filler would shift it.
        tutorial.TutorialSteps = Enumerable.Range(0, 7).Select(_ => new TutorialStep { Description = "a step of the hub" }).ToList();
        tutorial.TutorialSteps.Add(TutorialOverlay.Step(7, "the castle: a tap starts the battle", castleTarget, new Vector2(0.30f, 0.60f), new Vector2(0.85f, 0.85f), false));
        manager._TutorialManager = tutorial;
        manager._InteractableManager = gate;
    }

    private static void BuildBlackScreens(Transform canvas, GameSceneManager manager)
    {
        // Both screens are made after one another on the canvas, and only the background one is
        // switched off here.
        manager._BlackScreen = UIBuild.BlackScreenPanel("BlackScreen", canvas);
        manager._BlackBackgroundScreen = UIBuild.BlackScreenPanel("BlackBackgroundScreen", canvas);
        manager._BlackBackgroundScreen.gameObject.SetActive(false);
    }

    private static Slider MakeSlider(RectTransform track)
    {
        // On the 440 x 40 volume track these insets leave the fill 432 x 22, inside the track's
        // border.
        var fillArea = UIBuild.Rect("Fill Area", track, Vector2.Zero, Vector2.One, new Vector2(4, 9), new Vector2(-4, -9));
        var fill = UIBuild.Fill("Fill", fillArea);
        UIBuild.Image(fill, Color.white, Picture("UI/Controls/SliderFill"));
        // The handle's area is 16 shorter at each end. The handle is 56 wide and starts centred on
        // the area's left edge, so it sticks out 12 pixels past the track there.
        var handleArea = UIBuild.Rect("Handle Slide Area", track, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0));
        var handle = UIBuild.Box("Handle", handleArea, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        UIBuild.Image(handle, Color.white, Picture("UI/Controls/SliderHandle"));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    /// <summary>
    /// What a loss adds to the outcome panel under its banner: Sylphe's sad portrait in its frame, the wave
    /// reached over the progression bar's share, the tip, and the Retry (its stamina cost) and Upgrades buttons.
    /// </summary>
    private static DefeatPanel DefeatContents(RectTransform outcomePanel, Color ink, Color cream)
    {
        var root = UIBuild.Fill("Defeat", outcomePanel);
        var panel = root.gameObject.AddComponent<DefeatPanel>();
        var frame = UIBuild.Box("PortraitFrame", root, new Vector2(0.5f, 0.5f), new Vector2(-330, 100), new Vector2(220, 220));
        UIBuild.Image(frame, Color.white, Picture("UI/Dialog/PortraitFrame"));
        var portrait = UIBuild.Image(UIBuild.Fill("Sylphe", frame, 18), Color.white, Picture("CharacterIcon/Sylphe/Left_Sad"));
        portrait.preserveAspect = true;
        panel._Progress = UIBuild.Label(UIBuild.Box("Progress", root, new Vector2(0.5f, 0.5f), new Vector2(110, 190), new Vector2(620, 50)), "", 34, ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.FitInside(panel._Progress, 22);
        // MakeBar takes no offset and puts the bar right on its anchor, so it is moved afterwards.
        // At y 135 and 56 high its top is at 163, just under the progress text, which ends at 165.
        var bar = MakeBar("ProgressBar", root, new Vector2(0.5f, 0.5f), new Vector2(560, 56), "Progression");
        ((RectTransform)bar.transform).anchoredPosition = new Vector2(110, 135);
        panel._ProgressBar = bar;
        // The tip and the two buttons share this parent, so they can be shown or hidden as one
        // while the portrait and the progress stay.
        var advice = UIBuild.Fill("Advice", root);
        panel._Advice = advice.gameObject;
        var tip = UIBuild.Label(UIBuild.Box("Tip", advice, new Vector2(0.5f, 0.5f), new Vector2(110, 30), new Vector2(620, 110)), "", 30, ink, TextAnchor.MiddleCenter);
        // The tip may run over several lines within its 620 x 110 box, unlike the button captions
        // below, which stay on one line and are shrunk to fit.
        tip.horizontalOverflow = HorizontalWrapMode.Wrap;
        UIBuild.FitInside(tip, 20);
        panel._Tip = tip;
        var retryRect = UIBuild.Box("Retry", advice, new Vector2(0.5f, 0.5f), new Vector2(-190, -80), new Vector2(340, 88));
        var retry = UIBuild.Button(retryRect, "", Color.white, cream, 36, panel.RetryBattle, Picture("UI/Buttons/Button_Green"));
        panel._RetryButton = retry;
        // The image is fetched after UIBuild.Button has set up the rect. DefeatPanel gets it
        // together with the green and grey pictures, so it can change the button's look without
        // rebuilding it.
        panel._RetryImage = retryRect.GetComponent<Image>();
        panel._RetryReady = Picture("UI/Buttons/Button_Green");
        panel._RetryUnavailable = Picture("UI/Buttons/Button_Grey");
        // The right inset of 120 keeps the caption off the stamina icon and the cost, which take
        // up that end of the button. Of the 340 pixels, 196 are left for the word.
        var retryCaption = UIBuild.Label(UIBuild.Rect("Caption", retryRect, Vector2.Zero, Vector2.One, new Vector2(24, 8), new Vector2(-120, -8)), "", 36, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        retryCaption.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIBuild.FitInside(retryCaption, 20);
        panel._RetryCaption = retryCaption;
        UIBuild.Image(UIBuild.Box("Stamina", retryRect, new Vector2(1, 0.5f), new Vector2(-96, 4), new Vector2(52, 52)), Color.white, Picture("UI/Icons/Stamina"));
        panel._RetryCost = UIBuild.Label(UIBuild.Box("Cost", retryRect, new Vector2(1, 0.5f), new Vector2(-42, 2), new Vector2(56, 60)), "", 36, cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        var upgradesRect = UIBuild.Box("Upgrades", advice, new Vector2(0.5f, 0.5f), new Vector2(190, -80), new Vector2(340, 88));
        UIBuild.Button(upgradesRect, "", Color.white, cream, 36, panel.OpenUpgrades, Picture("UI/Buttons/Button_Blue"));
        UIBuild.Image(UIBuild.Box("Icon", upgradesRect, new Vector2(0, 0.5f), new Vector2(56, 4), new Vector2(56, 56)), Color.white, Picture("UI/Icons/Upgrade"));
        // The icon ends 84 from the left edge, so the caption starts at 96 and has 224 pixels.
        var upgradesCaption = UIBuild.Label(UIBuild.Rect("Caption", upgradesRect, Vector2.Zero, Vector2.One, new Vector2(96, 8), new Vector2(-20, -8)), "", 36, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        upgradesCaption.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIBuild.FitInside(upgradesCaption, 20);
        panel._UpgradesCaption = upgradesCaption;
        root.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>A button's word, right of its icon; a long one gets smaller rather than running out of the button.</summary>
    private static void ButtonCaption(RectTransform button, string text, Color colour)
    {
        // The left inset of 104 clears an icon centred at 60 and 64 wide, which ends at 92. On a
        // 420 wide button that leaves 296 for the word. Overflow keeps it on one line, so a long
        // translation is shrunk by FitInside and not wrapped.
        var label = UIBuild.Label(UIBuild.Rect("Caption", button, Vector2.Zero, Vector2.One, new Vector2(104, 8), new Vector2(-20, -8)), text, 36, colour, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIBuild.FitInside(label, 20);
    }
}
