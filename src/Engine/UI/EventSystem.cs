using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Engine.UI;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What a pointer handler is told: where the pointer is, where it was pressed, what it pressed and drags.</summary>
public sealed class PointerEventData
{
    public PointerButton button;
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>The object under the pointer (the graphic hit), or null.</summary>
    public GameObject? pointerCurrentRaycast;
    public GameObject? pointerEnter;
    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? pointerPress;
    /// <summary>The graphic that was hit when the press began.</summary>
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    internal bool held;
    internal bool used;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// Hands the frame's pointer events, in the order they happened, to the topmost graphic under the
/// pointer that receives presses (and up its parents to the first component that handles each kind):
/// enter and exit as the pointer moves, down on a press, up on the release, click when the release
/// lands on what was pressed, drag begin / move / end once the pointer moves past
/// <see cref="pixelDragThreshold"/>, scroll for the wheel. A drag that another object takes cancels the
/// press's click (a row button inside a scroll view). Also keeps the keyboard focus
/// (<see cref="currentSelectedGameObject"/>).
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime _runtime;
    private readonly UISystem _ui;
    private readonly PointerEventData[] _buttons = new PointerEventData[3];
    private readonly List<GameObject> _hovered = new(), _newHover = new();
    private Vector2 _pointer;
    private bool _pointerKnown;

    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>The object with the keyboard focus (an input field), or null.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    internal EventSystem(Runtime runtime, UISystem ui)
    {
        _runtime = runtime;
        _ui = ui;
        for (var i = 0; i < 3; i++) _buttons[i] = new PointerEventData { button = (PointerButton)i };
    }

    /// <summary>The event system of the current runtime.</summary>
    public static EventSystem? current => Runtime.Current is { } rt ? UISystem.For(rt).Events : null;

    /// <summary>True when the pointer is over a graphic that receives presses (the battle ignores such presses).</summary>
    public bool IsPointerOverGameObject() => _ui.Raycast(_runtime.Input.mousePosition) != null;

    /// <summary>True while a text field has the keyboard: game shortcuts (letters, Esc) should wait.</summary>
    public bool isEditingText =>
        currentSelectedGameObject is { } go && !go.IsDestroyed && go.GetComponent<InputField>() is { isFocused: true };

