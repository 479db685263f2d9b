/*
 * Gives controls their shared visual state and builds a button, a toggle with groups, and a slider
 * on it. Pointer handlers and switches only record flags; RefreshState turns those flags into one
 * state, fades the target graphic to that state's colour and calls OnStateChanged. It runs on each
 * such change and again every frame, since a canvas group can change without telling the control.
 * Toggle and Slider send value changes through a private Set, which settles the value and the
 * visuals before it raises the event. A ToggleGroup and its toggles call each other, so the order
 * of steps in Toggle.Set matters.
 */
using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.UI;

/// <summary>Tint colours of a control in each of its states, with the length of the fade between them.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    /// <summary>
    /// Start custom blocks from this one: a plain new ColorBlock() has colorMultiplier 0, which
    /// multiplies each tint by 0.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the controls a player uses: an interactable switch (also closed by a <see cref="CanvasGroup"/>
/// above it), a target graphic tinted for normal, hovered, pressed, selected and disabled states with a
/// short fade.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    public Graphic? targetGraphic;
    /// <summary>
    /// Read only when a state is applied, so new colours show at the next change of state or when
    /// the control is enabled again.
    /// </summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    private bool _pointerInside, _pointerDown, _hasSelection;
    private SelectionState _state = SelectionState.Normal;
    /// <summary>
    /// False means the graphic does not yet show _state. The next RefreshState then applies it
    /// without a fade, even if the state is the same as before.
    /// </summary>
    private bool _stateShown;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; RefreshState(false); }
    }

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The state now shown.</summary>
    public SelectionState currentSelectionState => _state;

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    protected bool isPointerInside => _pointerInside;
    protected bool isPointerDown => _pointerDown;
    /// <summary>
    /// For derived classes to report selection; it shows only while the pointer is outside, as
    /// hover and press rank above it.
    /// </summary>
    protected bool hasSelection { get => _hasSelection; set { _hasSelection = value; RefreshState(false); } }

    protected override void Awake()
    {
        _ = rectTransform;
        // A graphic assigned beforehand is kept; only an empty field is filled from this object.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() { _stateShown = false; RefreshState(true); }

    protected override void OnDisable()
    {
        // A control disabled in the middle of a press must not come back looking pressed, so both
        // pointer flags are dropped. _hasSelection is kept and shows again on enabling.
        _pointerDown = _pointerInside = false;
        targetGraphic?.CrossFadeColor(Color.white, 0f, true, true);
        _stateShown = false;
    }

    // Canvas groups and interactable switches may change at any time: look every frame (cheap).
    protected override void Update() => RefreshState(false);

    private void RefreshState(bool instant)
    {
        if (!isActiveAndEnabled) return;
        SelectionState s;
        // The first match wins, so disabled hides everything else. Pressed needs the pointer
        // inside as well: dragging off a held control shows it selected or normal, and dragging
        // back shows it pressed again, because _pointerDown lasts until release.
        if (!IsInteractable()) s = SelectionState.Disabled;
        else if (_pointerDown && _pointerInside) s = SelectionState.Pressed;
        else if (_pointerInside) s = SelectionState.Highlighted;
        else if (_hasSelection) s = SelectionState.Selected;
        else s = SelectionState.Normal;
        // Makes the call from Update cheap, and keeps it from restarting a fade already under way.
        if (s == _state && _stateShown) return;
        _state = s;
        var first = !_stateShown;
        _stateShown = true;
        var c = s switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Selected => colors.selectedColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        targetGraphic?.CrossFadeColor(c, instant || first ? 0f : colors.fadeDuration, true, true);
        OnStateChanged(s);
    }

    /// <summary>
    /// Called after the tint has been started, when the state changes and on the first showing
    /// after enabling, not every frame.
    /// </summary>
    protected virtual void OnStateChanged(SelectionState state) { }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; RefreshState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; RefreshState(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pointerDown = false;
        RefreshState(false);
    }
}

/// <summary>A push button: <see cref="onClick"/> runs when a press and its release both land on it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Checked again at the click, because the control may have been disabled or blocked by a
        // canvas group since the press.
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    internal override void ResetEngineStateForClone() { base.ResetEngineStateForClone(); onClick = new UIEvent(); }
}

