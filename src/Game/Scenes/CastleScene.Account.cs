/*
 * Builds the account pop-up of the castle scene: four views stacked in one area, with a row of
 * provider buttons and a status line beneath. BuildConnectionPanel creates the tree top down,
 * hands every changing part to a ConnectionPanel component and wires the clicks to that
 * component's methods. The small builders below it keep sizes and fonts alike, and place things by
 * heights measured from the bottom of their view. Texts known now come through T; labels whose
 * text is looked up by key are added to the panel's _KeyedLabels instead.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

public static partial class CastleScene
{
    /// <summary>
    /// Shared by the views' error labels and the status line; UIBuild.Hex would give magenta if the
    /// text could not be parsed.
    /// </summary>
    private static readonly Color ErrorRed = UIBuild.Hex("#b3261e");

    /// <summary>
    /// The account pop-up: the registration, sign-in and account views on the account panel, the
    /// identity buttons (shown only where a provider's kit is available) and a status line under them.
    /// </summary>
    private static GameObject BuildConnectionPanel(Transform canvas, ButtonCastleSceneManager buttons, Func<LocalizationID, string> T)
    {
        // The views' insets leave an area of 900x530 out of 1060x820 (820 - 170 - 120 = 530),
        // which is why the topmost bands end at 530. Changing this size or those insets means
        // checking the heights used in each view.
        var root = UIBuild.Box("ConnectionPanel", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1060, 820));
        // Switched off before anything is added, so the pop-up is put together while hidden, and
        // it is returned still inactive.
        root.gameObject.SetActive(false);
        UIBuild.Image(root, Color.white, Pic("UI/Panels/Account"), raycastTarget: true);
        var panel = root.gameObject.AddComponent<ConnectionPanel>();
        panel._ButtonCastleSceneManager = buttons;
        // Both anchors lie on the top edge, so the offsets alone set the height: from 96 to 6
        // below the edge, a strip 90 high.
        UIBuild.Label(UIBuild.Rect("Title", root, new Vector2(0.2f, 1), new Vector2(0.8f, 1), new Vector2(0, -96), new Vector2(0, -6)), T(LocalizationID.Account), 48, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        IconButton("Close", root, new Vector2(1, 1), new Vector2(-40, -40), 90, "Red", "Close", null, buttons.QuitFrontCanvas);

        // The views share the middle of the panel; the identity buttons and the status line sit below.
        var views = UIBuild.Rect("Views", root, Vector2.Zero, Vector2.One, new Vector2(80, 170), new Vector2(-80, -120));

        // Registration.
        var register = UIBuild.Fill("RegisterPanel", views);
        Heading(register, T(LocalizationID.RegisterWithMailAndPassword));
        // Rows are 72 high around their centre: 390 covers 354-426 and 300 covers 264-336, leaving
        // 18 between them and 8 above the error label, which ends at 256.
        panel._RegisterEmailInputField = FieldRow(register, "Email", 390, T(LocalizationID.Email), false);
        panel._RegisterPasswordInputField = FieldRow(register, "Password", 300, T(LocalizationID.Password), true);
        panel._RegisterErrorLabel = ErrorLabel(register);
        MainButton("RegisterButton", register, 130, new Vector2(360, 96), "Green", T(LocalizationID.Register), panel.CheckIfRegisterFieldsAreOk);
        SwitchRow(register, T(LocalizationID.AlreadyHaveAccount), T(LocalizationID.ClickHereToLogin), panel.ShowLoginView);
        // Enter in the email field moves on to the password, and Enter there runs the same check
        // as the button, so both ways of submitting stay in step.
        panel._RegisterEmailInputField.onSubmit.AddListener(_ => panel._RegisterPasswordInputField.ActivateInputField());
        panel._RegisterPasswordInputField.onSubmit.AddListener(_ => panel.CheckIfRegisterFieldsAreOk());
        // This view is left active while the other three are switched off, so exactly one of the
        // overlapping views is on when building ends.
        panel._RegisterPanel = register.gameObject;

        // Sign-in.
        var login = UIBuild.Fill("LoginPanel", views);
        Heading(login, T(LocalizationID.LoginWithMailAndPassword));
        panel._LoginEmailInputField = FieldRow(login, "Email", 390, T(LocalizationID.Email), false);
        panel._LoginPasswordInputField = FieldRow(login, "Password", 300, T(LocalizationID.Password), true);
        panel._LoginErrorLabel = ErrorLabel(login);
        // The note fills 178-212, between the error label above and the button below. That is why
        // the sign-in button is centred at 122, not 130 as in registration: its top is then at 170
        // and clears the note.
        var replaces = UIBuild.Label(Band("Note", login, 178, 212), "", 26, Ink, TextAnchor.MiddleCenter, FontStyle.Italic);
        // The label starts empty and is registered with its text key, because this text is not one
        // of the LocalizationID entries read through T.
        panel._KeyedLabels.Add((replaces, "AccountLoginReplacesProgress"));
        MainButton("LoginButton", login, 122, new Vector2(360, 96), "Green", T(LocalizationID.Login), panel.CheckIfLoginFieldsAreOk);
        SwitchRow(login, T(LocalizationID.DontHaveAccount), T(LocalizationID.ClickHereToRegister), panel.ShowRegisterView);
        panel._LoginEmailInputField.onSubmit.AddListener(_ => panel._LoginPasswordInputField.ActivateInputField());
        panel._LoginPasswordInputField.onSubmit.AddListener(_ => panel.CheckIfLoginFieldsAreOk());
        login.gameObject.SetActive(false);
        panel._LoginPanel = login.gameObject;

        // The signed-in account.
        var account = UIBuild.Fill("AccountPanel", views);
        UIBuild.Label(Band("Connected", account, 460, 530), T(LocalizationID.YouAreConnectedHereYourUserID), 36, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Uses the input field's picture but has no InputField component, so the ID is displayed
        // and cannot be edited. _UserID starts empty for the panel to fill.
        var idPlate = UIBuild.Rect("UserIDPlate", account, new Vector2(0.08f, 0), new Vector2(0.92f, 0), new Vector2(0, 370), new Vector2(0, 444));
        UIBuild.Image(idPlate, Color.white, Pic("UI/Controls/InputField"));
        panel._UserID = UIBuild.Label(UIBuild.Fill("UserID", idPlate, 14), "", 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        panel._UserEmail = UIBuild.Label(Band("UserEmail", account, 296, 350), "", 32, Ink, TextAnchor.MiddleCenter);
        // Calls Disconnect, while the red button of the confirmation view calls ConfirmDisconnect;
        // keep the two apart, or the question would be bypassed.
        MainButton("DisconnectButton", account, 210, new Vector2(380, 96), "Red", T(LocalizationID.Disconnect), panel.Disconnect);
        var note = UIBuild.Label(Band("DisconnectNote", account, 116, 156), "", 26, Ink, TextAnchor.MiddleCenter, FontStyle.Italic);
        panel._KeyedLabels.Add((note, "AccountDisconnectNote"));
        // The key itself is passed as the first text, and the returned label is then registered
        // under the same key; SwitchRow returns the question's label, not the button's, for this
        // use.
        var otherAccount = SwitchRow(account, "AccountOther", T(LocalizationID.ClickHereToLogin), panel.ShowLoginView);
        panel._KeyedLabels.Add((otherAccount, "AccountOther"));
        account.gameObject.SetActive(false);
        panel._AccountPanel = account.gameObject;

        // The log-out asks first and says what happens.
        var confirm = UIBuild.Fill("LogoutConfirmPanel", views);
        var question = UIBuild.Label(Band("Question", confirm, 460, 530), "", 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        panel._KeyedLabels.Add((question, "AccountLogoutQuestion"));
        // A tall block from 150 to 440, wrapped, as the explanation may run over several lines; it
        // stays above the answer buttons, whose tops are at 108.
        panel._LogoutConfirmText = UIBuild.Label(UIBuild.Rect("Explained", confirm, new Vector2(0.02f, 0), new Vector2(0.98f, 0), new Vector2(0, 150), new Vector2(0, 440)), "", 32, Ink, TextAnchor.MiddleCenter);
        panel._LogoutConfirmText.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Centres 210 either side of the middle with a width of 380 leave 40 between the answers.
        var logOut = UIBuild.Box("ConfirmLogoutButton", confirm, new Vector2(0.5f, 0), new Vector2(-210, 60), new Vector2(380, 96));
        UIBuild.Button(logOut, T(LocalizationID.Disconnect), Color.white, Cream, 38, panel.ConfirmDisconnect, Pic("UI/Buttons/Button_Red"));
        var cancel = UIBuild.Box("CancelLogoutButton", confirm, new Vector2(0.5f, 0), new Vector2(210, 60), new Vector2(380, 96));
        UIBuild.Button(cancel, T(LocalizationID.Cancel), Color.white, Cream, 38, panel.CancelDisconnect, Pic("UI/Buttons/Button_Blue"));
        confirm.gameObject.SetActive(false);
        panel._LogoutConfirmPanel = confirm.gameObject;

        // Identity providers, each shown only where its sign-in kit is available.
        panel._SignInGoogleButton = ProviderButton(root, panel, "SignInGoogleButton", -330, "Blue", "LinkGoogle", panel.SignInWithGoogle);
        panel._SignInFacebookButton = ProviderButton(root, panel, "SignInFacebookButton", 0, "Purple", "LinkFacebook", panel.SignInWithFacebook);
        panel._SignInAppleButton = ProviderButton(root, panel, "SignInAppleButton", 330, "Grey", "LinkApple", panel.SignInWithApple);

        // Anchored to the root and not to a view, so a message stays visible whichever view is on.
        // It fills 40-86, just below the provider buttons, which start at 90.
        var status = UIBuild.Label(UIBuild.Rect("Status", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(90, 40), new Vector2(-90, 86)), "", 28, ErrorRed, TextAnchor.MiddleCenter, FontStyle.Bold);
        status.horizontalOverflow = HorizontalWrapMode.Wrap;
        status.gameObject.SetActive(false);
        panel._StatusLabel = status;
        return root.gameObject;
    }

    /// <summary>A strip across the view between two heights, in pixels from its bottom.</summary>
    internal static RectTransform Band(string name, RectTransform view, float bottom, float top) =>
        UIBuild.Rect(name, view, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, bottom), new Vector2(0, top));

    /// <summary>
    /// The y is the button's centre above the view's bottom, unlike Band, which takes two edges:
    /// 130 with a height of 96 covers 82-178. The colour word completes a picture name, so "Green"
    /// loads "UI/Buttons/Button_Green"; the white tint leaves that picture's own colours.
    /// </summary>
    internal static Button MainButton(string name, RectTransform view, float y, Vector2 size, string colour, string caption, Action onClick)
    {
        var rect = UIBuild.Box(name, view, new Vector2(0.5f, 0), new Vector2(0, y), size);
        return UIBuild.Button(rect, caption, Color.white, Cream, 38, onClick, Pic("UI/Buttons/Button_" + colour));
    }

    internal static void Heading(RectTransform view, string text)
    {
        // Takes the top 64 pixels of the 530-high view, ending 40 above the first field row.
        var label = UIBuild.Label(Band("Heading", view, 466, 530), text, 36, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
    }

    /// <summary>A caption on the left and a text field on the right, centred at <paramref name="y"/> of the view.</summary>
    internal static InputField FieldRow(RectTransform view, string name, float y, string caption, bool password)
    {
        UIBuild.Label(UIBuild.Rect(name + "Caption", view, new Vector2(0, 0), new Vector2(0.28f, 0), new Vector2(0, y - 36), new Vector2(0, y + 36)), caption, 32, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var rect = UIBuild.Rect(name + "InputField", view, new Vector2(0.3f, 0), new Vector2(1, 0), new Vector2(0, y - 36), new Vector2(0, y + 36));
        // The frame takes the pointer, since the labels made by UIBuild.Label never do, and it
        // also serves as the field's target graphic.
        var frame = UIBuild.Image(rect, Color.white, Pic("UI/Controls/InputField"), raycastTarget: true);
        var area = UIBuild.Rect("TextArea", rect, Vector2.Zero, Vector2.One, new Vector2(22, 8), new Vector2(-22, -8));
        // Clips an entry longer than the field. The mask sits on the inset area and not on the
        // frame, so scrolled text stops 22 pixels short of the sides.
        area.gameObject.AddComponent<RectMask2D>();
        var placeholder = UIBuild.Label(UIBuild.Fill("Placeholder", area), caption, 30, Skin.InkDim, TextAnchor.MiddleLeft, FontStyle.Italic);
        var text = UIBuild.Label(UIBuild.Fill("Text", area), "", 30, Ink, TextAnchor.MiddleLeft);
        var field = rect.gameObject.AddComponent<InputField>();
        field.targetGraphic = frame;
        field.placeholder = placeholder;
        field.textComponent = text;
        field.caretColor = Ink;
        // One flag picks both the content type and the length limit, so a field that is not a
        // password is treated as an email address. The limits are ConnectionPanel's constants,
        // shared by registration and sign-in.
        field.contentType = password ? InputField.ContentType.Password : InputField.ContentType.EmailAddress;
        field.asteriskChar = '•';
        field.characterLimit = password ? ConnectionPanel.PasswordCharacterLimit : ConnectionPanel.EmailCharacterLimit;
        return field;
    }

    internal static Text ErrorLabel(RectTransform view)
    {
        var label = UIBuild.Label(Band("ErrorLabel", view, 212, 256), "", 28, ErrorRed, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Hidden while there is no error; the caller stores the label in the panel, which must
        // both set its text and activate it.
        label.gameObject.SetActive(false);
        return label;
    }

    /// <summary>"Already have an account?" with the button that turns to the other view.</summary>
    private static Text SwitchRow(RectTransform view, string question, string action, Action onClick)
    {
        // The question is right-aligned and ends at 46% of the width, the button starts at 49%, so
        // the two read as one sentence whatever the question's length.
        var label = UIBuild.Label(UIBuild.Rect("Question", view, new Vector2(0, 0), new Vector2(0.46f, 0), new Vector2(0, 0), new Vector2(0, 64)), question, 30, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        var rect = UIBuild.Rect("SwitchButton", view, new Vector2(0.49f, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 68));
        var caption = UIBuild.Button(rect, action, Color.white, Cream, 30, onClick, Pic("UI/Buttons/Button_Blue")).GetComponentInChildren<Text>(true)!;
        // One line, made smaller where the words are longer than the button ("Cliquez ici pour vous connecter").
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIBuild.FitInside(caption, 20);
        return label;
    }

    /// <summary>
    /// The panel must already exist, since the caption is registered with it under the key, which
    /// also stands as the first text. The button is returned inactive, so a provider stays hidden
    /// until its object is switched on.
    /// </summary>
    private static GameObject ProviderButton(RectTransform root, ConnectionPanel panel, string name, float x, string colour, string key, Action onClick)
    {
        var rect = UIBuild.Box(name, root, new Vector2(0.5f, 0), new Vector2(x, 128), new Vector2(300, 76));
        var button = UIBuild.Button(rect, key, Color.white, Cream, 30, onClick, Pic("UI/Buttons/Button_" + colour));
        var caption = button.GetComponentInChildren<Text>()!;
        panel._KeyedLabels.Add((caption, key));
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }
}
