using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.UI;

/// <summary>
/// The interface's part of every frame, one per runtime: at the start of the frame it hands the pointer
/// events to the <see cref="EventSystem"/>; when the frame is drawn it fits the canvases to the window,
/// runs the layouts that changed, and adds every visible graphic's quads to <see cref="RenderFrame.Screen"/>
/// in hierarchy order (later siblings on top, canvases by sorting order), clipped by their masks.
/// It owns the screen list: it clears it before adding; other screen drawers add theirs afterwards.
/// </summary>
internal sealed class UISystem
{
    /// <summary>Draw order among the frame's draw systems: after the world.</summary>
    public const int DrawOrder = 100;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<ILayoutController> _controllers = new();
    private readonly List<ILayoutController> _ordered = new();
    private readonly List<int> _depths = new();
    private bool _controllersOrderDirty = true;
    private int _seenLayoutVersion = -1;

    internal struct Target
    {
        public Graphic graphic;
        public ClipRect clip;
        public bool clipped;
        public Matrix3x2 worldToScreen;
    }

    private Target[] _targets = new Target[64];
    private int _targetCount;
    private int _sequence;
    private Matrix3x2 _worldToScreen = Matrix3x2.Identity;
    // Texts held back while canvases that draw their texts after their pictures are visited.
    private DrawQuad[] _heldTexts = new DrawQuad[64];
    private int _heldCount;
    private bool _holdTexts;

    public EventSystem Events { get; }

    private static readonly (float, float, float, float) DefaultView = new RenderFrame().View;

    private UISystem(Runtime runtime)
    {
        _runtime = runtime;
        Events = new EventSystem(runtime, this);
        Navigator = new FocusNavigator(runtime, this);
        runtime.AddSystem(FramePhase.EarlyUpdate, Events.Process, -100);
        runtime.AddSystem(FramePhase.EarlyUpdate, Navigator.Process, -99);
        runtime.AddSystem(FramePhase.Draw, Draw, DrawOrder);
    }

