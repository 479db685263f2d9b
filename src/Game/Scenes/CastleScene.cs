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
    public const string Name = SceneNames.Castle;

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

        BuildCamera();
        var ui = HubLook();
        var world = BuildWorld();
        var canvasObject = UIBuild.Canvas("Canvas");
        var canvas = canvasObject.transform;
        var background = BuildBackdrop(world.Root);
        var (manager, buttons, gate) = BuildManager(data, ui, world, background);

        var hubButtons = BuildHubButtons(canvas, manager, buttons, gate, T);
        BuildGreyVeil(canvas, buttons);
        var book = BuildBook(canvas, ui, buttons, T);
        manager._MainUIManager = book;
        BuildHeader(canvas, manager, buttons, T);
        buttons.Settings = BuildSettings(canvas, manager, buttons, T, out var typingText);
        buttons.Store = BuildStore(canvas, hubButtons, buttons, gate, T);
        buttons.ConnectionPanel = BuildConnectionPanel(canvas, buttons, T);
        buttons.Credits = BuildCredits(canvas, buttons, T);
        if (GameServices.IsDev) BuildResetZone(canvas, manager);
        BuildWarning(canvas, manager, buttons);
        buttons.VideoScreen = BuildVideoScreen(canvas, T);
        BuildAds(manager.gameObject, buttons.VideoScreen);
        manager._DialogManager = DialogueBox.Build(canvas, typingText, [hubButtons.gameObject], blockInput: true);
        // The tutorial, over the hub and the book; the black screens over everything.
        manager._TutorialManager = buttons._TutorialManager = BuildTutorial(canvas, manager, buttons, gate, book, world.Castle);
        BuildBlackScreens(canvas, manager);

        FollowLanguage(canvas, localized);
        IntroScene.BuildLostConnection(canvasObject);
        manager.gameObject.SetActive(true);
        book.gameObject.SetActive(true);
        return manager;
    }

    /// <summary>Each label whose text one of the hub's interface texts wrote follows a change of language.</summary>
    private static void FollowLanguage(Transform canvas, Dictionary<string, LocalizationID> localized)
    {
        foreach (var label in canvas.GetComponentsInChildren<Text>(true))
            if (label.text.Length > 0 && localized.TryGetValue(label.text, out var id))
                label.gameObject.AddComponent<HubLocalizedLabel>().LocalizationID = id;
    }

    /// <summary>
    /// The scene's controllers on one object, kept inactive until the whole hub is built: the scene
    /// manager (with the world's places for the heroes, the archers and the dialogues' cast), the
    /// buttons' manager, the reward chime and the gate that decides which controls answer.
    /// </summary>
    private static (CastleSceneManager manager, ButtonCastleSceneManager buttons, InteractableManager gate) BuildManager(DataManager? data, UIConfig ui, HubWorld world, Image background)
    {
        var managerObject = new GameObject("CastleSceneManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<CastleSceneManager>();
        manager._UIConfig = ui;
        manager._GameConfig = data?.GameConfig;
        manager._CharacterConfig = data?.CharacterConfig;
        manager._Background = background;
        manager._HeroesParent = world.Heroes;
        manager._SupportArcherParent = world.Archers;
        manager._SupportArcherPrefabs = new GameSceneTemplates(null).Archers();
        manager._CharactersForDialogParent = world.Cast;
        // The dialogues' cast stands on the meadow in front of the village, above the dialogue box.
        manager.CharacterTemplates = new DialogueCast().Resolver;
        manager._PositionForCharactersToSpawnOnLeft = UIBuild.Anchor("Left", world.Root, new Vector3(-3.9f, CastFeetY, 0));
        manager._PositionForCharactersToSpawnOnMiddleLeft = UIBuild.Anchor("MiddleLeft", world.Root, new Vector3(-1.2f, CastFeetY, 0));
        manager._PositionForCharactersToSpawnOnMiddleRight = UIBuild.Anchor("MiddleRight", world.Root, new Vector3(1.2f, CastFeetY, 0));
        manager._PositionForCharactersToSpawnOnRight = UIBuild.Anchor("Right", world.Root, new Vector3(4.6f, CastFeetY, 0));

        var buttons = managerObject.AddComponent<ButtonCastleSceneManager>();
        buttons._UIConfig = ui;
        manager._ButtonCastleSceneManager = buttons;
        managerObject.AddComponent<RewardChime>();
        var gate = managerObject.AddComponent<InteractableManager>();
        manager._InteractableManager = gate;
        return (manager, buttons, gate);
    }

}
