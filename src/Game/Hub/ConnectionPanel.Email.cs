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

    private void RegisterUser(string email, string password)
    {
        var auth = Auth;
        if (auth == null)
        {
            Log.Warning("Failed to register task with Couldn't find the authentication service");
            Show(_RegisterErrorLabel, Tr("AccountServiceFailed"));
            return;
        }
        // The account being left keeps what was played on it so far.
        KeepProgressBeforeSwitching();
        SetBusy(true);
        var request = auth.CreateUserWithEmailAndPasswordAsync(email, password);
        _registrationCoroutine = request;
        request.ThenOnMainThread(result =>
        {
            _registrationCoroutine = null;
            SetBusy(false);
            if (result.Failed)
            {
                Log.Warning("Failed to register task with " + result);
                Show(_RegisterErrorLabel, Refusal(result.Error, registering: true));
                return;
            }
            var user = result.Value;
            Log.Info("User with this mail : " + LogText.MaskEmail(user.Email) + " has successfully registered");
            (_firebaseManager ?? GameServices.Find<FirebaseManager>())?.UpdateCurrentUser();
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
    }

    // ---- sign-in with e-mail --------------------------------------------------------------------

    /// <summary>The log-in button: checks the fields, then signs in unless a request is already out.</summary>
    public void CheckIfLoginFieldsAreOk()
    {
        if (FieldsReady(_LoginEmailInputField, _LoginPasswordInputField, _LoginErrorLabel, out var email, out var password))
            LoginUser(email, password);
    }

    private void LoginUser(string email, string password)
    {
        var auth = Auth;
        if (auth == null)
        {
            Log.Warning("Failed to login task with Couldn't find the authentication service");
            Show(_LoginErrorLabel, Tr("AccountServiceFailed"));
            return;
        }
        KeepProgressBeforeSwitching();
        SetBusy(true);
        var request = auth.SignInWithEmailAndPasswordAsync(email, password);
        _loginCoroutine = request;
        request.ThenOnMainThread(result =>
        {
            _loginCoroutine = null;
            if (result.Failed)
            {
                SetBusy(false);
                Log.Warning("Failed to login task with " + result);
                Show(_LoginErrorLabel, Refusal(result.Error, registering: false));
                return;
            }
            var user = result.Value;
            Log.Info("User with this mail : " + LogText.MaskEmail(user.Email) + " has successfully login");
            (_firebaseManager ?? GameServices.Find<FirebaseManager>())?.UpdateCurrentUser();
            _LoginPasswordInputField?.SetTextWithoutNotify("");
            var data = Data;
            if (data == null)
            {
                SetBusy(false);
                Log.Error("Couldn't find the data manager to load the progress of " + user.UserId);
                return;
            }
            // The account's progress is read, then the game starts again on it.
            _switching = true;
            data.LoadPlayerData(true);
        });
    }
}