    /// <summary>The player's interface text size: 1 (100 %), 1.25 or 1.5; labels grow as far as their boxes allow.</summary>
    public float TextScale { get => _textScale; set => _textScale = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.5f, 2f); }
    private float _textScale = 1f;

    /// <summary>The keyboard's and gamepad's way through the menus.</summary>
    public FocusNavigator Navigator { get; }

    public static UISystem For(Runtime runtime) => runtime.GetOrAddService(static r => new UISystem(r));

    public void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    public void Unregister(Canvas c) => _canvases.Remove(c);
    public void Register(ILayoutController c) { if (!_controllers.Contains(c)) { _controllers.Add(c); _controllersOrderDirty = true; LayoutChanges.Bump(); } }
    public void Unregister(ILayoutController c) { if (_controllers.Remove(c)) { _controllersOrderDirty = true; LayoutChanges.Bump(); } }

    /// <summary>The graphics that received presses in the last drawn frame, bottom first.</summary>
    internal ReadOnlySpan<Target> Targets => new(_targets, 0, _targetCount);

    /// <summary>Fits canvases and runs layouts now.</summary>
    public void UpdateLayout(bool force)
    {
        var view = _runtime.TryGetService<RenderFrame>()?.View ?? DefaultView;
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].isActiveAndEnabled) _canvases[i].UpdateScale(_runtime.ScreenWidth, _runtime.ScreenHeight, view);
        var changed = force || LayoutChanges.Version != _seenLayoutVersion;
        if (!changed)
            for (var i = 0; i < _controllers.Count; i++)
                if (_controllers[i].ChildrenChanged()) { changed = true; break; }
        if (!changed) return;
        if (_controllersOrderDirty) OrderControllers();
        // Twice: a rectangle that fits its content may move the layout around it.
        for (var pass = 0; pass < 2; pass++) LayoutPass();
        for (var i = 0; i < _controllers.Count; i++) _controllers[i].RememberChildren();
        _seenLayoutVersion = LayoutChanges.Version;
    }

    private void LayoutPass()
    {
        // Sizes wanted are gathered from the leaves up, then handed out from the top down; across, then along.
        for (var i = _ordered.Count - 1; i >= 0; i--) if (_ordered[i].isActive) _ordered[i].CalculateLayoutInputHorizontal();
        for (var i = 0; i < _ordered.Count; i++) if (_ordered[i].isActive) _ordered[i].SetLayoutHorizontal();
        for (var i = _ordered.Count - 1; i >= 0; i--) if (_ordered[i].isActive) _ordered[i].CalculateLayoutInputVertical();
        for (var i = 0; i < _ordered.Count; i++) if (_ordered[i].isActive) _ordered[i].SetLayoutVertical();
    }

    private void OrderControllers()
    {
        _controllersOrderDirty = false;
        _ordered.Clear(); _depths.Clear();
        foreach (var c in _controllers)
        {
            // A rectangle fits itself before its own children are laid out in it.
            var d = c is ContentSizeFitter ? 0 : 1;
            for (var t = c.transform.parent; t != null; t = t.parent) d += 2;
            var at = _ordered.Count;
            while (at > 0 && _depths[at - 1] > d) at--;
            _ordered.Insert(at, c); _depths.Insert(at, d);
        }
    }

    internal void Draw()
    {
        var frame = _runtime.TryGetService<RenderFrame>();
        if (frame == null) { frame = new RenderFrame(); _runtime.SetService(frame); }
        var list = frame.Screen;
        list.Clear();
        _targetCount = 0;
        _sequence = 0;
        UpdateLayout(force: false);
        // Canvases by sorting order, then in the order they were made (insertion sort: no allocation).
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        var udt = _runtime.Time.unscaledDeltaTime;
        var sdt = _runtime.Time.deltaTime;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            if (_heldCount > 0 && (!c.textsAfterPictures || c.sortingOrder != _heldSorting)) AddHeldTexts(list, _heldSorting);
            _holdTexts = c.textsAfterPictures;
            _heldSorting = c.sortingOrder;
            _worldToScreen = c.WorldToScreen;
            Visit(list, c.transform, c.sortingOrder, 1f, -1, default, false, udt, sdt);
        }
        AddHeldTexts(list, _heldSorting);
        _holdTexts = false;
    }

    private int _heldSorting;

    private void AddHeldTexts(DrawList list, int sorting)
    {
        for (var i = 0; i < _heldCount; i++)
        {
            ref var q = ref _heldTexts[i];
            q.SortKey = DrawList.Key(0, Math.Clamp(sorting, -0x7FFFFF, 0x7FFFFF), _sequence++);
            list.Add(q);
            q.Texture = null;
        }
        _heldCount = 0;
    }

    private static int Compare(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a._order.CompareTo(b._order);

    private void Visit(DrawList list, Transform t, int sorting, float alpha, int clipIndex, ClipRect clip, bool clipped, float udt, float sdt)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (t is RectTransform rt) rt.EnsureApplied();
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.isActiveAndEnabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }
        var mask = go.GetComponent<RectMask2D>();
        var showOwn = true;
        if (mask != null && mask.isActiveAndEnabled && t is RectTransform mrt)
        {
            var b = mrt.ScreenBounds(_worldToScreen);
            var r = new ClipRect(b.xMin, b.yMin, b.xMax, b.yMax);
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
            clipIndex = list.AddClip(clip);
            if (mask is Mask m && !m.showMaskGraphic) showOwn = false;
        }
        var holdHere = !_holdTexts && go.GetComponent<TextsAfterPictures>() is { isActiveAndEnabled: true };
        if (holdHere) _holdTexts = true;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.isActiveAndEnabled)
        {
            g.AdvanceTint(udt, sdt);
            var quads = g.PrepareScreenQuads(_worldToScreen, out var bounds);
            var visible = !clipped || (bounds.xMax > clip.Left && bounds.xMin < clip.Right && bounds.yMax > clip.Bottom && bounds.yMin < clip.Top && clip.Right > clip.Left && clip.Top > clip.Bottom);
            if (visible && showOwn && alpha > 0f)
            {
                var hold = _holdTexts && g is Text;
                for (var i = 0; i < quads.Length; i++)
                {
                    var q = quads[i];
                    q.Color = g.DrawColor(i, alpha);
                    if (q.Color.a <= 0f) continue;
                    q.Clip = clipped ? clipIndex : -1;
                    if (hold)
                    {
                        if (_heldCount == _heldTexts.Length) Array.Resize(ref _heldTexts, _heldCount * 2);
                        _heldTexts[_heldCount++] = q;
                        continue;
                    }
                    q.SortKey = DrawList.Key(0, Math.Clamp(sorting, -0x7FFFFF, 0x7FFFFF), _sequence++);
                    list.Add(q);
                }
            }
            // Every graphic drawn is a candidate; whether it receives presses is read at the press, so a
            // switch made since the last frame counts at once.
            if (visible || quads.Length == 0)
            {
                if (_targetCount == _targets.Length) Array.Resize(ref _targets, _targetCount * 2);
                _targets[_targetCount++] = new Target { graphic = g, clip = clip, clipped = clipped, worldToScreen = _worldToScreen };
            }
        }
        for (var i = 0; i < t.childCount; i++) Visit(list, t.GetChild(i), sorting, alpha, clipIndex, clip, clipped, udt, sdt);
        if (holdHere)
        {
            AddHeldTexts(list, sorting);
            _holdTexts = false;
        }
    }

    /// <summary>False when a canvas group above lets presses through.</summary>
    private static bool GroupsBlock(Transform start)
    {
        for (Transform? t = start; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>The topmost graphic that receives presses at this screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = _targetCount - 1; i >= 0; i--)
        {
            ref var t = ref _targets[i];
            var g = t.graphic;
            if (g.IsDestroyed || !g.isActiveAndEnabled || !g.raycastTarget) continue;
            if (t.clipped && !t.clip.Contains(screenPoint)) continue;
            var grt = g.rectTransform;
            if (!grt.ContainsScreenPoint(screenPoint, grt.localToWorldMatrix * t.worldToScreen)) continue;
            if (!g.IsRaycastLocationValid(screenPoint)) continue;
            if (!GroupsBlock(g.transform)) continue;
            return g;
        }
        return null;
    }
}
