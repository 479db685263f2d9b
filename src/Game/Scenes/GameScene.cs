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
public static partial class GameScene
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
        var camera = BuildCamera();
        var templates = new GameSceneTemplates(rigs);
        var ui = BattleLook(templates);

        var world = new GameObject("World").transform;
        var castle = BuildCastle(world);
        BuildCastleGroup(castle, BuildSpikeTrap(world));
        var field = BuildField(world);
        var canvasObject = UIBuild.Canvas("Canvas");
        var canvas = canvasObject.transform;
        var background = BuildBackground(world);
        var (manager, feedback) = BuildManager(data, camera, ui, templates, world, field, background);

        var hud = BuildHud(canvas, manager, castle, feedback);
        var panel = BuildSettingsPanel(canvas, manager, out var settingsButton, out var typingText);
        BuildOutcome(canvas, manager);
        var dialog = DialogueBox.Build(canvas, typingText, [hud.HeroBar, hud.Gold, settingsButton,
            hud.FirstSpell, hud.SecondSpell, hud.Progression], blockInput: false);
        manager._DialogManager = dialog;
        AddTypingButtons(panel, dialog);
        BuildTutorial(canvas, manager, castle);
        BuildBlackScreens(canvas, manager);

        IntroScene.BuildLostConnection(canvasObject);
        manager.gameObject.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The scene's manager, kept inactive until the whole battle is built: the configurations, where
    /// enemies spawn, the parents and templates of what fights, the feedback (shakes, numbers, banners)
    /// and the dialogues' cast on the road's near edge.
    /// </summary>
    private static (GameSceneManager manager, BattleFeedback feedback) BuildManager(DataManager? data, Camera camera, UIConfig ui, GameSceneTemplates templates, Transform world, Field field, SpriteRenderer background)
    {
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
        manager._HeroesParent = field.Heroes;
        manager._SupportArcherParent = field.Archers;
        manager._SupportArcherPrefabs = templates.Archers();
        manager._EnemiesParent = field.Enemies;
        manager._ArrowsParent = field.Projectiles;
        manager._EnemiesBarParent = field.Bars;
        manager._EnemyBarPrefab = templates.EnemyBar;
        var feedback = BattleFeedback.Create(world, Picture("UI/Icons/Gold"), FeedbackOrder);
        feedback.Camera = camera;
        feedback.Backdrop = background.transform;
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
        return (manager, feedback);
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
        var bar = MakeBar("ProgressBar", root, new Vector2(0.5f, 0.5f), new Vector2(560, 56), "Progression");
        ((RectTransform)bar.transform).anchoredPosition = new Vector2(110, 135);
        panel._ProgressBar = bar;
        var advice = UIBuild.Fill("Advice", root);
        panel._Advice = advice.gameObject;
        var tip = UIBuild.Label(UIBuild.Box("Tip", advice, new Vector2(0.5f, 0.5f), new Vector2(110, 30), new Vector2(620, 110)), "", 30, ink, TextAnchor.MiddleCenter);
        tip.horizontalOverflow = HorizontalWrapMode.Wrap;
        UIBuild.FitInside(tip, 20);
        panel._Tip = tip;
        var retryRect = UIBuild.Box("Retry", advice, new Vector2(0.5f, 0.5f), new Vector2(-190, -80), new Vector2(340, 88));
        var retry = UIBuild.Button(retryRect, "", Color.white, cream, 36, panel.RetryBattle, Picture("UI/Buttons/Button_Green"));
        panel._RetryButton = retry;
        panel._RetryImage = retryRect.GetComponent<Image>();
        panel._RetryReady = Picture("UI/Buttons/Button_Green");
        panel._RetryUnavailable = Picture("UI/Buttons/Button_Grey");
        var retryCaption = UIBuild.Label(UIBuild.Rect("Caption", retryRect, Vector2.Zero, Vector2.One, new Vector2(24, 8), new Vector2(-120, -8)), "", 36, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        retryCaption.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIBuild.FitInside(retryCaption, 20);
        panel._RetryCaption = retryCaption;
        UIBuild.Image(UIBuild.Box("Stamina", retryRect, new Vector2(1, 0.5f), new Vector2(-96, 4), new Vector2(52, 52)), Color.white, Picture("UI/Icons/Stamina"));
        panel._RetryCost = UIBuild.Label(UIBuild.Box("Cost", retryRect, new Vector2(1, 0.5f), new Vector2(-42, 2), new Vector2(56, 60)), "", 36, cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        var upgradesRect = UIBuild.Box("Upgrades", advice, new Vector2(0.5f, 0.5f), new Vector2(190, -80), new Vector2(340, 88));
        UIBuild.Button(upgradesRect, "", Color.white, cream, 36, panel.OpenUpgrades, Picture("UI/Buttons/Button_Blue"));
        UIBuild.Image(UIBuild.Box("Icon", upgradesRect, new Vector2(0, 0.5f), new Vector2(56, 4), new Vector2(56, 56)), Color.white, Picture("UI/Icons/Upgrade"));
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
        var label = UIBuild.Label(UIBuild.Rect("Caption", button, Vector2.Zero, Vector2.One, new Vector2(104, 8), new Vector2(-20, -8)), text, 36, colour, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIBuild.FitInside(label, 20);
    }
}
