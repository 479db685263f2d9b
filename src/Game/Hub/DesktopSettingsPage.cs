using System.Globalization;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// The settings panel's desktop page: window size, full screen, vertical sync, frame-rate cap, text size,
/// screen shake, colour-blind-safe colours and the battle's speed, with "reset to defaults"; and its keys
/// page, where each battle action can be given another key. Every change applies at once and is kept in
/// settings.json (<see cref="GameSettings.Commit"/>).
/// </summary>
public sealed class DesktopSettingsPage : Behaviour
{
    /// <summary>The 16:9 window sizes offered, those that fit the screen.</summary>
    public static readonly (int w, int h)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3200, 1800), (3840, 2160)];

    private sealed class Row
    {
        public string LabelKey = "";
        public Text? Label, Value;
        public Func<string> Show = () => "";
        public Action<int>? Step;
        public GameObject? Root;
    }

    private readonly List<Row> _displayRows = new(), _keyRows = new();
    private GameObject? _displayView, _keysView;
    private Text? _title, _reset, _back, _keysButton, _hint;
    private Language? _shownLanguage;
    private GameAction? _capturing;
    private int _captureFrame = -1;

    // The run's page, kept among its services: runs side by side each have their own.
    private sealed class Slot { public DesktopSettingsPage? Page; }

    /// <summary>The page of the current run's scene, if built.</summary>
    public static DesktopSettingsPage? Current => Runtime.Current?.TryGetService<Slot>()?.Page is { } page && page ? page : null;

    public bool IsOpen => gameObject.activeSelf;
    public bool ShowsKeys => _keysView.IsAlive() && _keysView.activeSelf;
    /// <summary>The action waiting for its new key, if any.</summary>
    public GameAction? Capturing => _capturing;

    private static GameSettings Settings => GameSettings.Current;
    private static string T(string key) => DesktopTexts.Get(key);

    protected override void Awake()
    {
        if (Runtime.Current is not { } run) return;
        var slot = run.TryGetService<Slot>();
        if (slot == null) { slot = new Slot(); run.SetService(slot); }
        slot.Page = this;
    }

    protected override void OnDestroy()
    {
        if (Runtime.Current?.TryGetService<Slot>() is { } slot && ReferenceEquals(slot.Page, this)) slot.Page = null;
    }

    protected override void OnEnable()
    {
        // The window may have been switched with F11 since: the page shows what is on screen.
        if (Runtime.Current?.Host is { } host) Settings.FullScreen = host.FullScreen;
        _capturing = null;
        Refresh();
    }

    /// <summary>Esc on the hub: the keys page goes back to the desktop page, the desktop page closes. True when it took the key.</summary>
    public static bool CloseIfOpen()
    {
        var page = Current;
        if (page == null || !page || !page.IsOpen) return false;
        if (page._capturing != null) { page._capturing = null; page.Refresh(); return true; }
        if (page.ShowsKeys) { page.ShowKeys(false); return true; }
        page.Close();
        return true;
    }

    public void Open() { gameObject.SetActive(true); ShowKeys(false); }
    public void Close() { _capturing = null; gameObject.SetActive(false); }

    public void ShowKeys(bool keys)
    {
        _capturing = null;
        if (_displayView.IsAlive()) _displayView.SetActive(!keys);
        if (_keysView.IsAlive()) _keysView.SetActive(keys);
        Refresh();
    }

    /// <summary>Everything on the desktop page back to how the game comes (the keys page: every key back to its default).</summary>
    public void ResetToDefaults()
    {
        if (ShowsKeys) KeyBindings.ResetAll(Settings);
        else
        {
            Settings.ResetDesktopPage();
            if (GameServices.Data is { ShowAimMarker: false }) ToggleAimMarker();
        }
        Settings.Commit();
        Refresh();
    }

    private void Refresh()
    {
        var loc = GameServices.Localization;
        _shownLanguage = loc?.Language;
        if (_title.IsAlive()) _title.text = T(ShowsKeys ? DesktopTexts.KeysPage : DesktopTexts.DesktopPage);
        if (_reset.IsAlive()) _reset.text = T(DesktopTexts.ResetDefaults);
        if (_back.IsAlive()) _back.text = T(DesktopTexts.Back);
        if (_keysButton.IsAlive()) _keysButton.text = T(DesktopTexts.KeysPage);
        if (_hint.IsAlive()) _hint.text = _capturing is { } a ? T(DesktopTexts.PressAKey).Replace("##", T(DesktopTexts.ActionKey(a))) : "";
        foreach (var row in _displayRows.Concat(_keyRows))
        {
            if (row.Label.IsAlive()) row.Label.text = T(row.LabelKey);
            if (row.Value.IsAlive()) row.Value.text = row.Show();
        }
    }

    protected override void Update()
    {
        if (GameServices.Localization?.Language != _shownLanguage) Refresh();
        // The key that pressed the row's button (Return, Space) is not the new key: the next one is.
        if (_capturing is { } action && Input.anyKeyDown && Time.frameCount != _captureFrame) Capture(action);
    }

    private void Capture(GameAction action)
    {
        KeyCode? pressed = null;
        foreach (var key in Enum.GetValues<KeyCode>())
            if (key != KeyCode.None && Input.GetKeyDown(key)) { pressed = key; break; }
        if (pressed == null) return; // a mouse press: still waiting
        _capturing = null;
        if (pressed == KeyCode.Escape) { Refresh(); return; }
        var refusal = KeyBindings.Rebind(action, pressed.Value, Settings, out var holder);
        switch (refusal)
        {
            case KeyBindings.Refusal.None:
                Settings.Commit();
                break;
            case KeyBindings.Refusal.Reserved:
                ScreenNotice.Show(T(DesktopTexts.KeyReserved).Replace("##", DesktopTexts.KeyName(pressed.Value)));
                break;
            case KeyBindings.Refusal.TakenByAnother:
                ScreenNotice.Show(T(DesktopTexts.KeyTaken).Replace("##", DesktopTexts.KeyName(pressed.Value)).Replace("@@", T(DesktopTexts.ActionKey(holder!.Value))));
                break;
        }
        Refresh();
    }

    /// <summary>Starts waiting for the key of an action (the next key pressed; Esc keeps the old one).</summary>
    public void BeginCapture(GameAction action) { _capturing = action; _captureFrame = Time.frameCount; Refresh(); }

    // ---- what each row shows and does --------------------------------------------------------------

    private static string OnOff(bool on) => T(on ? DesktopTexts.On : DesktopTexts.Off);

    private static void ToggleAimMarker()
    {
        if (GameServices.Data is not { } data) return;
        data.ShowAimMarker = !data.ShowAimMarker;
        data.SavePlayerData();
    }

    /// <summary>The sizes of <see cref="WindowSizes"/> that fit a screen of this size (the smallest always).</summary>
    public static IReadOnlyList<(int w, int h)> SizesFor((int width, int height) monitor)
    {
        var fit = WindowSizes.Where(s => s.w <= monitor.width && s.h <= monitor.height).ToList();
        if (fit.Count == 0) fit.Add(WindowSizes[0]);
        return fit;
    }

    private static IReadOnlyList<(int w, int h)> Sizes() => SizesFor(Runtime.Current?.Host?.MonitorSize ?? (1920, 1080));

    private static void StepSize(int step)
    {
        var s = Settings;
        var sizes = Sizes();
        var at = -1;
        for (var i = 0; i < sizes.Count; i++) if (sizes[i].w == s.WindowWidth && sizes[i].h == s.WindowHeight) at = i;
        // A size of its own (dragged) steps to the nearest offered one.
        if (at < 0) at = step > 0 ? sizes.Count(z => z.w < s.WindowWidth) - 1 : sizes.Count(z => z.w <= s.WindowWidth);
        var next = sizes[Math.Clamp(at + step, 0, sizes.Count - 1)];
        s.WindowWidth = next.w;
        s.WindowHeight = next.h;
    }

    private static T2 Cycle<T2>(IReadOnlyList<T2> values, T2 now, int step)
    {
        var at = Math.Max(0, values.ToList().IndexOf(now));
        return values[((at + step) % values.Count + values.Count) % values.Count];
    }

    private void BuildDisplayRows(RectTransform view)
    {
        AddRow(view, _displayRows, DesktopTexts.WindowSize, () => $"{Settings.WindowWidth} × {Settings.WindowHeight}", StepSize);
        AddRow(view, _displayRows, DesktopTexts.FullScreen, () => OnOff(Settings.FullScreen), _ => Settings.FullScreen = !Settings.FullScreen);
        AddRow(view, _displayRows, DesktopTexts.VSync, () => OnOff(Settings.VSync), _ => Settings.VSync = !Settings.VSync);
        AddRow(view, _displayRows, DesktopTexts.FrameRateCap,
            () => Settings.FrameRateCap == 0 ? T(DesktopTexts.NoCap) : Settings.FrameRateCap.ToString(CultureInfo.InvariantCulture),
            step => Settings.FrameRateCap = Cycle(GameSettings.FrameRateCaps, Settings.FrameRateCap, step));
        AddRow(view, _displayRows, DesktopTexts.TextSize, () => Settings.TextScale.ToString(CultureInfo.InvariantCulture) + " %",
            step => Settings.TextScale = Cycle(GameSettings.TextScales, Settings.TextScale, step));
        AddRow(view, _displayRows, DesktopTexts.ScreenShake, () => OnOff(Settings.ScreenShake), _ => Settings.ScreenShake = !Settings.ScreenShake);
        AddRow(view, _displayRows, DesktopTexts.ColourBlind, () => OnOff(Settings.ColourBlindSafe), _ => Settings.ColourBlindSafe = !Settings.ColourBlindSafe);
        AddRow(view, _displayRows, DesktopTexts.BattleSpeed, () => "x" + Settings.BattleSpeed.ToString(CultureInfo.InvariantCulture),
            step => Settings.BattleSpeed = Cycle([1, 2, 3], Settings.BattleSpeed, step));
        // The reticle on the aimed point while the button is held: the player's choice, kept in the profile.
        AddRow(view, _displayRows, DesktopTexts.AimMarker, () => OnOff(GameServices.Data?.ShowAimMarker ?? true), _ => ToggleAimMarker());
    }

    private void BuildKeyRows(RectTransform view)
    {
        foreach (var action in Enum.GetValues<GameAction>())
        {
            var a = action;
            AddRow(view, _keyRows, DesktopTexts.ActionKey(a),
                () => _capturing == a ? "…" : DesktopTexts.KeyName(KeyBindings.KeyOf(a)), null, () => BeginCapture(a));
        }
    }

    private static readonly Color Ink = UIBuild.Hex("#3B2A1A"), Cream = UIBuild.Hex("#FFF3D6");
    private const float RowHeight = 0.072f, FirstRow = 0.82f;

    /// <summary>A row: its name on the left; on the right its value between "previous" and "next", or a value to press.</summary>
    private void AddRow(RectTransform view, List<Row> rows, string labelKey, Func<string> show, Action<int>? step, Action? press = null)
    {
        var y = FirstRow - rows.Count * RowHeight;
        var root = UIBuild.Rect("Row_" + labelKey, view, new Vector2(0.06f, y - RowHeight * 0.45f), new Vector2(0.94f, y + RowHeight * 0.45f));
        var row = new Row { LabelKey = labelKey, Show = show, Step = step, Root = root.gameObject };
        row.Label = UIBuild.Label(UIBuild.Rect("Label", root, Vector2.Zero, new Vector2(0.5f, 1)), "", 32, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        UIBuild.FitInside(row.Label, 18);
        if (press != null)
        {
            var box = UIBuild.Rect("Value", root, new Vector2(0.56f, 0.05f), new Vector2(0.94f, 0.95f));
            UIBuild.Button(box, "", Color.white, Cream, 30, () => { press(); }, UIBuild.Picture("UI/Buttons/Button_Blue"));
            row.Value = box.Find("Label")?.GetComponent<Text>();
        }
        else
        {
            Arrow(root, "Previous", new Vector2(0.56f, 0.5f), "ArrowLeft", () => Change(row, -1));
            row.Value = UIBuild.Label(UIBuild.Rect("Value", root, new Vector2(0.61f, 0), new Vector2(0.89f, 1)), "", 32, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            Arrow(root, "Next", new Vector2(0.94f, 0.5f), "ArrowRight", () => Change(row, +1));
        }
        if (row.Value.IsAlive()) UIBuild.FitInside(row.Value, 18);
        rows.Add(row);
    }

    private void Change(Row row, int step)
    {
        row.Step?.Invoke(step);
        Settings.Commit();
        Refresh();
    }

    private static void Arrow(Transform parent, string name, Vector2 anchor, string icon, Action onClick)
    {
        var rect = UIBuild.Box(name, parent, anchor, Vector2.Zero, new Vector2(64, 64));
        UIBuild.Button(rect, "", Color.white, Cream, 30, onClick, UIBuild.Picture("UI/Buttons/Round_Orange"));
        UIBuild.Image(UIBuild.Fill("Icon", rect, 14), Color.white, UIBuild.Picture("UI/Icons/" + icon)).preserveAspect = true;
    }

    private static Text CaptionButton(Transform parent, string name, Vector2 anchor, Vector2 size, string colour, Action onClick)
    {
        var rect = UIBuild.Box(name, parent, anchor, Vector2.Zero, size);
        UIBuild.Button(rect, "", Color.white, Cream, 34, onClick, UIBuild.Picture("UI/Buttons/Button_" + colour));
        var label = rect.Find("Label")!.GetComponent<Text>()!;
        UIBuild.FitInside(label, 18);
        return label;
    }

    /// <summary>Builds the page over <paramref name="canvas"/>, hidden.</summary>
    public static DesktopSettingsPage Build(Transform canvas)
    {
        var shade = UIBuild.Fill("DesktopSettings", canvas);
        UIBuild.Image(shade, new Color(0, 0, 0, 0.55f), raycastTarget: true);
        var page = shade.gameObject.AddComponent<DesktopSettingsPage>();
        var panel = UIBuild.Box("Panel", shade, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1100, 900));
        UIBuild.Image(panel, Color.white, UIBuild.Picture("UI/Panels/Settings"), raycastTarget: true);
        page._title = UIBuild.Label(UIBuild.Rect("Title", panel, new Vector2(0.2f, 0.9f), new Vector2(0.8f, 0.99f)), "", 46, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.FitInside(page._title, 24);

        var display = UIBuild.Fill("DisplayView", panel);
        page._displayView = display.gameObject;
        page.BuildDisplayRows(display);
        page._keysButton = CaptionButton(display, "Keys", new Vector2(0.5f, FirstRow - page._displayRows.Count * RowHeight - 0.015f), new Vector2(420, 78), "Blue", () => page.ShowKeys(true));

        var keys = UIBuild.Fill("KeysView", panel);
        page._keysView = keys.gameObject;
        page.BuildKeyRows(keys);
        page._hint = UIBuild.Label(UIBuild.Rect("Hint", keys, new Vector2(0.06f, 0.115f), new Vector2(0.94f, 0.158f)), "", 28, Ink, TextAnchor.MiddleCenter, FontStyle.Italic);
        UIBuild.FitInside(page._hint, 16);
        keys.gameObject.SetActive(false);

        page._reset = CaptionButton(panel, "Reset", new Vector2(0.3f, 0.062f), new Vector2(420, 80), "Orange", page.ResetToDefaults);
        page._back = CaptionButton(panel, "Back", new Vector2(0.7f, 0.062f), new Vector2(420, 80), "Green", () => { if (!CloseIfOpen()) page.Close(); });
        shade.gameObject.SetActive(false);
        return page;
    }

    /// <summary>The settings panel's button that opens the page (in its top-left corner, across from Close).</summary>
    public static void AddOpener(Transform settingsPanel, DesktopSettingsPage page)
    {
        var rect = UIBuild.Box("DesktopPage", settingsPanel, new Vector2(0, 1), new Vector2(40, -40), new Vector2(90, 90));
        UIBuild.Button(rect, "", Color.white, Cream, 30, page.Open, UIBuild.Picture("UI/Buttons/Round_Blue"));
        UIBuild.Image(UIBuild.Fill("Icon", rect, 18), Color.white, UIBuild.Picture("UI/Icons/Settings")).preserveAspect = true;
    }
}
