using System.Numerics;
using Rampart.Engine;
using Rampart.Engine.UI;

namespace Rampart.Game;

public static partial class CastleScene
{
    private static readonly Color ErrorRed = UIBuild.Hex("#b3261e");

    /// <summary>
    /// The account pop-up: the registration, sign-in and account views on the account panel, the
    /// identity buttons (shown only where a provider's kit is available) and a status line under them.
    /// </summary>
    private static GameObject BuildConnectionPanel(Transform canvas, ButtonCastleSceneManager buttons, Func<LocalizationID, string> T)
    {
        var root = UIBuild.Box("ConnectionPanel", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1060, 820));
        root.gameObject.SetActive(false);
        UIBuild.Image(root, Color.white, Pic("UI/Panels/Account"), raycastTarget: true);
        var panel = root.gameObject.AddComponent<ConnectionPanel>();
        panel._ButtonCastleSceneManager = buttons;
        Outlined(UIBuild.Label(UIBuild.Rect("Title", root, new Vector2(0.2f, 1), new Vector2(0.8f, 1), new Vector2(0, -96), new Vector2(0, -6)), T(LocalizationID.Account), 48, Cream, TextAnchor.MiddleCenter, FontStyle.Bold));
        IconButton("Close", root, new Vector2(1, 1), new Vector2(-40, -40), 90, "Red", "Close", null, buttons.QuitFrontCanvas);

        // The views share the middle of the panel; the identity buttons and the status line sit below.
        var views = UIBuild.Rect("Views", root, Vector2.Zero, Vector2.One, new Vector2(80, 200), new Vector2(-80, -120));

        // Registration.
        var register = UIBuild.Fill("RegisterPanel", views);
        Heading(register, T(LocalizationID.RegisterWithMailAndPassword));
        panel._RegisterEmailInputField = FieldRow(register, "Email", 0.70f, T(LocalizationID.Email), false);
        panel._RegisterPasswordInputField = FieldRow(register, "Password", 0.52f, T(LocalizationID.Password), true);
        panel._RegisterErrorLabel = ErrorLabel(register);
        TextButton("RegisterButton", register, new Vector2(0.5f, 0.22f), new Vector2(360, 96), "Green", T(LocalizationID.Register), panel.CheckIfRegisterFieldsAreOk);
        SwitchRow(register, T(LocalizationID.AlreadyHaveAccount), T(LocalizationID.ClickHereToLogin), panel.ShowLoginView);
        panel._RegisterEmailInputField.onSubmit.AddListener(_ => panel._RegisterPasswordInputField.ActivateInputField());
        panel._RegisterPasswordInputField.onSubmit.AddListener(_ => panel.CheckIfRegisterFieldsAreOk());
        panel._RegisterPanel = register.gameObject;

        // Sign-in.
        var login = UIBuild.Fill("LoginPanel", views);
        Heading(login, T(LocalizationID.LoginWithMailAndPassword));
        panel._LoginEmailInputField = FieldRow(login, "Email", 0.70f, T(LocalizationID.Email), false);
        panel._LoginPasswordInputField = FieldRow(login, "Password", 0.52f, T(LocalizationID.Password), true);
        panel._LoginErrorLabel = ErrorLabel(login);
        var note = UIBuild.Label(UIBuild.Rect("Note", login, new Vector2(0, 0.3f), new Vector2(1, 0.38f)), "", 26, Ink, TextAnchor.MiddleCenter, FontStyle.Italic);
        panel._KeyedLabels.Add((note, "AccountLoginReplacesProgress"));
        TextButton("LoginButton", login, new Vector2(0.5f, 0.2f), new Vector2(360, 96), "Green", T(LocalizationID.Login), panel.CheckIfLoginFieldsAreOk);
        SwitchRow(login, T(LocalizationID.DontHaveAccount), T(LocalizationID.ClickHereToRegister), panel.ShowRegisterView);
        panel._LoginEmailInputField.onSubmit.AddListener(_ => panel._LoginPasswordInputField.ActivateInputField());
        panel._LoginPasswordInputField.onSubmit.AddListener(_ => panel.CheckIfLoginFieldsAreOk());
        login.gameObject.SetActive(false);
        panel._LoginPanel = login.gameObject;

