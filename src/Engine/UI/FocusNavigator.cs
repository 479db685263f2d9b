using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Engine.UI;

/// <summary>
/// Playing the menus without a mouse: the arrow keys (or a gamepad's D-pad) and Tab move a visible focus
/// ring over the controls a click could reach now, in the layout's order (the first press takes the one
/// nearest the middle of the screen, where pop-ups stand); Return or Space (A) presses the
/// focused one as a click at its centre would; a slider under the ring takes Left and Right. What a click
/// cannot reach (a control under a pop-up's shade, outside its clip, hidden) is never focused. A press of
/// the mouse hides the ring; the next key brings it back. Esc is left to the screens (back).
/// </summary>
public sealed class FocusNavigator
{
    private readonly Runtime _runtime;
    private readonly UISystem _ui;
    private GameObject? _focused;
    /// <summary>Controls that had the ring when a pop-up covered them, the latest last: the ring goes back when the pop-up closes.</summary>
    private readonly List<GameObject> _covered = new();
    private bool _visible;
    private RectTransform? _ring;
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly List<(GameObject go, Vector2 centre, RectTransform rect)> _candidates = new();

    /// <summary>Returns true while the screen uses the arrow keys for itself (a battle being fought): the navigator then waits.</summary>
    public Func<bool>? Paused { get; set; }

    /// <summary>The control under the ring, or null.</summary>
    public GameObject? Focused => _visible && _focused != null && !_focused.IsDestroyed ? _focused : null;

    internal FocusNavigator(Runtime runtime, UISystem ui)
    {
        _runtime = runtime;
        _ui = ui;
    }

    /// <summary>The navigator of a runtime.</summary>
    public static FocusNavigator For(Runtime runtime) => UISystem.For(runtime).Navigator;

    /// <summary>Runs after the pointer events each frame.</summary>
    internal void Process()
    {
        var input = _runtime.Input;
        if (input.lastDevice == InputDevice.Mouse && HasPress(input)) Hide();
        if (_focused != null && (_focused.IsDestroyed || !Reachable(_focused)))
        {
            if (!_focused.IsDestroyed) { _covered.Remove(_focused); _covered.Add(_focused); if (_covered.Count > 8) _covered.RemoveAt(0); }
            _focused = null;
        }
        if (_focused == null && _visible) RestoreCovered();
        if (Paused?.Invoke() ?? false) { Hide(); return; }
        if (_ui.Events.isEditingText) { ShowRing(); return; }

        var shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        Vector2? direction = null;
        var tab = 0;
        if (input.GetKeyDown(KeyCode.UpArrow)) direction = new Vector2(0, 1);
        else if (input.GetKeyDown(KeyCode.DownArrow)) direction = new Vector2(0, -1);
        else if (input.GetKeyDown(KeyCode.LeftArrow)) direction = new Vector2(-1, 0);
        else if (input.GetKeyDown(KeyCode.RightArrow)) direction = new Vector2(1, 0);
        if (input.GetKeyDown(KeyCode.Tab)) tab = shift ? -1 : 1;
        var press = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space);

