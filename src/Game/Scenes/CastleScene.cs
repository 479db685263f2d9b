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

/// <summary>
/// The hub: the castle with the hero on its wall over the location's village, the header with the
/// player's level, gold, diamonds and stamina (each with its offers pop-up), the buttons that open the
/// menu book, the book itself with its tabs and the quest sheet, the settings, the warning box, the
/// sandbox video screen, the dialogue box and the black screens.
/// </summary>
public static partial class CastleScene
{
    public const string Name = "CastleScene";

    /// <summary>Where the dialogues' cast stands: the meadow just above the dialogue box (730 px of the picture).</summary>
    public const float CastFeetY = 5f - 730f / 108f;

    private static readonly Color Ink = UIBuild.Hex("#3b2418");
    private static readonly Color Cream = UIBuild.Hex("#fbf1da");

    public static void Build(Scene scene)
    {
        var data = GameServices.Data;
        if (data != null && data.Heroes.Count == 0) data.AddRosterHero(GameSceneTemplates.CreateRosterHero());
        Build();
    }

    public static CastleSceneManager Build()
    {
        var data = GameServices.Data;
        var loc = GameServices.Localization;
        // Every interface text written here is remembered, so its label can follow a change of language.
        var localized = new Dictionary<string, LocalizationID>(StringComparer.Ordinal);
        string T(LocalizationID id)
        {
            var text = loc?.GetTextByLocalizationID(id) ?? id.ToString();
            localized.TryAdd(text, id);
            return text;
        }

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = UIBuild.Hex("#9bd7f0");

        var ui = HubLook();

        // World: the castle on the left with the hero on its wall.
        var world = new GameObject("World").transform;
        var castleObject = new GameObject("Castle") { tag = Tags.Castle };
        castleObject.transform.SetParent(world, false);
        castleObject.transform.position = new Vector3(GameScene.CastleFrontX - 1.5f, 0, 0);
        var castle = castleObject.AddComponent<Castle>();
        castle._Picture = CastlePicture(castleObject.transform);
        castle._MainHeroPosition = UIBuild.Anchor("MainHeroPosition", castleObject.transform, new Vector3(-1.4f, 0.9f, 0));
        castle._SupportArcher1Position = UIBuild.Anchor("SupportArcher1Position", castleObject.transform, new Vector3(-0.6f, 0.9f, 0));
        castle._SupportArcher2Position = UIBuild.Anchor("SupportArcher2Position", castleObject.transform, new Vector3(0.6f, 0.9f, 0));
        castle._SupportArcher3Position = UIBuild.Anchor("SupportArcher3Position", castleObject.transform, new Vector3(-0.6f, -0.3f, 0));
        castle._SupportArcher4Position = UIBuild.Anchor("SupportArcher4Position", castleObject.transform, new Vector3(0.6f, -0.3f, 0));
        castle._SupportArcher5Position = UIBuild.Anchor("SupportArcher5Position", castleObject.transform, new Vector3(0f, -1.2f, 0));
        var group = new GameObject("CastleGroup").AddComponent<CastleGroup>();
        group.Castle = castle;
        var heroesParent = UIBuild.Child("Heroes", world);
        var archersParent = UIBuild.Child("SupportArchers", world);
        var dialogCharacters = UIBuild.Child("CharactersForDialog", world);

        var canvas = UIBuild.Canvas("Canvas");
        // The village is drawn in the world, behind the castle and the hero; the controller sets its picture on this image, which only holds it.
        var backgroundCanvas = UIBuild.Canvas("BackgroundHolder", -100);
        var backgroundRect = UIBuild.Fill("Background", backgroundCanvas.transform);
        var background = UIBuild.Image(backgroundRect, Color.clear);
        var backdrop = new GameObject("Backdrop");
        backdrop.transform.SetParent(world, false);
        backdrop.transform.localPosition = new Vector3(0, 0, 10);
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.sortingOrder = -1000;
        backdrop.AddComponent<WorldBackdrop>()._Source = background;
        var living = backdrop.AddComponent<LivingBackground>();
        living._Base = backdropRenderer;
        living.ChapterOf = LivingBackground.BookChapterOf;

        var managerObject = new GameObject("CastleSceneManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<CastleSceneManager>();
        manager._UIConfig = ui;
        manager._GameConfig = data?.GameConfig;
        manager._CharacterConfig = data?.CharacterConfig;
        manager._Background = background;
        manager._HeroesParent = heroesParent;
        manager._SupportArcherParent = archersParent;
        manager._SupportArcherPrefabs = new GameSceneTemplates(null).Archers();
        manager._CharactersForDialogParent = dialogCharacters;
        // The dialogues' cast stands on the meadow in front of the village, above the dialogue box.
        manager.CharacterTemplates = new DialogueCast().Resolver;
        manager._PositionForCharactersToSpawnOnLeft = UIBuild.Anchor("Left", world, new Vector3(-3.9f, CastFeetY, 0));
        manager._PositionForCharactersToSpawnOnMiddleLeft = UIBuild.Anchor("MiddleLeft", world, new Vector3(-1.2f, CastFeetY, 0));
        manager._PositionForCharactersToSpawnOnMiddleRight = UIBuild.Anchor("MiddleRight", world, new Vector3(1.2f, CastFeetY, 0));
        manager._PositionForCharactersToSpawnOnRight = UIBuild.Anchor("Right", world, new Vector3(4.6f, CastFeetY, 0));

        var buttons = managerObject.AddComponent<ButtonCastleSceneManager>();
        buttons._UIConfig = ui;
        manager._ButtonCastleSceneManager = buttons;
        managerObject.AddComponent<RewardChime>();
        var gate = managerObject.AddComponent<InteractableManager>();
        manager._InteractableManager = gate;

        // Hub buttons: upgrades bottom left, missions and battle bottom right.
        var hubButtons = UIBuild.Rect("HubButtons", canvas.transform, Vector2.Zero, Vector2.One);
        // Side by side, they draw every picture, then every caption: two batches for the row.
        hubButtons.gameObject.AddComponent<TextsAfterPictures>();
        (ESheet sheet, string icon, string colour, LocalizationID text)[] upgrades =
            [(ESheet.Heroes, "Hero", "Green", LocalizationID.Heroes), (ESheet.Spells, "Spells", "Purple", LocalizationID.Spells), (ESheet.Castle, "Castle", "Blue", LocalizationID.Castle), (ESheet.Traps, "SpikeTrap", "Orange", LocalizationID.Traps)];
        for (var i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i];
            var b = IconButton("Open" + u.sheet, hubButtons, new Vector2(0, 0), new Vector2(110 + 175 * i, 110), 150, u.colour, u.icon, T(u.text), () => buttons.OpenSheetGroup(u.sheet));
            gate._HubControls.Add(b);
        }
        var battleRect = UIBuild.Box("BattleButton", hubButtons, new Vector2(1, 0), new Vector2(-170, 130), new Vector2(260, 210));
        var battle = UIBuild.Button(battleRect, "", Color.white, Cream, 40, () => buttons.DisplayQuestSelectionGroup(true), Pic("UI/Buttons/Button_Red"));
        var battleIcon = UIBuild.Box("Icon", battleRect, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(110, 110));
        UIBuild.Image(battleIcon, Color.white, Pic("UI/Icons/Battle")).preserveAspect = true;
        UIBuild.Label(UIBuild.Rect("Caption", battleRect, new Vector2(0, 0.05f), new Vector2(1, 0.35f)), T(LocalizationID.GoToQuest), 38, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        gate._HubControls.Add(battle);
        gate._BattleButton = battle;
        var menu = IconButton("OpenMenu", hubButtons, new Vector2(1, 0), new Vector2(-420, 110), 150, "Gold", "Missions", T(LocalizationID.Missions), buttons.OpenMenuGroup);
        gate._HubControls.Add(menu);
        var unspent = Badge("UnspentPointIcon", hubButtons, new Vector2(0, 0), new Vector2(160, 165));
        manager._UnspentPointIcon = unspent;
        var claimable = Badge("MissionClaimableIcon", hubButtons, new Vector2(1, 0), new Vector2(-370, 165));
        manager._MissionClaimableIcon = claimable;

        // Grey veil behind the book and panels.
        var grey = UIBuild.Fill("GreyBackground", canvas.transform);
        var greyImage = UIBuild.Image(grey, new Color(0.12f, 0.08f, 0.05f, 0.55f), raycastTarget: true);
        grey.gameObject.AddComponent<Button>().onClick.AddListener(buttons.QuitFrontCanvas);
        greyImage.raycastTarget = true;
        grey.gameObject.SetActive(false);
        buttons.GreyBackground = grey.gameObject;

        // The book.
        var mainUI = BuildBook(canvas.transform, ui, buttons, T);
        manager._MainUIManager = mainUI;

        // Header, with its pop-ups sliding out from under it.
        BuildHeader(canvas.transform, manager, buttons, T);

        // Settings.
        buttons.Settings = BuildSettings(canvas.transform, manager, buttons, T, out var typingText);

        // Store.
        buttons.Store = BuildStore(canvas.transform, hubButtons, buttons, gate, T);

        // Account.
        buttons.ConnectionPanel = BuildConnectionPanel(canvas.transform, buttons, T);

        // Credits.
        var credits = UIBuild.Box("Credits", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 640));
        UIBuild.Image(credits, Color.white, Pic("UI/Panels/Credits"), raycastTarget: true);
        UIBuild.Label(UIBuild.Rect("Title", credits, new Vector2(0.2f, 0.86f), new Vector2(0.8f, 0.99f)), T(LocalizationID.Credits), 48, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        var creditsText = UIBuild.Label(UIBuild.Rect("Text", credits, new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f)),
            GameInfo.Title + "\n\n" + GameInfo.Subtitle, 36, Ink);
        creditsText.horizontalOverflow = HorizontalWrapMode.Wrap;
        IconButton("Close", credits, new Vector2(1, 1), new Vector2(-40, -40), 90, "Red", "Close", null, () => buttons.DisplayCredits(false));
        credits.gameObject.SetActive(false);
        buttons.Credits = credits.gameObject;

        // The reset zone, a development input: an invisible patch over the level badge.
        if (GameServices.IsDev)
        {
            var zone = UIBuild.Box("ResetZone", canvas.transform, new Vector2(0, 1), new Vector2(40, -40), new Vector2(80, 80));
            UIBuild.Image(zone, new Color(1, 1, 1, 0.001f), raycastTarget: true);
            zone.gameObject.AddComponent<Button>().onClick.AddListener(manager.TouchCheatZone);
        }

        // Warning box.
        var warning = UIBuild.Fill("WarningMessage", canvas.transform);
        UIBuild.Image(warning, new Color(0, 0, 0, 0.45f), raycastTarget: true);
        var warningPanel = UIBuild.Box("Panel", warning, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 460));
        UIBuild.Image(warningPanel, Color.white, Pic("UI/Panels/Warning"));
        // The warning mark on the panel's ribbon, which would otherwise stand empty.
        UIBuild.Image(UIBuild.Box("Mark", warningPanel, new Vector2(0.5f, 0.905f), Vector2.Zero, new Vector2(64, 64)), Color.white, Pic("UI/Icons/Warning")).preserveAspect = true;
        manager._WarningMessageText = UIBuild.Label(UIBuild.Rect("Text", warningPanel, new Vector2(0.1f, 0.35f), new Vector2(0.9f, 0.78f)), "", 40, Ink);
        manager._WarningMessageText.horizontalOverflow = HorizontalWrapMode.Wrap;
        TextButton("Ok", warningPanel, new Vector2(0.5f, 0.17f), new Vector2(260, 100), "Green", "OK", buttons.CloseWarningMessage);
        warning.gameObject.SetActive(false);
        manager._WarningMessage = warning.gameObject;
        buttons.WarningMessage = warning.gameObject;

