/*
 * Moves a content rectangle inside a view and reports its position as fractions. Drag, wheel and
 * normalized-position calls write content.anchoredPosition as they arrive, while LateUpdate adds
 * the motion over time: spring-back, coasting, and the velocity sampled during a drag. These steps
 * rest on UpdateBounds, which stores both rectangles in the view's space for CalculateOffset and
 * the normalized getters to read, so it must run after the content moves and before either is
 * used. LateUpdate ends by raising onValueChanged if the fractions differ from those last sent.
 */
using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.UI;

/// <summary>
/// A scroll view: a <see cref="content"/> rectangle moved inside a <see cref="viewport"/> (give the
/// viewport a <see cref="RectMask2D"/> to clip it) by dragging, with inertia, by the mouse wheel, or
/// through the normalized positions (vertical 0 shows the bottom of the content, 1 its top). Past the
/// edges the content springs back (elastic), stops (clamped) or goes on (unrestricted).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back inside.</summary>
    public float elasticity = 0.1f;
    /// <summary>
    /// With this off, LateUpdate zeroes any leftover velocity instead of coasting, though the
    /// elastic spring still uses velocity to return the content.
    /// </summary>
    public bool inertia = true;
    /// <summary>The share of speed kept after a second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 40f;

    public UIEvent<Vector2> onValueChanged { get; private set; } = new();

    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// The first two are the drag's fixed starting point, written in OnBeginDrag: the pointer in
    /// view space and the content's anchored position. _prevPosition is the content's position at
    /// the end of the last LateUpdate, from which drag speed is measured.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPosition, _prevPosition;
    /// <summary>
    /// Only as fresh as the last UpdateBounds call; moving the content or resizing the view does
    /// not update them.
    /// </summary>
    private Rect _viewBounds, _contentBounds;
    /// <summary>
    /// NaN compares unequal to everything, so the first LateUpdate that has content raises
    /// onValueChanged even at (0, 0).
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>
    /// Reading this can change the object: a RectTransform is added when the transform is not one
    /// yet. Awake reads it for that effect alone.
    /// </summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
    private RectTransform ViewRect => viewport ?? rectTransform;

    protected override void Awake() => _ = rectTransform;

    /// <summary>
    /// Clearing _dragging makes OnDrag ignore a drag that was under way; moving the content again
    /// takes a new OnBeginDrag.
    /// </summary>
    protected override void OnDisable() { _dragging = false; _velocity = Vector2.Zero; }

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // Scratch for the content's corners: one per list, since runs side by side (the tests) move lists at once.
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The viewport's and the content's rectangles in the viewport's space; a content smaller than the view counts as the view's size.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.rect;
        _viewBounds = vr;
        if (content == null) { _contentBounds = default; return; }
        content.GetWorldCorners(_corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            // Taking the extremes of all four corners, not two opposite ones, gives an upright box
            // even when the content is rotated against the view.
            var p = view.WorldToLocal(new Vector2(_corners[i].X, _corners[i].Y));
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        var size = new Vector2(maxX - minX, maxY - minY);
        var center = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        var pivot = content.pivot;
        // A content smaller than the view is padded to the view's size, on the side its pivot
        // decides. With a view from -50 to 50 and a 40 tall content at 10 to 50 with pivot.Y 1,
        // excess is 60, the centre goes from 30 to 30 - 60 * 0.5 = 0, and the box becomes -50 to
        // 50. Touching the top thus counts as in place, and no offset pulls it elsewhere.
        var excess = vr.size - size;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = vr.width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = vr.height; }
        _contentBounds = new Rect(center - size / 2, size);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || content == null) return offset;
        // The stored bounds describe the content where it is now, so delta must be measured from
        // its current position, not from where a drag began.
        var min = _contentBounds.min + delta; var max = _contentBounds.max + delta;
        if (horizontal)
        {
            var maxOffset = _viewBounds.xMax - max.X; var minOffset = _viewBounds.xMin - min.X;
            // A negative minOffset means a gap at the left, a positive maxOffset one at the right.
            // The 0.001 tolerance keeps rounding noise from counting as a gap and waking the
            // spring.
            if (minOffset < -0.001f) offset.X = minOffset; else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            var maxOffset = _viewBounds.yMax - max.Y; var minOffset = _viewBounds.yMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset; else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Drag, wheel and LateUpdate moves pass through here, so an axis that is switched off keeps
    /// its current coordinate. SetNormalized writes the position itself and does not apply that
    /// lock.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position == cur) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set one after the other, and each call measures the bounds again, so the
        // second works from the content as the first left it.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var cMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        var vMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        var cSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var vSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        // With nothing hidden there is no range to divide by, so the answer is only which side the
        // content sits on: 1 if its lower edge lies below the view's, otherwise 0.
        if (cSize <= vSize + 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null || float.IsNaN(value)) return;
        UpdateBounds();
        var cMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        var vMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        var cSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var vSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        var hidden = cSize - vSize;
        // Finds where the content's lower edge must lie. For a view from -50 to 50 and a 300 tall
        // content, hidden is 200: value 0 gives -50, so the bottoms meet, and value 1 gives -250,
        // so the content spans -250 to 50 and the tops meet. The value is not clamped, so 1.5 goes
        // past the edge.
        var target = vMin - value * hidden;
        var delta = target - cMin;
        if (MathF.Abs(delta) < 0.0001f) return;
        // The content is taken to sit in the viewport unscaled, so view units are its units.
        var ap = content.anchoredPosition;
        if (axis == 0) ap.X += delta; else ap.Y += delta;
        content.anchoredPosition = ap;
        // Momentum on this axis is dropped, or LateUpdate would carry the content on from the
        // position just set; the other axis keeps its speed.
        _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
        UpdateBounds();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // A press halts coasting content at once, before any drag has begun.
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || content == null) return;
        UpdateBounds();
        // From where the press began, so the content follows the pointer exactly past the drag threshold.
        _pointerStartLocal = ViewRect.ScreenToLocal(eventData.pressPosition);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || !isActiveAndEnabled || content == null) return;
        var local = ViewRect.ScreenToLocal(eventData.position);
        UpdateBounds();
        // Worked out from the drag's start rather than added to the last position, so corrections
        // made at an edge do not pile up and the content meets the pointer again when it comes
        // back.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        // Adding offset has put the content exactly on the edge. Elastic then gives part of the
        // overshoot back, and since offset points inward, subtracting moves outward. Clamped keeps
        // the edge position.
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // _velocity is left as the drag built it, which is what makes the content coast after
        // release.
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1;
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel still
        // scrolls a vertical list. The unused axis is then cleared.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped stops at the edge here; Elastic may overshoot and is pulled back by
        // LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Eases an overshoot so that it grows ever more slowly and stays below the view's size:
    /// pulling 100 past the edge of a 100 wide view shows (1 - 1 / 1.55) * 100, about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        // Without a current Runtime dt is 0, which skips all motion and the divisions by dt below,
        // but the position is still reported.
        var dt = Runtime.Current?.Time.unscaledDeltaTime ?? 0f;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Each axis chooses for itself, so the content can spring back vertically while it
                // still coasts horizontally.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, MathF.Max(0.0001f, elasticity), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 is 135 after one second however many frames it took.
                    // Speeds under 1 unit per second are cut to 0, since decay alone would not
                    // reach it.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                // Coasting may have carried the content over an edge in this step, so the offset
                // is taken again for the new position before it is written.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // Blends the newest speed in by dt * 10, so at 0.02 seconds a fifth of it counts and
            // one jerky frame does not decide the throw.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        // Updated on idle frames too, so the first frame of a drag measures only its own movement.
        _prevPosition = content.anchoredPosition;
        var n = new Vector2(horizontal ? GetNormalized(0) : 0, vertical ? GetNormalized(1) : 0);
        if (n != _lastNormalized) { _lastNormalized = n; onValueChanged.Invoke(n); }
    }

    /// <summary>A critically damped spring toward <paramref name="target"/> (the usual smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // exp approximates e to the power -x. From rest, 10 units short of the target, with
        // smoothTime 0.1 and dt 0.02: omega is 20, x is 0.4, exp about 0.67, temp -4, so the
        // content lands (10 + 4) * 0.67, about 9.4, short of the target with a velocity near 54.
        // smoothTime and dt must be above 0, which LateUpdate ensures.
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // If the step passed the target, it ends exactly there with velocity 0, so the spring does
        // not swing to the other side.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }

    /// <summary>
    /// Puts in a new event, so listeners added before this call are no longer reached through this
    /// object.
    /// </summary>
    internal override void ResetEngineStateForClone() { base.ResetEngineStateForClone(); onValueChanged = new UIEvent<Vector2>(); }
}