        // The signed-in account.
        var account = UIBuild.Fill("AccountPanel", views);
        UIBuild.Label(UIBuild.Rect("Connected", account, new Vector2(0, 0.84f), new Vector2(1, 1)), T(LocalizationID.YouAreConnectedHereYourUserID), 36, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var idPlate = UIBuild.Rect("UserIDPlate", account, new Vector2(0.08f, 0.66f), new Vector2(0.92f, 0.82f));
        UIBuild.Image(idPlate, Color.white, Pic("UI/Controls/InputField"));
        panel._UserID = UIBuild.Label(UIBuild.Fill("UserID", idPlate, 14), "", 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        panel._UserEmail = UIBuild.Label(UIBuild.Rect("UserEmail", account, new Vector2(0, 0.5f), new Vector2(1, 0.62f)), "", 32, Ink, TextAnchor.MiddleCenter);
        TextButton("DisconnectButton", account, new Vector2(0.5f, 0.3f), new Vector2(380, 96), "Red", T(LocalizationID.Disconnect), panel.Disconnect);
        var quits = UIBuild.Label(UIBuild.Rect("DisconnectNote", account, new Vector2(0, 0.04f), new Vector2(1, 0.16f)), "", 26, Ink, TextAnchor.MiddleCenter, FontStyle.Italic);
        panel._KeyedLabels.Add((quits, "AccountDisconnectQuits"));
        account.gameObject.SetActive(false);
        panel._AccountPanel = account.gameObject;

        // Identity providers, each shown only where its sign-in kit is available.
        panel._SignInGoogleButton = ProviderButton(root, panel, "SignInGoogleButton", -330, "Blue", "LinkGoogle", panel.SignInWithGoogle);
        panel._SignInFacebookButton = ProviderButton(root, panel, "SignInFacebookButton", 0, "Purple", "LinkFacebook", panel.SignInWithFacebook);
        panel._SignInAppleButton = ProviderButton(root, panel, "SignInAppleButton", 330, "Grey", "LinkApple", panel.SignInWithApple);

        var status = UIBuild.Label(UIBuild.Rect("Status", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(90, 44), new Vector2(-90, 104)), "", 28, ErrorRed, TextAnchor.MiddleCenter, FontStyle.Bold);
        status.horizontalOverflow = HorizontalWrapMode.Wrap;
        status.gameObject.SetActive(false);
        panel._StatusLabel = status;
        return root.gameObject;
    }

    private static void Heading(RectTransform view, string text)
    {
        var label = UIBuild.Label(UIBuild.Rect("Heading", view, new Vector2(0, 0.86f), new Vector2(1, 1)), text, 36, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
    }

    /// <summary>A caption on the left and a text field on the right, centred at <paramref name="y"/> of the view.</summary>
    private static InputField FieldRow(RectTransform view, string name, float y, string caption, bool password)
    {
        UIBuild.Label(UIBuild.Rect(name + "Caption", view, new Vector2(0, y - 0.07f), new Vector2(0.28f, y + 0.07f)), caption, 32, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var rect = UIBuild.Rect(name + "InputField", view, new Vector2(0.3f, y - 0.075f), new Vector2(1, y + 0.075f));
        var frame = UIBuild.Image(rect, Color.white, Pic("UI/Controls/InputField"), raycastTarget: true);
        var area = UIBuild.Rect("TextArea", rect, Vector2.Zero, Vector2.One, new Vector2(22, 8), new Vector2(-22, -8));
        area.gameObject.AddComponent<RectMask2D>();
        var placeholder = UIBuild.Label(UIBuild.Fill("Placeholder", area), caption, 30, UIBuild.Hex("#9a8670"), TextAnchor.MiddleLeft, FontStyle.Italic);
        var text = UIBuild.Label(UIBuild.Fill("Text", area), "", 30, Ink, TextAnchor.MiddleLeft);
        var field = rect.gameObject.AddComponent<InputField>();
        field.targetGraphic = frame;
        field.placeholder = placeholder;
        field.textComponent = text;
        field.caretColor = Ink;
        field.contentType = password ? InputField.ContentType.Password : InputField.ContentType.EmailAddress;
        field.asteriskChar = '•';
        field.characterLimit = password ? ConnectionPanel.PasswordCharacterLimit : ConnectionPanel.EmailCharacterLimit;
        return field;
    }

    private static Text ErrorLabel(RectTransform view)
    {
        var label = UIBuild.Label(UIBuild.Rect("ErrorLabel", view, new Vector2(0, 0.36f), new Vector2(1, 0.44f)), "", 28, ErrorRed, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.gameObject.SetActive(false);
        return label;
    }

    /// <summary>"Already have an account?" with the button that turns to the other view.</summary>
    private static void SwitchRow(RectTransform view, string question, string action, Action onClick)
    {
        UIBuild.Label(UIBuild.Rect("Question", view, new Vector2(0, 0), new Vector2(0.46f, 0.1f)), question, 30, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        var rect = UIBuild.Rect("SwitchButton", view, new Vector2(0.49f, 0), new Vector2(1, 0.1f), new Vector2(0, -10), new Vector2(0, 10));
        UIBuild.Button(rect, action, Color.white, Cream, 30, onClick, Pic("UI/Buttons/Button_Blue"));
    }

    private static GameObject ProviderButton(RectTransform root, ConnectionPanel panel, string name, float x, string colour, string key, Action onClick)
    {
        var rect = UIBuild.Box(name, root, new Vector2(0.5f, 0), new Vector2(x, 158), new Vector2(300, 80));
        var button = UIBuild.Button(rect, key, Color.white, Cream, 30, onClick, Pic("UI/Buttons/Button_" + colour));
        var caption = button.GetComponentInChildren<Text>()!;
        panel._KeyedLabels.Add((caption, key));
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }
}
