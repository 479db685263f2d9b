using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

// The account pop-up's log-out: asked first, then saved, signed out and back to the title screen.
public sealed partial class ConnectionPanel
{
    /// <summary>
    /// The log-out button: asks first, saying what happens (the progress stays on the account; the
    /// title screen then offers to log in again or to start a new game). Refused to an anonymous
    /// player, whose progress would have no account to come back to.
    /// </summary>
    public void Disconnect()
    {
        if (IsBusy) return;
        if (CurrentUser is not { IsAnonymous: false } user)
        {
            Log.Warning("An anonymous player can't log out: the progress would have no account to come back to.");
            return;
        }
        HideErrors();
        if (_AccountPanel.IsAlive()) _AccountPanel.SetActive(false);
        if (_LogoutConfirmText.IsAlive())
        {
            var account = string.IsNullOrEmpty(user.Email) ? user.UserId : user.Email!;
            _LogoutConfirmText.text = LocalizationManager.FillPlaceholders(Tr("AccountLogoutExplained"), account);
        }
        if (_LogoutConfirmPanel.IsAlive()) _LogoutConfirmPanel.SetActive(true);
        else ConfirmDisconnect();
    }

    /// <summary>The confirmation's cancel button: back to the account view, nothing changed.</summary>
    public void CancelDisconnect()
    {
        if (_LogoutConfirmPanel.IsAlive()) _LogoutConfirmPanel.SetActive(false);
        if (_AccountPanel.IsAlive()) _AccountPanel.SetActive(true);
    }

    /// <summary>
    /// The confirmation's log-out button: the progress is saved, the user is signed out, then the game
    /// goes back to the title screen, where nobody is signed in until the player logs in or starts a
    /// new game.
    /// </summary>
    public void ConfirmDisconnect()
    {
        if (IsBusy) return;
        if (CurrentUser is { IsAnonymous: true })
        {
            Log.Warning("An anonymous player can't log out: the progress would have no account to come back to.");
            return;
        }
        var auth = Auth;
        if (auth == null)
        {
            Log.Error("Couldn't sign out: Couldn't find the authentication service");
            ShowStatus(Tr("AccountServiceFailed"));
            return;
        }
        Data?.SavePlayerData();
        SetBusy(true);
        var request = auth.SignOutAsync();
        _otherRequest = request;
        request.ThenOnMainThread(result =>
        {
            _otherRequest = null;
            if (result.Failed)
            {
                SetBusy(false);
                Log.Error("Couldn't sign out: " + result);
                ShowStatus(Tr("AccountServiceFailed"));
                return;
            }
            _switching = true;
            var firebase = _firebaseManager ?? GameServices.Find<FirebaseManager>();
            if (firebase == null)
            {
                Log.Error("Signed out, but couldn't find the online services' manager to go back to the title screen; the game closes.");
                Application.Quit();
                return;
            }
            Log.Info("Signed out; back to the title screen.");
            firebase.ReturnToTitleLoggedOut();
        });
    }
}
