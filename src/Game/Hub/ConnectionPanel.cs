using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// The hub's account pop-up. A first start plays as an anonymous user; here the player registers with
/// an e-mail and a password (the new account takes over the progress in memory, saved under it at
/// once), signs in to an account made earlier (its progress is loaded and the game restarts on it),
/// attaches a Google, Facebook or Apple identity to the current user when that provider's sign-in kit
/// is available, sees the user id, and logs out (after a confirmation that says what happens: the
/// progress stays on the account, and the title screen offers to log in again or to start a new game).
/// Requests to the authentication service are answered on the main thread, also when the pop-up was
/// closed in the meantime, so an account change is never left half applied. Passwords never reach the
/// log, a label or the clipboard.
/// </summary>
public sealed class ConnectionPanel : Behaviour
{
    public const int EmailCharacterLimit = EmailAddress.MaxLength;
    public const int PasswordCharacterLimit = 128;

    /// <summary>The texts the pop-up needs beyond the interface words, keys of the interface table.</summary>
    public static IReadOnlyList<string> TextKeys { get; } =
    [
        "AccountWrongPassword", "AccountNotFound", "AccountWrongCredentials", "AccountTooManyAttempts", "AccountEmailInUse", "AccountWeakPassword", "AccountServiceFailed",
        "AccountPleaseWait", "AccountAlreadyLinked", "AccountLinkFailed", "AccountSwitchFailed", "AccountSwitching",
        "AccountLoginReplacesProgress", "AccountDisconnectNote", "AccountLogoutQuestion", "AccountLogoutExplained", "AccountEmail", "AccountNoEmail", "AccountOther",
        "LinkGoogle", "LinkFacebook", "LinkApple",
    ];

    public ButtonCastleSceneManager? _ButtonCastleSceneManager;
    public GameObject? _RegisterPanel, _LoginPanel, _AccountPanel;
    public GameObject? _SignInGoogleButton, _SignInFacebookButton, _SignInAppleButton;
    public Text? _UserID;
    public InputField? _RegisterEmailInputField, _LoginEmailInputField, _RegisterPasswordInputField, _LoginPasswordInputField;
    public Text? _RegisterErrorLabel, _LoginErrorLabel;
    /// <summary>The signed-in user's e-mail on the account view.</summary>
    public Text? _UserEmail;
    /// <summary>Under the views: "please wait" while a request is out, and what went wrong with an identity or the log-out.</summary>
    public Text? _StatusLabel;
    /// <summary>Labels whose text is a key of the interface table beyond the interface words, written again at every opening.</summary>
    public List<(Text Label, string Key)> _KeyedLabels = new();
    /// <summary>The log-out's confirmation: what happens, with the account's e-mail, and the two buttons.</summary>
    public GameObject? _LogoutConfirmPanel;
    public Text? _LogoutConfirmText;

    private bool _isInitialized;
    // The registration or sign-in request that is out, or none; at most one account request at a time.
    private Task? _registrationCoroutine, _loginCoroutine;
    private Task? _otherRequest;
    // Set once the game is loading another account's progress: the pop-up takes no more requests.
    private bool _switching;
    private LocalizationManager? _localizationManager;
    private FirebaseManager? _firebaseManager;
    private DataManager? _dataManager;
    private IAuthService? _auth;

    /// <summary>Whether a request is out (a registration, a sign-in, a link or the log-out).</summary>
    public bool IsBusy => _registrationCoroutine != null || _loginCoroutine != null || _otherRequest != null || _switching;

