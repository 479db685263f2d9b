using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// The battle's desktop controls: its speed (x1, x2, x3, kept in the settings), the question asked before
/// leaving a battle from the pause panel or by the window's close button, and the pause kept while the
/// window is away or the machine sleeps.
/// </summary>
public partial class GameSceneManager
{
    /// <summary>The HUD button cycling the speed, and its "x1" caption.</summary>
    public Button? _SpeedButton;
    public Text? _SpeedText;
    /// <summary>The question asked before leaving: its panel, title, text and confirming button's caption.</summary>
    public GameObject? _LeaveConfirm;
    public Text? _LeaveTitle, _LeaveText, _LeaveCaption;
    private bool _leaveClosesGame;
    private Func<bool>? _holdClose, _navigationPaused;

    /// <summary>The speed the player chose (1, 2 or 3).</summary>
    public int BattleSpeed => GameSettings.Current.BattleSpeed;

    /// <summary>True while the battle runs at the chosen speed: it plays, unpaused, with no dialogue or outcome panel.</summary>
    public bool RunsAtChosenSpeed =>
        _currentlyPlaying && !IsPaused && !_hasWon && !_hasLost
        && !(_DialogManager.IsAlive() && _DialogManager.IsDialogOngoing)
        && !(_OutcomeGroup.IsAlive() && _OutcomeGroup.gameObject.activeSelf);

    /// <summary>True while the leave question is on screen.</summary>
    public bool IsAskingToLeave => _LeaveConfirm.IsAlive() && _LeaveConfirm.activeSelf;

    /// <summary>x1, x2, x3, x1...: the next speed, kept in the settings.</summary>
    public void CycleBattleSpeed()
    {
        var settings = GameSettings.Current;
        settings.BattleSpeed = settings.BattleSpeed % Runtime.MaxStepsPerFrame + 1;
        settings.Commit();
        Log.Info("Battle speed x" + settings.BattleSpeed);
        ShowBattleSpeed();
        ApplyBattleSpeed();
    }

    private void ShowBattleSpeed()
    {
        if (_SpeedText.IsAlive()) _SpeedText.text = "x" + BattleSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The world's steps per frame: the chosen speed while the battle runs, else 1 (pause, dialogues, the outcome).</summary>
    internal void ApplyBattleSpeed()
    {
        var rt = Runtime.Current;
        if (rt != null) rt.StepsPerFrame = RunsAtChosenSpeed ? BattleSpeed : 1;
    }

    private void StartDesktopControls()
    {
        ShowBattleSpeed();
        if (_LeaveConfirm.IsAlive()) _LeaveConfirm.SetActive(false);
        var rt = Runtime.Current;
        if (rt != null)
        {
            _holdClose ??= HoldWindowClose;
            rt.HoldClose = _holdClose;
            // While the battle is fought the arrow keys aim; on the pause panel and the outcome they move the focus ring.
            _navigationPaused ??= () => this && _currentlyPlaying && !IsPaused && !_hasWon && !_hasLost;
            FocusNavigator.For(rt).Paused = _navigationPaused;
        }
    }

    private void StopDesktopControls()
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        rt.StepsPerFrame = 1;
        if (rt.HoldClose == _holdClose) rt.HoldClose = null;
        var navigator = FocusNavigator.For(rt);
        if (navigator.Paused == _navigationPaused) navigator.Paused = null;
    }

    /// <summary>The pause panel's quit button: asks first, saying what is lost.</summary>
    public void AskToLeaveBattle() => AskToLeave(closesGame: false);

    private void AskToLeave(bool closesGame)
    {
        if (!_SettingsPanel.IsAlive() || !_SettingsPanel.activeSelf) DisplaySettingsPanel(true);
        _leaveClosesGame = closesGame;
        var quest = _currentQuest;
        string text;
        if (IsTrainingRoom || quest == null) text = DesktopTexts.Get(DesktopTexts.LeaveTrainingText);
        // A battle that cost no energy (the first one) has none to lose.
        else if (quest.CostStamina <= 0) text = DesktopTexts.Get(closesGame ? DesktopTexts.CloseGameFreeText : DesktopTexts.LeaveFreeBattleText);
        else text = DesktopTexts.Get(closesGame ? DesktopTexts.CloseGameText : DesktopTexts.LeaveBattleText)
            .Replace("##", quest.CostStamina.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_LeaveTitle.IsAlive()) _LeaveTitle.text = DesktopTexts.Get(closesGame ? DesktopTexts.CloseGameTitle : DesktopTexts.LeaveBattleTitle);
        if (_LeaveText.IsAlive()) _LeaveText.text = text;
        if (_LeaveCaption.IsAlive()) _LeaveCaption.text = DesktopTexts.Get(closesGame ? DesktopTexts.CloseGame : DesktopTexts.Leave);
        if (_LeaveConfirm.IsAlive()) _LeaveConfirm.SetActive(true);
        else ConfirmLeave();
    }

    /// <summary>The question's confirming button: back to the castle, or the game closes (the heroes' progress kept first).</summary>
    public void ConfirmLeave()
    {
        if (_LeaveConfirm.IsAlive()) _LeaveConfirm.SetActive(false);
        if (_leaveClosesGame)
        {
            SaveHeroes();
            Application.Quit();
        }
        else ReturnToCastleScene();
    }

    /// <summary>The question's other button: the pause panel again.</summary>
    public void CancelLeave()
    {
        if (_LeaveConfirm.IsAlive()) _LeaveConfirm.SetActive(false);
    }

    /// <summary>
    /// The window's close button. In a battle still being fought the battle pauses and asks; a second
    /// press while the question is up closes the game.
    /// </summary>
    private bool HoldWindowClose()
    {
        if (!this || !_currentlyPlaying || _hasWon || _hasLost) return false;
        if (IsAskingToLeave && _leaveClosesGame) { SaveHeroes(); return false; }
        Runtime.Current?.Dispatcher.Post(() => { if (this) AskToLeave(closesGame: true); });
        return true;
    }

    /// <summary>Esc with the question up answers "stay".</summary>
    private bool EscapeClosesQuestion()
    {
        if (!IsAskingToLeave || !Input.GetKeyDown(KeyCode.Escape)) return false;
        CancelLeave();
        return true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The machine slept: the battle waits on its pause panel, as when the window loses the focus.
        if (paused && !IsPaused && _currentlyPlaying && !_hasWon && !_hasLost) { _pausedByFocus = true; DisplaySettingsPanel(true); }
    }
}
