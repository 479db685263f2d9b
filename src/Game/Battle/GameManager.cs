using System.Globalization;
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>The interaction gate of a scene: open when nothing stands in front of it.</summary>
public interface IInteractionGate
{
    bool IsInteractable { get; set; }

    /// <summary>Lets the scene's controls take presses, or not (with the world's colliders when <paramref name="affectCanvasColliders"/>).</summary>
    void SetInteractableObjectTo(bool value, bool affectCanvasColliders);
}

/// <summary>The tutorial as the scenes drive it: its overlay object, the step shown, starting a step and ending the part on show.</summary>
public interface ITutorialManager
{
    GameObject gameObject { get; }
    int CurrentIndex { get; }
    void SetTutorial(int index, bool affectCanvasCollider);

    /// <summary>Ends the part on show: every control comes back and the overlay hides.</summary>
    void ActiveInteractablesAndDisableTuto();
}

/// <summary>
/// The scene-level manager of both playing scenes: stages the background, the castle, the main hero
/// copied from the roster, the archers on the wall, the characters of quest dialogues and the master
/// volume; carries hero progress between the scene and the roster and shares out the heroes' experience.
/// </summary>
public class GameManager : Singleton<GameManager>, IDialogueScene
{
    // Training room: a development setting of the scenes.
    public bool IsTrainingRoom;
    public List<Hero> HeroesTrainingRoom = new();
    public WavePool? WavePoolTrainingRoom;
    public Location LocationTrainingRoom = Location.Lesname;
    public int CastleLevelTrainingRoom;
    public DifficultyQuest DifficultyQuestTrainingRoom;

    public GameConfig? _GameConfig;
    public UIConfig? _UIConfig;
    public CharacterConfig? _CharacterConfig;
    public Image? _Background;
    /// <summary>The battle's background drawn in the world, behind everything.</summary>
    public SpriteRenderer? _WorldBackground;
    public Transform? _HeroesParent;
    public DialogManager? _DialogManager;
    public ITutorialManager? _TutorialManager;
    public BlackScreen? _BlackBackgroundScreen;
    public IInteractionGate? _InteractableManager;
    public List<SupportArcher> _SupportArcherPrefabs = new();
    public Transform? _SupportArcherParent;
    public Transform? _PositionForCharactersToSpawnOnLeft, _PositionForCharactersToSpawnOnMiddleLeft, _PositionForCharactersToSpawnOnMiddleRight, _PositionForCharactersToSpawnOnRight;
    public Transform? _CharactersForDialogParent;
    public BlackScreen? _BlackScreen;
    public Text? _MasterVolumeText;
    public Slider? _MasterVolumeSlider;
    /// <summary>Finds a dialogue character's template by the name the quest gives.</summary>
    public Func<string, GameObject?>? CharacterTemplates;

    internal List<Hero> _heroes = new();
    internal Hero? _mainHero;
    internal CastleGroup? _castleGroup;
    internal LocalizationManager? _localizationManager;
    internal DataManager? _dataManager;
    internal List<SupportArcher>? _supportArchers;
    internal TrapGroup? _trapGroupSupportArcher;
    internal Quest? _currentQuest;
    internal List<GameObject> _charactersSpawnedForDialog = new();

    public GameConfig GameConfig => _GameConfig ?? (_dataManager ?? GameServices.Data)?.GameConfig ?? s_defaultGameConfig;
    public UIConfig? UIConfig => _UIConfig;
    public CharacterConfig? CharacterConfig => _CharacterConfig ?? (_dataManager ?? GameServices.Data)?.CharacterConfig;
    public DialogManager? DialogManager => _DialogManager;
    public Castle? Castle => _castleGroup?.Castle ?? CastleGroup.Instance?.Castle;
    public CastleGroup? CastleGroup => _castleGroup ?? CastleGroup.Instance;
    public LocalizationManager? LocalizationManager => _localizationManager;
    public ITutorialManager? TutorialManager => _TutorialManager;
    public IInteractionGate? InteractableManager => _InteractableManager;
    public Hero? MainHero => _mainHero;
    public BlackScreen? BlackBackgroundScreen => _BlackBackgroundScreen;
    public BlackScreen? BlackScreen => _BlackScreen;
    public Text? MasterVolumeText => _MasterVolumeText;
    public Slider? MasterVolumeSlider => _MasterVolumeSlider;
    public List<Hero> Heroes => _heroes;
    public List<SupportArcher>? SupportArchers => _supportArchers;

    private static readonly GameConfig s_defaultGameConfig = new();