    protected override void OnEnable()
    {
        if (!_isInitialized) Initialize();
        foreach (var button in new[] { _SignInGoogleButton, _SignInFacebookButton, _SignInAppleButton })
            if (button.IsAlive()) button.SetActive(false);
        HideErrors();
        if (_RegisterPanel.IsAlive()) _RegisterPanel.SetActive(false);
        if (_LoginPanel.IsAlive()) _LoginPanel.SetActive(false);
        if (_LogoutConfirmPanel.IsAlive()) _LogoutConfirmPanel.SetActive(false);
        foreach (var (label, key) in _KeyedLabels)
            if (label) label.text = Tr(key);
        // A password is typed again at every opening.
        _RegisterPasswordInputField?.SetTextWithoutNotify("");
        _LoginPasswordInputField?.SetTextWithoutNotify("");

        var user = CurrentUser;
        if (user == null || user.IsAnonymous)
        {
            if (_RegisterPanel.IsAlive()) _RegisterPanel.SetActive(true);
            if (_AccountPanel.IsAlive()) _AccountPanel.SetActive(false);
        }
        else
        {
            if (_AccountPanel.IsAlive()) _AccountPanel.SetActive(true);
            if (_RegisterPanel.IsAlive()) _RegisterPanel.SetActive(false);
            if (_UserID.IsAlive()) _UserID.text = user.UserId;
            if (_UserEmail.IsAlive()) _UserEmail.text = string.IsNullOrEmpty(user.Email) ? Tr("AccountNoEmail") : Tr("AccountEmail") + " " + user.Email;
        }
        if (IsBusy) ShowStatus(Tr("AccountPleaseWait"));
        CheckProviders();
    }

    // A typed password does not stay in the closed pop-up.
    protected override void OnDisable()
    {
        _RegisterPasswordInputField?.SetTextWithoutNotify("");
        _LoginPasswordInputField?.SetTextWithoutNotify("");
    }

    private void Initialize()
    {
        _isInitialized = true;
        _dataManager = GameServices.Data;
        _localizationManager = GameServices.Localization;
        _firebaseManager = FirebaseManager.Instance;
        _auth = Services?.Auth;
    }

    private IOnlineServices? Services => (_firebaseManager ?? FirebaseManager.Instance)?.Services ?? Runtime.Current?.TryGetService<IOnlineServices>();

    private IAuthService? Auth => _auth ??= Services?.Auth;

    private DataManager? Data => _dataManager ??= GameServices.Data;

    /// <summary>The signed-in user as the game knows it.</summary>
    private AuthUser? CurrentUser => (_firebaseManager ?? FirebaseManager.Instance)?.CurrentUser ?? Auth?.CurrentUser;

    // ---- texts ----------------------------------------------------------------------------------

    private string Tr(LocalizationID id) => Tr(id.ToString());

