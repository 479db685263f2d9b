/*
 * Works out sizes and places for rows, columns and self-sizing rectangles. Components report
 * wishes through ILayoutElement, and LayoutUtility merges those on one object into a single number
 * per axis and kind. Groups and fitters register with UISystem while enabled. For each axis a
 * group must run its Calculate step before its Set step, since the first collects the children and
 * totals that the second shares out. A nested group reports the totals of its last calculation, so
 * it has to be calculated before its parent. Axis 0 is horizontal and axis 1 vertical throughout.
 */
using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.UI;

/// <summary>Sizes a component would like its rectangle to have; -1 means "no opinion".</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
}

/// <summary>A component that sets rectangles (its own or its children's) from the sizes they want.</summary>
public interface ILayoutController
{
    Transform transform { get; }
    bool isActive { get; }
    /// <summary>
    /// Gathers wishes without moving anything; SetLayoutHorizontal then uses them to write
    /// rectangles.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void SetLayoutHorizontal();
    void CalculateLayoutInputVertical();
    void SetLayoutVertical();
    /// <summary>True when children were added, removed, shown or hidden since the last layout.</summary>
    bool ChildrenChanged();
    /// <summary>
    /// Stores the present state of the children, which ChildrenChanged compares against later.
    /// </summary>
    void RememberChildren();
}

/// <summary>Overrides the sizes a rectangle reports to layouts; -1 leaves a value to the other components.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    private bool _ignore;
    /// <summary>
    /// Like the other setters here, it reports a layout change even if the value is the same.
    /// </summary>
    public bool ignoreLayout { get => _ignore; set { _ignore = value; LayoutChanges.Bump(); } }
    public float minWidth { get => _minW; set { _minW = value; LayoutChanges.Bump(); } }
    public float minHeight { get => _minH; set { _minH = value; LayoutChanges.Bump(); } }
    public float preferredWidth { get => _prefW; set { _prefW = value; LayoutChanges.Bump(); } }
    public float preferredHeight { get => _prefH; set { _prefH = value; LayoutChanges.Bump(); } }
    public float flexibleWidth { get => _flexW; set { _flexW = value; LayoutChanges.Bump(); } }
    public float flexibleHeight { get => _flexH; set { _flexH = value; LayoutChanges.Bump(); } }
    protected override void OnEnable() => LayoutChanges.Bump();
    protected override void OnDisable() => LayoutChanges.Bump();
}

/// <summary>Reads the sizes a rectangle wants from the components on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    /// <summary>
    /// The preferred size is never below the minimum: a minimum of 100 with a preference of 80
    /// gives 100. Groups rely on this when they blend from one to the other.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);

    /// <summary>
    /// Takes the largest wish among the enabled components, but a LayoutElement with a value of 0
    /// or more replaces it wherever it stands in the list. A label wanting 120 beside a
    /// LayoutElement saying 80 gives 80. If nobody has an opinion the answer is 0.
    /// </summary>
    private static float Get(RectTransform rt, int axis, int kind)
    {
        var go = rt.gameObject;
        float best = kind == 2 ? 0 : 0;
        var overridden = false;
        foreach (var c in go._components)
        {
            if (c is not ILayoutElement e || c is not Behaviour b || !b.isActiveAndEnabled) continue;
            var v = (axis, kind) switch
            {
                (0, 0) => e.minWidth, (0, 1) => e.preferredWidth, (0, _) => e.flexibleWidth,
                (_, 0) => e.minHeight, (_, 1) => e.preferredHeight, _ => e.flexibleHeight,
            };
            // Negative means no opinion, so a LayoutElement left at -1 lets the others decide.
            if (v < 0) continue;
            if (c is LayoutElement) { best = v; overridden = true; continue; }
            if (!overridden && v > best) best = v;
        }
        return best;
    }

    /// <summary>
    /// A disabled LayoutElement does not count, so its rectangle takes part in the layout again.
    /// </summary>
    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return le != null && le.isActiveAndEnabled && le.ignoreLayout;
    }
}

