using System.Collections;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// Runs one battle: how it opens (dialogue, first tutorial or straight start) and what it does each
/// frame. Its other parts: the waves (GameSceneManager.Waves.cs), the head-up display and pause (.Hud),
/// the win, the loss, the stars and the return to the hub (.Outcome), and the desktop's speed, leave
/// question and window pause (.Desktop).
/// </summary>
public partial class GameSceneManager : GameManager
{
    public Camera? _MainCamera;
    public GameObject? _HeroBar;
    public Bar? _HeroMagicBar, _HeroExperienceBar;
    public Button? _FirstSpellButton, _SecondSpellButton;
    public Text? _Level;
    public Transform? _EnemiesBarParent;
    public EnemyBar? _EnemyBarPrefab;
    public OutcomeGroup? _OutcomeGroup;
    public GameObject? _SettingsPanel, _SettingsButton;
    public Bar? _BossHealthBar, _ProgressionBar;
    public AnimationVFX? _FirstSpellAvailableVFX, _SecondSpellAvailableVFX;
    public Text? _GoldText;
    public Button? _QuitSettingsButton;
    public Transform? _EnemiesParent, _ArrowsParent;
    /// <summary>Damage numbers, coins, castle chips and the camera's shake.</summary>
    public BattleFeedback? _Feedback;

    internal List<Enemy> _enemies = new();
    internal SpellGroup? _firstSpell, _secondSpell;
    internal DifficultyQuest _currentDifficulty;
    internal bool _spawnIsFinished, _hasWon, _canReturnToCastleScreen, _currentlyPlaying, _hasLost;
    /// <summary>The boss whose health the large bar shows, if any.</summary>
    internal Boss? _bossOnHealthBar;
    private Action? _setGoldValue;
    private bool _pausedByFocus;

    /// <summary>The battle's controller of this run, or null outside a battle.</summary>
    public static GameSceneManager? Current => Instance as GameSceneManager;

    public bool IsPaused { get; set; }
    public Camera? MainCamera => _MainCamera;
    public BattleFeedback? Feedback => _Feedback;
    public bool HasWon => _hasWon;
    public bool IsLost => _hasLost;
    public int StarsGained => Castle?.StarsGained ?? 0;
    public Transform? ArrowsParents => _ArrowsParent;
    public bool CurrentlyPlaying => _currentlyPlaying;
    public Bar? BossHealthBar => _BossHealthBar;
    public bool CanReturnToCastleScreen { set => _canReturnToCastleScreen = value; }
    public bool SpawnIsFinished => _spawnIsFinished;
    public IReadOnlyList<Enemy> Enemies => _enemies;
    public int TotalNumberEnemies => _totalNumberEnemies;
    public int CurrentNumberEnemies => _currentNumberEnemies;
    public DifficultyQuest CurrentDifficulty => _currentDifficulty;

    public Quest? CurrentQuest => IsTrainingRoom ? null : _currentQuest;
    public int CurrentQuestCost => CurrentQuest?.CostStamina ?? 0;

    protected override void Start()
    {
        base.Start();
        var profile = _dataManager ?? GameServices.Data;
        (_goldAtStart, _experienceAtStart) = (profile?.Gold ?? 0, profile?.PlayerExperience ?? 0);
        var location = profile?.CurrentLocation ?? Location.Lesname;
        GameServices.Audio?.PlayMusic(IsTrainingRoom ? EAudio.BGMBattle : AudioManager.BattleMusicFor(location, _currentQuest?.Chapter ?? 1), true);
        if (Pool?.Boss is { Count: > 0 }) GameServices.Find<AudioManager>()?.Prepare(EAudio.BGMBoss);
        SetHeroLevel();
        _firstSpell = _mainHero?.FirstSpell;
        _secondSpell = _mainHero?.SecondSpell;
        IsPaused = false;
        UpdateSpells();
        // The progression bar starts empty, out of the battle's whole count, even while a dialogue plays first.
        var total = Pool?.Waves?.Sum(w => w.NumberEnemy) ?? 0;
        _ProgressionBar?.UpdateBar(0, total, true, false, "");
        // The dialogue box may have started first: it must not bring back an empty spell slot's button.
        if (_DialogManager.IsAlive()) _DialogManager.RecordActiveInterface();
        var quest = _currentQuest;
        _currentDifficulty = IsTrainingRoom ? DifficultyQuestTrainingRoom : quest?.DifficultyQuest ?? DifficultyQuest.Easy;
        if (quest != null) quest.HasWon = false;
        var data = _dataManager;
        _setGoldValue ??= SetGoldValue;
        data?.AddListenerOnGoldValueChange(_setGoldValue);
        SetGoldValue();
        var config = GameConfig;
        var parts = data?.TutoPartsPlayed;
        if (quest != null && quest.PlayDialog && quest.DialogStartBattle)
        {
            var duration = config.DialogFadeOutDuration;
            var dialog = _DialogManager;
            if (parts != null && parts.Contains(7)) { if (dialog.IsAlive()) dialog.ActionAfterDialog = ActionAfterDialog.StartBattle; }
            else
            {
                if (dialog.IsAlive()) dialog.ActionAfterDialog = ActionAfterDialog.PlayFirstTutorial;
                duration += config.DialogFadeInDuration;
            }
            _BlackScreen?.FadeBlackScreen(0, duration);
            var lines = _localizationManager?.GetDialogLines(quest.NameWithoutDifficulty + "-DSB") ?? new List<DialogLine>();
            if (dialog.IsAlive())
            {
                dialog.StartTextDisplay(lines, 0, duration, quest.NameWithoutDifficulty + "-DSB");
                // The speakers stand on the road while the screen is still black.
                InstantiateCharactersForCurrentQuest(0);
            }
            else RunAfterDialog(dialog?.ActionAfterDialog ?? ActionAfterDialog.StartBattle);
            EnableHeroAnimation(false);
        }
        else if (quest != null && quest.PlayDialog && quest.DialogBeforeBattle)
        {
            StartCoroutine(StartBattleAfter(config.DialogFadeOutDuration));
        }
        else if (quest == null || (parts != null && parts.Count > 0))
        {
            if (!TutoPartPlayed(1) && quest != null && quest.Volume == 1 && quest.Chapter == 1 && quest.Page == 1 && _QuitSettingsButton.IsAlive())
                _QuitSettingsButton.interactable = false;
            StartBattle();
        }
        else PlayFirstTutorial();
        StartDesktopControls();
    }