    private string Tr(string key)
    {
        var text = (_localizationManager ?? GameServices.Localization)?.GetTextByLocalizationIDString(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>The key of the text that tells the player why a registration or sign-in was refused.</summary>
    internal static string RefusalKey(OnlineError error, bool registering) => error switch
    {
        OnlineError.WrongPassword => "AccountWrongPassword",
        OnlineError.WrongCredentials => "AccountWrongCredentials",
        OnlineError.TooManyAttempts => "AccountTooManyAttempts",
        OnlineError.UserNotFound => "AccountNotFound",
        OnlineError.EmailInUse => "AccountEmailInUse",
        OnlineError.WeakPassword => "AccountWeakPassword",
        OnlineError.InvalidEmail => nameof(LocalizationID.PleaseEnterValidEmail),
        OnlineError.Network or OnlineError.Storage or OnlineError.Unavailable or OnlineError.Cancelled => "AccountServiceFailed",
        _ => registering ? nameof(LocalizationID.CouldntRegister) : nameof(LocalizationID.CouldntLogin),
    };

    private string Refusal(OnlineError error, bool registering)
    {
        var text = Tr(RefusalKey(error, registering));
        return error == OnlineError.WeakPassword ? LocalizationManager.FillPlaceholders(text, Auth?.MinimumPasswordLength ?? PasswordRules.MinimumLength) : text;
    }

    private static void Show(Text? label, string text)
    {
        if (!label.IsAlive()) return;
        label.text = text;
        label.gameObject.SetActive(true);
    }

    private void ShowStatus(string text) => Show(_StatusLabel, text);

    private void HideErrors()
    {
        foreach (var label in new[] { _RegisterErrorLabel, _LoginErrorLabel, _StatusLabel })
            if (label.IsAlive()) label.gameObject.SetActive(false);
    }

    private void SetBusy(bool busy)
    {
        if (busy) ShowStatus(Tr("AccountPleaseWait"));
        else if (_StatusLabel.IsAlive()) _StatusLabel.gameObject.SetActive(false);
    }

    // ---- input checks ---------------------------------------------------------------------------

    /// <summary>Whether <paramref name="email"/> is an address the backends will take (<see cref="EmailAddress"/>).</summary>
    public static bool IsValidEmail(string? email) => EmailAddress.IsValid(email);

    /// <summary>What is wrong with the fields before anything is sent: the e-mail first, then the password; null when both will do.</summary>
    internal static LocalizationID? CheckFields(string email, string password)
    {
        if (!IsValidEmail(email)) return LocalizationID.PleaseEnterValidEmail;
        if (string.IsNullOrEmpty(password)) return LocalizationID.PleaseEnterValidPassword;
        return null;
    }

    // Spaces around a pasted address are not part of it; a password is taken exactly as typed.
    private static string EmailOf(InputField? field) => field?.text.Trim() ?? "";
    private static string PasswordOf(InputField? field) => field?.text ?? "";

    // ---- views ----------------------------------------------------------------------------------

    /// <summary>The link of the registration and account views: "Already have an account?", "Another account?"</summary>
    public void ShowLoginView()
    {
        HideErrors();
        if (_RegisterPanel.IsAlive()) _RegisterPanel.SetActive(false);
        if (_AccountPanel.IsAlive()) _AccountPanel.SetActive(false);
        if (_LoginPanel.IsAlive()) _LoginPanel.SetActive(true);
        if (_LoginEmailInputField.IsAlive() && _RegisterEmailInputField.IsAlive() && _LoginEmailInputField.text.Length == 0)
            _LoginEmailInputField.text = _RegisterEmailInputField.text;
        if (IsBusy) ShowStatus(Tr("AccountPleaseWait"));
    }

    /// <summary>The sign-in view's link: "No account yet?"</summary>
    public void ShowRegisterView()
    {
        HideErrors();
        if (_LoginPanel.IsAlive()) _LoginPanel.SetActive(false);
        if (_AccountPanel.IsAlive()) _AccountPanel.SetActive(false);
        if (_RegisterPanel.IsAlive()) _RegisterPanel.SetActive(true);
        if (IsBusy) ShowStatus(Tr("AccountPleaseWait"));
    }

    private void Close()
    {
        var buttons = _ButtonCastleSceneManager;
        if (buttons.IsAlive()) buttons.QuitFrontCanvas();
        else gameObject.SetActive(false);
    }

    /// <summary>Saves the progress of the account that is about to be left, so it is there when the player comes back to it.</summary>
    private void KeepProgressBeforeSwitching() => Data?.SavePlayerData();

    // ---- registration ---------------------------------------------------------------------------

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
            (_firebaseManager ?? FirebaseManager.Instance)?.UpdateCurrentUser();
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
            (_firebaseManager ?? FirebaseManager.Instance)?.UpdateCurrentUser();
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

    // ---- identities -----------------------------------------------------------------------------

    private sealed record Provider(string Id, string Name, string FaultedText, string CancelledText);

    private static readonly Provider Google = new(ProviderIds.Google, "Google", "Google task sign in is faulted. ", "Google task sign in is canceled. ");
    private static readonly Provider Facebook = new(ProviderIds.Facebook, "Facebook", "Facebook task sign in is faulted. ", "Facebook task sign in is canceled. ");
    private static readonly Provider Apple = new(ProviderIds.Apple, "Apple", "Couldn't login with apple ", "Couldn't login with apple ");

    /// <summary>The provider's sign-in kit when it can run on this machine, else null.</summary>
    private IIdentityProviderKit? Kit(string providerId) => Services?.IdentityKit(providerId) is { IsAvailable: true } kit ? kit : null;

    /// <summary>
    /// Offers the identity buttons: each provider whose kit is available and that the user has not linked
    /// yet, by the providers of the user and of the user's e-mail. A provider without a kit has no button.
    /// </summary>
    private void CheckProviders()
    {
        var user = CurrentUser;
        if (user == null) return;
        if (user.IsAnonymous || string.IsNullOrEmpty(user.Email))
        {
            ShowProvidersMissingFrom(user.Providers);
            return;
        }
        var auth = Auth;
        if (auth == null) return;
        auth.FetchProvidersForEmailAsync(user.Email).ThenOnMainThread(result =>
        {
            if (result.Error == OnlineError.Cancelled) { Log.Error("Provider fetch canceled. " + result.Message); return; }
            if (result.Failed) { Log.Error("Provider fetch encountered an error. " + result.Message); return; }
            Log.Info("Email Providers:");
            foreach (var provider in result.Value) Log.Info(provider);
            ShowProvidersMissingFrom([.. result.Value, .. user.Providers]);
        });
    }

    private void ShowProvidersMissingFrom(IReadOnlyCollection<string> linked)
    {
        (GameObject? button, string id)[] buttons = [(_SignInGoogleButton, ProviderIds.Google), (_SignInFacebookButton, ProviderIds.Facebook), (_SignInAppleButton, ProviderIds.Apple)];
        foreach (var (button, id) in buttons)
            if (button.IsAlive()) button.SetActive(Kit(id) != null && !linked.Contains(id));
    }

    /// <summary>The Google button: signs in with Google, then links that identity to the current user.</summary>
    public void SignInWithGoogle() => SignInWithKit(Google, null, credential => Link(credential, Google));

    /// <summary>The Facebook button: logs in with Facebook, then links that identity to the current user.</summary>
    public void SignInWithFacebook() => SignInWithKit(Facebook, null, credential => Link(credential, Facebook));

    /// <summary>
    /// The Apple button: a fresh raw nonce goes to Apple as its SHA-256; the credential that comes back
    /// is linked with the raw nonce.
    /// </summary>
    public void SignInWithApple()
    {
        var rawNonce = Utilities.GenerateRandomString(32);
        var hashedNonce = Utilities.GenerateSHA256NonceFromRawNonce(rawNonce);
        SignInWithKit(Apple, hashedNonce, credential =>
        {
            if (credential.ProviderId != ProviderIds.Apple)
            {
                Log.Error("appleIdCredential is null");
                return;
            }
            AppleLogin(credential, rawNonce);
        });
    }

    private void AppleLogin(AuthCredential appleIdCredential, string rawNonce) =>
        Link(new AuthCredential(ProviderIds.Apple, appleIdCredential.Token, appleIdCredential.Email, rawNonce, appleIdCredential.AuthorizationCode), Apple);

    private void SignInWithKit(Provider provider, string? hashedNonce, Action<AuthCredential> then)
    {
        if (IsBusy) return;
        var kit = Kit(provider.Id);
        if (kit == null)
        {
            Log.Warning("Couldn't find the " + provider.Name + " sign-in kit on this machine.");
            return;
        }
        SetBusy(true);
        var request = InitializedSignIn(kit, hashedNonce);
        _otherRequest = request;
        request.ThenOnMainThread(result =>
        {
            _otherRequest = null;
            SetBusy(false);
            if (result.Succeeded)
            {
                then(result.Value);
                return;
            }
            // The player closing the provider's window is no error.
            if (result.Error == OnlineError.Cancelled)
            {
                Log.Info(provider.Name + " sign-in was closed: " + result.Message);
                return;
            }
            if (provider == Apple)
            {
                Log.Error("error with login with apple id");
                return;
            }
            if (provider == Facebook)
            {
                Log.Error("Couldn't login with facebook " + result.Message);
                DisplayConnectionError();
                return;
            }
            Log.Warning("Google sign-in failed: " + result);
        });
    }

    /// <summary>Runs the kit's sign-in, initialising the kit first when it has not been yet.</summary>
    private static async Task<OnlineResult<AuthCredential>> InitializedSignIn(IIdentityProviderKit kit, string? hashedNonce)
    {
        if (!kit.IsInitialized)
        {
            var initialized = await kit.InitializeAsync().ConfigureAwait(false);
            if (initialized.Failed) return OnlineResult<AuthCredential>.Fail(initialized.Error, initialized.Message);
        }
        return await kit.SignInAsync(hashedNonce).ConfigureAwait(false);
    }

    /// <summary>
    /// Links the identity to the current user, who keeps its id and progress. When the identity belongs
    /// to another account, the game switches to that account and loads its progress; other refusals
    /// are told in the pop-up, a service that cannot be reached shows the lost-connection panel.
    /// </summary>
    private void Link(AuthCredential credential, Provider provider)
    {
        var auth = Auth;
        if (auth == null)
        {
            Log.Error(provider.FaultedText + "Couldn't find the authentication service");
            ShowStatus(Tr("AccountServiceFailed"));
            return;
        }
        SetBusy(true);
        var request = auth.LinkWithCredentialAsync(credential);
        _otherRequest = request;
        request.ThenOnMainThread(result =>
        {
            _otherRequest = null;
            SetBusy(false);
            if (result.Succeeded)
            {
                (_firebaseManager ?? FirebaseManager.Instance)?.UpdateCurrentUser();
                Log.Info(provider.Name + " identity linked to " + result.Value.UserId);
                Close();
                return;
            }
            switch (result.Error)
            {
                case OnlineError.CredentialAlreadyInUse:
                    Log.Error(provider.FaultedText + result.Message);
                    SwitchToAccountOf(credential);
                    break;
                case OnlineError.Cancelled:
                    Log.Error(provider.CancelledText + result.Message);
                    DisplayConnectionError();
                    break;
                case OnlineError.Network or OnlineError.Storage or OnlineError.Unavailable:
                    Log.Error(provider.FaultedText + result.Message);
                    DisplayConnectionError();
                    break;
                default:
                    // Refused for what the identity is (a second one of the same provider, a bad token): the
                    // player stays on this account.
                    Log.Error(provider.FaultedText + result.Message);
                    ShowStatus(Tr(result.Error == OnlineError.ProviderAlreadyLinked ? "AccountAlreadyLinked" : "AccountLinkFailed"));
                    break;
            }
        });
    }

    private void SwitchToAccountOf(AuthCredential credential)
    {
        var firebase = _firebaseManager ?? FirebaseManager.Instance;
        if (firebase == null)
        {
            Log.Error("Couldn't find the online services' manager to sign in to the account of this identity");
            ShowStatus(Tr("AccountSwitchFailed"));
            return;
        }
        KeepProgressBeforeSwitching();
        _switching = true;
        ShowStatus(Tr("AccountSwitching"));
        firebase.SignInUserWithExistingAccount(credential, onFailed: _ =>
        {
            // The player stays on the current account and its progress.
            _switching = false;
            ShowStatus(Tr("AccountSwitchFailed"));
        });
    }

    private void DisplayConnectionError() =>
        (_firebaseManager ?? FirebaseManager.Instance)?.DisplayErrorMessage(Tr(LocalizationID.VerifyConnection));

    // ---- log-out --------------------------------------------------------------------------------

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
            var firebase = _firebaseManager ?? FirebaseManager.Instance;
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