/// <summary>Base of the row and column layouts: padding, spacing, alignment, which sizes it controls.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private RectOffset _padding = new();
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _controlWidth, _controlHeight, _expandWidth = true, _expandHeight = true, _reverse;

    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); LayoutChanges.Bump(); } }
    public float spacing { get => _spacing; set { _spacing = value; LayoutChanges.Bump(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; LayoutChanges.Bump(); } }
    public bool childControlWidth { get => _controlWidth; set { _controlWidth = value; LayoutChanges.Bump(); } }
    public bool childControlHeight { get => _controlHeight; set { _controlHeight = value; LayoutChanges.Bump(); } }
    public bool childForceExpandWidth { get => _expandWidth; set { _expandWidth = value; LayoutChanges.Bump(); } }
    public bool childForceExpandHeight { get => _expandHeight; set { _expandHeight = value; LayoutChanges.Bump(); } }
    public bool reverseArrangement { get => _reverse; set { _reverse = value; LayoutChanges.Bump(); } }

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// The children taking part, in layout order. Rebuilt by each Calculate step and then read by
    /// the Set steps.
    /// </summary>
    private List<RectTransform> _children = new();
    /// <summary>
    /// Indexed by axis and including the padding. They are what this group reports to its own
    /// parent.
    /// </summary>
    private float[] _totalMin = new float[2], _totalPref = new float[2], _totalFlex = new float[2];
    /// <summary>
    /// A group with no children has signature 0, so starting at -1 makes its first check report a
    /// change.
    /// </summary>
    private int _rememberedChildren = -1;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
    public bool isActive => isActiveAndEnabled;

    public float minWidth => _totalMin[0];
    public float preferredWidth => _totalPref[0];
    public float flexibleWidth => _totalFlex[0];
    public float minHeight => _totalMin[1];
    public float preferredHeight => _totalPref[1];
    public float flexibleHeight => _totalFlex[1];

    /// <summary>
    /// Reading the property adds a RectTransform if the object has a plain transform.
    /// </summary>
    protected override void Awake() => _ = rectTransform;
    protected override void OnEnable() => UISystem.For(Rt).Register(this);
    /// <summary>
    /// Uses the lookup that may find nothing, so disabling works when there is no runtime or
    /// UISystem left.
    /// </summary>
    protected override void OnDisable() => Runtime.Current?.TryGetService<UISystem>()?.Unregister(this);

    public bool ChildrenChanged() => Signature() != _rememberedChildren;
    public void RememberChildren() => _rememberedChildren = Signature();

    /// <summary>
    /// Folds the child count and each child's own active flag into one number, so a change is
    /// noticed without keeping a list. Two active children give 2, then 2 * 31 + 1 = 63, then 63 *
    /// 31 + 1 + 1 = 1955; hiding the first gives 1986.
    /// </summary>
    private int Signature()
    {
        var t = transform;
        var h = t.childCount;
        for (var i = 0; i < t.childCount; i++) h = h * 31 + (t.GetChild(i).gameObject.activeSelf ? 1 : 2) + i;
        return h;
    }

    private void CollectChildren()
    {
        _children.Clear();
        var t = transform;
        // Children that are hidden, ignored or lack a RectTransform take no space and no spacing.
        for (var i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c && c.gameObject.activeInHierarchy && !LayoutUtility.Ignored(c)) _children.Add(c);
        if (_reverse) _children.Reverse();
    }

    public void CalculateLayoutInputHorizontal() { CollectChildren(); CalcAlongAxis(0); }
    public void CalculateLayoutInputVertical() { CollectChildren(); CalcAlongAxis(1); }
    public void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private bool Controls(int axis) => axis == 0 ? _controlWidth : _controlHeight;
    private bool Expands(int axis) => axis == 0 ? _expandWidth : _expandHeight;

    /// <summary>
    /// A child whose size is not controlled reports its present size as both minimum and preferred,
    /// so it cannot be squeezed. Forced expansion raises flex to at least 1 even then: its slot
    /// grows while the child keeps its size.
    /// </summary>
    private void Sizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = pref = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flex = 0;
        }
        if (Expands(axis)) flex = MathF.Max(flex, 1);
    }

    /// <summary>
    /// Adds up the children along the group's direction and takes the largest across it. Two
    /// children 50 high with spacing 10 and vertical padding 20 make a column of 50 + 10 + 50 + 20
    /// = 130. With no children the total is the padding.
    /// </summary>
    private void CalcAlongAxis(int axis)
    {
        var pad = axis == 0 ? _padding.horizontal : _padding.vertical;
        // True when this axis is the one the children follow: vertical for a column, horizontal
        // for a row.
        var along = IsVertical == (axis == 1);
        float tMin = pad, tPref = pad, tFlex = 0;
        var first = true;
        foreach (var c in _children)
        {
            Sizes(c, axis, out var min, out var pref, out var flex);
            if (along)
            {
                // Spacing goes between children, so the first adds none.
                var sp = first ? 0 : _spacing;
                tMin += min + sp; tPref += pref + sp; tFlex += flex;
            }
            else
            {
                tMin = MathF.Max(min + pad, tMin); tPref = MathF.Max(pref + pad, tPref); tFlex = MathF.Max(flex, tFlex);
            }
            first = false;
        }
        tPref = MathF.Max(tMin, tPref);
        _totalMin[axis] = tMin; _totalPref[axis] = tPref; _totalFlex[axis] = tFlex;
    }

    private float Alignment(int axis) => axis == 0 ? AnchorMath.Horizontal(_childAlignment) : AnchorMath.FromTop(_childAlignment);

    /// <summary>
    /// Places a block inside the padding and shifts it by the alignment's share of the free room.
    /// With width 200, padding 10 on both sides, a block of 80 and a share of 0.5, it starts at 10
    /// + (200 - 100) * 0.5 = 60. If the block is too big the free room is negative, and any share
    /// above 0 moves it back past the padding.
    /// </summary>
    private float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        return (axis == 0 ? _padding.left : _padding.top) + (available - required) * Alignment(axis);
    }

    /// <summary>
    /// Uses the children and totals left by the Calculate step for this axis, so stale totals would
    /// give wrong shares.
    /// </summary>
    private void SetChildrenAlongAxis(int axis)
    {
        var size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        var along = IsVertical == (axis == 1);
        if (!along)
        {
            var inner = size - (axis == 0 ? _padding.horizontal : _padding.vertical);
            foreach (var c in _children)
            {
                Sizes(c, axis, out var min, out var pref, out var flex);
                if (Controls(axis))
                {
                    // A flexible child fills the inner room, others stop at their preferred size:
                    // with 180 inside, a minimum of 50 and a preference of 120, the results are
                    // 180 and 120. A child keeps its minimum even if that sticks out. Taking the
                    // larger with min keeps the upper bound from falling below the lower, on which
                    // Math.Clamp throws.
                    var required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, size) : MathF.Max(min, pref));
                    SetChild(c, axis, StartOffset(axis, required), required);
                }
                else
                {
                    var own = axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;
                    SetChild(c, axis, StartOffset(axis, own), null);
                }
            }
            return;
        }
        var pos = axis == 0 ? (float)_padding.left : _padding.top;
        var totalPref = _totalPref[axis]; var totalMin = _totalMin[axis]; var totalFlex = _totalFlex[axis];
        var flexMul = 0f;
        // Room beyond the preferred sizes goes to flexible children in proportion: size 300 with
        // 200 preferred and a flex total of 2 gives 50 for each unit. If nobody is flexible, the
        // whole run is shifted by the alignment instead.
        var surplus = size - totalPref;
        if (surplus > 0)
        {
            // The total already holds the padding and StartOffset adds it again, so it is taken
            // off here.
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - (axis == 0 ? _padding.horizontal : _padding.vertical));
            else flexMul = surplus / totalFlex;
        }
        // How far the children grow from minimum to preferred when room is short. With totals of
        // 100 and 200 and a size of 150 it is 0.5, so a child of 40 to 100 gets 70. Below the
        // total minimum it is 0 and the children run past the edge. Equal totals would divide by
        // zero, and there minimum and preferred are the same anyway.
        var lerp = totalMin != totalPref ? Mathf.Clamp01((size - totalMin) / (totalPref - totalMin)) : 0f;
        foreach (var c in _children)
        {
            Sizes(c, axis, out var min, out var pref, out var flex);
            var childSize = min + (pref - min) * lerp + flex * flexMul;
            if (Controls(axis)) SetChild(c, axis, pos, childSize);
            else
            {
                var own = axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;
                // The child keeps its size and is aligned in its slot: 50 wide in a slot of 90
                // with a share of 0.5, it moves in by 20.
                SetChild(c, axis, pos + (childSize - own) * Alignment(axis), null);
            }
            pos += childSize + _spacing;
        }
    }

    /// <summary>Anchors the child to the top-left corner and places it <paramref name="pos"/> in from that edge.</summary>
    private static void SetChild(RectTransform c, int axis, float pos, float? size)
    {
        var aMin = c.anchorMin; var aMax = c.anchorMax;
        // With both anchors on one edge, sizeDelta on this axis is the size itself. The other axis
        // is left alone.
        if (axis == 0) { aMin.X = 0; aMax.X = 0; } else { aMin.Y = 1; aMax.Y = 1; }
        c.anchorMin = aMin; c.anchorMax = aMax;
        var sd = c.sizeDelta;
        if (size.HasValue) { if (axis == 0) sd.X = size.Value; else sd.Y = size.Value; c.sizeDelta = sd; }
        var s = axis == 0 ? sd.X : sd.Y;
        var ap = c.anchoredPosition;
        // The position is that of the pivot, so the part of the child before it is added. Y points
        // up, so places down from the top are negative: 10 in, 40 high with a pivot of 0.5 gives
        // -10 - 20 = -30.
        if (axis == 0) ap.X = pos + s * c.pivot.X;
        else ap.Y = -pos - s * (1f - c.pivot.Y);
        c.anchoredPosition = ap;
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        // The copy needs its own padding, list and totals, or laying out one group would overwrite
        // the other's. The reset signature makes it report changed children.
        _padding = new RectOffset(_padding.left, _padding.right, _padding.top, _padding.bottom);
        _children = new List<RectTransform>();
        _totalMin = new float[2]; _totalPref = new float[2]; _totalFlex = new float[2];
        _rememberedChildren = -1;
    }
}

