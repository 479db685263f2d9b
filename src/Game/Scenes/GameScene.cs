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
    public const string Name = SceneNames.Game;

    /// <summary>World x of the castle's front, where enemies stop (<see cref="BattleField"/>).</summary>
    public const float CastleFrontX = BattleField.CastleFrontX;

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

    /// <summary>World heights of the road band, where walkers walk (<see cref="BattleField"/>).</summary>
    public const float RoadTop = BattleField.RoadTop, RoadBottom = BattleField.RoadBottom;
    /// <summary>The player's shake setting (the desktop settings page), read at each shake: the one place the battle asks for it.</summary>
    internal static Func<bool> ScreenShakeOn = static () => GameSettings.Current.ScreenShake;

    /// <summary>The viewport heights of walkers' feet: inside the road band.</summary>
    public const float RoadViewportBottom = (RoadBottom + 0.1f + 5f) / 10f, RoadViewportTop = (RoadTop - 0.1f + 5f) / 10f;
    /// <summary>Drawing order in the world: background, castle, spikes, then characters at 0 and above.</summary>
    public const int BackgroundOrder = -1000, CastleOrder = -100, SpikesOrder = -50, ArcherOrder = 5, ProjectileOrder = 20, EffectOrder = 30, AimMarkerOrder = 40, FeedbackOrder = 45;
}