    private void RunAfterDialog(ActionAfterDialog action)
    {
        switch (action)
        {
            case ActionAfterDialog.PlayFirstTutorial: PlayFirstTutorial(); break;
            case ActionAfterDialog.DisplayOutcomeGroup: DisplayOutcomeGroup(true); break;
            default: StartBattle(); break;
        }
    }

    public override void DialogueEnding(ActionAfterDialog action)
    {
        // The battle's speakers leave the road while the screen is black; the hero stayed on the wall.
        if (action == ActionAfterDialog.DestroyCharactersForDialog) base.DialogueEnding(action);
        else DestroyCharactersForDialog();
    }

    public override void DialogueEnded(ActionAfterDialog action)
    {
        if (action is ActionAfterDialog.PlayFirstTutorial or ActionAfterDialog.DisplayOutcomeGroup or ActionAfterDialog.StartBattle) RunAfterDialog(action);
    }

    private IEnumerator StartBattleAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        StartBattle();
    }

    protected override void OnDestroy()
    {
        if (_setGoldValue != null) (_dataManager ?? GameServices.Data)?.RemoveListenerOnGoldValueChange(_setGoldValue);
        StopDesktopControls();
        base.OnDestroy();
    }

    /// <summary>The player's very first battle: the hero waits while tutorial step 7 is shown.</summary>
    public void PlayFirstTutorial()
    {
        _mainHero?.Initialize();
        EnableHeroAnimation(false);
        var tutorial = TutorialManager;
        if (tutorial != null)
        {
            tutorial.gameObject.SetActive(true);
            tutorial.SetTutorial(7, true);
        }
        if (_QuitSettingsButton.IsAlive()) _QuitSettingsButton.interactable = false;
    }

    public void EnableHeroAnimation(bool enable)
    {
        if (!_mainHero.IsAlive()) return;
        if (_mainHero is Sylphe sylphe) sylphe.DisplaySylpheNPC(!enable);
        else _mainHero.EnableAnimation(enable);
    }

    public void StartBattle()
    {
        if (_currentlyPlaying || _hasWon || _hasLost) return;
        var archers = _trapGroupSupportArcher?.TrapData?.Level ?? 0;
        if (archers > 0 && _supportArchers != null)
            foreach (var archer in _supportArchers) archer.PlayAnimation(AnimationState.Attack);
        SpawnAllEnemies();
        _mainHero?.Attack();
    }

    protected override void Update()
    {
        var dev = GameServices.IsDev;
        if (dev && Input.GetKeyDown(KeyCode.N))
        {
            _enemies.Clear();
            _spawnIsFinished = true;
        }
        if (dev && Input.GetKeyDown(KeyCode.L) && _currentlyPlaying) HasLost("dev");
        // Under the tutorial's frame the battle waits for the player's tap: Esc has nothing to pause.
        var tutorialShown = TutorialManager is { } tutorial && tutorial.gameObject.activeInHierarchy;
        if (!EscapeClosesQuestion() && (Input.GetKeyDown(KeyCode.Escape) || KeyBindings.Pressed(GameAction.Pause)) && !_hasWon && !_hasLost && !tutorialShown) DisplaySettingsPanel(!IsPaused);
        if (!IsPaused)
        {
            if (KeyBindings.Pressed(GameAction.FirstSpell)) { if (dev) UseFirstSpell(); else _FirstSpellButton.PressAsPlayer(); }
            if (KeyBindings.Pressed(GameAction.SecondSpell)) { if (dev) UseSecondSpell(); else _SecondSpellButton.PressAsPlayer(); }
            if (KeyBindings.Pressed(GameAction.BattleSpeed) && !_hasWon && !_hasLost) CycleBattleSpeed();
        }
        // Only a new press leaves the outcome panel: the button still held from aiming at the last enemy does not.
        // A press on one of the defeat panel's buttons is the button's.
        var pressed = (Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began))
            && !(EventSystem.current?.IsPointerOverGameObject() ?? false);
        if (_canReturnToCastleScreen && (pressed || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))) ReturnToCastleScene();
        UpdateSpellAvailability();
        var hero = _mainHero;
        if (hero.IsAlive())
        {
            var magic = hero.Magic;
            _HeroMagicBar?.UpdateBar(magic.CurrentValue, magic.Value, true, true, "");
            _HeroExperienceBar?.UpdateBar(Math.Max(0, hero.Experience - hero.PreviousExperienceToLevelUp), hero.ExperienceToLevelUp - hero.PreviousExperienceToLevelUp, true, true, " xp");
        }
        CheckIfWin();
        ApplyBattleSpeed();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // A battle left running behind another window would be lost unseen: it pauses instead.
        if (!hasFocus && !IsPaused && _currentlyPlaying) { _pausedByFocus = true; DisplaySettingsPanel(true); }
        else if (hasFocus && _pausedByFocus) { _pausedByFocus = false; }
    }
}
