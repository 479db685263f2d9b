using System.Globalization;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// The hub's scene controller. At scene start it sends a new player into the first battle, catches up
/// quest unlocking from the recorded stars, starts the music and what the hub plays next, and lights
/// the reminder icons; every frame it refreshes the header (stamina and its refill countdown, gold,
/// diamonds, level and experience).
/// </summary>
public sealed class CastleSceneManager : GameManager, IWarningBox
{
    public MainUIManager? _MainUIManager;
    public Text? _GoldText, _DiamondText, _CooldownToGainStamina, _PlayerLevel;
    public Image? _PlayerLevelImage;
    public Bar? _BarStamina;
    public ButtonCastleSceneManager? _ButtonCastleSceneManager;
    public GameObject? _UnspentPointIcon, _WarningMessage, _MissionClaimableIcon;
    public Text? _WarningMessageText;

    private MainUISheet? _heroSheet, _spellSheet, _missionsSheet;
    private int _cheatCounter;
    private float _cheatTimer;

    /// <summary>The hub's controller of this run, or null outside the hub.</summary>
    public static CastleSceneManager? Current => Instance as CastleSceneManager;

    public override bool IsCastleScene => true;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // The hub's warning box tells why a press was refused while the hub is up.
        StandFor<IWarningBox>();
    }
    public MainUISheet? HeroSheet => _heroSheet;
    public MainUISheet? SpellSheet => _spellSheet;
    public ButtonCastleSceneManager? ButtonCastleSceneManager => _ButtonCastleSceneManager;
    public MainUIManager? MainUIManager => _MainUIManager;
    internal int CheatCounter => _cheatCounter;

    protected override void Start()
    {
        base.Start();
        var data = _dataManager ?? GameServices.Data;
        if (_MainUIManager.IsAlive())
        {
            _heroSheet = _MainUIManager.GetMainUISheet(ESheet.Heroes);
            _spellSheet = _MainUIManager.GetMainUISheet(ESheet.Spells);
            _missionsSheet = _MainUIManager.GetMainUISheet(ESheet.Missions);
        }
        if (data != null && TutoPartPlayed(7))
        {
            _cheatCounter = 0;
            _cheatTimer = 0;
            GameServices.Audio?.PlayMusic(EAudio.BGMCastle, true);
            LauchTutorialAndDialogs();
            OpenSheetAfterBattle(data);
            UpdateUnspentPointIcon();
            UpdateMissionClaimableIcon();
            if (_mainHero is Sylphe sylphe) sylphe.DisplaySylpheNPC(true);
        }
        else if (data != null) GameSceneManager.SendNewPlayerIntoFirstBattle(data);
        UpdateLatestQuestsAvailable();
        RefreshHeader();
    }

    /// <summary>The sheet the defeat panel sent the player to opens, unless a dialogue or the tutorial comes first.</summary>
    private void OpenSheetAfterBattle(DataManager data)
    {
        if (data.SheetAfterBattle is not { } after) return;
        var sheet = after switch { SheetAfterBattle.Spells => ESheet.Spells, SheetAfterBattle.Castle => ESheet.Castle, _ => ESheet.Heroes };
        data.SheetAfterBattle = null;
        if (DialogManager is { IsDialogOngoing: true }) return;
        if (TutorialManager is { } tutorial && tutorial.gameObject.activeInHierarchy) return;
        if (_mainHero.IsAlive() && HeroSheet is HeroSheet heroSheet) heroSheet.SetHero(_mainHero);
        if (_mainHero.IsAlive() && SpellSheet is SpellSheet spellSheet) spellSheet.SetHero(_mainHero);
        if (InteractableManager != null) InteractableManager.IsInteractable = false;
        _ButtonCastleSceneManager?.OpenSheetGroup(sheet);
    }

    protected override void Update()
    {
        RefreshHeader();
        _cheatTimer += Time.deltaTime;
        if (_cheatTimer > 3.0f)
        {
            _cheatCounter = 0;
            _cheatTimer = 0;
        }
        if (Input.GetKeyDown(KeyCode.Escape)) _ButtonCastleSceneManager?.CloseFrontPanel();
        if (Input.GetMouseButtonDown(0)) TapOnTheHub(Input.mousePosition);
    }

    /// <summary>Half the width and the height of the castle's tap area, in world units from its foot.</summary>
    internal static readonly System.Numerics.Vector2 CastleTapArea = new(1.9f, 5.4f);
    internal const float CastleFootY = -4.3f;
    /// <summary>The hero's tap area on the wall: its size, and its middle above the hero's feet.</summary>
    internal static readonly System.Numerics.Vector2 HeroTapArea = new(1.2f, 1.9f);
    internal const float HeroTapMiddleY = 0.85f;

    /// <summary>
    /// A tap on the hero opens the hero sheet, a tap on the castle its sheet, while nothing stands in
    /// front of the hub; during the tutorial only the steps that ask for them, which move the tutorial on.
    /// </summary>
    private void TapOnTheHub(System.Numerics.Vector2 screen)
    {
        if (InteractableManager is { IsInteractable: false }) return;
        if (DialogManager is { IsDialogOngoing: true }) return;
        var tutorial = TutorialManager;
        var tutorialShown = tutorial != null && tutorial.gameObject.activeInHierarchy;
        // The tutorial's overlay lies over the whole hub; a press on it still reaches the hero and the castle.
        var over = EventSystem.current?.RaycastAt(screen);
        if (over != null && !(tutorialShown && IsUnder(over.transform, tutorial!.gameObject.transform))) return;
        var camera = Camera.main;
        if (camera == null) return;
        var world = camera.ScreenToWorldPoint(new System.Numerics.Vector3(screen, 0));
        var at = new System.Numerics.Vector2(world.X, world.Y);
        // The nearest tap zone under the pointer is the one tapped: the hero stands in front of the castle.
        var heroShown = _mainHero.IsAlive() && _mainHero.gameObject.activeInHierarchy;
        Collider2D? hero = null, castle = null;
        foreach (var hit in Physics2D.OverlapPointAll(at))
        {
            if (hit.CompareTag(Tags.Hero) && heroShown) { hero = hit; break; }
            if (hit.CompareTag(Tags.Castle)) { castle = hit; break; }
        }
        var step = tutorial?.CurrentIndex ?? -1;
        if (hero != null && (!tutorialShown || step is 8 or 18))
        {
            if (InteractableManager != null) InteractableManager.IsInteractable = false;
            _ButtonCastleSceneManager?.OpenSheetGroup(ESheet.Heroes);
            if (tutorialShown && !(TutoPartPlayed(8) && TutoPartPlayed(18)))
                tutorial!.SetTutorial(!TutoPartPlayed(8) ? 9 : 19, true);
            return;
        }
        if (castle != null && (!tutorialShown || step is 20 or 22))
        {
            if (InteractableManager != null) InteractableManager.IsInteractable = false;
            if (_mainHero.IsAlive() && HeroSheet is HeroSheet heroSheet) heroSheet.SetHero(_mainHero);
            if (_mainHero.IsAlive() && SpellSheet is SpellSheet spellSheet) spellSheet.SetHero(_mainHero);
            OpenCastleSheet();
            // Steps 21 and 23 follow steps 20 and 22 on show. A tap while no tutorial is shown only opens
            // the sheet: a step started behind a hidden overlay would lock the hub with nothing to unlock it.
            if (tutorialShown)
            {
                if (!TutoPartPlayed(20)) tutorial!.SetTutorial(21, true);
                else if (!TutoPartPlayed(22)) tutorial!.SetTutorial(23, true);
            }
        }
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    private void RefreshHeader()
    {
        var data = _dataManager ?? GameServices.Data;
        if (data == null) return;
        if (_BarStamina.IsAlive()) _BarStamina.UpdateBar(data.CurrentStamina, data.MaxStamina, true, false, "");
        if (_CooldownToGainStamina.IsAlive())
        {
            // The refill countdown means nothing while the stamina is full.
            var refilling = data.CurrentStamina < data.MaxStamina;
            _CooldownToGainStamina.gameObject.SetActive(refilling);
            if (refilling) _CooldownToGainStamina.text = FormatCooldown(data.CooldownToGainStaminaInSeconds);
        }
        if (_GoldText.IsAlive()) _GoldText.text = data.Gold.ToString(CultureInfo.InvariantCulture);
        if (_DiamondText.IsAlive()) _DiamondText.text = data.Diamond.ToString(CultureInfo.InvariantCulture);
        if (_PlayerLevel.IsAlive()) _PlayerLevel.text = data.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (_PlayerLevelImage.IsAlive()) _PlayerLevelImage.fillAmount = data.PlayerExperienceRatio;
    }

    /// <summary>Minutes without a leading zero, a colon, then two-digit seconds: 125 s is "2:05".</summary>
    public static string FormatCooldown(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return (seconds / 60).ToString("0", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public override void OpenCastleSheet() => _ButtonCastleSceneManager?.OpenSheetGroup(ESheet.Castle);

    /// <summary>Plays what the hub owes the player next: the after-battle dialogue, the introduction or a tutorial part; else opens the hub.</summary>
    public void LauchTutorialAndDialogs()
    {
        var data = _dataManager ?? GameServices.Data;
        var config = GameConfig;
        var dialog = DialogManager;
        var quest = _currentQuest;
        // The after-battle dialogue belongs to the win it follows: owed once, at the first hub start after
        // it, and never again when the start-up scene and the hub are loaded again (a log-in, a reload).
        var justWon = quest != null && quest.HasWon;
        if (justWon) quest!.HasWon = false;
        if (justWon && quest!.PlayDialog && quest.DialogAfterBattle && dialog != null)
        {
            dialog.ActionAfterDialog = ActionAfterDialog.DestroyCharactersForDialog;
            var key = quest.NameWithoutDifficulty + "-DAB";
            dialog.StartTextDisplay(_localizationManager?.GetDialogLines(key) ?? new List<DialogLine>(), config.DialogFadeInDuration, config.DialogFadeOutDuration, key);
            DisplayMainHeroAndSupportArchers(false);
            InstantiateCharactersForCurrentQuest(config.DialogFadeInDuration);
            return;
        }
        if (!TutoPartPlayed(0) && dialog != null)
        {
            dialog.ActionAfterDialog = ActionAfterDialog.DestroyCharactersForDialog;
            dialog.StartTextDisplay(_localizationManager?.GetDialogLines("Introduction") ?? new List<DialogLine>(), 0.25f, 0.25f, "Introduction");
            DisplayMainHeroAndSupportArchers(false);
            InstantiateCharactersForDialogs(new List<string>(), config.IntroCharactersToSpawnMiddleLeft, config.IntroCharactersToSpawnMiddleRight, new List<string>());
            return;
        }
        var tutorial = TutorialManager;
        if (tutorial != null && data != null)
        {
            var part = NextTutorialPart(data);
            if (part is { } p)
            {
                // A part that ends with a sheet open may lead straight into one that points at the hub.
                if (MainUIManager is { IsOpen: true }) _ButtonCastleSceneManager?.QuitFrontCanvas();
                tutorial.gameObject.SetActive(true);
                tutorial.SetTutorial(p.index, p.affectCanvasCollider);
                return;
            }
        }
        OpenHub();
    }

    private (int index, bool affectCanvasCollider)? NextTutorialPart(DataManager data)
    {
        var heroLevel = _mainHero.IsAlive() ? _mainHero.Level : 0;
        if (!TutoPartPlayed(20) && Castle != null && data.Gold >= Castle.CostToUpgrade()) return (20, false);
        if (heroLevel == 2 && !TutoPartPlayed(8)) return (8, true);
        if (heroLevel == 4 && !TutoPartPlayed(18)) return (18, true);
        if (data.PlayerLevel == 6 && !TutoPartPlayed(22)) return (22, false);
        if ((data.GetQuestDataWithVolumeChapterPageAndDifficulty(1, 2, 1, DifficultyQuest.Easy)?.Available ?? false) && !TutoPartPlayed(26)) return (26, true);
        return null;
    }

    private void OpenHub()
    {
        if (InteractableManager != null) InteractableManager.IsInteractable = true;
        InteractableManager?.SetInteractableObjectTo(true, true);
    }

    /// <summary>
    /// Starts the hub's first tutorial step behind a black fade. The introduction is then over for good:
    /// part 0 is recorded here, so a lost battle does not bring the introduction and its steps back, and
    /// the hub comes back open.
    /// </summary>
    public void PlayFirstTutorial()
    {
        var data = _dataManager ?? GameServices.Data;
        if (data != null && !TutoPartPlayed(0)) data.AddTutoPartsPlayed(0);
        if (InteractableManager != null) InteractableManager.IsInteractable = false;
        InteractableManager?.SetInteractableObjectTo(false, true);
        var black = BlackScreen;
        if (black == null || black._Image == null) { StartFirstTutorialStep(); return; }
        black.gameObject.SetActive(true);
        var image = black._Image;
        Tween.To(() => image.color.a, a => image.color = image.color with { a = a }, 1f, 0.5f).SetTarget(image).OnComplete(() =>
            Tween.To(() => image.color.a, a => image.color = image.color with { a = a }, 0f, 0.5f).SetTarget(image).SetDelay(0.5f).OnComplete(() =>
            {
                black.gameObject.SetActive(false);
                StartFirstTutorialStep();
            }));
    }

    private void StartFirstTutorialStep()
    {
        var tutorial = TutorialManager;
        if (tutorial == null)
        {
            Log.Info("The hub has no tutorial overlay; its first tutorial is skipped.");
            OpenHub();
            return;
        }
        tutorial.gameObject.SetActive(true);
        tutorial.SetTutorial(0, true);
    }

    public override void PlayHubFirstTutorial() => PlayFirstTutorial();

    public void UpdateUnspentPointIcon()
    {
        if (!_UnspentPointIcon.IsAlive()) return;
        _UnspentPointIcon.SetActive(false);
        foreach (var hero in _heroes)
            if (hero && hero.IsTheMainHero && hero.UnspentPoint > 0) _UnspentPointIcon.SetActive(true);
    }

    public override void DisplayMainHeroAndSupportArchers(bool display)
    {
        base.DisplayMainHeroAndSupportArchers(display);
        if (display) UpdateUnspentPointIcon();
    }

    public void UpdateMissionClaimableIcon()
    {
        if (!_MissionClaimableIcon.IsAlive()) return;
        _MissionClaimableIcon.SetActive(false);
        var data = _dataManager ?? GameServices.Data;
        var claimed = data?.RewardsClaimed;
        if (data == null || claimed == null) return;
        var daily = claimed;
        var missions = data.MissionConfig;
        var ready =
            (data.QuestsCompletedDaily >= missions.CompleteQuestDaily.Goal && !daily.CompleteQuestsDaily) ||
            (data.HeroLevelGainedDailyCompleted() && !daily.HeroLevelToGainDaily) ||
            (data.EnemiesKilledDaily >= missions.EnemiesToKillDaily.Goal && !daily.EnemiesToKillDaily) ||
            ((long)data.GoldAmassedDaily >= (long)missions.GoldToAmassByPlayerLevel * data.PlayerLevel && !daily.GoldAmassingDaily) ||
            (data.SpellsUsedDaily >= missions.SpellsToUseDaily.Goal && !daily.SpellsToUseDaily) ||
            (data.GetDailyMissionsCompleted() >= MissionsSheet.AllDailyMissions && !daily.AchieveAllDailyMissions);
        if (!ready && MainUIManager?.GetMainUISheet(ESheet.Missions) is MissionsSheet missionsSheet) ready = missionsSheet.InstantiateMissions() > 0;
        _MissionClaimableIcon.SetActive(ready);
    }

    public void DisplayWarningMessage(string text)
    {
        if (_WarningMessageText.IsAlive()) _WarningMessageText.text = text;
        if (_WarningMessage.IsAlive()) _WarningMessage.SetActive(true);
    }

    /// <summary>
    /// The reset zone, a development input: ten touches in a row, none more than 3 s after the
    /// previous one, erase the profile. Without the development option it does nothing.
    /// </summary>
    public void TouchCheatZone()
    {
        if (!GameServices.IsDev) return;
        _cheatTimer = 0;
        _cheatCounter += 1;
        if (_cheatCounter >= 10)
        {
            _cheatCounter = 0;
            (_dataManager ?? GameServices.Data)?.EraseAllData();
        }
    }

    /// <summary>Opens the next quest of each difficulty whose latest unlocked quest has been won.</summary>
    private void UpdateLatestQuestsAvailable()
    {
        var data = _dataManager ?? GameServices.Data;
        if (data == null) return;
        foreach (var difficulty in Enum.GetValues<DifficultyQuest>())
        {
            var latest = data.GetLatestQuestAvailableOfDifficulty(difficulty);
            if (latest != null)
            {
                if ((data.GetQuestDataWithID(latest.ID)?.NumberStarReached ?? 0) < 1) continue;
                var next = data.GetNextQuestOfSameDifficulty(latest);
                if (next == null) continue;
                if (difficulty == DifficultyQuest.Easy || WonOneDifficultyLower(data, next.Volume, next.Chapter, next.Page, difficulty))
                {
                    var record = data.GetQuestDataWithID(next.ID);
                    if (record != null) record.Available = true;
                    if (next.Page == 1)
                    {
                        data.LastChapterOpened = next.Chapter;
                        data.LastDifficultyOpened = next.DifficultyQuest;
                    }
                }
            }
            else if (difficulty != DifficultyQuest.Easy && WonOneDifficultyLower(data, 1, 1, 1, difficulty))
            {
                var first = data.GetQuestDataWithVolumeChapterPageAndDifficulty(1, 1, 1, difficulty);
                if (first != null) first.Available = true;
            }
        }
    }

    private static bool WonOneDifficultyLower(DataManager data, int volume, int chapter, int page, DifficultyQuest difficulty)
    {
        var lower = data.GetQuestDataWithVolumeChapterPageAndDifficulty(volume, chapter, page, difficulty - 1);
        return lower is { Available: true, NumberStarReached: >= 1 };
    }
}
