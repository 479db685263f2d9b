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

/// <summary>
/// The battle scene: camera, background, castle with its positions and health bar, the heroes' and
/// archers' parents, the spike trap, the enemies' and projectiles' parents, the head-up display, the
/// settings panel, the outcome panel, black screens, the dialogue box and the tutorial overlay.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>World x of the castle's front, where enemies stop.</summary>
    public const float CastleFrontX = -5f;

    public static void Build(Scene scene)
    {
        var data = GameServices.Data;
        if (data != null && data.Heroes.Count == 0) data.AddRosterHero(GameSceneTemplates.CreateRosterHero());
        Build();
    }

    /// <summary>Layers of the battle's colliders: enemies do not pair with enemies, nor projectiles with projectiles.</summary>
    public const int EnemiesLayer = 8, ProjectilesLayer = 9;

    public static GameSceneManager Build(Func<string, SkeletonData?>? rigs = null)
    {
        Physics2D.IgnoreLayerCollision(EnemiesLayer, EnemiesLayer);
        Physics2D.IgnoreLayerCollision(ProjectilesLayer, ProjectilesLayer);
        var data = GameServices.Data;
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = UIBuild.Hex("#8CC7E8");

        var templates = new GameSceneTemplates(rigs);
        var ui = BattleLook(templates);

        // World.
        var world = new GameObject("World").transform;
        var castleObject = new GameObject("Castle") { tag = Tags.Castle };
        castleObject.transform.SetParent(world, false);
        castleObject.transform.position = new Vector3(CastleFrontX - 1.5f, 0, 0);
        var castleCollider = castleObject.AddComponent<BoxCollider2D>();
        var castle = castleObject.AddComponent<Castle>();
        castle._Picture = CastlePicture(castleObject.transform);
        castle._Collider = castleCollider;
        castle._ColliderRectSize = new Vector2(3f, 10f);
        // The hero stands at the back of the wall, so that arrows can reach the enemies at its foot.
        castle._MainHeroPosition = UIBuild.Anchor("MainHeroPosition", castleObject.transform, new Vector3(-1.4f, 0.9f, 0));
        castle._SupportArcher1Position = UIBuild.Anchor("SupportArcher1Position", castleObject.transform, new Vector3(-0.6f, 0.9f, 0));
        castle._SupportArcher2Position = UIBuild.Anchor("SupportArcher2Position", castleObject.transform, new Vector3(0.6f, 0.9f, 0));
        castle._SupportArcher3Position = UIBuild.Anchor("SupportArcher3Position", castleObject.transform, new Vector3(-0.6f, -0.3f, 0));
        castle._SupportArcher4Position = UIBuild.Anchor("SupportArcher4Position", castleObject.transform, new Vector3(0.6f, -0.3f, 0));
        castle._SupportArcher5Position = UIBuild.Anchor("SupportArcher5Position", castleObject.transform, new Vector3(0f, -1.2f, 0));

        var spikes = new GameObject("SpikeTrap") { tag = "Trap" };
        spikes.transform.SetParent(world, false);
        spikes.transform.position = new Vector3(CastleFrontX + 1.5f, RoadBottom + 0.15f, 0);
        spikes.AddComponent<BoxCollider2D>().size = new Vector2(2f, 8f);
        for (var i = 0; i < 4; i++)
        {
            var spike = new GameObject("Spike" + i);
            spike.transform.SetParent(spikes.transform, false);
            spike.transform.localPosition = new Vector3(-0.75f + 0.5f * i, 0, 0);
            spike.transform.localScale = new Vector3(WorldScale, WorldScale, 1);
            spike.AddComponent<SpriteRenderer>().sortingOrder = SpikesOrder;
        }
        var trap = spikes.AddComponent<SpikeTrap>();

        var group = new GameObject("CastleGroup").AddComponent<CastleGroup>();
        group.Castle = castle;
        group.SpikeTrap = trap;

        var heroesParent = UIBuild.Child("Heroes", world);
        var archersParent = UIBuild.Child("SupportArchers", world);
        var enemiesParent = UIBuild.Child("Enemies", world);
        var arrowsParent = UIBuild.Child("Projectiles", world);
        var barsParent = UIBuild.Child("EnemiesBars", world);
        // A press on a control of the display (a spell button, the settings) is the control's, not an aim.
        var aim = new GameObject("AimManager").AddComponent<AimManager>();
        aim.IsPointerOverControl = () => EventSystem.current?.IsPointerOverGameObject() ?? false;
        aim.Marker = AimMarker(world);
        aim.ShowMarker = () => GameServices.Data?.ShowAimMarker ?? true;

        // Display.
        var canvas = UIBuild.Canvas("Canvas");
        // The background is drawn in the world behind everything, its own colours untinted, scaled so
        // its 1920 x 1080 picture fills the camera's 16:9 view exactly.
        var backgroundObject = new GameObject("Background");
        backgroundObject.transform.SetParent(world, false);
        backgroundObject.transform.localScale = new Vector3(WorldScale, WorldScale, 1);
        var background = backgroundObject.AddComponent<SpriteRenderer>();
        background.sortingOrder = BackgroundOrder;
        backgroundObject.AddComponent<LivingBackground>()._Base = background;

        var managerObject = new GameObject("GameSceneManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<GameSceneManager>();
        manager._MainCamera = camera;
        manager._UIConfig = ui;
        manager._GameConfig = data?.GameConfig;
        manager._CharacterConfig = data?.CharacterConfig;
        manager._WorldBackground = background;
        manager._MinYSpawnPosition = RoadViewportBottom;
        manager._MaxYSpawnPosition = RoadViewportTop;
        manager._MinAerialYSpawnPosition = 0.45f;
        manager._MaxAerialYSpawnPosition = 0.7f;
        manager._HeroesParent = heroesParent;
        manager._SupportArcherParent = archersParent;
        manager._SupportArcherPrefabs = templates.Archers();
        manager._EnemiesParent = enemiesParent;
        manager._ArrowsParent = arrowsParent;
        manager._EnemiesBarParent = barsParent;
        manager._EnemyBarPrefab = templates.EnemyBar;
        var feedback = BattleFeedback.Create(world, Picture("UI/Icons/Gold"), FeedbackOrder);
        feedback.Camera = camera;
        feedback.Backdrop = backgroundObject.transform;
        feedback.ShakeEnabled = ScreenShakeOn;
        manager._Feedback = feedback;
        manager.EnemyTemplates = templates.Enemy;
        // The dialogues' cast stands on the road's near edge, above the dialogue box, between the castle
        // and the speakers' name plates; the villains come from the road's far end.
        manager._CharactersForDialogParent = UIBuild.Child("CharactersForDialog", world);
        manager.CharacterTemplates = new DialogueCast().Resolver;
        manager._PositionForCharactersToSpawnOnLeft = UIBuild.Anchor("Left", world, new Vector3(CastFeetLeftX, CastFeetY, 0));
        manager._PositionForCharactersToSpawnOnMiddleLeft = UIBuild.Anchor("MiddleLeft", world, new Vector3(-1.9f, CastFeetY, 0));
        manager._PositionForCharactersToSpawnOnMiddleRight = UIBuild.Anchor("MiddleRight", world, new Vector3(-0.5f, CastFeetY, 0));
        manager._PositionForCharactersToSpawnOnRight = UIBuild.Anchor("Right", world, new Vector3(7.7f, CastFeetY, 0));

        var cream = UIBuild.Hex("#FFF3D6");
        var heroBar = UIBuild.Box("HeroBar", canvas.transform, new Vector2(0, 1), new Vector2(330, -100), new Vector2(600, 160));
        manager._HeroBar = heroBar.gameObject;
        var badge = UIBuild.Box("LevelBadge", heroBar, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(120, 120));
        UIBuild.Image(badge, Color.white, Picture("UI/Header/LevelBadge"));
        manager._Level = UIBuild.Label(UIBuild.Fill("Level", badge, 10), "1", 50, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        manager._HeroMagicBar = MakeBar("MagicBar", heroBar, new Vector2(0.6f, 0.72f), new Vector2(440, 60), "Magic");
        manager._HeroExperienceBar = MakeBar("ExperienceBar", heroBar, new Vector2(0.6f, 0.28f), new Vector2(440, 52), "Experience");
        var castleBar = MakeBar("CastleHealthBar", heroBar, new Vector2(0.6f, -0.2f), new Vector2(440, 56), "Health");
        UIBuild.Image(UIBuild.Box("CastleIcon", castleBar.transform, new Vector2(0, 0.5f), new Vector2(-36, 0), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Castle"));
        castle._HealthBar = castleBar;
        manager._ProgressionBar = MakeBar("ProgressionBar", canvas.transform, new Vector2(0.5f, 0.95f), new Vector2(700, 60), "Progression");
        manager._BossHealthBar = MakeBar("BossHealthBar", canvas.transform, new Vector2(0.5f, 0.95f), new Vector2(700, 64), "Boss", "UI/Bars/Frame_Boss");
        manager._BossHealthBar.gameObject.SetActive(false);
        // The boss's name, on a ribbon under its bar while it comes in.
        var bossBanner = UIBuild.Box("BossBanner", canvas.transform, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(660, 148));
        UIBuild.Image(bossBanner, new Color(1f, 0.6f, 0.55f, 1f), Picture("UI/Outcome/Banner_Victory"));
        var bossName = UIBuild.Label(UIBuild.Rect("Name", bossBanner, new Vector2(0.14f, 0.2f), new Vector2(0.86f, 0.8f)), "", 54, UIBuild.Hex("#FFF3D6"), TextAnchor.MiddleCenter, FontStyle.Bold);
        feedback.UseBanner(bossBanner, bossName);

        var goldRect = UIBuild.Box("Gold", canvas.transform, new Vector2(1, 1), new Vector2(-310, -60), new Vector2(320, 80));
        UIBuild.Image(goldRect, Color.white, Picture("UI/Header/CurrencySlot"));
        UIBuild.Image(UIBuild.Box("GoldIcon", goldRect, new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Gold"));
        manager._GoldText = UIBuild.Label(UIBuild.Rect("GoldText", goldRect, Vector2.Zero, Vector2.One, new Vector2(86, 6), new Vector2(-16, -6)), "0", 42, UIBuild.Hex("#FFE08A"), TextAnchor.MiddleCenter, FontStyle.Bold);

        manager._FirstSpellAvailableVFX = SpellGlow("FirstSpellAvailableVFX", canvas.transform, new Vector2(-130, 120));
        manager._SecondSpellAvailableVFX = SpellGlow("SecondSpellAvailableVFX", canvas.transform, new Vector2(130, 120));
        manager._FirstSpellButton = SpellButton("FirstSpellButton", canvas.transform, new Vector2(-130, 120), manager.UseFirstSpell);
        manager._SecondSpellButton = SpellButton("SecondSpellButton", canvas.transform, new Vector2(130, 120), manager.UseSecondSpell);

        // Settings panel.
        var settingsButtonRect = UIBuild.Box("SettingsButton", canvas.transform, new Vector2(1, 1), new Vector2(-70, -60), new Vector2(90, 90));
        UIBuild.Button(settingsButtonRect, "", Color.white, cream, 44, () => manager.DisplaySettingsPanel(true), Picture("UI/Buttons/Round_Orange"));
        UIBuild.Image(UIBuild.Fill("Icon", settingsButtonRect, 16), Color.white, Picture("UI/Icons/Pause"));
        manager._SettingsButton = settingsButtonRect.gameObject;
        var settings = UIBuild.Fill("SettingsPanel", canvas.transform);
        UIBuild.Image(settings, new Color(0, 0, 0, 0.6f), raycastTarget: true);
        var panel = UIBuild.Box("Panel", settings, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 640));
        UIBuild.Image(panel, Color.white, Picture("UI/Panels/Settings"));
        var ink = UIBuild.Hex("#3B2A1A");
        static string T(LocalizationID id) => GameServices.Localization?.GetTextByLocalizationID(id) ?? "";
        // The panel's banner and its two buttons say what they are, as the hub's settings do.
        UIBuild.Label(UIBuild.Rect("Title", panel, new Vector2(0.2f, 0.86f), new Vector2(0.8f, 0.99f)), T(LocalizationID.Settings), 48, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        var resume = UIBuild.Box("Resume", panel, new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(420, 100));
        UIBuild.Button(resume, "", Color.white, Color.white, 44, () => manager.DisplaySettingsPanel(false), Picture("UI/Buttons/Button_Green"));
        UIBuild.Image(UIBuild.Box("Icon", resume, new Vector2(0, 0.5f), new Vector2(60, 4), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Play"));
        ButtonCaption(resume, T(LocalizationID.ResumeBattle), cream);
        UIBuild.Image(UIBuild.Box("VolumeIcon", panel, new Vector2(0.5f, 0.57f), new Vector2(-340, 0), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Sound"));
        var volumeRect = UIBuild.Box("MasterVolume", panel, new Vector2(0.5f, 0.57f), new Vector2(-60, 0), new Vector2(440, 40));
        UIBuild.Image(volumeRect, Color.white, Picture("UI/Controls/SliderTrack"), raycastTarget: true);
        manager._MasterVolumeSlider = MakeSlider(volumeRect);
        manager._MasterVolumeText = UIBuild.Label(UIBuild.Box("MasterVolumeText", panel, new Vector2(0.5f, 0.57f), new Vector2(260, 0), new Vector2(120, 60)), "", 36, ink);
        UIBuild.Label(UIBuild.Box("TypingWord", panel, new Vector2(0.5f, 0.46f), Vector2.Zero, new Vector2(520, 36)), T(LocalizationID.TextSpeed), 26, ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var typingText = UIBuild.Label(UIBuild.Box("TypingSpeedText", panel, new Vector2(0.5f, 0.40f), Vector2.Zero, new Vector2(360, 70)), "", 36, ink);
        var quitRect = UIBuild.Box("QuitBattle", panel, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(420, 100));
        var quit = UIBuild.Button(quitRect, "", Color.white, Color.white, 44, manager.AskToLeaveBattle, Picture("UI/Buttons/Button_Red"));
        UIBuild.Image(UIBuild.Box("Icon", quitRect, new Vector2(0, 0.5f), new Vector2(60, 4), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Castle"));
        ButtonCaption(quitRect, T(LocalizationID.QuitBattle), cream);
        manager._QuitSettingsButton = quit;
        manager._SettingsPanel = settings.gameObject;
        BattleDesktopControls.Build(canvas.transform, settings, manager);
        settings.gameObject.SetActive(false);

        // Outcome panel.
        var outcomeRect = UIBuild.Fill("OutcomeGroup", canvas.transform);
        UIBuild.Image(outcomeRect, new Color(0, 0, 0, 0.55f));
        var outcome = outcomeRect.gameObject.AddComponent<OutcomeGroup>();
        var outcomePanel = UIBuild.Box("Panel", outcomeRect, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1000, 760));
        UIBuild.Image(outcomePanel, Color.white, Picture("UI/Outcome/Panel"));
        var victory = UIBuild.Box("Banner_Victory", outcomePanel, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 200));
        UIBuild.Image(victory, Color.white, Picture("UI/Outcome/Banner_Victory"));
        var defeat = UIBuild.Box("Banner_Defeat", outcomePanel, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 200));
        UIBuild.Image(defeat, Color.white, Picture("UI/Outcome/Banner_Defeat"));
        outcome._VictoryBanner = victory.gameObject;
        outcome._DefeatBanner = defeat.gameObject;
        // Cream is faint on the gold banner: a win's title is written in the banner's dark ink.
        outcome._VictoryTextColor = UIBuild.Hex("#5a3510");
        outcome._DefeatTextColor = cream;
        outcome._TextOutcome = UIBuild.Label(UIBuild.Box("TextOutcome", outcomePanel, new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(640, 110)), "", 64, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        var stars = UIBuild.Box("StarsGroup", outcomePanel, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 220));
        outcome._StarsGroup = stars.gameObject;
        // The rays shine behind the stars of a win only.
        var rays = UIBuild.Box("Rays", stars, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(600, 600));
        UIBuild.Image(rays, new Color(1, 1, 1, 0.8f), Picture("UI/Outcome/Rays"));
        for (var i = 0; i < 3; i++)
        {
            // The middle star stands higher and larger, as on a podium.
            var size = i == 1 ? 200 : 160;
            var slot = UIBuild.Box("StarSlot" + i, stars, new Vector2(0.5f, 0.5f), new Vector2(-210 + 210 * i, i == 1 ? 30 : 0), new Vector2(size, size));
            UIBuild.Image(slot, Color.white, Picture("UI/Stars/Star_Empty"));
            var star = UIBuild.Fill("Star" + i, slot);
            UIBuild.Image(star, Color.white, Picture("UI/Stars/Star_Full"));
            outcome._Stars.Add(star.gameObject);
        }
        outcome._Earnings = UIBuild.Label(UIBuild.Box("Earnings", outcomePanel, new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(860, 70)), "", 40, ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        outcome._Instruction = UIBuild.Label(UIBuild.Box("Instruction", outcomePanel, new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(900, 80)),
            GameServices.Localization?.GetTextByLocalizationID(LocalizationID.TapToReturnToCastle) ?? "", 40, ink);
        manager._OutcomeGroup = outcome;
        outcomeRect.gameObject.SetActive(false);

        // Dialogue box.
        var dialog = BuildDialogBox(canvas.transform, typingText, [heroBar.gameObject, goldRect.gameObject, settingsButtonRect.gameObject,
            manager._FirstSpellButton.gameObject, manager._SecondSpellButton.gameObject, manager._ProgressionBar.gameObject]);
        manager._DialogManager = dialog;
        var slower = UIBuild.Box("TypingSlower", panel, new Vector2(0.5f, 0.40f), new Vector2(-260, 0), new Vector2(96, 96));
        UIBuild.Button(slower, "", Color.white, cream, 44, () => dialog.ChangeTypingSpeed(false), Picture("UI/Buttons/Round_Blue"));
        UIBuild.Image(UIBuild.Fill("Icon", slower, 18), Color.white, Picture("UI/Icons/ArrowLeft"));
        var faster = UIBuild.Box("TypingFaster", panel, new Vector2(0.5f, 0.40f), new Vector2(260, 0), new Vector2(96, 96));
        UIBuild.Button(faster, "", Color.white, cream, 44, () => dialog.ChangeTypingSpeed(true), Picture("UI/Buttons/Round_Blue"));
        UIBuild.Image(UIBuild.Fill("Icon", faster, 18), Color.white, Picture("UI/Icons/ArrowRight"));

        // Tutorial overlay: step 7 points at the castle.
        var gate = managerObject.AddComponent<InteractableManager>();
        var tutorial = TutorialOverlay.Build(canvas.transform, gate, null);
        var castleTarget = TutorialOverlay.OverWorld("CastleTarget", canvas.transform, castle.transform,
            new Vector2(0, CastleSceneManager.CastleFootY + CastleSceneManager.CastleTapArea.Y * 0.5f), new Vector2(CastleSceneManager.CastleTapArea.X * 2, CastleSceneManager.CastleTapArea.Y));
        tutorial.TutorialSteps = Enumerable.Range(0, 7).Select(_ => new TutorialStep { Description = "a step of the hub" }).ToList();
        tutorial.TutorialSteps.Add(TutorialOverlay.Step(7, "the castle: a tap starts the battle", castleTarget, new Vector2(0.30f, 0.60f), new Vector2(0.85f, 0.85f), false));
        manager._TutorialManager = tutorial;
        manager._InteractableManager = gate;

        // Black screens, over everything.
        manager._BlackScreen = UIBuild.BlackScreenPanel("BlackScreen", canvas.transform);
        manager._BlackBackgroundScreen = UIBuild.BlackScreenPanel("BlackBackgroundScreen", canvas.transform);
        manager._BlackBackgroundScreen.gameObject.SetActive(false);

        IntroScene.BuildLostConnection(canvas);
        managerObject.SetActive(true);
        return manager;
    }

    /// <summary>The small reticle on the aimed point while the button is held, over the enemies, faint.</summary>
    private static GameObject AimMarker(Transform world)
    {
        var marker = new GameObject("AimMarker");
        marker.transform.SetParent(world, false);
        marker.transform.localScale = new Vector3(0.42f, 0.42f, 1);
        var picture = marker.AddComponent<SpriteRenderer>();
        picture.sprite = Picture("UI/Battle/Crosshair");
        picture.color = new Color(1, 1, 1, 0.75f);
        picture.sortingOrder = AimMarkerOrder;
        marker.SetActive(false);
        return marker;
    }

    /// <summary>A picture of the content, or null when the content has none at that path.</summary>
    internal static Sprite? Picture(string path) => UIBuild.Picture(path);

    /// <summary>
    /// The battle's pictures from the content: backgrounds, castles (five looks of three states per
    /// location), the first stone, spike tiers and spell icons. Missing pictures stay empty, and every
    /// castle look keeps its three states, so stars are lost the same with or without art.
    /// </summary>
    private static UIConfig BattleLook(GameSceneTemplates templates)
    {
        var ui = new UIConfig { CriticalStrikeImage = templates.CriticalMark.gameObject, HitCastle = templates.CastleHitMarks, FirstStone = Picture("Castle/FirstStone") };
        foreach (var background in Enum.GetValues<EBackground>())
        {
            var name = background.ToString();
            var location = name.StartsWith("Tours", StringComparison.Ordinal) ? Location.Tours : Location.Lesname;
            ui.Backgrounds.Add(new Background { Location = location, Enum = background, Sprite = Picture("Backgrounds/" + name) });
        }
        string[] states = ["0_Intact", "1_Damaged", "2_Ruined"];
        foreach (var location in Enum.GetValues<Location>())
        {
            var castle = new CastleSprites { Location = location };
            for (var look = 1; look <= 5; look++)
            {
                var level = new CastleSpritesLevel();
                foreach (var state in states) level.Sprites.Add(Picture($"Castle/{location}/Castle_{look}_{state}"));
                castle.CastleSpritesLevel.Add(level);
            }
            ui.CastlesSprites.Add(castle);
        }
        for (var tier = 1; tier <= 3; tier++)
        {
            var spikes = new SpikeTrapSprites();
            for (var k = 0; k <= 4; k++) spikes.Sprites.Add(Picture($"Traps/SpikeTrap/Tier{tier}/Spike_{k}"));
            ui.SpikeTraps.Add(spikes);
        }
        foreach (var spell in Enum.GetValues<ESpell>()) ui.SpellIcons.Add(new SpellIcon { Spell = spell, Icon = Picture("UI/Icons/" + spell) });
        return ui;
    }

    /// <summary>
    /// The world's scale against the pictures: the 1920 x 1080 backgrounds (100 pixels per unit) fill
    /// the camera's 10 units of height, and the castle, spikes and archers are drawn at the same scale.
    /// </summary>
    public const float WorldScale = 10f / 10.8f;

    /// <summary>Where the dialogues' cast stands: the road's near edge (792 px of the picture), and in front of the castle.</summary>
    public const float CastFeetY = 5f - 792f / 108f, CastFeetLeftX = CastleFrontX + 1.3f;

    /// <summary>World heights of the road band, where walkers walk (pixels 790 to 900 of the background).</summary>
    public const float RoadTop = 5f - 790f / 108f, RoadBottom = 5f - 900f / 108f;
    /// <summary>The player's shake setting (the desktop settings page), read at each shake: the one place the battle asks for it.</summary>
    internal static Func<bool> ScreenShakeOn = static () => GameSettings.Current.ScreenShake;

    /// <summary>The viewport heights of walkers' feet: inside the road band.</summary>
    public const float RoadViewportBottom = (RoadBottom + 0.1f + 5f) / 10f, RoadViewportTop = (RoadTop - 0.1f + 5f) / 10f;
    /// <summary>Drawing order in the world: background, castle, spikes, then characters at 0 and above.</summary>
    public const int BackgroundOrder = -1000, CastleOrder = -100, SpikesOrder = -50, ArcherOrder = 5, ProjectileOrder = 20, EffectOrder = 30, AimMarkerOrder = 40, FeedbackOrder = 45;
    /// <summary>
    /// The castle picture's centre: the left fifth of the view (its 440 pixels are a fifth of 1920), its
    /// right side just short of the front where the enemies stop, so they strike the wall itself.
    /// </summary>
    private const float CastleCentreX = CastleFrontX - 0.12f - 220f / 115f * WorldScale;

    /// <summary>The castle's picture, anchored at its foot just below the road, on the left fifth of the view.</summary>
    private static SpriteRenderer CastlePicture(Transform castle)
    {
        var go = new GameObject("CastlePicture");
        go.transform.SetParent(castle, false);
        go.transform.localScale = new Vector3(WorldScale, WorldScale, 1);
        go.transform.position = new Vector3(CastleCentreX, RoadBottom - 0.1f, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = CastleOrder;
        return renderer;
    }

    /// <summary>
    /// A bar of the art: its frame (UI/Bars/Frame, trough 14 pixels in from the sides and 16 from top
    /// and bottom of its 440 x 60) with the fill picture of <paramref name="fill"/> filled from the left,
    /// and "current / max" over it.
    /// </summary>
    private static Bar MakeBar(string name, Transform parent, Vector2 anchor, Vector2 size, string fill, string frame = "UI/Bars/Frame")
    {
        var rect = UIBuild.Box(name, parent, anchor, Vector2.Zero, size);
        UIBuild.Image(rect, Color.white, Picture(frame));
        float insetX = 14f * size.Y / 60f + 2, insetY = 16f * size.Y / 60f;
        var fillRect = UIBuild.Rect("Filling", rect, Vector2.Zero, Vector2.One, new Vector2(insetX, insetY), new Vector2(-insetX, -insetY));
        var image = UIBuild.Image(fillRect, Color.white, Picture("UI/Bars/Fill_" + fill));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        ColourBlindFill.Attach(image, fill);
        var bar = rect.gameObject.AddComponent<Bar>();
        bar._BarFilling = image;
        var cream = UIBuild.Hex("#FFF3D6");
        var textSize = (int)(size.Y * 0.45f);
        bar._BarCurrentNumber = UIBuild.Label(UIBuild.Rect("Current", rect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(10, 0), new Vector2(-14, 0)), "", textSize, cream, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Label(UIBuild.Box("Slash", rect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, size.Y)), "/", textSize, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        bar._BarMaxNumber = UIBuild.Label(UIBuild.Rect("Max", rect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(14, 0), new Vector2(-10, 0)), "", textSize, cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        return bar;
    }

    private static Slider MakeSlider(RectTransform track)
    {
        var fillArea = UIBuild.Rect("Fill Area", track, Vector2.Zero, Vector2.One, new Vector2(4, 9), new Vector2(-4, -9));
        var fill = UIBuild.Fill("Fill", fillArea);
        UIBuild.Image(fill, Color.white, Picture("UI/Controls/SliderFill"));
        var handleArea = UIBuild.Rect("Handle Slide Area", track, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0));
        var handle = UIBuild.Box("Handle", handleArea, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        UIBuild.Image(handle, Color.white, Picture("UI/Controls/SliderHandle"));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    /// <summary>
    /// A spell button: the round of UI/Battle/SpellButton with the spell's icon in its socket, dim, and
    /// over it the same icon filled from the bottom as the magic gathers (the button's target graphic).
    /// </summary>
    private static Button SpellButton(string name, Transform parent, Vector2 position, Action onClick)
    {
        var rect = UIBuild.Box(name, parent, new Vector2(0.5f, 0), position, new Vector2(200, 200));
        UIBuild.Image(rect, Color.white, Picture("UI/Battle/SpellButton"), raycastTarget: true);
        UIBuild.Image(UIBuild.Fill("Icon", rect, 42), new Color(0.35f, 0.35f, 0.4f, 1));
        var charge = UIBuild.Image(UIBuild.Fill("Charge", rect, 42), Color.white);
        charge.type = ImageType.Filled;
        charge.fillMethod = FillMethod.Vertical;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = charge;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The glow behind a spell button (Effects/SpellGlow/SpellGlow), swelling when the spell is ready.</summary>
    private static SpellReadyGlow SpellGlow(string name, Transform parent, Vector2 position)
    {
        var rect = UIBuild.Box(name, parent, new Vector2(0.5f, 0), position, new Vector2(330, 330));
        var glow = UIBuild.Image(UIBuild.Fill("Glow", rect), new Color(1, 0.95f, 0.7f, 0), Picture("Effects/SpellGlow/SpellGlow"));
        var vfx = rect.gameObject.AddComponent<SpellReadyGlow>();
        vfx._Glow = glow;
        return vfx;
    }

    /// <summary>A button's word, right of its icon; a long one gets smaller rather than running out of the button.</summary>
    private static void ButtonCaption(RectTransform button, string text, Color colour)
    {
        var label = UIBuild.Label(UIBuild.Rect("Caption", button, Vector2.Zero, Vector2.One, new Vector2(104, 8), new Vector2(-20, -8)), text, 36, colour, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIBuild.FitInside(label, 20);
    }

    private static DialogManager BuildDialogBox(Transform parent, Text typingSpeedText, List<GameObject> allUI)
    {
        var holder = new GameObject("DialogManager");
        holder.SetActive(false);
        holder.transform.SetParent(parent, false);
        var dialog = holder.AddComponent<DialogManager>();
        var grey = UIBuild.Fill("DialogGreyBackground", parent);
        UIBuild.Image(grey, new Color(0.2f, 0.2f, 0.2f, 0.55f));
        grey.gameObject.SetActive(false);
        // The dialogue scroll takes the bottom quarter; portraits stand in their frames at its ends.
        var box = UIBuild.Box("DialogGroup", parent, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(1640, 270));
        UIBuild.Image(box, Color.white, Picture("UI/Dialog/Box"), raycastTarget: true);
        dialog._DialogGroupLeft = SpeakerBox("Left", box, true);
        dialog._DialogGroupRight = SpeakerBox("Right", box, false);
        // The skip button sits in the screen's top right corner, clear of both portraits.
        var skip = UIBuild.Box("Skip", parent, new Vector2(1, 1), new Vector2(-140, -70), new Vector2(200, 84));
        UIBuild.Button(skip, "»", Color.white, Color.white, 44, dialog.FinishText, Picture("UI/Buttons/Button_Orange"));
        skip.gameObject.SetActive(false);
        dialog._SkipButton = skip.gameObject;
        dialog._DialogGroup = box.gameObject;
        dialog._DialogGreyBackground = grey.gameObject;
        dialog._TypingSpeedText = typingSpeedText;
        dialog._AllUI = allUI;
        box.gameObject.SetActive(false);
        holder.SetActive(true);
        return dialog;
    }

    private static DialogGroup SpeakerBox(string side, Transform parent, bool left)
    {
        var rect = UIBuild.Fill(side, parent);
        var group = rect.gameObject.AddComponent<DialogGroup>();
        var frame = UIBuild.Box("PortraitFrame", rect, new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 170 : -170, 30), new Vector2(270, 270));
        UIBuild.Image(frame, Color.white, Picture("UI/Dialog/PortraitFrame"));
        var portrait = UIBuild.Box("Icon", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 230));
        group._Icon = UIBuild.Image(portrait, Color.white);
        group._Icon.preserveAspect = true;
        var plate = UIBuild.Box("NamePlate", rect, new Vector2(left ? 0 : 1, 1), new Vector2(left ? 500 : -500, 6), new Vector2(340, 68));
        UIBuild.Image(plate, Color.white, Picture(left ? "UI/Dialog/NamePlate_Left" : "UI/Dialog/NamePlate_Right"));
        group._Name = UIBuild.Label(UIBuild.Fill("Name", plate, 6), "", 36, UIBuild.Hex("#FFF3D6"), TextAnchor.MiddleCenter, FontStyle.Bold);
        var ink = UIBuild.Hex("#3B2A1A");
        var text = left
            ? UIBuild.Rect("Text", rect, new Vector2(0, 0), new Vector2(1, 1), new Vector2(330, 40), new Vector2(-90, -50))
            : UIBuild.Rect("Text", rect, new Vector2(0, 0), new Vector2(1, 1), new Vector2(90, 40), new Vector2(-330, -50));
        group._Text = UIBuild.Label(text, "", 36, ink, TextAnchor.UpperLeft);
        group._Text.horizontalOverflow = HorizontalWrapMode.Wrap;
        rect.gameObject.SetActive(false);
        return group;
    }
}
