using Rampart.Engine.Core;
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
/// log, a label or the clipboard. This file holds the opening, the texts, the field checks and the
/// views; the e-mail requests, the identities and the log-out are in ConnectionPanel.Email.cs,
/// ConnectionPanel.Identities.cs and ConnectionPanel.Logout.cs.
/// </summary>
public sealed partial class ConnectionPanel : Behaviour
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
    private Task? _emailRequest;
    private Task? _otherRequest;
    // Set once the game is loading another account's progress: the pop-up takes no more requests.
    private bool _switching;
    private LocalizationManager? _localizationManager;
    private FirebaseManager? _firebaseManager;
    private DataManager? _dataManager;
    private IAuthService? _auth;

    /// <summary>Whether a request is out (a registration, a sign-in, a link or the log-out).</summary>
    public bool IsBusy => _emailRequest != null || _otherRequest != null || _switching;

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
        _firebaseManager = GameServices.Find<FirebaseManager>();
        _auth = Services?.Auth;
    }

    private IOnlineServices? Services => GameServices.Find<IOnlineServices>();

    private IAuthService? Auth => _auth ??= Services?.Auth;

    private DataManager? Data => _dataManager ??= GameServices.Data;

    /// <summary>The signed-in user as the game knows it.</summary>
    private AuthUser? CurrentUser => (_firebaseManager ?? GameServices.Find<FirebaseManager>())?.CurrentUser ?? Auth?.CurrentUser;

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
}
