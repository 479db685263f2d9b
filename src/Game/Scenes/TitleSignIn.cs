using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>
/// Logging in from the title screen, so an account is never out of reach. After a log-out nobody is
/// signed in: the pop-up opens by itself and the player logs in or starts a new game. While the player
/// is anonymous, a button offers the same pop-up for as long as the title shows; opening it holds the
/// title until the player logs in or goes back.
/// </summary>
public sealed class TitleSignIn : Behaviour
{
    public const string LoggedOutTitle = "TitleLoggedOut", LoggedOutExplained = "TitleLoggedOutExplained", NewGame = "TitleNewGame";

    /// <summary>The pop-up's texts beyond the interface words, keys of the interface table.</summary>
    public static IReadOnlyList<string> TextKeys { get; } = [LoggedOutTitle, LoggedOutExplained, NewGame];

    public GameObject? _OfferButton, _Panel;
    public Text? _Heading, _Explained, _SecondButtonLabel, _ErrorLabel, _StatusLabel;
    public InputField? _EmailField, _PasswordField;
    /// <summary>Labels whose text is a key of the interface table, written again whenever the pop-up or the button shows (the language is the profile's, known late).</summary>
    public List<(Text Label, string Key)> _KeyedLabels = new();

    private bool _loggedOut, _busy;

    /// <summary>While the pop-up is open the title stays, whatever is loaded behind it.</summary>
    public bool HoldsTitle => _Panel.IsAlive() && _Panel.activeSelf;

    public bool IsBusy => _busy;

    private static FirebaseManager? Firebase => GameServices.Find<FirebaseManager>();

    protected override void Update()
    {
        var firebase = Firebase;
        if (firebase is { AwaitingPlayer: true } && !HoldsTitle && !_busy) Open(loggedOut: true);
        var offer = !HoldsTitle && !_busy && firebase?.CurrentUser is { IsAnonymous: true };
        if (_OfferButton.IsAlive() && _OfferButton.activeSelf != offer)
        {
            if (offer) WriteKeyedLabels();
            _OfferButton.SetActive(offer);
        }
    }

    private void WriteKeyedLabels()
    {
        foreach (var (label, key) in _KeyedLabels)
            if (label) label.text = Tr(key);
    }

    /// <summary>The title's log-in button (an anonymous player).</summary>
    public void OpenFromOffer() => Open(loggedOut: false);

    private void Open(bool loggedOut)
    {
        _loggedOut = loggedOut;
        WriteKeyedLabels();
        if (_Heading.IsAlive()) _Heading.text = loggedOut ? Tr(LoggedOutTitle) : Tr(nameof(LocalizationID.LoginWithMailAndPassword));
        if (_Explained.IsAlive()) _Explained.text = loggedOut ? Tr(LoggedOutExplained) : Tr("AccountLoginReplacesProgress");
        if (_SecondButtonLabel.IsAlive()) _SecondButtonLabel.text = loggedOut ? Tr(NewGame) : Tr(nameof(LocalizationID.Cancel));
        _PasswordField?.SetTextWithoutNotify("");
        if (_ErrorLabel.IsAlive()) _ErrorLabel.gameObject.SetActive(false);
        if (_StatusLabel.IsAlive()) _StatusLabel.gameObject.SetActive(false);
        if (_Panel.IsAlive()) _Panel.SetActive(true);
    }

    private void Close()
    {
        _PasswordField?.SetTextWithoutNotify("");
        if (_Panel.IsAlive()) _Panel.SetActive(false);
    }

    /// <summary>The pop-up's second button: a new game after a log-out, else back to the title.</summary>
    public void SecondButton()
    {
        if (_busy) return;
        Close();
        if (_loggedOut) Firebase?.StartAsNewPlayer();
    }

    /// <summary>The log-in button: checks the fields, then signs in; a refusal is told in the pop-up.</summary>
    public void LogIn()
    {
        if (_busy) return;
        var email = _EmailField?.text.Trim() ?? "";
        var password = _PasswordField?.text ?? "";
        if (ConnectionPanel.CheckFields(email, password) is { } problem)
        {
            ShowError(Tr(problem.ToString()));
            return;
        }
        var firebase = Firebase;
        var auth = firebase?.Services?.Auth;
        if (firebase == null || auth == null)
        {
            Log.Warning("Failed to login task with Couldn't find the authentication service");
            ShowError(Tr("AccountServiceFailed"));
            return;
        }
        if (_ErrorLabel.IsAlive()) _ErrorLabel.gameObject.SetActive(false);
        SetBusy(true);
        auth.SignInWithEmailAndPasswordAsync(email, password).ThenOnMainThread(result =>
        {
            SetBusy(false);
            if (result.Failed)
            {
                Log.Warning("Failed to login task with " + result);
                ShowError(Tr(ConnectionPanel.RefusalKey(result.Error, registering: false)));
                return;
            }
            Log.Info("User with this mail : " + LogText.MaskEmail(result.Value.Email) + " has successfully login");
            var loggedOut = _loggedOut;
            Close();
            if (loggedOut)
            {
                firebase.ContinueSignedIn();
                return;
            }
            // The anonymous player's progress, once loaded, is kept; then the game starts again on the account.
            var intro = FindObjectOfType<IntroSceneManager>();
            var data = GameServices.Data;
            if (intro != null)
            {
                if (intro.ProfileReady) data?.SavePlayerData();
                intro.ForgetNextScene();
            }
            firebase.UpdateCurrentUser();
            data?.LoadPlayerData(true);
        });
    }

    private void SetBusy(bool busy)
    {
        _busy = busy;
        if (!_StatusLabel.IsAlive()) return;
        _StatusLabel.text = Tr("AccountPleaseWait");
        _StatusLabel.gameObject.SetActive(busy);
    }

    private void ShowError(string text)
    {
        if (!_ErrorLabel.IsAlive()) return;
        _ErrorLabel.text = text;
        _ErrorLabel.gameObject.SetActive(true);
    }

    private static string Tr(string key) => GameServices.InterfaceText(key);
}