    /// <summary>True in the hub's controller, which derives from this class.</summary>
    public virtual bool IsCastleScene => false;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _dataManager = GameServices.Data;
        if (_DialogManager.IsAlive()) _DialogManager.Scene = this;
        _BlackScreen?.FadeOutBlackScreen(GameConfig.DialogFadeOutDuration);
    }

    protected override void Start()
    {
        _dataManager = GameServices.Data;
        _localizationManager = GameServices.Localization;
        _castleGroup = CastleGroup.Instance;
        _localizationManager?.UpdateLanguage();
        _currentQuest = _dataManager?.CurrentQuest;
        var ui = _UIConfig;
        // The hub holds only its village pictures: back from a battle whose background it has not, it shows its own.
        var questBackground = _currentQuest != null ? ui?.GetBackground(_currentQuest.Background) : null;
        if (questBackground != null) ShowBackground(questBackground);
        else SetBackgroundRandomly();
        TutorialManager?.gameObject.SetActive(false);
        if (InteractableManager != null) InteractableManager.IsInteractable = true;
        InitializeCastle(!TutoPartPlayed(7));
        InstantiateHeroes();
        SpawnSupportArcher();
        AssignMasterVolumeSettings();
    }

    internal bool TutoPartPlayed(int part) => (_dataManager ?? GameServices.Data)?.TutoPartsPlayed?.Contains(part) ?? false;

    public void SetBackgroundRandomly()
    {
        var location = IsTrainingRoom ? LocationTrainingRoom : (_dataManager ?? GameServices.Data)?.CurrentLocation ?? Location.Lesname;
        if (_UIConfig != null) ShowBackground(_UIConfig.GetRandomlyBackgroundOf(location));
    }

    private void ShowBackground(Sprite? sprite)
    {
        if (_Background.IsAlive()) _Background.sprite = sprite;
        if (_WorldBackground.IsAlive()) _WorldBackground.sprite = sprite;
    }

    public void InitializeCastle(bool isFirstStone)
    {
        var castle = Castle;
        if (castle == null) return;
        var data = _dataManager ?? GameServices.Data;
        var location = data?.CurrentLocation ?? Location.Lesname;
        var tier = 0;
        if (isFirstStone) castle.CastleSprite = new List<Sprite?> { _UIConfig?.FirstStone };
        else
        {
            var level = data?.CastleData?.Level ?? 0;
            tier = level / Math.Max(1, GameConfig.CastleLevelToChangeSprite);
            castle.CastleSprite = _UIConfig?.GetCastleSprites(location, tier) ?? new List<Sprite?>();
        }
        castle.Material = Castle.MaterialOf(location, tier, isFirstStone);
        castle.ArrangeStands(CastleStands.For(location, tier, isFirstStone), isFirstStone ? CastleStands.FirstStoneSize : CastleStands.CastlePictureSize);
        castle.Initialize();
        if (isFirstStone) castle.SetIndestructibleCastle();
    }

    /// <summary>Places a copy of each available main hero of the roster on the castle.</summary>
    public void InstantiateHeroes()
    {
        var roster = IsTrainingRoom ? HeroesTrainingRoom : (_dataManager ?? GameServices.Data)?.Heroes;
        if (roster == null) return;
        var castle = Castle;
        foreach (var rosterHero in roster)
        {
            if (!rosterHero || !rosterHero.IsAvailable || !rosterHero.IsTheMainHero) continue;
            var at = castle != null ? castle.MainHeroPosition : Vector3.Zero;
            var copy = Instantiate(rosterHero, at, rosterHero.transform.rotation, _HeroesParent);
            copy.CopyValueFrom(rosterHero);
            copy.name = copy.name.Replace("(Clone)", "", StringComparison.Ordinal);
            copy.Initialize();
            if (!copy.gameObject.activeSelf) copy.gameObject.SetActive(true);
            _mainHero = copy;
            _heroes.Add(copy);
        }
    }

    /// <summary>The scene's heroes' progress goes back into the roster (nothing in a training room).</summary>
    public void SaveHeroes()
    {
        if (IsTrainingRoom) return;
        var data = _dataManager ?? GameServices.Data;
        if (data == null) return;
        foreach (var rosterHero in data.Heroes)
            foreach (var placed in _heroes)
                if (placed && rosterHero && placed.EHero == rosterHero.EHero) rosterHero.CopyValueFrom(placed);
    }

    public void LoadHeroes()
    {
        if (IsTrainingRoom) return;
        var data = _dataManager ?? GameServices.Data;
        if (data == null) return;
        foreach (var placed in _heroes)
        {
            if (!placed) continue;
            var rosterHero = data.GetHeroByEHero(placed.EHero);
            if (rosterHero != null) placed.CopyValueFrom(rosterHero);
        }
    }

    /// <summary>Every placed hero gains the whole amount; nothing is split.</summary>
    public void AddExperienceToHeroes(int experience)
    {
        for (var i = 0; i < _heroes.Count; i++)
            if (_heroes[i]) _heroes[i].AddExperience(experience);
    }

    /// <summary>One archer at level 1 and up, plus one every NextArcherLevel levels, at most five.</summary>
    public void SpawnSupportArcher()
    {
        var data = _dataManager ?? GameServices.Data;
        _trapGroupSupportArcher = data?.GetTrapGroupWithTrapEnum(ETrap.SupportArcher);
        var level = _trapGroupSupportArcher?.TrapData?.Level ?? 0;
        if (level <= 0) return;
        var config = _trapGroupSupportArcher!.TrapConfig as SupportArcherConfig;
        var castle = Castle;
        _supportArchers = new List<SupportArcher>();
        InstanstiateSupportArcher(castle?.SupportArcher1Position ?? Vector3.Zero, 0);
        var n = level / Math.Max(1, config?.NextArcherLevel ?? 1);
        if (n >= 1) InstanstiateSupportArcher(castle?.SupportArcher2Position ?? Vector3.Zero, 1);
        if (n >= 2) InstanstiateSupportArcher(castle?.SupportArcher3Position ?? Vector3.Zero, 2);
        if (n >= 3) InstanstiateSupportArcher(castle?.SupportArcher4Position ?? Vector3.Zero, 3);
        if (n >= 4) InstanstiateSupportArcher(castle?.SupportArcher5Position ?? Vector3.Zero, 4);
        foreach (var archer in _supportArchers) archer.Initialize();
    }

    private void InstanstiateSupportArcher(Vector3 position, int indexSupportArcher)
    {
        if (indexSupportArcher >= _SupportArcherPrefabs.Count || !_SupportArcherPrefabs[indexSupportArcher])
        {
            Log.Error("Couldn't find the support archer template number " + (indexSupportArcher + 1) + ".");
            return;
        }
        var template = _SupportArcherPrefabs[indexSupportArcher];
        var archer = Instantiate(template, position, template.transform.rotation, _SupportArcherParent);
        if (!archer.gameObject.activeSelf) archer.gameObject.SetActive(true);
        _supportArchers!.Add(archer);
    }

    public void DisplaySupportArchers(bool display)
    {
        if (_supportArchers == null) return;
        foreach (var archer in _supportArchers) if (archer) archer.gameObject.SetActive(display);
    }

    public virtual void DisplayMainHeroAndSupportArchers(bool display)
    {
        DisplaySupportArchers(display);
        if (_mainHero.IsAlive()) _mainHero.gameObject.SetActive(display);
    }

    // ---- Dialogue characters --------------------------------------------------------------------

    public void InstantiateCharactersForCurrentQuest(float delay) => StartCoroutine(InstantiateCharactersForCurrentQuestCoroutine(delay));

    private System.Collections.IEnumerator InstantiateCharactersForCurrentQuestCoroutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        _currentQuest = (_dataManager ?? GameServices.Data)?.CurrentQuest;
        if (_currentQuest == null) { Log.Error("There's no current quest."); yield break; }
        InstantiateCharactersForDialogs(_currentQuest.CharactersToSpawnOnLeft, _currentQuest.CharactersToSpawnOnMiddleLeft,
            _currentQuest.CharactersToSpawnOnMiddleRight, _currentQuest.CharactersToSpawnOnRight);
    }

    public void InstantiateCharactersForDialogs(List<string> left, List<string> middleLeft, List<string> middleRight, List<string> right)
    {
        _charactersSpawnedForDialog = new List<GameObject>();
        SpawnGroup(left, _PositionForCharactersToSpawnOnLeft, -0.0005f, false);
        SpawnGroup(middleLeft, _PositionForCharactersToSpawnOnMiddleLeft, -0.0005f, false);
        SpawnGroup(middleRight, _PositionForCharactersToSpawnOnMiddleRight, 0.0005f, true);
        SpawnGroup(right, _PositionForCharactersToSpawnOnRight, 0.0005f, true);
    }

    private void SpawnGroup(List<string> names, Transform? anchor, float step, bool faceLeft)
    {
        if (anchor == null) return;
        var width = ViewWidthInReferencePixels();
        var a = anchor.position;
        for (var i = 0; i < names.Count; i++)
        {
            // A hero already standing in the scene (on the wall in battle) is not staged a second time;
            // the hub hides its hero before staging, so there she stands with the others.
            if (IsStandingInTheScene(names[i])) continue;
            GameObject? template;
            if (CharacterTemplates != null) template = CharacterTemplates(names[i]);
            else
            {
                template = null;
                Log.Warning("Couldn't find the dialogue character " + names[i] + ".");
            }
            if (template == null) continue;
            var copy = Instantiate(template, new Vector3(a.X + i * step * width, a.Y, a.Z + 10), template.transform.rotation, _CharactersForDialogParent);
            copy.name = names[i];
            if (!copy.activeSelf) copy.SetActive(true);
            if (faceLeft) FlipCharacterDependingOnSide(copy);
            _charactersSpawnedForDialog.Add(copy);
        }
    }

    /// <summary>
    /// The width of the view in the reference picture's pixels (1920 at 16:9): the groups' spacing
    /// follows the world the camera shows, not the window's size, so they keep their look in a small
    /// window or on a large screen.
    /// </summary>
    private static float ViewWidthInReferencePixels()
    {
        var rt = Runtime.Current;
        return rt != null && rt.ScreenWidth > 0 && rt.ScreenHeight > 0 ? ReferenceHeight * rt.ScreenWidth / rt.ScreenHeight : ReferenceHeight * 16f / 9f;
    }

    private const float ReferenceHeight = 1080f;

    private bool IsStandingInTheScene(string name)
    {
        foreach (var hero in _heroes)
            if (hero && hero.gameObject.activeInHierarchy && string.Equals(hero.name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Mirrors the character: one who was drawn facing right then faces left, and the reverse.</summary>
    private static void FlipCharacterDependingOnSide(GameObject g)
    {
        var renderer = g.GetComponent<SpriteRenderer>();
        if (renderer != null) { renderer.flipX = !renderer.flipX; return; }
        var skeleton = g.GetComponent<SkeletonAnimation>();
        if (skeleton != null) skeleton.initialFlipX = !skeleton.initialFlipX;
    }

    public void DestroyCharactersForDialog()
    {
        foreach (var character in _charactersSpawnedForDialog) if (character) Destroy(character);
    }

    /// <summary>While the screen is black after a dialogue: a cast staged in the hero's place leaves, and she and the archers come back.</summary>
    public virtual void DialogueEnding(ActionAfterDialog action)
    {
        if (action != ActionAfterDialog.DestroyCharactersForDialog) return;
        DisplayMainHeroAndSupportArchers(true);
        DestroyCharactersForDialog();
    }

    /// <summary>Once the screen has cleared after a dialogue: nothing here; the battle starts or ends.</summary>
    public virtual void DialogueEnded(ActionAfterDialog action) { }

    // ---- Master volume --------------------------------------------------------------------------

    private void AssignMasterVolumeSettings()
    {
        if (!_MasterVolumeSlider.IsAlive()) return;
        var audio = GameServices.Audio;
        if (audio != null) _MasterVolumeSlider.onValueChanged.AddListener(audio.SetMasterVolume);
        _MasterVolumeSlider.onValueChanged.AddListener(SetMasterVolume);
        SetMasterVolume((_dataManager ?? GameServices.Data)?.MasterVolume ?? 1f);
    }

    /// <summary>Sets the slider (which tells its listeners) and labels the value with at most four characters.</summary>
    public void SetMasterVolume(float value)
    {
        if (_MasterVolumeSlider.IsAlive()) _MasterVolumeSlider.value = value;
        var data = _dataManager ?? GameServices.Data;
        if (data != null) data.MasterVolume = value;
        WriteMasterVolumeText();
    }

    /// <summary>Writes the volume's number in the player's language ("0,5" in French), at most four characters.</summary>
    public void WriteMasterVolumeText()
    {
        if (!_MasterVolumeText.IsAlive()) return;
        var value = _MasterVolumeSlider.IsAlive() ? _MasterVolumeSlider.value : (_dataManager ?? GameServices.Data)?.MasterVolume ?? 1f;
        var text = value.ToString(LanguageExtensions.NumberCulture(GameServices.Localization?.Language));
        _MasterVolumeText.text = text.Length > 4 ? text[..4] : text;
    }

    public virtual void OpenCastleSheet() { }

    /// <summary>The hub's first tutorial (the hub's controller plays it); nothing elsewhere.</summary>
    public virtual void PlayHubFirstTutorial() { }

    protected override void OnDestroy()
    {
        base.OnDestroy();
    }
}