        // Sandbox video screen.
        buttons.VideoScreen = BuildVideoScreen(canvas.transform, T);
        BuildAds(managerObject, buttons.VideoScreen);

        // Dialogue box.
        manager._DialogManager = DialogueBox.Build(canvas.transform, typingText, [hubButtons.gameObject], blockInput: true);

        // The tutorial, over the hub and the book.
        manager._TutorialManager = buttons._TutorialManager = BuildTutorial(canvas.transform, manager, buttons, gate, mainUI, castle);

        // Black screens, over everything.
        manager._BlackScreen = UIBuild.BlackScreenPanel("BlackScreen", canvas.transform);
        manager._BlackBackgroundScreen = UIBuild.BlackScreenPanel("BlackBackgroundScreen", canvas.transform);
        manager._BlackBackgroundScreen.gameObject.SetActive(false);

        foreach (var label in canvas.GetComponentsInChildren<Text>(true))
            if (label.text.Length > 0 && localized.TryGetValue(label.text, out var id))
                label.gameObject.AddComponent<HubLocalizedLabel>().LocalizationID = id;

        IntroScene.BuildLostConnection(canvas);
        managerObject.SetActive(true);
        mainUI.gameObject.SetActive(true);
        return manager;
    }

    // ---- Look -------------------------------------------------------------------------------------

    internal static Sprite? Pic(string path) => GameScene.Picture(path);

    private static BookmarkDisplayInfos Tab(int index, string hex, string? icon) =>
        new() { Index = index, Color = Color32.FromHex(hex), Icons = icon == null ? new() : new List<Sprite?> { Pic("UI/Icons/" + icon) } };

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
        for (var d = 0; d < 3; d++)
        {
            ui.DifficultyColors.Add(new DifficultyColor { DifficultyQuest = (DifficultyQuest)d, Color = Color32.FromHex(difficulty[d]) });
            ui.DifficultyBookmarkDisplayInfos.Add(Tab(d, difficulty[d], difficultyIcon[d]));
        }
        string[] chapters = ["#d04a3a", "#3e7cc9", "#4fa84a", "#e88a2e", "#8a55c2", "#2fa59a", "#e9b43a", "#c2452d", "#5b6f8f"];
        for (var i = 0; i < chapters.Length; i++) ui.ChapterBookmarkDisplayInfos.Add(Tab(i, chapters[i], null));
        // One left tab per sheet of the family that the book holds, each tab's index its place in the list.
        (ESheet sheet, string colour, string icon)[] upgrades = [(ESheet.Heroes, "#4fa84a", "Hero"), (ESheet.Spells, "#8a55c2", "Spells"), (ESheet.Castle, "#3e7cc9", "Castle"), (ESheet.Traps, "#7a6a5a", "SpikeTrap")];
        for (var i = 0; i < upgrades.Length; i++)
            ui.UpgradeSheetsColor.Add(new SheetBookmarkDisplayInfos { Esheet = upgrades[i].sheet, BookmarkDisplayInfos = Tab(i, upgrades[i].colour, upgrades[i].icon) });
        ui.MenuSheetsColor.Add(new SheetBookmarkDisplayInfos { Esheet = ESheet.Missions, BookmarkDisplayInfos = Tab(0, "#c99a2e", "Missions") });
        ui.MenuSheetsColor.Add(new SheetBookmarkDisplayInfos { Esheet = ESheet.Bestiary, BookmarkDisplayInfos = Tab(1, "#b5562e", "Bestiary") });
        ui.LocationsBookmarkDisplayInfos.Add(new LocationBookmarkDisplayInfos { Location = Location.Lesname, BookmarkDisplayInfos = Tab(0, "#5dae4b", "Lesname") });
        ui.LocationsBookmarkDisplayInfos.Add(new LocationBookmarkDisplayInfos { Location = Location.Tours, BookmarkDisplayInfos = Tab(1, "#e0812e", "Tours") });
        foreach (var location in new[] { Location.Lesname, Location.Tours })
            ui.Backgrounds.Add(new Background { Location = location, Enum = location == Location.Tours ? EBackground.Tours_01 : EBackground.Lesname_01, Sprite = Pic("Backgrounds/Hub/" + location) });
        string[] states = ["0_Intact", "1_Damaged", "2_Ruined"];
        foreach (var location in new[] { Location.Lesname, Location.Tours })
        {
            var castle = new CastleSprites { Location = location };
            for (var look = 1; look <= 5; look++)
            {
                var level = new CastleSpritesLevel();
                foreach (var state in states) level.Sprites.Add(Pic($"Castle/{location}/Castle_{look}_{state}"));
                castle.CastleSpritesLevel.Add(level);
                castle.CastleUpgradeSprites.Add(level.Sprites[0]);
            }
            ui.CastlesSprites.Add(castle);
        }
        ui.HeroesSelectionImage.Add(new HeroSelectionImage { HeroEnum = EHero.Sylphe, Image = Pic("Heroes/Sylphe") });
        (ui.LeftPointSpent, ui.LeftPointUnspent, ui.LeftPointPrevisualize) = (Pic("UI/Gauge/LeftPointSpent"), Pic("UI/Gauge/LeftPointUnspent"), Pic("UI/Gauge/LeftPointPrevisualize"));
        (ui.PointSpent, ui.PointUnspent, ui.PointPrevisualize) = (Pic("UI/Gauge/PointSpent"), Pic("UI/Gauge/PointUnspent"), Pic("UI/Gauge/PointPrevisualize"));
        (ui.RightPointSpent, ui.RightPointUnspent, ui.RightPointPrevisualize) = (Pic("UI/Gauge/RightPointSpent"), Pic("UI/Gauge/RightPointUnspent"), Pic("UI/Gauge/RightPointPrevisualize"));
        foreach (var spell in Enum.GetValues<ESpell>()) ui.SpellIcons.Add(new SpellIcon { Spell = spell, Icon = Pic("UI/Icons/" + spell) });
        ui.TrapIcons.Add(new TrapIcon { Trap = ETrap.SpikeTrap, Icon = Pic("UI/Icons/SpikeTrap") });
        ui.TrapIcons.Add(new TrapIcon { Trap = ETrap.SupportArcher, Icon = Pic("UI/Icons/SupportArcher") });
        return ui;
    }

    // ---- Header and pop-ups -----------------------------------------------------------------------

    private static void BuildHeader(Transform canvas, CastleSceneManager manager, ButtonCastleSceneManager buttons, Func<LocalizationID, string> T)
    {
        var root = UIBuild.Rect("HeaderRoot", canvas, Vector2.Zero, Vector2.One);
        // Offers first, so they slide out from under the header.
        var offers = UIBuild.Rect("Offers", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -128), Vector2.Zero);
        var header = UIBuild.Rect("Header", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -128), Vector2.Zero);
        UIBuild.Image(header, Color.white, Pic("UI/Header/Header"), raycastTarget: true);
        header.gameObject.AddComponent<TextsAfterPictures>();

        // Level badge and experience.
        // The badge, its ring's dark trough, the experience ring filled clockwise from the top, and the
        // number in the middle, which the ring goes around and never covers.
        var badge = UIBuild.Box("PlayerLevelBadge", header, new Vector2(0, 0.5f), new Vector2(90, 4), new Vector2(110, 110));
        UIBuild.Image(badge, Color.white, Pic("UI/Header/LevelBadge"));
        UIBuild.Image(UIBuild.Fill("PlayerLevelTrough", badge), UIBuild.Hex("#4a3426"), Pic("UI/Header/LevelRing"));
        manager._PlayerLevelImage = UIBuild.Image(UIBuild.Fill("PlayerLevelImage", badge), Color.white, Pic("UI/Header/LevelRing"));
        manager._PlayerLevelImage.type = ImageType.Filled;
        manager._PlayerLevelImage.fillMethod = FillMethod.Radial360;
        manager._PlayerLevelImage.fillOrigin = FillOrigin.RadialTop;
        manager._PlayerLevel = UIBuild.Label(UIBuild.Fill("PlayerLevel", badge), "1", 44, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);

        manager._GoldText = CurrencySlot(header, "Gold", 380, buttons.ToggleGoldPopUp);
        manager._DiamondText = CurrencySlot(header, "Diamond", 760, buttons.ToggleDiamondPopUp);

        // Stamina: a bar with its refill countdown.
        var staminaSlot = UIBuild.Box("StaminaSlot", header, new Vector2(0, 0.5f), new Vector2(1230, 4), new Vector2(460, 84));
        UIBuild.Button(staminaSlot, "", Color.white, Cream, 30, buttons.ToggleStaminaPopUp, Pic("UI/Header/CurrencySlot"));
        UIBuild.Image(UIBuild.Box("Icon", staminaSlot, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(76, 76)), Color.white, Pic("UI/Icons/Stamina")).preserveAspect = true;
        var barRect = UIBuild.Rect("BarStamina", staminaSlot, new Vector2(0, 0.22f), new Vector2(1, 0.78f), new Vector2(86, 0), new Vector2(-118, 0));
        UIBuild.Image(barRect, UIBuild.Hex("#4a3426"));
        var barFill = UIBuild.Image(UIBuild.Fill("Filling", barRect, 4), Color.white, Pic("UI/Bars/Fill_Stamina"));
        barFill.type = ImageType.Filled;
        barFill.fillMethod = FillMethod.Horizontal;
        var bar = barRect.gameObject.AddComponent<Bar>();
        bar._BarFilling = barFill;
        bar._BarCurrentNumber = UIBuild.Label(UIBuild.Rect("Current", barRect, new Vector2(0, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-12, 0)), "", 30, Cream, TextAnchor.MiddleRight, FontStyle.Bold);
        bar._BarMaxNumber = UIBuild.Label(UIBuild.Rect("Max", barRect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(12, 0), Vector2.Zero), "", 30, Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        UIBuild.Label(UIBuild.Box("Slash", barRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 40)), "/", 30, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        manager._BarStamina = bar;
        manager._CooldownToGainStamina = UIBuild.Label(UIBuild.Rect("Cooldown", staminaSlot, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-116, 0), new Vector2(-44, 0)), "", 28, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        Plus(staminaSlot);

        // Settings.
        IconButton("SettingsButton", header, new Vector2(1, 0.5f), new Vector2(-80, 4), 96, "Grey", "Settings", null, () => buttons.DisplaySettings(true));
        IconButton("AccountButton", header, new Vector2(1, 0.5f), new Vector2(-190, 4), 96, "Blue", "Account", null, () => buttons.DisplayConnectionPanel(true));
        // Under the account button: whether the progress reached the game server (hidden without one).
        var sync = root.gameObject.AddComponent<SyncStatusLine>();
        sync._Text = UIBuild.Label(UIBuild.Rect("SyncStatus", root, new Vector2(0.6f, 1), new Vector2(1, 1), new Vector2(0, -220), new Vector2(-30, -134)), "", 26, Ink, TextAnchor.UpperRight, FontStyle.Bold);
        sync._Text.gameObject.SetActive(false);

        buttons.OfferDrop = OfferDrop;
        // Each currency's panel hangs under the header; its offers drop into it from under the header.
        buttons.GoldPanel = CurrencyPanel(offers, "GoldPopUp", "Gold", 50, 720, ButtonCastleSceneManager.GoldTitle, buttons.CloseCurrencyPopUp);
        buttons.DiamondPanel = CurrencyPanel(offers, "DiamondPopUp", "Diamond", 560, 1000, ButtonCastleSceneManager.DiamondTitle, buttons.CloseCurrencyPopUp);
        buttons.StaminaPanel = CurrencyPanel(offers, "StaminaPopUp", "Stamina", 920, 1590, ButtonCastleSceneManager.StaminaTitle, buttons.CloseCurrencyPopUp);
        // Offers: video and diamond under gold and stamina, video under diamonds.
        buttons.AdGoldVideoButton = Offer(offers, "AdGoldVideoButton", 230, "Video", "Gold", out buttons.GoldByVideoLabel, out buttons.VideoWatchedGold, out buttons.VideoLimitGold, () => manager.GetComponent<AdsManager>()?.PlayAdsForReward(EAdsRewards.Gold));
        buttons.AdGoldDiamondButton = Offer(offers, "AdGoldDiamondButton", 540, "Diamond", "Gold", out buttons.GoldByDiamondLabel, out buttons.DiamondForGoldLabel, out _, buttons.SpendDiamondForGold);
        buttons.AdDiamondVideoButton = Offer(offers, "AdDiamondVideoButton", 780, "Video", "Diamond", out buttons.DiamondByVideoLabel, out buttons.VideoWatchedDiamond, out buttons.VideoLimitDiamond, () => manager.GetComponent<AdsManager>()?.PlayAdsForReward(EAdsRewards.Diamond));
        buttons.AdStaminaVideoButton = Offer(offers, "AdStaminaVideoButton", 1100, "Video", "Stamina", out buttons.StaminaByVideoLabel, out buttons.VideoWatchedStamina, out buttons.VideoLimitStamina, () => manager.GetComponent<AdsManager>()?.PlayAdsForReward(EAdsRewards.Stamina));
        buttons.AdStaminaDiamondButton = Offer(offers, "AdStaminaDiamondButton", 1410, "Diamond", "Stamina", out buttons.StaminaByDiamondLabel, out buttons.DiamondForStaminaLabel, out _, buttons.SpendDiamondForStamina);
    }

    /// <summary>
    /// A currency's pop-up: its panel art from just under the header, between <paramref name="left"/> and
    /// <paramref name="right"/> (reference pixels from the screen's left), its title on the ribbon and a
    /// close button at the ribbon's right end. Hidden until the pop-up opens.
    /// </summary>
    private static GameObject CurrencyPanel(RectTransform offers, string name, string currency, float left, float right, string titleKey, Action close)
    {
        var rect = UIBuild.Rect(name, offers, new Vector2(0, 0), new Vector2(0, 0));
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(right - left, 280);
        rect.anchoredPosition = new Vector2((left + right) / 2, -4);
        UIBuild.Image(rect, Color.white, Pic("UI/Popups/" + currency), raycastTarget: true);
        var ribbon = UIBuild.Rect("Title", rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(110, -64), new Vector2(-110, -4));
        UIBuild.Image(UIBuild.Box("Icon", ribbon, new Vector2(0, 0.5f), new Vector2(24, 2), new Vector2(48, 48)), Color.white, Pic("UI/Icons/" + currency)).preserveAspect = true;
        var title = UIBuild.Label(UIBuild.Rect("Text", ribbon, Vector2.Zero, Vector2.One, new Vector2(56, 0), Vector2.Zero), GameServices.InterfaceText(titleKey), 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIBuild.FitInside(title, 20);
        var closeRect = UIBuild.Box("Close", rect, new Vector2(1, 1), new Vector2(-50, -34), new Vector2(64, 64));
        UIBuild.Button(closeRect, "", Color.white, Cream, 30, close, Pic("UI/Buttons/Round_Red"));
        UIBuild.Image(UIBuild.Fill("Icon", closeRect, 14), Color.white, Pic("UI/Icons/Close")).preserveAspect = true;
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    private static Text CurrencySlot(Transform header, string currency, float x, Action onClick)
    {
        var slot = UIBuild.Box(currency + "Slot", header, new Vector2(0, 0.5f), new Vector2(x, 4), new Vector2(320, 84));
        UIBuild.Button(slot, "", Color.white, Cream, 30, onClick, Pic("UI/Header/CurrencySlot"));
        UIBuild.Image(UIBuild.Box("Icon", slot, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(76, 76)), Color.white, Pic("UI/Icons/" + currency)).preserveAspect = true;
        var text = UIBuild.Label(UIBuild.Rect(currency + "Text", slot, Vector2.Zero, Vector2.One, new Vector2(86, 0), new Vector2(-56, 0)), "0", 40, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        Plus(slot);
        return text;
    }

    private static void Plus(RectTransform slot) =>
        UIBuild.Image(UIBuild.Box("Plus", slot, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(46, 46)), Color.white, Pic("UI/Icons/Plus")).preserveAspect = true;

    /// <summary>An offer's centre at rest, hidden under the header's art, and how far it drops into its panel (reference pixels).</summary>
    private const float OfferRestCentre = 52, OfferDrop = 222;

    /// <summary>An offer button: what it pays with on the left, what it gives on the right; hidden under the header until its pop-up opens.</summary>
    private static Button Offer(Transform parent, string name, float x, string kind, string gives, out Text? amount, out Text? second, out Text? third, Action onClick)
    {
        // The button is its picture: at rest under the header's art, it drops into its pop-up's panel when that opens.
        var rect = UIBuild.Rect(name, parent, new Vector2(0, 0), new Vector2(0, 0));
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(300, 110);
        rect.anchoredPosition = new Vector2(x, 128 - OfferRestCentre);
        var face = UIBuild.Fill("Face", rect);
        var image = UIBuild.Image(face, Color.white, Pic("UI/Popups/Offer_" + kind), raycastTarget: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        button.colors = button.colors with { disabledColor = new Color(0.75f, 0.72f, 0.68f, 1) };
        rect = face;
        UIBuild.Image(UIBuild.Box("Gives", rect, new Vector2(1, 0.5f), new Vector2(-44, 6), new Vector2(60, 60)), Color.white, Pic("UI/Icons/" + gives)).preserveAspect = true;
        amount = UIBuild.Label(UIBuild.Rect("Amount", rect, new Vector2(0, 0.35f), new Vector2(1, 1), new Vector2(96, 0), new Vector2(-78, -8)), "", 38, Cream, TextAnchor.MiddleRight, FontStyle.Bold);
        if (kind == "Video")
        {
            second = UIBuild.Label(UIBuild.Rect("Watched", rect, new Vector2(0, 0), new Vector2(0.5f, 0.38f), new Vector2(96, 6), new Vector2(24, 0)), "", 26, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
            UIBuild.Label(UIBuild.Rect("Slash", rect, new Vector2(0.5f, 0), new Vector2(0.5f, 0.38f), new Vector2(24, 6), new Vector2(40, 0)), "/", 26, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            third = UIBuild.Label(UIBuild.Rect("Limit", rect, new Vector2(0.5f, 0), new Vector2(1, 0.38f), new Vector2(40, 6), new Vector2(-70, 0)), "", 26, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        }
        else
        {
            second = UIBuild.Label(UIBuild.Rect("Price", rect, new Vector2(0, 0), new Vector2(1, 0.38f), new Vector2(96, 6), new Vector2(-78, 0)), "", 28, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            third = null;
        }
        button.enabled = false;
        return button;
    }

    // ---- Book -------------------------------------------------------------------------------------

    private static MainUIManager BuildBook(Transform canvas, UIConfig ui, ButtonCastleSceneManager buttons, Func<LocalizationID, string> T)
    {
        var holder = new GameObject("MainUIManager");
        holder.SetActive(false);
        holder.transform.SetParent(canvas, false);
        var mainUI = holder.AddComponent<MainUIManager>();

        var bookRoot = UIBuild.Box("MainUI", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(1400, 820));
        mainUI._MainUI = bookRoot.gameObject;
        // Tabs first, so the book covers their roots.
        var leftEdge = UIBuild.Rect("LeftBookmarks", bookRoot, new Vector2(0, 0), new Vector2(0, 1));
        var topEdge = UIBuild.Rect("TopBookmarks", bookRoot, new Vector2(0, 1), new Vector2(1, 1));
        var rightEdge = UIBuild.Rect("RightBookmarks", bookRoot, new Vector2(1, 0), new Vector2(1, 1));
        for (var i = 0; i < 4; i++) mainUI._LeftBookmarks.Add(MakeTab(leftEdge, FourSides.Left, new Vector2(30, 290 - 130 * i)));
        // The chapter tabs stand over the right page, clear of the title plate and the close button, and
        // low enough that their numbers show below the header.
        for (var i = 0; i < 6; i++) mainUI._TopBookmarks.Add(MakeTab(topEdge, FourSides.Top, new Vector2(740 + 96 * i, -125)));
        for (var i = 0; i < 2; i++) mainUI._RightBookmarks.Add(MakeTab(rightEdge, FourSides.Right, new Vector2(-30, 250 - 130 * i)));

        var spread = UIBuild.Fill("Spread", bookRoot);
        UIBuild.Image(spread, Color.white, Pic("UI/Book/Spread"), raycastTarget: true);
        var title = UIBuild.Box("TitlePlate", bookRoot, new Vector2(0.25f, 1), new Vector2(0, 0), new Vector2(560, 100));
        UIBuild.Image(title, Color.white, Pic("UI/Book/TitlePlate"));
        mainUI._MainTitleLabel = UIBuild.Label(UIBuild.Fill("MainTitle", title, 10), "", 46, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        IconButton("Close", bookRoot, new Vector2(1, 1), new Vector2(-20, -20), 96, "Red", "Close", null, buttons.QuitFrontCanvas);

        // Right page: the scrolling rows.
        var view = UIBuild.Rect("ScrollView", bookRoot, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(50, 70), new Vector2(-70, -150));
        UIBuild.Image(view, new Color(1, 1, 1, 0.001f), raycastTarget: true);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.viewport = view;
        // The container fills the view; the quest sheet lowers its bottom edge by a row height per row past five.
        var rows = UIBuild.Rect("RowsSelection", view, Vector2.Zero, Vector2.One);
        rows.pivot = new Vector2(0.5f, 1);
        scroll.content = rows;
        mainUI._ScrollRect = scroll;
        mainUI._RowsSelection = rows;

        var quests = BuildQuestSheet(bookRoot, ui, T);
        mainUI._MainUISheets.Add(new(ESheet.Quests, quests));
        mainUI._MainUISheets.Add(new(ESheet.Heroes, BuildHeroSheet(bookRoot, canvas, T)));
        mainUI._MainUISheets.Add(new(ESheet.Spells, BuildSpellSheet(bookRoot, ui, T)));
        mainUI._MainUISheets.Add(new(ESheet.Castle, BuildCastleSheet(bookRoot, T)));
        mainUI._MainUISheets.Add(new(ESheet.Traps, BuildTrapSheet(bookRoot, ui, T)));
        mainUI._MainUISheets.Add(new(ESheet.Missions, BuildMissionsSheet(bookRoot, T)));
        mainUI._MainUISheets.Add(new(ESheet.Bestiary, BuildBestiarySheet(bookRoot, T)));
        bookRoot.gameObject.SetActive(false);
        return mainUI;
    }

    private static Bookmark MakeTab(Transform edge, FourSides side, Vector2 position)
    {
        var picture = side switch { FourSides.Left => "Bookmark_Left", FourSides.Right => "Bookmark_Right", _ => "Bookmark_Top" };
        var size = side == FourSides.Top ? new Vector2(96, 200) : new Vector2(200, 96);
        var anchor = side switch { FourSides.Left => new Vector2(0, 0.5f), FourSides.Right => new Vector2(1, 0.5f), _ => new Vector2(0, 1) };
        var rect = UIBuild.Rect("Bookmark" + side, edge, anchor, anchor);
        rect.pivot = side switch { FourSides.Left => new Vector2(1, 0.5f), FourSides.Right => new Vector2(0, 0.5f), _ => new Vector2(0.5f, 0) };
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        var groupRect = UIBuild.Fill("Group", rect);
        var image = UIBuild.Image(groupRect, Color.white, Pic("UI/Bookmarks/" + picture), raycastTarget: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var tab = rect.gameObject.AddComponent<Bookmark>();
        tab.BookmarkSide = side;
        tab._Offset = side switch { FourSides.Left => -40, FourSides.Right => 40, _ => 40 };
        tab._GroupBookmark = groupRect.gameObject;
        tab._Image = image;
        var iconAt = side switch { FourSides.Left => new Vector2(0, 0.5f), FourSides.Right => new Vector2(1, 0.5f), _ => new Vector2(0.5f, 1) };
        var iconPos = side switch { FourSides.Left => new Vector2(50, 0), FourSides.Right => new Vector2(-50, 0), _ => new Vector2(0, -50) };
        var icon = UIBuild.Image(UIBuild.Box("Icon", groupRect, iconAt, iconPos, new Vector2(60, 60)), Color.white);
        icon.preserveAspect = true;
        tab._Icons.Add(icon);
        tab._Number = UIBuild.Label(UIBuild.Box("Number", groupRect, iconAt, iconPos, new Vector2(70, 70)), "", 40, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        return tab;
    }

    private static QuestSheet BuildQuestSheet(RectTransform book, UIConfig ui, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("QuestSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<QuestSheet>();
        sheetRect.SetSiblingIndex(book.childCount - 1);

        // Subtitle over the rows: difficulty and chapter.
        var subtitle = UIBuild.Rect("Subtitle", sheetRect, new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(50, -140), new Vector2(-70, -60));
        UIBuild.Label(UIBuild.Rect("ChapterWord", subtitle, new Vector2(0, 0), new Vector2(0.45f, 1)), T(LocalizationID.Chapter), 40, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        sheet._ChapterNumber = UIBuild.Label(UIBuild.Rect("ChapterNumber", subtitle, new Vector2(0.45f, 0), new Vector2(0.58f, 1)), "1", 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._Difficulty = UIBuild.Label(UIBuild.Rect("Difficulty", subtitle, new Vector2(0.58f, 0), new Vector2(1, 1)), "", 40, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._SubtitleSection = subtitle.gameObject;

        // Left page before a quest is chosen: the chapter's battle picture in a frame, its progress, and where to choose.
        var chapter = UIBuild.Rect("Chapter", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -110));
        var frame = UIBuild.Rect("PictureFrame", chapter, new Vector2(0.04f, 0.42f), new Vector2(0.96f, 0.98f));
        UIBuild.Image(frame, Ink);
        var picture = UIBuild.Image(UIBuild.Fill("Picture", frame, 6), Color.white);
        picture.preserveAspect = true;
        sheet._ChapterPicture = picture;
        sheet._BackgroundPicture = background => Pic("Backgrounds/" + background);
        sheet._ChapterTitle = UIBuild.Label(UIBuild.Rect("Title", chapter, new Vector2(0, 0.31f), new Vector2(1, 0.41f)), "", 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.FitInside(sheet._ChapterTitle, 24);
        var starsLine = UIBuild.Rect("StarsLine", chapter, new Vector2(0, 0.21f), new Vector2(1, 0.31f));
        UIBuild.Image(UIBuild.Box("Star", starsLine, new Vector2(0.2f, 0.5f), Vector2.Zero, new Vector2(60, 60)), Color.white, ui.FullStar).preserveAspect = true;
        sheet._ChapterStars = UIBuild.Label(UIBuild.Rect("Stars", starsLine, new Vector2(0.28f, 0), new Vector2(1, 1)), "", 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var questsLine = UIBuild.Rect("QuestsLine", chapter, new Vector2(0, 0.11f), new Vector2(1, 0.21f));
        UIBuild.Image(UIBuild.Box("Flag", questsLine, new Vector2(0.2f, 0.5f), Vector2.Zero, new Vector2(56, 56)), Color.white, Pic("UI/Icons/Battle")).preserveAspect = true;
        sheet._ChapterQuests = UIBuild.Label(UIBuild.Rect("Quests", questsLine, new Vector2(0.28f, 0), new Vector2(1, 1)), "", 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._ChapterHint = UIBuild.Label(UIBuild.Rect("Hint", chapter, new Vector2(0, 0), new Vector2(1, 0.1f)), "", 28, Skin.InkDim, TextAnchor.MiddleCenter, FontStyle.Italic);
        UIBuild.FitInside(sheet._ChapterHint, 18);
        chapter.gameObject.SetActive(false);
        sheet._ChapterSection = chapter.gameObject;

        // Left page: the chosen quest.
        var description = UIBuild.Rect("Description", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -110));
        sheet._QuestTitle = UIBuild.Label(UIBuild.Rect("QuestTitle", description, new Vector2(0, 0.72f), new Vector2(1, 1)), "", 50, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._QuestTitle.horizontalOverflow = HorizontalWrapMode.Wrap;
        for (var i = 0; i < 3; i++)
        {
            var star = UIBuild.Box("Star" + i, description, new Vector2(0.5f, 0.6f), new Vector2(-140 + 140 * i, i == 1 ? 16 : 0), new Vector2(120, 120));
            var image = UIBuild.Image(star, Color.white, ui.EmptyStar);
            image.preserveAspect = true;
            sheet._Stars.Add(image);
        }
        var cost = UIBuild.Rect("Cost", description, new Vector2(0.1f, 0.36f), new Vector2(0.9f, 0.46f));
        UIBuild.Label(UIBuild.Rect("CostWord", cost, new Vector2(0, 0), new Vector2(0.62f, 1)), T(LocalizationID.EnergyCost), 36, Ink, TextAnchor.MiddleRight);
        sheet._EnergyCost = UIBuild.Label(UIBuild.Rect("EnergyCost", cost, new Vector2(0.64f, 0), new Vector2(0.82f, 1)), "", 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.Image(UIBuild.Box("StaminaIcon", cost, new Vector2(0.9f, 0.5f), Vector2.Zero, new Vector2(60, 60)), Color.white, Pic("UI/Icons/Stamina")).preserveAspect = true;

        // The dialogue box.
        var dialogBox = UIBuild.Box("PlayDialog", description, new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(460, 70));
        UIBuild.Image(dialogBox, new Color(1, 1, 1, 0.001f), raycastTarget: true);
        dialogBox.gameObject.AddComponent<Button>().onClick.AddListener(sheet.CheckPlayDialog);
        // The skin's switch: grey with its knob on the left when off, green with the knob on the right when on.
        var boxRect = UIBuild.Box("Box", dialogBox, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(120, 64));
        UIBuild.Image(boxRect, Color.white, Pic("UI/Controls/Toggle_Off"));
        var check = UIBuild.Fill("Check", boxRect);
        UIBuild.Image(check, Color.white, Pic("UI/Controls/Toggle_On"));
        sheet._PlayDialogCheck = check.gameObject;
        UIBuild.Label(UIBuild.Rect("DialogWord", dialogBox, new Vector2(0, 0), new Vector2(1, 1), new Vector2(140, 0), Vector2.Zero), T(LocalizationID.Dialog), 36, Ink, TextAnchor.MiddleLeft);

        var goRect = UIBuild.Box("GoToQuest", description, new Vector2(0.5f, 0.09f), Vector2.Zero, new Vector2(360, 130));
        var go = UIBuild.Button(goRect, "", Color.white, Cream, 44, sheet.GoToQuest, Pic("UI/Buttons/Go"));
        go.colors = go.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        UIBuild.Label(UIBuild.Rect("Caption", goRect, Vector2.Zero, Vector2.One, new Vector2(110, 0), new Vector2(-20, 0)), T(LocalizationID.GoToQuest), 44, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._GoToQuestButton = go;
        sheet._DescriptionSection = description.gameObject;
        description.gameObject.SetActive(false);

        sheet._RowQuestPrefab = parent => MakeQuestRow(parent, ui);
        return sheet;
    }

    /// <summary>The left page of an upgrade sheet: name, level, this level's and the next level's effects, the gold price and the upgrade button.</summary>
    private static RectTransform UpgradePage(RectTransform sheetRect, Func<LocalizationID, string> T, Action upgrade, out Text name, out Text level,
        out Text current, out Text next, out Text gold, out Button button) =>
        UpgradePage(sheetRect, T, upgrade, out name, out level, out current, out next, out gold, out button, out _, out _);

    private static RectTransform UpgradePage(RectTransform sheetRect, Func<LocalizationID, string> T, Action upgrade, out Text name, out Text level,
        out Text current, out Text next, out Text gold, out Button button, out GameObject buyRow, out Text lockedNote)
    {
        var description = UIBuild.Rect("Description", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -120));
        name = UIBuild.Label(UIBuild.Rect("Name", description, new Vector2(0, 0.86f), new Vector2(1, 1)), "", 48, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var levelLine = UIBuild.Rect("LevelLine", description, new Vector2(0, 0.77f), new Vector2(1, 0.86f));
        UIBuild.Label(UIBuild.Rect("LevelWord", levelLine, new Vector2(0, 0), new Vector2(0.55f, 1)), T(LocalizationID.Level), 36, Ink, TextAnchor.MiddleRight);
        level = UIBuild.Label(UIBuild.Rect("Level", levelLine, new Vector2(0.58f, 0), new Vector2(1, 1)), "", 40, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        current = UIBuild.Label(UIBuild.Rect("CurrentLevelDescription", description, new Vector2(0.02f, 0.55f), new Vector2(0.98f, 0.76f)), "", 30, Ink, TextAnchor.UpperLeft);
        current.horizontalOverflow = HorizontalWrapMode.Wrap;
        UIBuild.Label(UIBuild.Rect("NextWord", description, new Vector2(0.02f, 0.48f), new Vector2(0.98f, 0.55f)), T(LocalizationID.NextLevel), 32, Skin.InkGreen, TextAnchor.MiddleLeft, FontStyle.Bold);
        next = UIBuild.Label(UIBuild.Rect("NextLevelDescription", description, new Vector2(0.02f, 0.27f), new Vector2(0.98f, 0.48f)), "", 30, Ink, TextAnchor.UpperLeft);
        next.horizontalOverflow = HorizontalWrapMode.Wrap;
        var bottom = UIBuild.Rect("Buy", description, new Vector2(0, 0), new Vector2(1, 0.13f));
        gold = UIBuild.Label(UIBuild.Rect("GoldCost", bottom, new Vector2(0, 0), new Vector2(0.3f, 1)), "", 40, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Image(UIBuild.Box("GoldIcon", bottom, new Vector2(0.3f, 0.5f), new Vector2(38, 0), new Vector2(60, 60)), Color.white, Pic("UI/Icons/Gold")).preserveAspect = true;
        var buttonRect = UIBuild.Rect("UpgradeButton", bottom, new Vector2(0.45f, 0), new Vector2(1, 1));
        button = UIBuild.Button(buttonRect, T(LocalizationID.Upgrade), Color.white, Cream, 38, upgrade, Pic("UI/Buttons/Button_Green"));
        button.colors = button.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        buyRow = bottom.gameObject;
        // In the buying line's place while the row is still locked: the level that unlocks it, by its padlock.
        var locked = UIBuild.Rect("LockedNote", description, new Vector2(0, 0), new Vector2(1, 0.13f));
        UIBuild.Image(UIBuild.Box("Lock", locked, new Vector2(0.12f, 0.5f), Vector2.Zero, new Vector2(60, 60)), Color.white, Pic("UI/Icons/Lock")).preserveAspect = true;
        lockedNote = UIBuild.Label(UIBuild.Rect("Text", locked, new Vector2(0.2f, 0), new Vector2(1, 1)), "", 36, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        UIBuild.FitInside(lockedNote, 22);
        locked.gameObject.SetActive(false);
        description.gameObject.SetActive(false);
        return description;
    }

    private static GameObject Subtitle(RectTransform sheetRect, string text)
    {
        var subtitle = UIBuild.Rect("Subtitle", sheetRect, new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(50, -140), new Vector2(-70, -60));
        UIBuild.Label(UIBuild.Fill("Text", subtitle), text, 38, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        subtitle.gameObject.SetActive(false);
        return subtitle.gameObject;
    }

    /// <summary>A row of the spell or trap list: icon in the emblem, name, and the lock with its level.</summary>
    private static (RectTransform rect, Image slot, Image icon, Text name, GameObject locked, Text lockLevel) UpgradeRow(Transform parent, string kind, Func<LocalizationID, string> T)
    {
        var rect = UIBuild.Rect(kind + "Row", parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -132), Vector2.Zero);
        var inner = UIBuild.Fill("Slot", rect, 4);
        var slot = UIBuild.Image(inner, Color.white, Pic("UI/Rows/" + kind + "_Normal"), raycastTarget: true);
        var icon = UIBuild.Image(UIBuild.Rect("Icon", inner, new Vector2(0, 0.12f), new Vector2(0, 0.88f), new Vector2(20, 0), new Vector2(110, 0)), Color.white);
        icon.preserveAspect = true;
        var name = UIBuild.Label(UIBuild.Rect("Name", inner, Vector2.Zero, Vector2.One, new Vector2(136, 0), new Vector2(-170, 0)), "", 32, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var locked = UIBuild.Rect("Locked", inner, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-190, 0), new Vector2(-10, 0));
        UIBuild.Image(UIBuild.Box("Lock", locked, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(56, 56)), Color.white, Pic("UI/Icons/Lock")).preserveAspect = true;
        UIBuild.Label(UIBuild.Rect("Word", locked, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(64, 0), Vector2.Zero), T(LocalizationID.Level), 24, Ink, TextAnchor.LowerCenter);
        var lockLevel = UIBuild.Label(UIBuild.Rect("LevelUnlocked", locked, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(64, 0), Vector2.Zero), "", 34, Ink, TextAnchor.UpperCenter, FontStyle.Bold);
        locked.gameObject.SetActive(false);
        return (rect, slot, icon, name, locked.gameObject, lockLevel);
    }

    private static HeroSheet BuildHeroSheet(RectTransform book, Transform canvas, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("HeroSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<HeroSheet>();

        // Left page: the hero, its level and experience, its unspent points, save and reset.
        var image = UIBuild.Rect("Image", sheetRect, new Vector2(0, 0.36f), new Vector2(0.5f, 1), new Vector2(80, 0), new Vector2(-50, -110));
        var picture = UIBuild.Image(UIBuild.Rect("HeroPicture", image, new Vector2(0.05f, 0.2f), new Vector2(0.6f, 1)), Color.white);
        picture.preserveAspect = true;
        sheet._FirstPageImage = picture;
        UIBuild.Label(UIBuild.Rect("LevelWord", image, new Vector2(0.6f, 0.62f), new Vector2(1, 0.78f)), T(LocalizationID.Level), 34, Ink, TextAnchor.MiddleCenter);
        sheet._HeroLevel = UIBuild.Label(UIBuild.Rect("HeroLevel", image, new Vector2(0.6f, 0.4f), new Vector2(1, 0.62f)), "", 64, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var barRect = UIBuild.Rect("ExperienceBar", image, new Vector2(0.05f, 0.02f), new Vector2(0.95f, 0.15f));
        var bar = PageBar(barRect, "UI/Bars/Fill_Experience", 5, 28, 40);
        sheet._ExperienceBar = bar;
        sheet._ImageSection = image.gameObject;
        image.gameObject.SetActive(false);

        var description = UIBuild.Rect("Description", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 0.36f), new Vector2(80, 60), new Vector2(-50, -10));
        UIBuild.Label(UIBuild.Rect("UnspentWord", description, new Vector2(0, 0.62f), new Vector2(0.7f, 1)), T(LocalizationID.UnspentPoints), 34, Ink, TextAnchor.MiddleRight);
        sheet._UnspentPoint = UIBuild.Label(UIBuild.Rect("UnspentPoint", description, new Vector2(0.72f, 0.62f), new Vector2(1, 1)), "", 48, Skin.InkGreen, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._SaveButton = TextButton("SaveButton", description, new Vector2(0.27f, 0.25f), new Vector2(260, 100), "Green", T(LocalizationID.Save), sheet.Save);
        sheet._ResetButton = TextButton("ResetButton", description, new Vector2(0.75f, 0.25f), new Vector2(260, 100), "Red", T(LocalizationID.Reset), () => sheet.DisplayResetConfirm(true));
        foreach (var b in new[] { sheet._SaveButton, sheet._ResetButton }) b.colors = b.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        sheet._DescriptionSection = description.gameObject;
        description.gameObject.SetActive(false);

        // Right page: one row per statistic.
        var stats = UIBuild.Rect("Stats", sheetRect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(50, 70), new Vector2(-70, -80));
        (EStat stat, LocalizationID text)[] rows = [(EStat.AttackDamage, LocalizationID.AttackDamage), (EStat.AttackSpeed, LocalizationID.AttackSpeed),
            (EStat.CriticalChance, LocalizationID.CriticalChance), (EStat.CriticalChanceMultiplier, LocalizationID.CriticalChanceMutliplier),
            (EStat.Magic, LocalizationID.Magic), (EStat.MagicRegeneration, LocalizationID.MagicRegeneration)];
        for (var i = 0; i < rows.Length; i++)
        {
            var rowRect = UIBuild.Rect("Stat" + rows[i].stat, stats, new Vector2(0, 1 - (i + 1) / 6f), new Vector2(1, 1 - i / 6f), new Vector2(0, 4), new Vector2(0, -4));
            var group = rowRect.gameObject.AddComponent<StatGroup>();
            group._Stat = rows[i].stat;
            UIBuild.Label(UIBuild.Rect("Name", rowRect, new Vector2(0, 0.55f), new Vector2(0.62f, 1)), T(rows[i].text), 28, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            group._StatNumber = UIBuild.Label(UIBuild.Rect("StatNumber", rowRect, new Vector2(0.62f, 0.55f), new Vector2(1, 1)), "", 28, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
            var gauge = UIBuild.Rect("Gauge", rowRect, new Vector2(0, 0), new Vector2(1, 0.55f), new Vector2(70, 4), new Vector2(-70, -4));
            group._StatLeftFrame = UIBuild.Image(UIBuild.Rect("Left", gauge, new Vector2(0, 0), new Vector2(1 / 15f, 1)), Color.white);
            group._StatRightFrame = UIBuild.Image(UIBuild.Rect("Right", gauge, new Vector2(14 / 15f, 0), new Vector2(1, 1)), Color.white);
            group._PointSpentFrame = UIBuild.Rect("PointSpentFrame", gauge, new Vector2(1 / 15f, 0), new Vector2(14 / 15f, 1));
            group._MinusPointSpent = IconButton("Minus", rowRect, new Vector2(0, 0.27f), new Vector2(30, 0), 60, "Red", "Minus", null, () => group.IncrementPointSpent(-1));
            group._PlusPointSpent = IconButton("Plus", rowRect, new Vector2(1, 0.27f), new Vector2(-30, 0), 60, "Green", "Plus", null, () => group.IncrementPointSpent(1));
            sheet._StatsGroup.Add(group);
        }
        sheet._SubtitleSection = stats.gameObject;
        stats.gameObject.SetActive(false);

        // The reset confirmation, over the book.
        var confirm = UIBuild.Fill("ResetConfirm", book);
        UIBuild.Image(confirm, new Color(0, 0, 0, 0.35f), raycastTarget: true);
        var panel = UIBuild.Box("Panel", confirm, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 560));
        UIBuild.Image(panel, Color.white, Pic("UI/Panels/Confirm"), raycastTarget: true);
        var question = UIBuild.Label(UIBuild.Rect("Question", panel, new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.8f)), T(LocalizationID.CheckResetStat), 34, Ink);
        question.horizontalOverflow = HorizontalWrapMode.Wrap;
        var price = UIBuild.Rect("Price", panel, new Vector2(0.2f, 0.34f), new Vector2(0.8f, 0.48f));
        sheet._GoldToReset = UIBuild.Label(UIBuild.Rect("GoldToReset", price, new Vector2(0, 0), new Vector2(0.55f, 1)), "", 44, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Image(UIBuild.Box("GoldIcon", price, new Vector2(0.55f, 0.5f), new Vector2(40, 0), new Vector2(60, 60)), Color.white, Pic("UI/Icons/Gold")).preserveAspect = true;
        sheet._ResetButtonConfirm = TextButton("Confirm", panel, new Vector2(0.3f, 0.16f), new Vector2(260, 100), "Red", T(LocalizationID.Yes), sheet.Reset);
        sheet._ResetButtonConfirm.colors = sheet._ResetButtonConfirm.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        TextButton("Cancel", panel, new Vector2(0.7f, 0.16f), new Vector2(260, 100), "Grey", T(LocalizationID.No), () => sheet.DisplayResetConfirm(false));
        confirm.gameObject.SetActive(false);
        sheet._ResetConfirm = confirm.gameObject;
        return sheet;
    }

    /// <summary>The bestiary: the kinds of the chosen location on the right page, the selected one's name, kills, description and live copy on the left.</summary>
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
        UIBuild.Image(UIBuild.Box("KillIcon", killed, new Vector2(0.42f, 0.5f), Vector2.Zero, new Vector2(56, 56)), Color.white, Pic("UI/Icons/Battle")).preserveAspect = true;
        sheet._NumberKilled = UIBuild.Label(UIBuild.Rect("NumberKilled", killed, new Vector2(0.48f, 0), new Vector2(1, 1)), "", 40, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var animation = UIBuild.Rect("EnemyAnimation", description, new Vector2(0.1f, 0.38f), new Vector2(0.9f, 0.76f));
        sheet._EnemyAnimationParent = animation;
        sheet._EnemyDescription = UIBuild.Label(UIBuild.Rect("EnemyDescription", description, new Vector2(0.02f, 0.02f), new Vector2(0.98f, 0.36f)), "", 30, Ink, TextAnchor.UpperLeft);
        sheet._EnemyDescription.horizontalOverflow = HorizontalWrapMode.Wrap;
        description.gameObject.SetActive(false);
        sheet._DescriptionSection = description.gameObject;

        sheet._EnemyRowPrefab = parent =>
        {
            var rect = UIBuild.Rect("EnemyRow", parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -132), Vector2.Zero);
            var inner = UIBuild.Fill("Slot", rect, 4);
            var slot = UIBuild.Image(inner, Color.white, Pic("UI/Rows/Enemy_Normal"), raycastTarget: true);
            var unlocked = UIBuild.Fill("Unlocked", inner);
            var name = UIBuild.Label(UIBuild.Rect("Name", unlocked, Vector2.Zero, Vector2.One, new Vector2(136, 0), new Vector2(-40, 0)), "", 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            var locked = UIBuild.Fill("Locked", inner);
            UIBuild.Image(UIBuild.Fill("LockedSlot", locked), Color.white, Pic("UI/Rows/Enemy_Locked"));
            locked.gameObject.SetActive(false);
            // In the row art's picture socket (x 28 to 108 of its fixed left edge, 24 pixels in from top and bottom).
            var portrait = UIBuild.Image(UIBuild.Rect("Portrait", inner, new Vector2(0, 0), new Vector2(0, 1), new Vector2(26, 20), new Vector2(106, -20)), Color.white);
            portrait.preserveAspect = true;
            var row = rect.gameObject.AddComponent<EnemyRow>();
            (row._Image, row._EnemyName, row._EnemyUnlockedGroup, row._EnemyLockedGroup) = (slot, name, unlocked.gameObject, locked.gameObject);
            row._Portrait = portrait;
            var button = rect.gameObject.AddComponent<Button>();
            button.targetGraphic = slot;
            button.onClick.AddListener(row.SelectEnemy);
            return row;
        };
        sheet._Portrait = (kind, locked) => Pic("CharacterIcon/Enemies/" + kind + (locked ? "_Locked" : ""));
        // Left page before a kind is chosen: the location's summary and its kinds' portraits.
        var summary = UIBuild.Rect("Summary", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -120));
        sheet._SummaryTitle = UIBuild.Label(UIBuild.Rect("Title", summary, new Vector2(0, 0.86f), new Vector2(1, 1)), "", 48, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._SummaryKinds = UIBuild.Label(UIBuild.Rect("Kinds", summary, new Vector2(0, 0.76f), new Vector2(1, 0.86f)), "", 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.FitInside(sheet._SummaryKinds, 22);
        sheet._SummaryKills = UIBuild.Label(UIBuild.Rect("Kills", summary, new Vector2(0, 0.67f), new Vector2(1, 0.76f)), "", 34, Ink, TextAnchor.MiddleCenter);
        UIBuild.FitInside(sheet._SummaryKills, 22);
        var grid = UIBuild.Rect("Portraits", summary, new Vector2(0, 0.12f), new Vector2(1, 0.65f));
        for (var i = 0; i < 12; i++)
        {
            var cell = UIBuild.Box("Portrait" + i, grid, new Vector2(0.125f + 0.25f * (i % 4), 0.835f - 0.333f * (i / 4)), Vector2.Zero, new Vector2(118, 118));
            UIBuild.Image(cell, Color.white, Pic("UI/Dialog/PortraitFrame"));
            var face = UIBuild.Image(UIBuild.Fill("Face", cell, 12), Color.white);
            face.preserveAspect = true;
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
            if (template == null) continue;
            sheet._EnemiesPrefab.Add(new EnemyPrefab { EEnemy = kind, Prefab = template.gameObject, Scale = 1f });
        }
        return sheet;
    }

    private static TrapSheet BuildTrapSheet(RectTransform book, UIConfig ui, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("TrapSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<TrapSheet>();
        sheet._SubtitleSection = Subtitle(sheetRect, T(LocalizationID.UpgradeTrapsHere));
        sheet._DescriptionSection = UpgradePage(sheetRect, T, sheet.UpgradeTrap, out var name, out var level, out var current, out var next, out var gold, out var button, out sheet._BuyRow, out var trapNote).gameObject;
        sheet._LockedNote = trapNote;
        (sheet._TrapName, sheet._Level, sheet._CurrentLevelDescription, sheet._NextLevelDescription, sheet._GoldCost, sheet._UpgradeButton) = (name, level, current, next, gold, button);
        sheet._TrapRowPrefab = parent =>
        {
            var parts = UpgradeRow(parent, "Trap", T);
            var row = parts.rect.gameObject.AddComponent<TrapRow>();
            (row._RowImage, row._Icon, row._TrapName, row._TrapLockedGroup, row._TrapLevelUnlocked) = (parts.slot, parts.icon, parts.name, parts.locked, parts.lockLevel);
            var b = parts.rect.gameObject.AddComponent<Button>();
            b.targetGraphic = parts.slot;
            b.onClick.AddListener(row.SelectRow);
            return row;
        };
        return sheet;
    }

    private static SpellSheet BuildSpellSheet(RectTransform book, UIConfig ui, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("SpellSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<SpellSheet>();
        sheet._SubtitleSection = Subtitle(sheetRect, T(LocalizationID.UpgradeSpellsHere));
        var page = UpgradePage(sheetRect, T, sheet.UpgradeSpell, out var name, out var level, out var current, out var next, out var gold, out var button, out var buyRow, out var spellNote);
        (sheet._BuyRow, sheet._LockedNote) = (buyRow, spellNote);
        (sheet._SpellName, sheet._Level, sheet._CurrentLevelDescription, sheet._NextLevelDescription, sheet._GoldCost, sheet._UpgradeButton) = (name, level, current, next, gold, button);
        // Magic per cast, now and at the next level, beside the two spell slots.
        var magic = UIBuild.Rect("Magic", page, new Vector2(0, 0.14f), new Vector2(1, 0.27f));
        UIBuild.Label(UIBuild.Rect("MagicWord", magic, new Vector2(0, 0.5f), new Vector2(0.4f, 1)), T(LocalizationID.Magic), 28, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._CurrentMagicCost = UIBuild.Label(UIBuild.Rect("CurrentMagicCost", magic, new Vector2(0, 0), new Vector2(0.13f, 0.5f)), "", 30, Skin.InkBlue, TextAnchor.MiddleLeft, FontStyle.Bold);
        UIBuild.Label(UIBuild.Rect("Arrow", magic, new Vector2(0.13f, 0), new Vector2(0.22f, 0.5f)), "→", 30, Ink, TextAnchor.MiddleCenter);
        sheet._NextMagicCost = UIBuild.Label(UIBuild.Rect("NextMagicCost", magic, new Vector2(0.22f, 0), new Vector2(0.4f, 0.5f)), "", 30, Skin.InkBlue, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._FirstSpellCheck = SlotBox(magic, new Vector2(0.42f, 0), new Vector2(0.71f, 1), T(LocalizationID.FirstSpell), sheet.CheckFirstSpell);
        sheet._SecondSpellCheck = SlotBox(magic, new Vector2(0.71f, 0), new Vector2(1, 1), T(LocalizationID.SecondSpell), sheet.CheckSecondSpell);
        sheet._DescriptionSection = page.gameObject;
        sheet._SpellRowPrefab = parent =>
        {
            var parts = UpgradeRow(parent, "Spell", T);
            var row = parts.rect.gameObject.AddComponent<SpellRow>();
            (row._RowImage, row._Icon, row._SpellName, row._SpellLockedGroup, row._SpellLevelUnlocked) = (parts.slot, parts.icon, parts.name, parts.locked, parts.lockLevel);
            var b = parts.rect.gameObject.AddComponent<Button>();
            b.targetGraphic = parts.slot;
            b.onClick.AddListener(row.SelectRow);
            return row;
        };
        return sheet;
    }

    /// <summary>A switch with its caption; returns its "on" picture.</summary>
    private static GameObject SlotBox(Transform parent, Vector2 anchorMin, Vector2 anchorMax, string caption, Action onClick)
    {
        var rect = UIBuild.Rect("Slot " + caption, parent, anchorMin, anchorMax);
        UIBuild.Image(rect, new Color(1, 1, 1, 0.001f), raycastTarget: true);
        rect.gameObject.AddComponent<Button>().onClick.AddListener(onClick);
        // The skin's switch, as the quest page's Dialogues: grey and off, green and on.
        var box = UIBuild.Box("Box", rect, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(56, 30));
        UIBuild.Image(box, Color.white, Pic("UI/Controls/Toggle_Off"));
        var check = UIBuild.Fill("Check", box);
        UIBuild.Image(check, Color.white, Pic("UI/Controls/Toggle_On"));
        check.gameObject.SetActive(false);
        var label = UIBuild.Label(UIBuild.Rect("Caption", rect, Vector2.Zero, Vector2.One, new Vector2(60, 0), Vector2.Zero), caption, 26, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        return check.gameObject;
    }

    private static CastleSheet BuildCastleSheet(RectTransform book, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("CastleSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<CastleSheet>();

        var description = UIBuild.Rect("Description", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 70), new Vector2(-50, -120));
        sheet._CastleName = UIBuild.Label(UIBuild.Rect("CastleName", description, new Vector2(0, 0.8f), new Vector2(1, 1)), "", 50, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._CastleName.horizontalOverflow = HorizontalWrapMode.Wrap;
        var level = UIBuild.Rect("LevelLine", description, new Vector2(0, 0.68f), new Vector2(1, 0.79f));
        UIBuild.Label(UIBuild.Rect("LevelWord", level, new Vector2(0, 0), new Vector2(0.55f, 1)), T(LocalizationID.Level), 38, Ink, TextAnchor.MiddleRight);
        sheet._Level = UIBuild.Label(UIBuild.Rect("Level", level, new Vector2(0.58f, 0), new Vector2(1, 1)), "", 44, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._CastleDescription = UIBuild.Label(UIBuild.Rect("CastleDescription", description, new Vector2(0.02f, 0.22f), new Vector2(0.98f, 0.66f)), "", 32, Ink, TextAnchor.UpperLeft);
        sheet._CastleDescription.horizontalOverflow = HorizontalWrapMode.Wrap;
        var healthLine = UIBuild.Rect("Health", description, new Vector2(0, 0.04f), new Vector2(1, 0.18f));
        UIBuild.Image(UIBuild.Box("HeartIcon", healthLine, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(64, 64)), UIBuild.Hex("#d8433a"), Pic("UI/Icons/Castle")).preserveAspect = true;
        var barRect = UIBuild.Rect("HealthBar", healthLine, new Vector2(0, 0.15f), new Vector2(1, 0.85f), new Vector2(90, 0), Vector2.Zero);
        var bar = PageBar(barRect, "UI/Bars/Fill_Health", 5, 32, 40);
        sheet._HealthBar = bar;
        sheet._DescriptionSection = description.gameObject;
        description.gameObject.SetActive(false);

        var image = UIBuild.Rect("Image", sheetRect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(50, 70), new Vector2(-70, -80));
        var picture = UIBuild.Image(UIBuild.Rect("CastlePicture", image, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 1)), Color.white);
        picture.preserveAspect = true;
        sheet._FirstPageImage = picture;
        var cost = UIBuild.Rect("Cost", image, new Vector2(0, 0.19f), new Vector2(1, 0.29f));
        sheet._Cost = UIBuild.Label(UIBuild.Rect("CostValue", cost, new Vector2(0, 0), new Vector2(0.5f, 1)), "", 44, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Image(UIBuild.Box("GoldIcon", cost, new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(64, 64)), Color.white, Pic("UI/Icons/Gold")).preserveAspect = true;
        var upgrade = TextButton("UpgradeButton", image, new Vector2(0.5f, 0.08f), new Vector2(340, 110), "Green", T(LocalizationID.Upgrade), sheet.IncrementLevel);
        upgrade.colors = upgrade.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        sheet._UpgradeButton = upgrade;
        sheet._ImageSection = image.gameObject;
        image.gameObject.SetActive(false);
        return sheet;
    }

    private static QuestRow MakeQuestRow(Transform parent, UIConfig ui)
    {
        var rect = UIBuild.Rect("QuestRow", parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -132), Vector2.Zero);
        var inner = UIBuild.Fill("Slot", rect, 4);
        var image = UIBuild.Image(inner, Color.white, Pic("UI/Rows/Quest_Normal"), raycastTarget: true);
        var row = rect.gameObject.AddComponent<QuestRow>();
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(row.SelectQuest);
        row._Image = image;
        row._PageQuest = UIBuild.Label(UIBuild.Rect("Page", inner, new Vector2(0, 0.3f), new Vector2(0, 1), new Vector2(18, 0), new Vector2(100, -6)), "", 36, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        row._TitleQuest = UIBuild.Label(UIBuild.Rect("Title", inner, new Vector2(0, 0), new Vector2(1, 1), new Vector2(136, 0), new Vector2(-170, 0)), "", 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        for (var i = 0; i < 3; i++)
        {
            var star = UIBuild.Image(UIBuild.Box("Star" + i, inner, new Vector2(1, 0.5f), new Vector2(-140 + 48 * i, 0), new Vector2(48, 48)), Color.white, ui.EmptyStar);
            star.preserveAspect = true;
            row._Stars.Add(star);
        }
        return row;
    }

    // ---- Settings, video, dialogue ----------------------------------------------------------------

    private static GameObject BuildSettings(Transform canvas, CastleSceneManager manager, ButtonCastleSceneManager buttons, Func<LocalizationID, string> T, out Text typingText)
    {
        var root = UIBuild.Box("Settings", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 640));
        UIBuild.Image(root, Color.white, Pic("UI/Panels/Settings"), raycastTarget: true);
        UIBuild.Label(UIBuild.Rect("Title", root, new Vector2(0.2f, 0.86f), new Vector2(0.8f, 0.99f)), T(LocalizationID.Settings), 48, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        IconButton("Close", root, new Vector2(1, 1), new Vector2(-40, -40), 90, "Red", "Close", null, () => buttons.QuitFrontCanvas());

        // Language.
        UIBuild.Label(UIBuild.Rect("LanguageWord", root, new Vector2(0.08f, 0.68f), new Vector2(0.4f, 0.8f)), T(LocalizationID.Language), 38, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var language = UIBuild.Label(UIBuild.Rect("LanguageValue", root, new Vector2(0.5f, 0.68f), new Vector2(0.82f, 0.8f)), "", 38, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        StepButtons(root, 0.74f, () => Step(false), () => Step(true));
        void Step(bool next)
        {
            var loc = GameServices.Localization;
            if (loc == null) return;
            loc.ChangeLanguage(next);
            language.text = loc.GetTextByLocalizationIDString(loc.Language.ToString());
        }
        var settingsLanguage = root.gameObject.AddComponent<SettingsLabels>();
        settingsLanguage._Language = language;

        // Master volume.
        UIBuild.Label(UIBuild.Rect("VolumeWord", root, new Vector2(0.08f, 0.56f), new Vector2(0.4f, 0.67f)), T(LocalizationID.Volume), 38, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var sliderRect = UIBuild.Rect("MasterVolume", root, new Vector2(0.44f, 0.585f), new Vector2(0.78f, 0.645f));
        UIBuild.Image(sliderRect, Color.white, Pic("UI/Controls/SliderTrack"), raycastTarget: true);
        var slider = sliderRect.gameObject.AddComponent<Slider>();
        var sliderFill = UIBuild.Rect("Fill", sliderRect, Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        slider.fillRect = sliderFill;
        UIBuild.Image(sliderFill, Color.white, Pic("UI/Controls/SliderFill"));
        var handle = UIBuild.Box("Handle", sliderRect, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(64, 64));
        slider.handleRect = handle;
        UIBuild.Image(handle, Color.white, Pic("UI/Controls/SliderHandle"));
        manager._MasterVolumeSlider = slider;
        manager._MasterVolumeText = UIBuild.Label(UIBuild.Rect("MasterVolumeText", root, new Vector2(0.8f, 0.56f), new Vector2(0.94f, 0.67f)), "", 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);

        VolumeRow(root, "MusicVolume", T(LocalizationID.MusicVolume), 0.5f, VolumeChannel.Music);
        VolumeRow(root, "EffectsVolume", T(LocalizationID.EffectsVolume), 0.385f, VolumeChannel.Effects);

        // Typing speed.
        UIBuild.Label(UIBuild.Rect("TypingWord", root, new Vector2(0.08f, 0.21f), new Vector2(0.4f, 0.33f)), T(LocalizationID.TextSpeed), 38, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        typingText = UIBuild.Label(UIBuild.Rect("TypingSpeedText", root, new Vector2(0.5f, 0.21f), new Vector2(0.82f, 0.33f)), "", 38, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        StepButtons(root, 0.27f, () => DialogManager.Instance?.ChangeTypingSpeed(false), () => DialogManager.Instance?.ChangeTypingSpeed(true));

        TextButton("Credits", root, new Vector2(0.5f, 0.1f), new Vector2(300, 96), "Blue", T(LocalizationID.Credits), () => buttons.DisplayCredits(true));
        DesktopSettingsPage.AddOpener(root, DesktopSettingsPage.Build(canvas));
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>A row of the settings: the word, a slider for the music or the effects volume, and its value.</summary>
    private static void VolumeRow(Transform root, string name, string word, float y, VolumeChannel channel)
    {
        UIBuild.Label(UIBuild.Rect(name + "Word", root, new Vector2(0.08f, y - 0.055f), new Vector2(0.4f, y + 0.055f)), word, 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var track = UIBuild.Rect(name, root, new Vector2(0.44f, y - 0.025f), new Vector2(0.78f, y + 0.025f));
        UIBuild.Image(track, Color.white, Pic("UI/Controls/SliderTrack"), raycastTarget: true);
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = UIBuild.Rect("Fill", track, Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        slider.fillRect = fill;
        UIBuild.Image(fill, Color.white, Pic("UI/Controls/SliderFill"));
        var handle = UIBuild.Box("Handle", track, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(54, 54));
        slider.handleRect = handle;
        UIBuild.Image(handle, Color.white, Pic("UI/Controls/SliderHandle"));
        var control = track.gameObject.AddComponent<VolumeSlider>();
        control.Channel = channel;
        control._Slider = slider;
        control._ValueText = UIBuild.Label(UIBuild.Rect(name + "Text", root, new Vector2(0.8f, y - 0.055f), new Vector2(0.94f, y + 0.055f)), "", 32, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    private static void StepButtons(Transform root, float y, Action previous, Action next)
    {
        IconButton("Previous", root, new Vector2(0.5f, y), new Vector2(-10, 0), 72, "Orange", "ArrowLeft", null, previous);
        IconButton("Next", root, new Vector2(0.82f, y), new Vector2(10, 0), 72, "Orange", "ArrowRight", null, next);
    }

    private static SandboxVideoScreen BuildVideoScreen(Transform canvas, Func<LocalizationID, string> T)
    {
        var root = UIBuild.Fill("SandboxVideo", canvas);
        UIBuild.Image(root, UIBuild.Hex("#1b1410"), raycastTarget: true);
        var screen = root.gameObject.AddComponent<SandboxVideoScreen>();
        UIBuild.Image(UIBuild.Box("Icon", root, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(200, 200)), Color.white, Pic("UI/Icons/Video")).preserveAspect = true;
        UIBuild.Label(UIBuild.Box("Label", root, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(1400, 90)), "SANDBOX VIDEO · VIDÉO DE TEST", 56, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        screen._Countdown = UIBuild.Label(UIBuild.Box("Countdown", root, new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(300, 90)), "", 64, UIBuild.Hex("#f2c23a"), TextAnchor.MiddleCenter, FontStyle.Bold);
        TextButton("Skip", root, new Vector2(0.9f, 0.1f), new Vector2(260, 100), "Grey", T(LocalizationID.Skip), screen.Skip);
        root.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>A bar on a page: a dark trough, its fill picture, and "current / max" in its middle.</summary>
    private static Bar PageBar(RectTransform barRect, string fillPicture, float inset, int textSize, float slashHeight)
    {
        // The skin's bar frame stretched over the rectangle; the fill lies in its trough (x 14 to 426, y 16 to 44 of 440 x 60).
        var frame = UIBuild.Image(barRect, Color.white, Pic("UI/Bars/Frame"));
        frame.type = ImageType.Simple;
        var trough = UIBuild.Rect("Trough", barRect, new Vector2(14f / 440, 16f / 60), new Vector2(426f / 440, 44f / 60));
        var fill = UIBuild.Image(UIBuild.Fill("Filling", trough), Color.white, Pic(fillPicture));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var bar = barRect.gameObject.AddComponent<Bar>();
        bar._BarFilling = fill;
        bar._BarCurrentNumber = UIBuild.Label(UIBuild.Rect("Current", barRect, new Vector2(0, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-12, 0)), "", textSize, Cream, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Label(UIBuild.Box("Slash", barRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, slashHeight)), "/", textSize, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        bar._BarMaxNumber = UIBuild.Label(UIBuild.Rect("Max", barRect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(12, 0), Vector2.Zero), "", textSize, Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        return bar;
    }

    // ---- Small parts ------------------------------------------------------------------------------

    private static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, string colour, string icon, string? caption, Action onClick)
    {
        var rect = UIBuild.Box(name, parent, anchor, position, new Vector2(size, size));
        var button = UIBuild.Button(rect, "", Color.white, Cream, 30, onClick, Pic("UI/Buttons/Round_" + colour));
        UIBuild.Image(UIBuild.Fill("Icon", rect, size * 0.2f), Color.white, Pic("UI/Icons/" + icon)).preserveAspect = true;
        if (caption != null)
            UIBuild.Label(UIBuild.Box("Caption", rect, new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(size + 40, 40)), caption, 30, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        return button;
    }

    private static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 size, string colour, string caption, Action onClick)
    {
        var rect = UIBuild.Box(name, parent, anchor, Vector2.Zero, size);
        var button = UIBuild.Button(rect, caption, Color.white, Cream, 38, onClick, Pic("UI/Buttons/Button_" + colour));
        return button;
    }

    private static GameObject Badge(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var rect = UIBuild.Box(name, parent, anchor, position, new Vector2(48, 48));
        UIBuild.Image(rect, Color.white, Pic("UI/Icons/Warning")).preserveAspect = true;
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    /// <summary>The castle's picture in the world, anchored at its foot below the road as in the battle, so the hero and archers find its wall tops.</summary>
    private static SpriteRenderer CastlePicture(Transform castle)
    {
        var go = new GameObject("CastlePicture");
        go.transform.SetParent(castle, false);
        go.transform.localScale = new Vector3(GameScene.WorldScale, GameScene.WorldScale, 1);
        go.transform.position = new Vector3(GameScene.CastleFrontX - 0.12f - 220f / 115f * GameScene.WorldScale, GameScene.RoadBottom - 0.1f, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = GameScene.CastleOrder;
        return renderer;
    }

}

/// <summary>Draws in the world the picture the scene controller put on the background image, scaled to cover the camera's view.</summary>
public sealed class WorldBackdrop : Behaviour
{
    public Image? _Source;
    private SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (!_renderer || !_Source) return;
        var sprite = _Source!.sprite;
        if (_renderer!.sprite != sprite) _renderer.sprite = sprite;
        var camera = Camera.main;
        if (sprite == null || camera == null) return;
        var height = camera.orthographicSize * 2;
        var rt = Runtime.Current;
        var width = height * (rt != null && rt.ScreenHeight > 0 ? rt.ScreenWidth / (float)rt.ScreenHeight : 16f / 9f);
        var size = sprite.size;
        if (size.X <= 0 || size.Y <= 0) return;
        var scale = MathF.Max(width / size.X, height / size.Y);
        transform.localScale = new Vector3(scale, scale, 1);
    }
}

/// <summary>Keeps the settings panel's values (the language's name, the typing speed, the volume's number) in the current language.</summary>
public sealed class SettingsLabels : Behaviour, ILocalizedLabel
{
    public Text? _Language;
    private bool _registered;

    bool ILocalizedLabel.IsDestroyed => IsDestroyed;

    protected override void OnEnable()
    {
        var loc = GameServices.Localization;
        if (loc != null && !_registered)
        {
            loc.AddLocalizationText(this);
            _registered = true;
        }
        SetLocalizationText();
    }

    /// <summary>The panel's values follow the language at once: the language's name, the typing speed, the volume's number.</summary>
    public void SetLocalizationText()
    {
        var loc = GameServices.Localization;
        if (_Language && loc != null) _Language!.text = loc.GetTextByLocalizationIDString(loc.Language.ToString());
        DialogManager.Instance?.SetTypingSpeedText();
        GameManager.Instance?.WriteMasterVolumeText();
    }
}