        if (direction != null || tab != 0)
        {
            var slider = Focused?.GetComponent<Slider>();
            if (slider != null && direction is { Y: 0 } d && slider.IsInteractable())
            {
                var span = slider.maxValue - slider.minValue;
                slider.value += d.X * (slider.wholeNumbers ? 1f : span * 0.05f);
            }
            else Move(direction, tab);
        }
        else if (press && Focused is { } target && target.GetComponent<Slider>() == null) Press(target);
        ShowRing();
    }

    /// <summary>The ring back on the latest covered control a click can reach again (a pop-up closed over it).</summary>
    private void RestoreCovered()
    {
        for (var i = _covered.Count - 1; i >= 0; i--)
        {
            var go = _covered[i];
            if (go.IsDestroyed) { _covered.RemoveAt(i); continue; }
            if (!Reachable(go)) continue;
            _covered.RemoveAt(i);
            _focused = go;
            return;
        }
    }

    private static bool HasPress(InputState input)
    {
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++) if (events[i].Kind == PointerEventKind.Down) return true;
        return false;
    }

    private void Hide()
    {
        _visible = false;
        if (_ring != null && !_ring.gameObject.IsDestroyed) _ring.gameObject.SetActive(false);
    }

    /// <summary>Moves the ring: the first control when none has it, else the next in reading order (Tab) or the nearest in the direction.</summary>
    public void Move(Vector2? direction, int tab)
    {
        Gather();
        if (_candidates.Count == 0) { _focused = null; return; }
        var current = _candidates.FindIndex(c => c.go == _focused);
        if (!_visible || current < 0)
        {
            // The first press: the control nearest the middle of the screen, where a pop-up stands.
            var middle = new Vector2(_runtime.ScreenWidth * 0.5f, _runtime.ScreenHeight * 0.5f);
            _focused = _candidates.OrderBy(c => Vector2.DistanceSquared(c.centre, middle)).First().go;
            _visible = true;
            return;
        }
        _visible = true;
        if (tab != 0)
        {
            _focused = _candidates[((current + tab) % _candidates.Count + _candidates.Count) % _candidates.Count].go;
            return;
        }
        // Neither a tab nor a direction: the ring stays where it is.
        if (direction is not { } dir) return;
        var from = _candidates[current].centre;
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var (go, centre, _) in _candidates)
        {
            if (go == _focused) continue;
            var delta = centre - from;
            var along = Vector2.Dot(delta, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(delta.X * dir.Y - delta.Y * dir.X);
            // Left and Right keep to what lies roughly that way: Left at a row's first control does not
            // jump to a button rows below that happens to sit a little to the left. Up and Down may go
            // sideways (from a corner button to the column below it).
            if (dir.Y == 0 && across > along * 3f) continue;
            var score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = go; }
        }
        if (best != null) _focused = best;
    }

    /// <summary>Presses a control as a click at its centre does (its down, up and click handlers).</summary>
    public void Press(GameObject target)
    {
        var rect = target.GetComponent<RectTransform>();
        var at = rect != null ? Centre(rect) : Vector2.Zero;
        _ui.Events.Click(target, at);
    }

    /// <summary>The controls a click could reach now, in reading order (rows from the top, then left to right).</summary>
    internal IReadOnlyList<GameObject> Reachable()
    {
        Gather();
        return _candidates.Select(c => c.go).ToList();
    }

    private void Gather()
    {
        _candidates.Clear();
        var seen = new HashSet<GameObject>();
        foreach (var behaviour in EngineObject.FindObjectsOfType<Behaviour>())
        {
            if (behaviour is not (IPointerClickHandler or Slider) || !behaviour.isActiveAndEnabled) continue;
            var go = behaviour.gameObject;
            if (!seen.Add(go)) continue;
            if (behaviour is Selectable s && !s.IsInteractable()) continue;
            var rect = go.GetComponent<RectTransform>();
            if (rect == null || !Reachable(go)) continue;
            _candidates.Add((go, Centre(rect), rect));
        }
        // Reading order: rows a third of a typical control's height apart, then left to right.
        const float row = 24f;
        _candidates.Sort((a, b) =>
        {
            var ya = MathF.Round(-a.centre.Y / row);
            var yb = MathF.Round(-b.centre.Y / row);
            return ya != yb ? ya.CompareTo(yb) : a.centre.X.CompareTo(b.centre.X);
        });
    }

    /// <summary>A click at the control's centre would land on it (nothing over it, inside the screen).</summary>
    private bool Reachable(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        var rect = go.GetComponent<RectTransform>();
        if (rect == null) return false;
        var centre = Centre(rect);
        if (centre.X < 0 || centre.Y < 0 || centre.X > _runtime.ScreenWidth || centre.Y > _runtime.ScreenHeight) return false;
        var hit = _ui.Raycast(centre)?.gameObject;
        if (hit == null) return false;
        for (var t = hit.transform; t != null; t = t.parent)
        {
            if (t.gameObject == go) return true;
            // Another control inside takes the click first.
            if (t.gameObject != hit && HasClick(t.gameObject)) return false;
        }
        return false;
    }

    private static bool HasClick(GameObject go)
    {
        foreach (var c in go._components) if (c is IPointerClickHandler or Slider && c is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    private Vector2 Centre(RectTransform rect)
    {
        rect.GetWorldCorners(_corners);
        return new Vector2((_corners[0].X + _corners[2].X) * 0.5f, (_corners[0].Y + _corners[2].Y) * 0.5f);
    }

    private void ShowRing()
    {
        var target = Focused;
        if (target == null) { if (_ring != null && !_ring.gameObject.IsDestroyed && _ring.gameObject.activeSelf) _ring.gameObject.SetActive(false); return; }
        var ring = EnsureRing();
        // Controls stand on the interface's rectangles; anything else has no place to ring.
        if (target.GetComponent<RectTransform>() is not { } rect) return;
        rect.GetWorldCorners(_corners);
        float left = MathF.Min(_corners[0].X, _corners[2].X), right = MathF.Max(_corners[0].X, _corners[2].X);
        float bottom = MathF.Min(_corners[0].Y, _corners[2].Y), top = MathF.Max(_corners[0].Y, _corners[2].Y);
        const float margin = 6f;
        ring.anchoredPosition = new Vector2((left + right) * 0.5f, (bottom + top) * 0.5f);
        ring.sizeDelta = new Vector2(right - left + margin * 2, top - bottom + margin * 2);
        if (!ring.gameObject.activeSelf) ring.gameObject.SetActive(true);
    }

    /// <summary>The ring: four gold bars on a canvas of its own over everything, in screen pixels.</summary>
    private RectTransform EnsureRing()
    {
        if (_ring != null && !_ring.gameObject.IsDestroyed) return _ring;
        var go = new GameObject("FocusRing");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 29900;
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        EngineObject.DontDestroyOnLoad(go);
        var ringGo = new GameObject("Ring");
        var ring = ringGo.AddComponent<RectTransform>();
        ring.SetParent(go.transform, false);
        ring.anchorMin = ring.anchorMax = Vector2.Zero;
        ring.pivot = new Vector2(0.5f, 0.5f);
        var gold = new Color(0.98f, 0.80f, 0.22f, 1f);
        var dark = new Color(0.16f, 0.10f, 0.05f, 0.9f);
        // A dark edge outside the gold, so the ring shows on light and dark panels alike.
        Bar(ring, "Outer", dark, 7, -3);
        Bar(ring, "Gold", gold, 5, 0);
        _ring = ring;
        return ring;
    }

    private static void Bar(RectTransform ring, string name, Color colour, float thickness, float outset)
    {
        void Side(string side, Vector2 min, Vector2 max, Vector2 offMin, Vector2 offMax)
        {
            var go = new GameObject(name + side);
            var rt = go.AddComponent<RectTransform>();
            rt.SetParent(ring, false);
            rt.anchorMin = min; rt.anchorMax = max;
            rt.offsetMin = offMin; rt.offsetMax = offMax;
            var image = go.AddComponent<Image>();
            image.color = colour;
            image.raycastTarget = false;
        }
        var o = -outset;
        Side("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(o, -thickness - o), new Vector2(-o, -o));
        Side("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(o, o), new Vector2(-o, thickness + o));
        Side("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(o, o), new Vector2(thickness + o, -o));
        Side("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-thickness - o, o), new Vector2(-o, -o));
    }
}
