using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// The battle's end: the win (once every wave is spawned and beaten, with its closing dialogue), the
/// loss, the outcome panel, the stars recorded and saved, and the way back to the hub or into the
/// battle again.
/// </summary>
public partial class GameSceneManager
{
    /// <summary>Raised when the battle ends: true for a win, false for a loss.</summary>
    public event Action<bool>? BattleEnded;

    // The profile's gold and experience when the battle scene started: what the battle earned is measured from them.
    private int _goldAtStart, _experienceAtStart;

    /// <summary>The gold the kills of this battle paid into the profile (nothing in the training room).</summary>
    public int GoldEarned => Math.Max(0, ((_dataManager ?? GameServices.Data)?.Gold ?? _goldAtStart) - _goldAtStart);

    /// <summary>The player experience the kills of this battle gave (nothing in the training room).</summary>
    public int ExperienceEarned => Math.Max(0, ((_dataManager ?? GameServices.Data)?.PlayerExperience ?? _experienceAtStart) - _experienceAtStart);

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
            _BlackScreen?.FadeBlackScreen(config.DialogFadeInDuration, config.DialogFadeOutDuration);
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
    /// when the battle ended may bring the castle to zero again, and that changes nothing. What the
    /// battle earned (the kills' gold and experience, the heroes' levels) is saved at once, so a game
    /// that ends before the next save does not lose it; the training room saves nothing.
    /// </summary>
    public void HasLost(string hitterName)
    {
        if (_hasWon || _hasLost) return;
        _hasLost = true;
        if (_currentQuest != null)
            GameServices.LogEvent("lost", AnalyticsParameter.Of("hitter", hitterName.ToLowerInvariant()),
                AnalyticsParameter.Of(AnalyticsNames.ParameterLevelName, _currentQuest.AssetName));
        GameIsOver();
        if (!IsTrainingRoom && _currentQuest != null) (_dataManager ?? GameServices.Data)?.SavePlayerData();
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
        if (Runtime.Current?.Scenes.IsRegistered(SceneNames.Game) ?? false) SceneManager.LoadScene(SceneNames.Game);
        else Log.Warning("Couldn't find the scene " + SceneNames.Game + " for the first battle.");
        return true;
    }

    public void ReturnToCastleScene() => LeaveFor(SceneNames.Castle);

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
        LeaveFor(SceneNames.Game);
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
