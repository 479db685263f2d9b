using System.Collections;
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Battle;

/// <summary>
/// Runs one battle: how it opens (dialogue, first tutorial or straight start), the waves spawned side by
/// side and then the boss wave, the head-up display, pause, the win, the loss, the stars and the save,
/// and the return to the hub.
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
    public float _MinYSpawnPosition = 0.2f, _MaxYSpawnPosition = 0.6f, _MaxAerialYSpawnPosition = 0.75f;
    /// <summary>Lowest viewport height of a flyer's spawn; flyers keep above the walkers.</summary>
    public float _MinAerialYSpawnPosition = 0.6f;
    /// <summary>The enemy templates by kind; a kind with none cannot be spawned.</summary>
    public Func<EEnemy, bool, Enemy?>? EnemyTemplates;

    internal List<Enemy> _enemies = new();
    internal SpellGroup? _firstSpell, _secondSpell;
    internal DifficultyQuest _currentDifficulty;
    internal bool _spawnIsFinished, _hasWon, _canReturnToCastleScreen, _currentlyPlaying, _hasLost;
    internal int _wavesWithSpawnFinished, _numberWaves, _totalNumberEnemies, _currentNumberEnemies;
    internal List<float> _yPositionBossSpawn = new();
    internal FlyerStops? _flyerStops;
    /// <summary>The boss whose health the large bar shows, if any.</summary>
    internal Boss? _bossOnHealthBar;
    internal bool _firstSpellAvailableVFXPlayed, _secondSpellAvailableVFXPlayed;
    private Action? _setGoldValue;
    private bool _pausedByFocus;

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

    // How far the battle went, for the defeat panel: waves whose first enemy came, the boss wave reached,
    // flyers that came and flyers that took at least one hit.
    internal int _wavesStarted, _flyersSpawned, _flyersHit;
    internal bool _bossReached;
    public int WavesStarted => _wavesStarted;
    public int WaveCount => Pool?.Waves?.Count ?? 0;
    public bool BossReached => _bossReached;
    public int FlyersSpawned => _flyersSpawned;
    public int FlyersHit => _flyersHit;
    /// <summary>The enemies of the battle's waves (the bosses apart): what the progression bar counts up to.</summary>
    public int PlannedEnemies => Pool?.Waves?.Sum(w => w.NumberEnemy) ?? 0;
    public Quest? CurrentQuest => IsTrainingRoom ? null : _currentQuest;
    public int CurrentQuestCost => CurrentQuest?.CostStamina ?? 0;

    /// <summary>A flyer took its first hit.</summary>
    internal void NoteFlyerHit() => _flyersHit++;

    /// <summary>Raised when the battle ends: true for a win, false for a loss.</summary>
    public event Action<bool>? BattleEnded;

    /// <summary>Raised for every enemy placed on the field.</summary>
    public event Action<Enemy>? EnemySpawned;

    // The profile's gold and experience when the battle scene started: what the battle earned is measured from them.
    private int _goldAtStart, _experienceAtStart;

    /// <summary>The gold the kills of this battle paid into the profile (nothing in the training room).</summary>
    public int GoldEarned => Math.Max(0, ((_dataManager ?? GameServices.Data)?.Gold ?? _goldAtStart) - _goldAtStart);

    /// <summary>The player experience the kills of this battle gave (nothing in the training room).</summary>
    public int ExperienceEarned => Math.Max(0, ((_dataManager ?? GameServices.Data)?.PlayerExperience ?? _experienceAtStart) - _experienceAtStart);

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
            _BlackScreen?.FadeBlackScreen(0, duration, false);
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

    private WavePool? Pool => IsTrainingRoom ? WavePoolTrainingRoom : _currentQuest?.WavePool;

    public void SpawnAllEnemies()
    {
        _currentlyPlaying = true;
        EnableHeroAnimation(true);
        var pool = Pool;
        var waves = pool?.Waves ?? new List<Wave>();
        _numberWaves = waves.Count;
        foreach (var wave in waves)
        {
            _totalNumberEnemies += wave.NumberEnemy;
            StartCoroutine(SpawnEnemies(CopyOf(wave)));
        }
    }

    private static Wave CopyOf(Wave wave) => new()
    {
        Enemy = wave.Enemy,
        NumberEnemy = wave.NumberEnemy,
        LevelRangeByDifficulty = wave.LevelRangeByDifficulty,
        DelayBetweenEachSpawn = wave.DelayBetweenEachSpawn,
        DelayBeforeFirstSpawn = wave.DelayBeforeFirstSpawn,
    };

    private int DrawLevel(Wave wave)
    {
        wave.GetLevelRange(_currentDifficulty, out var min, out var max);
        return max < min ? min : Rampart.Engine.Core.Random.Range(min, max + 1);
    }

    private IEnumerator SpawnEnemies(Wave wave)
    {
        yield return new WaitForSeconds(wave.DelayBeforeFirstSpawn);
        if (_currentlyPlaying && wave.NumberEnemy > 0) _wavesStarted++;
        for (var i = 0; i < wave.NumberEnemy; i++)
        {
            SpawnEnemy(wave.Enemy, DrawLevel(wave), false);
            if (i == wave.NumberEnemy - 1)
            {
                _wavesWithSpawnFinished += 1;
                if (_wavesWithSpawnFinished == _numberWaves)
                {
                    var pool = Pool;
                    if (pool?.Boss != null)
                    {
                        if (_ProgressionBar.IsAlive()) _ProgressionBar.gameObject.SetActive(false);
                        StartCoroutine(SpawnBossAfter(2f));
                    }
                    else _spawnIsFinished = true;
                }
            }
            var spread = wave.DelayBetweenEachSpawn;
            yield return new WaitForSeconds(Rampart.Engine.Core.Random.Range(0.8f * spread, 1.2f * spread));
        }
    }

    private IEnumerator SpawnBossAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        yield return SpawnBoss();
    }

    private IEnumerator SpawnBoss()
    {
        var bosses = Pool?.Boss ?? new List<Wave>();
        var count = 0;
        foreach (var wave in bosses) count += wave.NumberEnemy;
        _yPositionBossSpawn.Clear();
        float min = _MinYSpawnPosition, max = _MaxYSpawnPosition, mid = (min + max) * 0.5f;
        switch (count)
        {
            case 3: _yPositionBossSpawn.AddRange([min, mid, max]); break;
            case 2: _yPositionBossSpawn.AddRange([min, max]); break;
            case 1: _yPositionBossSpawn.Add(mid); break;
            default:
                if (count > 3) Log.Error("The boss waves hold " + count + " bosses; heights exist for three at most, the others appear at mid-height.");
                break;
        }
        var announced = false;
        foreach (var wave in bosses)
        {
            yield return new WaitForSeconds(wave.DelayBeforeFirstSpawn);
            if (!announced && wave.NumberEnemy > 0 && _currentlyPlaying)
            {
                // The boss's horn, and its theme takes over the battle's.
                announced = true;
                _bossReached = true;
                GameServices.PlaySFX(EAudio.BossArrival);
                GameServices.Audio?.PlayMusic(EAudio.BGMBoss, true);
                // Its roar, a shake, and its name on the banner.
                GameServices.PlaySFX(EAudio.DeathRoar);
                _Feedback?.AnnounceBoss(GameServices.Localization?.GetEnemyName(wave.Enemy) ?? wave.Enemy.ToString());
            }
            for (var i = 0; i < wave.NumberEnemy; i++)
            {
                SpawnEnemy(wave.Enemy, DrawLevel(wave), true);
                yield return new WaitForSeconds(wave.DelayBetweenEachSpawn);
            }
        }
        _spawnIsFinished = true;
    }

    /// <summary>Places an enemy just beyond the right edge of the view; nothing once the battle has ended.</summary>
    public Enemy? SpawnEnemy(EEnemy kind, int level, bool isBoss)
    {
        if (!_currentlyPlaying) return null;
        var template = EnemyTemplates?.Invoke(kind, isBoss);
        if (template == null)
        {
            Log.Error("Couldn't find the enemy template of " + kind + (isBoss ? " (boss)" : ""));
            return null;
        }
        var enemy = Instantiate(template, _EnemiesParent);
        if (!enemy.gameObject.activeSelf) enemy.gameObject.SetActive(true);
        var camera = _MainCamera ?? Camera.main;
        if (camera.IsAlive())
        {
            var depth = camera.WorldToViewportPoint(enemy.transform.position).Z;
            float x, y;
            if (isBoss)
            {
                x = 1.05f;
                if (_yPositionBossSpawn.Count > 0) { y = _yPositionBossSpawn[0]; _yPositionBossSpawn.RemoveAt(0); }
                else y = (_MinYSpawnPosition + _MaxYSpawnPosition) * 0.5f;
            }
            else
            {
                x = 1.01f;
                y = enemy.IsAerial
                    ? Rampart.Engine.Core.Random.Range(Math.Max(_MaxYSpawnPosition, _MinAerialYSpawnPosition), _MaxAerialYSpawnPosition)
                    : Rampart.Engine.Core.Random.Range(_MinYSpawnPosition, _MaxYSpawnPosition);
            }
            // A flyer's bar and badge stay under the top bars where it will hover (a ranged flyer hovers at its spawn height).
            if (enemy.IsAerial && enemy.IsRanged) y = Math.Min(y, FlyerCeiling.At(0.9f * (_GameConfig?.RangeStopPosition ?? 0.75f), FlyerBarAbove));
            enemy.transform.position = camera.ViewportToWorldPoint(new Vector3(x, y, depth));
            if (enemy.IsAerial && !enemy.IsRanged)
            {
                var (cell, at) = FlyerStopsFor(camera).Take();
                enemy.SetFlyerStop(cell, at);
            }
        }
        enemy.Level = level;
        if (_EnemyBarPrefab.IsAlive())
        {
            var bar = ObjectPool.Current.Spawn(_EnemyBarPrefab, enemy.transform.position, Quaternion.Identity, _EnemiesBarParent);
            bar.SetEnemy(enemy);
            bar.ShowLevel(LevelBadge.Shows(isBoss, level, QuestLevels));
        }
        _currentNumberEnemies += 1;
        enemy._spawnNumber = ++_spawnedCount;
        if (enemy.IsAerial) _flyersSpawned++;
        UpdateProgressionBar();
        _enemies.Add(enemy);
        EnemySpawned?.Invoke(enemy);
        return enemy;
    }

    private void UpdateProgressionBar() => _ProgressionBar?.UpdateBar(_currentNumberEnemies, _totalNumberEnemies, false, false, "");

    public void RemoveEnemyFromList(Enemy enemy) => _enemies.Remove(enemy);

    /// <summary>
    /// Where close-combat flyers stop: their band's heights, from just before the wall to the far side of
    /// the spikes, so they stay as much in the spikes' reach as when they all stopped at the wall.
    /// </summary>
    internal FlyerStops FlyerStopsFor(Camera camera)
    {
        if (_flyerStops != null) return _flyerStops;
        var bottom = camera.ViewportToWorldPoint(new Vector3(0, Math.Max(_MaxYSpawnPosition, _MinAerialYSpawnPosition), 0)).Y;
        var top = camera.ViewportToWorldPoint(new Vector3(0, _MaxAerialYSpawnPosition, 0)).Y;
        // Near the castle the hero's and castle's bars come lower: the stops there slide down so the
        // bodies keep under them (a bar that would reach them hangs under its flyer, EnemyBar).
        Func<float, float> ceiling = x =>
        {
            var v = camera.WorldToViewportPoint(new Vector3(x, 0, 0));
            return camera.ViewportToWorldPoint(new Vector3(v.X, FlyerCeiling.At(v.X, FlyerBarAbove), 0)).Y;
        };
        return _flyerStops = new FlyerStops(GameScene.CastleFrontX + FlyerStopNearest, GameScene.CastleFrontX + FlyerStopFarthest, bottom, top, 1f, 0.6f, ceiling, GameScene.RoadTop + FlyerFloorAboveRoad);
    }

    /// <summary>How far above a flyer's feet its body reaches, with its bob, in viewport heights (the tallest flyer's 1.68 world units).</summary>
    internal const float FlyerBarAbove = 0.178f;
    /// <summary>The lowest a flyer's stop comes: above the walkers' heads.</summary>
    internal const float FlyerFloorAboveRoad = 1.02f;

    internal WallSpots? _wallSpots;
    private int _spawnedCount;

    /// <summary>The walkers' places along the wall, across the road's band.</summary>
    internal WallSpots WallSpotsFor(Camera? camera)
    {
        if (_wallSpots != null) return _wallSpots;
        if (!camera.IsAlive()) return _wallSpots = new WallSpots(GameScene.RoadBottom, GameScene.RoadTop);
        var bottom = camera.ViewportToWorldPoint(new Vector3(0, _MinYSpawnPosition, 0)).Y;
        var top = camera.ViewportToWorldPoint(new Vector3(0, _MaxYSpawnPosition, 0)).Y;
        return _wallSpots = new WallSpots(bottom, top);
    }

    internal void ReleaseWallSpot(int spot) => _wallSpots?.Release(spot);

    internal (int min, int max)? _questLevels;

    /// <summary>The levels of the battle's ordinary enemies (<see cref="LevelBadge.QuestLevels"/>).</summary>
    public (int min, int max) QuestLevels => _questLevels ??= LevelBadge.QuestLevels(Pool, _currentDifficulty);

    /// <summary>Nearest and farthest stop of a close-combat flyer in front of the wall, in world units.</summary>
    internal const float FlyerStopNearest = 0.6f, FlyerStopFarthest = 2.6f;

    /// <summary>A flyer that dies or leaves gives its stopping place back.</summary>
    internal void ReleaseFlyerStop(int cell) => _flyerStops?.Release(cell);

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

    public void SetHeroLevel()
    {
        if (_Level.IsAlive() && _mainHero.IsAlive()) _Level.text = LevelTexts.Of(_mainHero.Level);
    }

    public void SetGoldValue()
    {
        var data = _dataManager ?? GameServices.Data;
        if (_GoldText.IsAlive() && data != null) _GoldText.text = data.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateSpells()
    {
        SetSpellButton(_FirstSpellButton, _firstSpell);
        SetSpellButton(_SecondSpellButton, _secondSpell);
    }

    private void SetSpellButton(Button? button, SpellGroup? spell)
    {
        if (!button.IsAlive()) return;
        if (spell == null) { button.gameObject.SetActive(false); return; }
        var icon = _UIConfig?.GetSpellIconFromSpellEnum(spell.SpellConfig.Enum);
        var own = button.FillImage();
        if (own != null) own.sprite = icon;
        if (button.transform.childCount > 0)
        {
            var childImage = button.transform.GetChild(0).GetComponent<Image>();
            if (childImage != null) childImage.sprite = icon;
        }
    }

    private void UpdateSpellAvailability()
    {
        var hero = _mainHero;
        if (!hero.IsAlive()) return;
        var magic = hero.Magic.CurrentValue;
        if (_firstSpell != null) UpdateSpellButton(_FirstSpellButton, _firstSpell, magic, _FirstSpellAvailableVFX, ref _firstSpellAvailableVFXPlayed);
        if (_secondSpell != null) UpdateSpellButton(_SecondSpellButton, _secondSpell, magic, _SecondSpellAvailableVFX, ref _secondSpellAvailableVFXPlayed);
    }

    private static void UpdateSpellButton(Button? button, SpellGroup spell, float magic, AnimationVFX? vfx, ref bool played)
    {
        var cost = spell.MagicCost;
        var affordable = magic >= cost;
        if (button.IsAlive()) button.interactable = affordable;
        if (affordable)
        {
            if (!played) { if (vfx.IsAlive()) vfx.PlayAnimation(); played = true; }
        }
        else played = false;
        var fill = button.IsAlive() ? button.FillImage() : null;
        if (fill != null) fill.fillAmount = cost == 0 ? 1f : magic / cost;
    }

    public void UseFirstSpell() { if (_mainHero.IsAlive() && _mainHero.FirstSpell != null) _mainHero.UseSpell(_mainHero.FirstSpell); }
    public void UseSecondSpell() { if (_mainHero.IsAlive() && _mainHero.SecondSpell != null) _mainHero.UseSpell(_mainHero.SecondSpell); }

    public void PauseBattle(bool pause)
    {
        IsPaused = pause;
        Time.timeScale = pause ? 0 : 1;
        ApplyBattleSpeed();
    }

    public void DisplaySettingsPanel(bool display)
    {
        if (_SettingsPanel.IsAlive()) _SettingsPanel.SetActive(display);
        PauseBattle(display);
    }

    private void CheckIfWin()
    {
        if (_enemies.Count != 0 || !_spawnIsFinished || _hasWon || _hasLost) return;
        GameIsOver();
        _hasWon = true;
        var data = _dataManager ?? GameServices.Data;
        if (data != null && !IsTrainingRoom) data.QuestsCompletedDaily += 1;
        if (_BossHealthBar.IsAlive()) _BossHealthBar.gameObject.SetActive(false);
        var quest = _currentQuest;
        if (quest != null)
        {
            quest.HasWon = true;
            var parts = data?.TutoPartsPlayed;
            // The hub's first tutorial (parts 0 to 6) counts as done once a battle after it is won; part 0
            // may already be recorded, since the hub records it when the introduction ends.
            if (data != null && parts != null && parts.Contains(7))
                for (var part = 0; part <= 6; part++)
                    if (!parts.Contains(part)) data.AddTutoPartsPlayed(part);
        }
        BattleEnded?.Invoke(true);
        if (quest != null && quest.PlayDialog && quest.DialogEndBattle)
        {
            var config = GameConfig;
            _BlackScreen?.FadeBlackScreen(config.DialogFadeInDuration, config.DialogFadeOutDuration, false);
            var dialog = _DialogManager;
            var key = quest.NameWithoutDifficulty + "-DEB";
            if (dialog.IsAlive())
            {
                dialog.ActionAfterDialog = ActionAfterDialog.DisplayOutcomeGroup;
                dialog.StartTextDisplay(_localizationManager?.GetDialogLines(key) ?? new List<DialogLine>(), config.DialogFadeInDuration, config.DialogFadeOutDuration, key);
                // The speakers come onto the road once the screen is black.
                InstantiateCharactersForCurrentQuest(config.DialogFadeInDuration);
            }
            else DisplayOutcomeGroup(true);
        }
        else DisplayOutcomeGroup(true);
    }

    private void GameIsOver()
    {
        if (_currentQuest != null)
            GameServices.LogEvent(AnalyticsNames.EventLevelEnd, AnalyticsParameter.Of(AnalyticsNames.ParameterLevelName, _currentQuest.AssetName));
        _currentlyPlaying = false;
        foreach (var enemy in _enemies) if (enemy) enemy.EnableAnimation(false);
        EnableHeroAnimation(false);
        if (_supportArchers != null) foreach (var archer in _supportArchers) if (archer) archer.PlayAnimation(AnimationState.Idle);
        // The outcome and the closing dialogue play at the normal speed.
        ApplyBattleSpeed();
    }

    /// <summary>
    /// The castle fell. Reported once per battle and never after a win: projectiles still in flight
    /// when the battle ended may bring the castle to zero again, and that changes nothing.
    /// </summary>
    public void HasLost(string hitterName)
    {
        if (_hasWon || _hasLost) return;
        _hasLost = true;
        if (_currentQuest != null)
            GameServices.LogEvent("lost", AnalyticsParameter.Of("hitter", hitterName.ToLowerInvariant()),
                AnalyticsParameter.Of(AnalyticsNames.ParameterLevelName, _currentQuest.AssetName));
        GameIsOver();
        GameServices.Audio?.PlayMusic(EAudio.BattleLost, false);
        BattleEnded?.Invoke(false);
        if (_OutcomeGroup.IsAlive())
        {
            _OutcomeGroup.gameObject.SetActive(true);
            _OutcomeGroup.FadeInAndOutContinuously(false);
        }
        HideUI();
    }

    public void DisplayOutcomeGroup(bool display)
    {
        if (_OutcomeGroup.IsAlive()) _OutcomeGroup.gameObject.SetActive(display);
        if (display) HideUI();
    }

    private void HideUI()
    {
        if (_EnemiesBarParent.IsAlive()) _EnemiesBarParent.gameObject.SetActive(false);
        if (_FirstSpellButton.IsAlive()) _FirstSpellButton.gameObject.SetActive(false);
        if (_SecondSpellButton.IsAlive()) _SecondSpellButton.gameObject.SetActive(false);
        Castle?.DisplayHealthBar(false);
        if (_GoldText.IsAlive() && _GoldText.transform.parent != null) _GoldText.transform.parent.gameObject.SetActive(false);
        if (_SettingsButton.IsAlive()) _SettingsButton.SetActive(false);
        if (_HeroBar.IsAlive()) _HeroBar.SetActive(false);
        if (_BossHealthBar.IsAlive()) _BossHealthBar.gameObject.SetActive(false);
        if (_ProgressionBar.IsAlive()) _ProgressionBar.gameObject.SetActive(false);
        if (_SpeedButton.IsAlive()) _SpeedButton.gameObject.SetActive(false);
    }

    /// <summary>After a win: raise the quest's best stars (never lowered) and save the profile.</summary>
    public void UnlockQuestAndSave()
    {
        if (IsTrainingRoom) return;
        var data = _dataManager ?? GameServices.Data;
        var quest = _currentQuest;
        if (data == null || quest == null) return;
        var record = data.GetQuestDataWithID(quest.ID);
        if (record != null && StarsGained > record.NumberStarReached)
        {
            record.NumberStarReached = StarsGained;
            GameServices.LogEvent("star_collected_for_quest", AnalyticsParameter.Of(AnalyticsNames.ParameterLevelName, quest.AssetName),
                AnalyticsParameter.Of("stars", record.NumberStarReached));
        }
        data.SavePlayerData();
    }

    /// <summary>
    /// The hub's start for a player who has not yet come back from a battle (tutorial part 7 not
    /// recorded): the first battle (volume 1, chapter 1, page 0, Easy) becomes the current quest and the
    /// battle scene is loaded. True when the player was sent there; the hub is then never shown first.
    /// </summary>
    public static bool SendNewPlayerIntoFirstBattle(DataManager data)
    {
        if (data.TutoPartsPlayed?.Contains(7) ?? false) return false;
        var first = data.GetQuestWithVolumeChapterPageAndDifficulty(1, 1, 0, DifficultyQuest.Easy);
        if (first == null) return false;
        data.CurrentQuest = first;
        if (Runtime.Current?.Scenes.IsRegistered(GameScene.Name) ?? false) SceneManager.LoadScene(GameScene.Name);
        else Log.Warning("Couldn't find the scene " + GameScene.Name + " for the first battle.");
        return true;
    }

    public void ReturnToCastleScene() => LeaveFor("CastleScene");

    /// <summary>After a loss: the quest's stamina is paid again and its battle loaded afresh, its dialogues already seen.</summary>
    public void Retry()
    {
        var data = _dataManager ?? GameServices.Data;
        var quest = CurrentQuest;
        if (data == null || quest == null || data.CurrentStamina < quest.CostStamina) return;
        GameServices.LogEvent(AnalyticsNames.EventLevelStart, AnalyticsParameter.Of(AnalyticsNames.ParameterLevelName, quest.AssetName));
        data.AddStamina(-quest.CostStamina);
        quest.PlayDialog = false;
        data.CurrentQuest = quest;
        LeaveFor(GameScene.Name);
    }

    private void LeaveFor(string scene)
    {
        _canReturnToCastleScreen = false;
        var data = _dataManager ?? GameServices.Data;
        // The training room records nothing, not even the first battle's tutorial part.
        if (data != null && !IsTrainingRoom && !TutoPartPlayed(7)) data.AddTutoPartsPlayed(7);
        IsPaused = false;
        Time.timeScale = 1;
        StopDesktopControls();
        SaveHeroes();
        if (Runtime.Current?.Scenes.IsRegistered(scene) ?? false) SceneManager.LoadScene(scene);
        else Log.Warning("Couldn't find the scene " + scene + " to go to.");
    }
}
