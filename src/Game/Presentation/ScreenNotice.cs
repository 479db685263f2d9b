using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Hosting;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;

namespace Rampart.Game.Presentation;

/// <summary>
/// A short message over everything at the foot of the screen, for a few seconds of real time, in every
/// scene: where an F12 screenshot went, why a key cannot be given to an action.
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    public const float ShownSeconds = 5f;
    private GameObject? _panel;
    private Text? _text;
    private float _hideAt;

    /// <summary>The message now shown, or null.</summary>
    public string? Shown => _panel.IsAlive() && _panel.activeSelf ? _text?.text : null;

    /// <summary>The notice of the current run (made on first use), shown over every scene.</summary>
    public static ScreenNotice Install(Runtime runtime)
    {
        if (runtime.TryGetService<ScreenNotice>() is { } existing && existing) return existing;
        var canvas = UIBuild.Canvas("ScreenNotice", 29000);
        DontDestroyOnLoad(canvas.gameObject);
        var notice = canvas.gameObject.AddComponent<ScreenNotice>();
        var panel = UIBuild.Box("Panel", canvas.transform, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1500, 84));
        UIBuild.Image(panel, new Color(0.08f, 0.06f, 0.05f, 0.85f));
        var text = UIBuild.Label(UIBuild.Fill("Text", panel, 10), "", 30, UIBuild.Hex("#FFF3D6"), TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.FitInside(text, 16);
        notice._panel = panel.gameObject;
        notice._text = text;
        panel.gameObject.SetActive(false);
        runtime.SetService(notice);
        PlayerScreenshots.For(runtime).Taken += notice.OnScreenshot;
        return notice;
    }

    /// <summary>Shows a message for <see cref="ShownSeconds"/> (a later one replaces it).</summary>
    public static void Show(string message)
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        var notice = rt.TryGetService<ScreenNotice>();
        if (notice == null || !notice) { Log.Info("Notice: " + message); return; }
        notice.Display(message);
    }

    private void Display(string message)
    {
        if (_text.IsAlive()) _text.text = message;
        if (_panel.IsAlive()) _panel.SetActive(true);
        _hideAt = Time.unscaledTime + ShownSeconds;
    }

    private void OnScreenshot(string path, string? error)
    {
        if (!this) return;
        var text = error == null
            ? DesktopTexts.Get(DesktopTexts.ScreenshotSaved).Replace("##", path)
            : DesktopTexts.Get(DesktopTexts.ScreenshotFailed).Replace("##", Path.GetDirectoryName(path) ?? path);
        if (text.Length == 0) text = error == null ? "Screenshot saved: " + path : "Couldn't save the screenshot: " + error;
        Display(text);
    }

    protected override void Update()
    {
        if (_panel.IsAlive() && _panel.activeSelf && Time.unscaledTime >= _hideAt) _panel.SetActive(false);
    }
}