/// <summary>Stacks its children from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Lines its children up from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Sizes its own rectangle to what its content wants (a layout group's rows, a label's text).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _h, _v;
    public FitMode horizontalFit { get => _h; set { _h = value; LayoutChanges.Bump(); } }
    public FitMode verticalFit { get => _v; set { _v = value; LayoutChanges.Bump(); } }

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
    public bool isActive => isActiveAndEnabled;

    protected override void Awake() => _ = rectTransform;
    protected override void OnEnable() => UISystem.For(Rt).Register(this);
    protected override void OnDisable() => Runtime.Current?.TryGetService<UISystem>()?.Unregister(this);

    /// <summary>
    /// The fitter depends on the wishes of components on its own object, so it has no children to
    /// compare and nothing to gather beforehand.
    /// </summary>
    public bool ChildrenChanged() => false;
    public void RememberChildren() { }
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public void SetLayoutHorizontal() => Fit(0, _h);
    public void SetLayoutVertical() => Fit(1, _v);

    /// <summary>
    /// Reads the wishes on this same object, so a group sitting beside the fitter must have
    /// calculated this axis first. With no component offering a size the result is 0, and the
    /// rectangle shrinks to nothing on that axis.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}

/// <summary>Runs waiting layouts at once, so sizes set by layout groups and fitters can be read now.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every canvas now (the rectangle named is one of them).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        // The argument is checked for null and not otherwise used, so the cost is that of updating
        // all canvases whichever rectangle is passed.
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Canvas.ForceUpdateCanvases();
    }
}
