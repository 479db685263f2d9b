/*
 * Builds the layers that open over the hub, each one a child of the canvas. Most are built once
 * and switched off at the end of their builder, then reached later through a reference that is
 * either returned or stored on a manager. The reset zone is the exception, staying active with no
 * reference kept. Presses are routed to CastleSceneManager, ButtonCastleSceneManager or the video
 * screen itself, so these builders hold no state of their own.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>The panels over the hub: the grey veil, the credits, the warning box, the sandbox video screen and the black screens.</summary>
public static partial class CastleScene
{
    /// <summary>The grey veil behind the book and the panels; a press on it closes the front one.</summary>
    private static void BuildGreyVeil(Transform canvas, ButtonCastleSceneManager buttons)
    {
        var grey = UIBuild.Fill("GreyBackground", canvas);
        // The image must be a raycast target, or the button added to the same object would have
        // nothing to catch the press.
        var greyImage = UIBuild.Image(grey, new Color(0.12f, 0.08f, 0.05f, 0.55f), raycastTarget: true);
        grey.gameObject.AddComponent<Button>().onClick.AddListener(buttons.QuitFrontCanvas);
        greyImage.raycastTarget = true;
        grey.gameObject.SetActive(false);
        buttons.GreyBackground = grey.gameObject;
    }

    /// <summary>
    /// Returns the panel switched off; the caller has to keep the reference, as nothing here stores
    /// it.
    /// </summary>
    private static GameObject BuildCredits(Transform canvas, ButtonCastleSceneManager buttons, Func<LocalizationID, string> T)
    {
        var credits = UIBuild.Box("Credits", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 640));
        // Taking raycasts lets the panel catch presses on its own surface, so that they do not
        // fall through to what lies behind it.
        UIBuild.Image(credits, Color.white, Pic("UI/Panels/Credits"), raycastTarget: true);
        UIBuild.Label(UIBuild.Rect("Title", credits, new Vector2(0.2f, 0.86f), new Vector2(0.8f, 0.99f)), T(LocalizationID.Credits), 48, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        var creditsText = UIBuild.Label(UIBuild.Rect("Text", credits, new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f)),
            GameInfo.Title + "\n\n" + GameInfo.Subtitle, 36, Ink);
        creditsText.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Closes by name through DisplayCredits(false), the counterpart of the settings' Credits
        // button, which passes true.
        IconButton("Close", credits, new Vector2(1, 1), new Vector2(-40, -40), 90, "Red", "Close", null, () => buttons.DisplayCredits(false));
        credits.gameObject.SetActive(false);
        return credits.gameObject;
    }

    /// <summary>The reset zone, a development input: an invisible patch over the level badge.</summary>
    private static void BuildResetZone(Transform canvas, CastleSceneManager manager)
    {
        // Anchored at the top left and centred 40 in and 40 down, the 80 by 80 patch fills the
        // corner from 0 to 80 both ways.
        var zone = UIBuild.Box("ResetZone", canvas, new Vector2(0, 1), new Vector2(40, -40), new Vector2(80, 80));
        // An alpha of 0.001 can't be seen, yet the image is still there as a raycast target for
        // the button.
        UIBuild.Image(zone, new Color(1, 1, 1, 0.001f), raycastTarget: true);
        zone.gameObject.AddComponent<Button>().onClick.AddListener(manager.TouchCheatZone);
    }

    private static void BuildWarning(Transform canvas, CastleSceneManager manager, ButtonCastleSceneManager buttons)
    {
        var warning = UIBuild.Fill("WarningMessage", canvas);
        // The dark fill covers the canvas and takes the presses meant for the hub below. It has no
        // button of its own, so a press beside the panel does not close the message; OK does.
        UIBuild.Image(warning, new Color(0, 0, 0, 0.45f), raycastTarget: true);
        var warningPanel = UIBuild.Box("Panel", warning, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 460));
        UIBuild.Image(warningPanel, Color.white, Pic("UI/Panels/Warning"));
        // The warning mark on the panel's ribbon, which would otherwise stand empty.
        UIBuild.Image(UIBuild.Box("Mark", warningPanel, new Vector2(0.5f, 0.905f), Vector2.Zero, new Vector2(64, 64)), Color.white, Pic("UI/Icons/Warning")).preserveAspect = true;
        // Built empty: the manager keeps this label to write each message into, and wrapping keeps
        // a long one within the panel's width.
        manager._WarningMessageText = UIBuild.Label(UIBuild.Rect("Text", warningPanel, new Vector2(0.1f, 0.35f), new Vector2(0.9f, 0.78f)), "", 40, Ink);
        manager._WarningMessageText.horizontalOverflow = HorizontalWrapMode.Wrap;
        TextButton("Ok", warningPanel, new Vector2(0.5f, 0.17f), new Vector2(260, 100), "Green", "OK", buttons.CloseWarningMessage);
        warning.gameObject.SetActive(false);
        // Both managers get the same object, so switching it through one reference shows in the
        // other.
        manager._WarningMessage = warning.gameObject;
        buttons.WarningMessage = warning.gameObject;
    }

    private static void BuildBlackScreens(Transform canvas, CastleSceneManager manager)
    {
        manager._BlackScreen = UIBuild.BlackScreenPanel("BlackScreen", canvas);
        manager._BlackBackgroundScreen = UIBuild.BlackScreenPanel("BlackBackgroundScreen", canvas);
        // Only this second screen is switched off here; the first stays in the state
        // BlackScreenPanel gives it.
        manager._BlackBackgroundScreen.gameObject.SetActive(false);
    }

    private static SandboxVideoScreen BuildVideoScreen(Transform canvas, Func<LocalizationID, string> T)
    {
        var root = UIBuild.Fill("SandboxVideo", canvas);
        // Opaque, unlike the veil and the warning's fill, so the hub is hidden as well as blocked.
        UIBuild.Image(root, UIBuild.Hex("#1b1410"), raycastTarget: true);
        var screen = root.gameObject.AddComponent<SandboxVideoScreen>();
        UIBuild.Image(UIBuild.Box("Icon", root, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(200, 200)), Color.white, Pic("UI/Icons/Video")).preserveAspect = true;
        UIBuild.Label(UIBuild.Box("Label", root, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(1400, 90)), "SANDBOX VIDEO · VIDÉO DE TEST", 56, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Starts empty and is handed to the screen component, which owns the text from then on.
        screen._Countdown = UIBuild.Label(UIBuild.Box("Countdown", root, new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(300, 90)), "", 64, UIBuild.Hex("#f2c23a"), TextAnchor.MiddleCenter, FontStyle.Bold);
        TextButton("Skip", root, new Vector2(0.9f, 0.1f), new Vector2(260, 100), "Grey", T(LocalizationID.Skip), screen.Skip);
        // Switched off last, once the component has its label and the Skip button its handler.
        root.gameObject.SetActive(false);
        return screen;
    }
}