/// <summary>An on/off switch; its <see cref="graphic"/> (a tick) shows when on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _graphic;
    private ToggleGroup? _group;

    /// <summary>The tick, shown when on.</summary>
    public Graphic? graphic { get => _graphic; set { _graphic = value; ShowGraphic(); } }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            // The old group is left first, so a toggle is not listed in two. While inactive it
            // only remembers the new group, and OnEnable joins it later. A toggle already on turns
            // the new group's others off as it joins.
            _group?.Remove(this);
            _group = value;
            if (value != null && isActiveAndEnabled) { value.Add(this); if (_isOn) value.NotifyOn(this); }
        }
    }
    public UIEvent<bool> onValueChanged { get; private set; } = new();

    public bool isOn { get => _isOn; set => Set(value, true); }

    /// <summary>
    /// Silences this toggle's event only: others that the group turns off as a result still raise
    /// theirs.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        // Refuses to turn off the last toggle that is on, unless the group allows it. A click on
        // that toggle therefore does nothing.
        if (!value && _group != null && !_group.allowSwitchOff && _group.IsActiveToggle(this)) return;
        // Must be set before NotifyOn. With A on and B being turned on, the group sets A off, and
        // A's own check on the line above lets it go only because it finds B already on; otherwise
        // A would refuse. A's event with false thus comes before B's with true.
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic() => _graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);

    protected override void OnEnable() { base.OnEnable(); _group?.Add(this); ShowGraphic(); }
    /// <summary>
    /// Leaving the list means a disabled toggle neither counts as on nor gets switched off by the
    /// group. _group is kept so that OnEnable can join again.
    /// </summary>
    protected override void OnDisable() { base.OnDisable(); _group?.Remove(this); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    internal override void ResetEngineStateForClone() { base.ResetEngineStateForClone(); onValueChanged = new UIEvent<bool>(); }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    /// <summary>
    /// Holds the toggles that are enabled; they add and remove themselves.
    /// </summary>
    private List<Toggle> _toggles = new();

    /// <summary>
    /// Joining can be asked for twice, by Toggle's group setter and by its OnEnable, so a toggle
    /// already listed is ignored.
    /// </summary>
    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);
    /// <summary>
    /// Tells whether no toggle other than t is on; it does not look at t itself, so the caller must
    /// know that t is on.
    /// </summary>
    internal bool IsActiveToggle(Toggle t) { foreach (var x in _toggles) if (x != t && x.isOn) return false; return true; }
    /// <summary>
    /// Loops over a copy, because turning a toggle off runs listeners that may enable, disable or
    /// regroup toggles, and changing the list during its own foreach would throw.
    /// </summary>
    internal void NotifyOn(Toggle on) { foreach (var x in _toggles.ToArray()) if (x != on && x.isOn) x.isOn = false; }
    public bool AnyTogglesOn() { foreach (var x in _toggles) if (x.isOn) return true; return false; }

    internal override void ResetEngineStateForClone() { base.ResetEngineStateForClone(); _toggles = new List<Toggle>(); }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, chosen by pressing or dragging
/// along it; <see cref="fillRect"/> stretches to the value and <see cref="handleRect"/> sits on it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min, _max = 1f, _value;
    private bool _whole;
    private Direction _direction;
    private RectTransform? _fillRect, _handleRect;
    /// <summary>
    /// Where the handle was grabbed, in the handle's own space; zero when the press landed
    /// elsewhere on the slider.
    /// </summary>
    private Vector2 _handleOffset;

    public UIEvent<float> onValueChanged { get; private set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>
    /// A new limit pulls the value into range without raising onValueChanged: with value 0.2,
    /// raising the minimum to 0.5 makes it 0.5 silently. The same holds for maxValue and
    /// wholeNumbers.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); UpdateVisuals(); } }

    public float value { get => _whole ? MathF.Round(_value) : _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the slider then reads as 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        // Here value is the incoming fraction and this.value the slider's own value, so setting
        // this raises onValueChanged like any other change.
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and then differ from every stored value, so it is
        // turned away first.
        if (float.IsNaN(v)) return;
        // Math.Clamp throws when its lower bound is above its upper, so the limits are sorted; a
        // minimum of 10 with a maximum of 0 accepts 0 to 10.
        var lo = MathF.Min(_min, _max); var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        // The visuals are refreshed even for an unchanged value, since the same value can stand at
        // another fraction after a limit has moved.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// Places both parts through their anchors, as fractions of their parents, so they follow a
    /// resize without a new call. At 0.25, LeftToRight gives the fill 0 to 0.25 and the handle both
    /// anchors at 0.25; RightToLeft gives the fill 0.75 to 1 and the handle 0.75. Across the axis
    /// both span 0 to 1.
    /// </summary>
    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Axis;
        if (_fillRect != null)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            if (Reversed) { if (axis == 0) aMin.X = 1 - n; else aMin.Y = 1 - n; }
            else { if (axis == 0) aMax.X = n; else aMax.Y = n; }
            _fillRect.anchorMin = aMin; _fillRect.anchorMax = aMax;
        }
        if (_handleRect != null)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            var p = Reversed ? 1 - n : n;
            if (axis == 0) { aMin.X = aMax.X = p; } else { aMin.Y = aMax.Y = p; }
            _handleRect.anchorMin = aMin; _handleRect.anchorMax = aMax;
        }
    }

    /// <summary>
    /// The area a pointer position is measured against. The handle's parent comes first because the
    /// handle's anchors are fractions of that same rectangle, which keeps it under the pointer.
    /// </summary>
    private RectTransform? ClickRect => _handleRect?.parent as RectTransform ?? _fillRect?.parent as RectTransform ?? rectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        _handleOffset = Vector2.Zero;
        // Grabbing the handle keeps the distance to the pointer, so the handle does not jump and
        // the value stays until a drag. A press beside it moves the value there at once.
        if (_handleRect != null && _handleRect.ContainsScreenPoint(eventData.position))
            _handleOffset = _handleRect.ScreenToLocal(eventData.position);
        else UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData e)
    {
        var area = ClickRect;
        if (area == null) return;
        var local = area.ScreenToLocal(e.position) - _handleOffset;
        var r = area.rect;
        var axis = Axis;
        var len = axis == 0 ? r.width : r.height;
        // An area without length gives no fraction to compute, so the value stays as it is.
        if (len <= 0) return;
        // Clamped, so dragging beyond an end holds the limit. With xMin -100, length 200 and
        // local.X 50, t is 150 / 200 = 0.75; RightToLeft turns it into 0.25. On a range of 0 to 10
        // with wholeNumbers, 7.5 becomes 8 and 2.5 becomes 2, as MathF.Round takes halves to the
        // even number.
        var t = Mathf.Clamp01(((axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / len);
        normalizedValue = Reversed ? 1 - t : t;
    }

    internal override void ResetEngineStateForClone() { base.ResetEngineStateForClone(); onValueChanged = new UIEvent<float>(); }
}
