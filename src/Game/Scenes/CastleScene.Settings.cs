/*
 * Builds the settings panel, switched off, and returns it. Its rows are laid out by fractions of
 * the panel's height, from the language at the top to the credits button at the bottom. Language
 * and typing speed use a pair of arrows from StepButtons, which look up their service at the
 * moment of the press. The master volume's slider and text are handed to CastleSceneManager,
 * whereas the music and effects rows from VolumeRow each carry a VolumeSlider of their own.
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

/// <summary>The settings panel: language, volumes, typing speed, credits and the desktop page.</summary>
public static partial class CastleScene
{
    /// <summary>
    /// typingText goes out to the caller because nothing here writes it: the arrows change the
    /// speed, but the label stays empty until other code fills it.
    /// </summary>
    private static GameObject BuildSettings(Transform canvas, CastleSceneManager manager, ButtonCastleSceneManager buttons, Func<LocalizationID, string> T, out Text typingText)
    {
        var root = UIBuild.Box("Settings", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 640));
        UIBuild.Image(root, Color.white, Pic("UI/Panels/Settings"), raycastTarget: true);
        UIBuild.Label(UIBuild.Rect("Title", root, new Vector2(0.2f, 0.86f), new Vector2(0.8f, 0.99f)), T(LocalizationID.Settings), 48, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        IconButton("Close", root, new Vector2(1, 1), new Vector2(-40, -40), 90, "Red", "Close", null, () => buttons.QuitFrontCanvas());

        // Language.
        UIBuild.Label(UIBuild.Rect("LanguageWord", root, new Vector2(0.08f, 0.68f), new Vector2(0.4f, 0.8f)), T(LocalizationID.Language), 38, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var language = UIBuild.Label(UIBuild.Rect("LanguageValue", root, new Vector2(0.5f, 0.68f), new Vector2(0.82f, 0.8f)), "", 38, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Height 0.74 is the middle of the language row, which runs from 0.68 to 0.8.
        StepButtons(root, 0.74f, () => Step(false), () => Step(true));
        void Step(bool next)
        {
            // Read at each press and not while building, so the panel can be built before the
            // service exists; until then a press does nothing.
            var loc = GameServices.Localization;
            if (loc == null) return;
            loc.ChangeLanguage(next);
            // Must follow ChangeLanguage, so that the label names the new language. The language's
            // enum name serves as the text's ID, so a text has to exist under that name.
            language.text = loc.GetTextByLocalizationIDString(loc.Language.ToString());
        }
        var settingsLanguage = root.gameObject.AddComponent<SettingsLabels>();
        // Step writes the label only after a press, so SettingsLabels is given the same label to
        // work on.
        settingsLanguage._Language = language;

        // Master volume.
        UIBuild.Label(UIBuild.Rect("VolumeWord", root, new Vector2(0.08f, 0.56f), new Vector2(0.4f, 0.67f)), T(LocalizationID.Volume), 38, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Thinner than its row but on the same middle: 0.585 to 0.645 and 0.56 to 0.67 both centre
        // on 0.615.
        var sliderRect = UIBuild.Rect("MasterVolume", root, new Vector2(0.44f, 0.585f), new Vector2(0.78f, 0.645f));
        UIBuild.Image(sliderRect, Color.white, Pic("UI/Controls/SliderTrack"), raycastTarget: true);
        var slider = sliderRect.gameObject.AddComponent<Slider>();
        var sliderFill = UIBuild.Rect("Fill", sliderRect, Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        // The slider drives this rect to show its value; the inset of 4 keeps the track's edge
        // visible around it.
        slider.fillRect = sliderFill;
        UIBuild.Image(sliderFill, Color.white, Pic("UI/Controls/SliderFill"));
        var handle = UIBuild.Box("Handle", sliderRect, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(64, 64));
        slider.handleRect = handle;
        UIBuild.Image(handle, Color.white, Pic("UI/Controls/SliderHandle"));
        manager._MasterVolumeSlider = slider;
        manager._MasterVolumeText = UIBuild.Label(UIBuild.Rect("MasterVolumeText", root, new Vector2(0.8f, 0.56f), new Vector2(0.94f, 0.67f)), "", 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);

        // The last numbers are the rows' centres. Each row reaches 0.055 either way, so music
        // takes 0.445 to 0.555 and effects 0.33 to 0.44, ending where the typing row starts. A
        // taller row would overlap its neighbours.
        VolumeRow(root, "MusicVolume", T(LocalizationID.MusicVolume), 0.5f, VolumeChannel.Music);
        VolumeRow(root, "EffectsVolume", T(LocalizationID.EffectsVolume), 0.385f, VolumeChannel.Effects);

        // Typing speed.
        UIBuild.Label(UIBuild.Rect("TypingWord", root, new Vector2(0.08f, 0.21f), new Vector2(0.4f, 0.33f)), T(LocalizationID.TextSpeed), 38, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        typingText = UIBuild.Label(UIBuild.Rect("TypingSpeedText", root, new Vector2(0.5f, 0.21f), new Vector2(0.82f, 0.33f)), "", 38, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The dialogue manager is looked up anew on each press, and the press is ignored when none
        // is found.
        StepButtons(root, 0.27f, () => GameServices.Find<DialogManager>()?.ChangeTypingSpeed(false), () => GameServices.Find<DialogManager>()?.ChangeTypingSpeed(true));

        TextButton("Credits", root, new Vector2(0.5f, 0.1f), new Vector2(300, 96), "Blue", T(LocalizationID.Credits), () => buttons.DisplayCredits(true));
        // The desktop page is built on the canvas, not inside this panel; only its opener is given
        // the panel's root.
        DesktopSettingsPage.AddOpener(root, DesktopSettingsPage.Build(canvas));
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>A row of the settings: the word, a slider for the music or the effects volume, and its value.</summary>
    private static void VolumeRow(Transform root, string name, string word, float y, VolumeChannel channel)
    {
        UIBuild.Label(UIBuild.Rect(name + "Word", root, new Vector2(0.08f, y - 0.055f), new Vector2(0.4f, y + 0.055f)), word, 34, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var track = UIBuild.Rect(name, root, new Vector2(0.44f, y - 0.025f), new Vector2(0.78f, y + 0.025f));
        UIBuild.Image(track, Color.white, Pic("UI/Controls/SliderTrack"), raycastTarget: true);
        // Same build as the master slider, with a smaller handle of 54 and the track 0.025 either
        // side of y.
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = UIBuild.Rect("Fill", track, Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        slider.fillRect = fill;
        UIBuild.Image(fill, Color.white, Pic("UI/Controls/SliderFill"));
        var handle = UIBuild.Box("Handle", track, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(54, 54));
        slider.handleRect = handle;
        UIBuild.Image(handle, Color.white, Pic("UI/Controls/SliderHandle"));
        var control = track.gameObject.AddComponent<VolumeSlider>();
        // The channel is all that tells the two rows apart in behaviour; the component gets its
        // slider and value label here, and needs no reference on the manager.
        control.Channel = channel;
        control._Slider = slider;
        control._ValueText = UIBuild.Label(UIBuild.Rect(name + "Text", root, new Vector2(0.8f, y - 0.055f), new Vector2(0.94f, y + 0.055f)), "", 32, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    /// <summary>
    /// The arrows are anchored at 0.5 and 0.82, the two edges of the value labels in the language
    /// and typing rows, and pushed 10 outwards. If those labels move, these anchors must follow.
    /// Each y should be the middle of its row, such as 0.27 for 0.21 to 0.33.
    /// </summary>
    private static void StepButtons(Transform root, float y, Action previous, Action next)
    {
        IconButton("Previous", root, new Vector2(0.5f, y), new Vector2(-10, 0), 72, "Orange", "ArrowLeft", null, previous);
        IconButton("Next", root, new Vector2(0.82f, y), new Vector2(10, 0), 72, "Orange", "ArrowRight", null, next);
    }
}