    /// <summary>The topmost graphic receiving presses at a screen point, or null.</summary>
    public GameObject? RaycastAt(Vector2 screenPoint) => _ui.Raycast(screenPoint)?.gameObject;

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (currentSelectedGameObject == selected) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = selected;
        if (old != null && !old.IsDestroyed) foreach (var h in Handlers<IDeselectHandler>(old)) h.OnDeselect();
        if (selected != null) foreach (var h in Handlers<ISelectHandler>(selected)) h.OnSelect();
    }

    /// <summary>Runs at the start of each frame: the frame's pointer events, the wheel, the hover state.</summary>
    internal void Process()
    {
        if (currentSelectedGameObject != null && (currentSelectedGameObject.IsDestroyed || !currentSelectedGameObject.activeInHierarchy))
            SetSelectedGameObject(null);
        var input = _runtime.Input;
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var moved = !_pointerKnown || e.Position != _pointer;
            var delta = _pointerKnown ? e.Position - _pointer : Vector2.Zero;
            _pointer = e.Position;
            _pointerKnown = true;
            // A handler that fails is reported; the frame's other events still go out.
            try
            {
                var hit = _ui.Raycast(e.Position)?.gameObject;
                UpdateHover(hit, e.Position);
                switch (e.Kind)
                {
                    case PointerEventKind.Down:
                        if ((uint)e.Button < 3) Press(_buttons[e.Button], hit, e.Position);
                        break;
                    case PointerEventKind.Up:
                        if ((uint)e.Button < 3) Release(_buttons[e.Button], hit, e.Position, delta);
                        break;
                    case PointerEventKind.Move:
                        if (moved) for (var b = 0; b < 3; b++) if (_buttons[b].held) Drag(_buttons[b], hit, e.Position, delta);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"A pointer {e.Kind.ToString().ToLowerInvariant()} handler failed: {ex}");
            }
        }
        if (events.Count == 0 && _pointerKnown)
        {
            // Things may have moved under a still pointer (a list scrolling by itself).
            UpdateHover(_ui.Raycast(_pointer)?.gameObject, _pointer);
        }
        var wheel = input.mouseScrollDelta;
        if (wheel != Vector2.Zero)
        {
            var at = _pointerKnown ? _pointer : input.mousePosition;
            var hit = _ui.Raycast(at)?.gameObject;
            var target = hit == null ? null : Find<IScrollHandler>(hit);
            if (target != null)
            {
                var d = _buttons[0];
                d.scrollDelta = wheel;
                d.position = at;
                foreach (var h in Handlers<IScrollHandler>(target)) h.OnScroll(d);
                d.scrollDelta = Vector2.Zero;
            }
        }
    }

    /// <summary>
    /// A click on <paramref name="target"/> at a screen point as the mouse would make it (its down, up and
    /// click handlers, the left button): what the keyboard's and gamepad's press does.
    /// </summary>
    public void Click(GameObject target, Vector2 at)
    {
        var d = new PointerEventData { button = PointerButton.Left, position = at, pressPosition = at, pointerCurrentRaycast = target, rawPointerPress = target, eligibleForClick = true, clickCount = 1 };
        try
        {
            var press = Find<IPointerDownHandler>(target) ?? target;
            foreach (var h in Handlers<IPointerDownHandler>(press)) h.OnPointerDown(d);
            foreach (var h in Handlers<IPointerUpHandler>(press)) h.OnPointerUp(d);
            var click = Find<IPointerClickHandler>(target);
            if (click != null && click.activeInHierarchy) foreach (var h in Handlers<IPointerClickHandler>(click)) h.OnPointerClick(d);
        }
        catch (Exception ex) { Log.Error($"A key press on {target.name} failed: {ex}"); }
    }

    private void Press(PointerEventData d, GameObject? hit, Vector2 pos)
    {
        d.held = true;
        d.position = pos;
        d.pressPosition = pos;
        d.delta = Vector2.Zero;
        d.pointerCurrentRaycast = hit;
        d.rawPointerPress = hit;
        d.eligibleForClick = true;
        d.dragging = false;
        d.used = false;

        // A press elsewhere takes the keyboard focus away from a field.
        var selectable = hit == null ? null : Find<ISelectHandler>(hit);
        if (selectable != currentSelectedGameObject) SetSelectedGameObject(null);

        GameObject? press = null;
        if (hit != null)
        {
            press = Find<IPointerDownHandler>(hit);
            if (press != null) foreach (var h in Handlers<IPointerDownHandler>(press)) h.OnPointerDown(d);
            press ??= Find<IPointerClickHandler>(hit);
        }
        var now = _runtime.Time.unscaledTime;
        if (press != null && press == d.pointerPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;
        d.pointerDrag = hit == null ? null : Find<IDragHandler>(hit);
        if (d.pointerDrag != null) foreach (var h in Handlers<IInitializePotentialDragHandler>(d.pointerDrag)) h.OnInitializePotentialDrag(d);
    }

    private void Drag(PointerEventData d, GameObject? hit, Vector2 pos, Vector2 delta)
    {
        d.position = pos;
        d.delta = delta;
        d.pointerCurrentRaycast = hit;
        if (d.pointerDrag == null || d.pointerDrag.IsDestroyed) return;
        if (!d.dragging && (pos - d.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold)
        {
            foreach (var h in Handlers<IBeginDragHandler>(d.pointerDrag)) h.OnBeginDrag(d);
            d.dragging = true;
        }
        if (!d.dragging) return;
        if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
        {
            // The drag belongs to something else: the press is over, with no click.
            foreach (var h in Handlers<IPointerUpHandler>(d.pointerPress)) h.OnPointerUp(d);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        foreach (var h in Handlers<IDragHandler>(d.pointerDrag)) h.OnDrag(d);
    }

    private void Release(PointerEventData d, GameObject? hit, Vector2 pos, Vector2 delta)
    {
        if (!d.held) return;
        if (delta != Vector2.Zero) Drag(d, hit, pos, delta);
        d.held = false;
        d.position = pos;
        d.pointerCurrentRaycast = hit;
        var press = d.pointerPress;
        if (press != null && !press.IsDestroyed)
        {
            foreach (var h in Handlers<IPointerUpHandler>(press)) h.OnPointerUp(d);
            var clickTarget = hit == null ? null : Find<IPointerClickHandler>(hit);
            if (d.eligibleForClick && clickTarget == press && press.activeInHierarchy)
                foreach (var h in Handlers<IPointerClickHandler>(press)) h.OnPointerClick(d);
        }
        if (d.dragging && d.pointerDrag != null && !d.pointerDrag.IsDestroyed)
            foreach (var h in Handlers<IEndDragHandler>(d.pointerDrag)) h.OnEndDrag(d);
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
    }

    private void UpdateHover(GameObject? hit, Vector2 pos)
    {
        _newHover.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) _newHover.Add(t.gameObject);
        var d = _buttons[0];
        d.position = pos;
        for (var i = 0; i < _hovered.Count; i++)
        {
            var old = _hovered[i];
            if (_newHover.Contains(old) || old.IsDestroyed) continue;
            foreach (var h in OwnHandlers<IPointerExitHandler>(old)) h.OnPointerExit(d);
        }
        for (var i = _newHover.Count - 1; i >= 0; i--)
        {
            var now = _newHover[i];
            if (_hovered.Contains(now)) continue;
            d.pointerEnter = now;
            foreach (var h in OwnHandlers<IPointerEnterHandler>(now)) h.OnPointerEnter(d);
        }
        _hovered.Clear();
        _hovered.AddRange(_newHover);
        d.pointerEnter = hit;
    }

    /// <summary>The first object from <paramref name="go"/> up its parents with an enabled handler of this kind.</summary>
    internal static GameObject? Find<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject._components)
                if (c is T && c is Behaviour b && b.isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>The enabled handlers of this kind on one object (a snapshot, so handlers may change the object).</summary>
    private HandlerList<T> Handlers<T>(GameObject go) where T : class, IEventSystemHandler => OwnHandlers<T>(go);

    private readonly Stack<List<IEventSystemHandler>> _pool = new();

    private HandlerList<T> OwnHandlers<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var list = _pool.Count > 0 ? _pool.Pop() : new List<IEventSystemHandler>(4);
        list.Clear();
        foreach (var c in go._components)
            if (c is T h && c is Behaviour b && b.isActiveAndEnabled) list.Add(h);
        return new HandlerList<T>(list, _pool);
    }

    /// <summary>A pooled snapshot of handlers; returned to the pool when the loop ends.</summary>
    private readonly struct HandlerList<T>(List<IEventSystemHandler> list, Stack<List<IEventSystemHandler>> pool) where T : class
    {
        public Enumerator GetEnumerator() => new(list, pool);

        public struct Enumerator(List<IEventSystemHandler> list, Stack<List<IEventSystemHandler>> pool) : IDisposable
        {
            private int _i = -1;
            public T Current => (T)list[_i];
            public bool MoveNext()
            {
                while (++_i < list.Count)
                {
                    if (list[_i] is Behaviour b && !b.isActiveAndEnabled) continue;
                    return true;
                }
                return false;
            }
            public void Dispose() { list.Clear(); pool.Push(list); }
        }
    }
}
