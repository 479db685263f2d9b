using System.Numerics;
using System.Text;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.UI;

using Input = Rampart.Engine.Input.Input;
/// <summary>
/// The in-game log viewer: an overlay over the top half of the window with the last log lines and
/// their levels, toggled with F1, scrolled with the mouse wheel (or PageUp / PageDown). It works while
/// the game is paused. The game may switch it off (<see cref="LogViewerSwitch"/>). Its top right corner
/// tells what the last frame cost to draw: batches (draw calls) and the texture switches among them.
/// </summary>
public sealed class LogViewer : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F1;
    private const int VisibleLines = 22;

    private Text? _text;
    private Text? _drawCost;
    private BatchCount _shownCost = new(-1, -1);
    private GameObject? _panel;
    private int _scroll; // lines up from the newest
    private int _seenScroll = -1;
    private long _seenVersion = -1;
    private long _version;
    private readonly StringBuilder _builder = new();

    public bool IsOpen => _panel != null && _panel.activeSelf;

    /// <summary>Adds the viewer to a runtime: it lives across scenes and opens with F1.</summary>
    public static LogViewer Install(Runtime runtime)
    {
        if (runtime.TryGetService<LogViewer>() is { } existing && existing) return existing;
        var go = new GameObject("LogViewer");
        var rect = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        var viewer = go.AddComponent<LogViewer>();
        DontDestroyOnLoad(go);

        var panelGo = new GameObject("Panel");
        var panel = panelGo.AddComponent<RectTransform>();
        panel.SetParent(rect, false);
        panel.anchorMin = new Vector2(0, 0.5f);
        panel.anchorMax = Vector2.One;
        panel.offsetMin = Vector2.Zero;
        panel.offsetMax = Vector2.Zero;
        var bg = panelGo.AddComponent<Image>();
        bg.color = new Color(0.05f, 0.05f, 0.08f, 0.88f);
        bg.raycastTarget = true;

        var textGo = new GameObject("Lines");
        var textRect = textGo.AddComponent<RectTransform>();
        textRect.SetParent(panel, false);
        textRect.anchorMin = Vector2.Zero;
        textRect.anchorMax = Vector2.One;
        textRect.offsetMin = new Vector2(16, 10);
        textRect.offsetMax = new Vector2(-16, -10);
        var text = textGo.AddComponent<Text>();
        text.fontSize = 20;
        text.color = new Color(0.9f, 0.9f, 0.9f, 1f);
        text.alignment = TextAnchor.LowerLeft;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Truncate;
        text.raycastTarget = false;

        var costGo = new GameObject("DrawCost");
        var costRect = costGo.AddComponent<RectTransform>();
        costRect.SetParent(panel, false);
        costRect.anchorMin = new Vector2(0.5f, 1f);
        costRect.anchorMax = Vector2.One;
        costRect.offsetMin = new Vector2(0, -34);
        costRect.offsetMax = new Vector2(-16, -6);
        var cost = costGo.AddComponent<Text>();
        cost.fontSize = 20;
        cost.color = new Color(0.55f, 0.85f, 1f, 1f);
        cost.alignment = TextAnchor.UpperRight;
        cost.horizontalOverflow = HorizontalWrapMode.Overflow;
        cost.raycastTarget = false;

        viewer._text = text;
        viewer._drawCost = cost;
        viewer._panel = panelGo;
        panelGo.SetActive(false);
        runtime.SetService(viewer);
        runtime.Logger.Written += _ => Interlocked.Increment(ref viewer._version);
        return viewer;
    }

    public void Toggle()
    {
        if (_panel == null) return;
        var allowed = Runtime.Current?.TryGetService<LogViewerSwitch>()?.Enabled ?? true;
        _panel.SetActive(!_panel.activeSelf && allowed);
        _scroll = 0;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) Toggle();
        if (!IsOpen || _text == null) return;
        ShowDrawCost();
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0) _scroll += wheel > 0 ? 3 : -3;
        if (Input.GetKeyDown(KeyCode.PageUp)) _scroll += VisibleLines - 2;
        if (Input.GetKeyDown(KeyCode.PageDown)) _scroll -= VisibleLines - 2;

        var version = Interlocked.Read(ref _version);
        if (version == _seenVersion && _scroll == _seenScroll) return;
        var lines = (Runtime.Current?.Logger ?? Log.Process).Recent();
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, lines.Length - VisibleLines));
        _seenVersion = version;
        _seenScroll = _scroll;
        var end = lines.Length - _scroll;
        var start = Math.Max(0, end - VisibleLines);
        _builder.Clear();
        for (var i = start; i < end; i++)
        {
            var e = lines[i];
            var colour = e.Level switch { LogLevel.Error => "#FF7B7B", LogLevel.Warning => "#FFD36B", _ => "#C8D2DC" };
            if (_builder.Length > 0) _builder.Append('\n');
            _builder.Append("<color=").Append(colour).Append('>').Append(Escape(Logger.Format(e))).Append("</color>");
        }
        if (_scroll > 0) _builder.Append("\n<color=#8FA3B8>… ").Append(_scroll).Append(" newer lines below (wheel down)</color>");
        _text.text = _builder.ToString();
    }

    // The lists still hold the last frame's quads until this frame is drawn: counted as the drawer cuts them.
    private void ShowDrawCost()
    {
        if (_drawCost == null || Runtime.Current?.TryGetService<RenderFrame>() is not { } frame) return;
        var cost = DrawBatches.Count(frame);
        if (cost == _shownCost) return;
        _shownCost = cost;
        _drawCost.text = $"{cost.Batches} batches, {cost.TextureSwitches} texture switches a frame";
    }

    // Log lines are shown as they are: a '<' in a message must not start a tag.
    private static string Escape(string s) => s.Replace("<", "‹");
}
