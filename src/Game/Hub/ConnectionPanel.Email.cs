using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Online;

namespace Rampart.Game.Hub;

// The account pop-up's e-mail views: registering a new account and signing in to one made earlier.
public sealed partial class ConnectionPanel
{
    /// <summary>The register button: checks the fields, then registers unless a request is already out.</summary>
    public void CheckIfRegisterFieldsAreOk()
    {
        if (FieldsReady(_RegisterEmailInputField, _RegisterPasswordInputField, _RegisterErrorLabel, out var email, out var password))
            RegisterUser(email, password);
    }

    /// <summary>
    /// A view's e-mail and password, when they pass the checks (otherwise the view's red line says which
    /// fails) and no request is already out; the red line is cleared before the request.
    /// </summary>
    private bool FieldsReady(InputField? emailField, InputField? passwordField, Text? errorLabel, out string email, out string password)
    {
        email = EmailOf(emailField);
        password = PasswordOf(passwordField);
        if (CheckFields(email, password) is { } problem)
        {
            Show(errorLabel, Tr(problem));
            return false;
        }
        if (IsBusy) return false;
        if (errorLabel.IsAlive()) errorLabel.gameObject.SetActive(false);
        return true;
    }

    /// <summary>Registers: the new account takes over the progress in memory, saved under it at once, and the pop-up closes.</summary>
    private void RegisterUser(string email, string password) =>
        SendEmailRequest(registering: true, auth => auth.CreateUserWithEmailAndPasswordAsync(email, password), user =>
        {
            SetBusy(false);
            var data = Data;
            if (data != null)
            {
                // The new account takes over the progress in memory: it is written under the new key now,
                // so a run that ends before the next save still finds it there.
                data.SetUSERIDKEY(user.UserId);
                data.SavePlayerData();
            }
            else Log.Error("Couldn't find the data manager to keep the progress under the new account " + user.UserId);
            _RegisterPasswordInputField?.SetTextWithoutNotify("");
            Close();
        });

    /// <summary>
    /// Sends a registration or a sign-in, at most one at a time; the account being left keeps what was
    /// played on it so far. A refusal is told on the view's red line; "please wait" stays up from the
    /// request until <paramref name="signedIn"/> says otherwise.
    /// </summary>
    private void SendEmailRequest(bool registering, Func<IAuthService, Task<OnlineResult<AuthUser>>> send, Action<AuthUser> signedIn)
    {
        var what = registering ? "register" : "login";
        var errorLabel = registering ? _RegisterErrorLabel : _LoginErrorLabel;
        var auth = Auth;
        if (auth == null)
        {
            Log.Warning("Failed to " + what + " task with Couldn't find the authentication service");
            Show(errorLabel, Tr("AccountServiceFailed"));
            return;
        }
        KeepProgressBeforeSwitching();
        SetBusy(true);
        var request = send(auth);
        _emailRequest = request;
        request.ThenOnMainThread(result =>
        {
            _emailRequest = null;
            if (result.Failed)
            {
                SetBusy(false);
                Log.Warning("Failed to " + what + " task with " + result);
                Show(errorLabel, Refusal(result.Error, registering));
                return;
            }
            var user = result.Value;
            Log.Info("User with this mail : " + LogText.MaskEmail(user.Email) + " has successfully " + (registering ? "registered" : "login"));
            (_firebaseManager ?? GameServices.Find<FirebaseManager>())?.UpdateCurrentUser();
            signedIn(user);
        });
    }

    // ---- sign-in with e-mail --------------------------------------------------------------------

    /// <summary>The log-in button: checks the fields, then signs in unless a request is already out.</summary>
    public void CheckIfLoginFieldsAreOk()
    {
        if (FieldsReady(_LoginEmailInputField, _LoginPasswordInputField, _LoginErrorLabel, out var email, out var password))
            LoginUser(email, password);
    }

    /// <summary>Signs in: the account's progress is read, then the game starts again on it ("please wait" stays up meanwhile).</summary>
    private void LoginUser(string email, string password) =>
        SendEmailRequest(registering: false, auth => auth.SignInWithEmailAndPasswordAsync(email, password), user =>
        {
            _LoginPasswordInputField?.SetTextWithoutNotify("");
            var data = Data;
            if (data == null)
            {
                SetBusy(false);
                Log.Error("Couldn't find the data manager to load the progress of " + user.UserId);
                return;
            }
            _switching = true;
            data.LoadPlayerData(true);
        });
}
