/*
 * Turns keys, presses and drags into edits of one string, and keeps a label, a placeholder and a
 * caret graphic in step with it. Focus starts in OnSelect and ends in OnDeselect, reached through
 * the EventSystem's selection or called directly. While focused, Update reads the keys and hands
 * them to Insert, Remove or MoveCaret, which change _text, _caret and _anchor and then call
 * Refresh. Refresh picks the stretch of text that fits the label and keeps its start in
 * _drawStart, which IndexAt and CaretState use to convert between label and text positions.
 */
using System.Numerics;
using System.Text;
using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Engine.UI;

using Input = Rampart.Engine.Input.Input;

/// <summary>
/// A one-line (or several-line) text entry: focus by a press, a blinking caret, typing (accented letters
/// too), backspace, delete, arrows (with Shift to select, Ctrl by word), Home / End, Ctrl+A, copy, cut
/// and paste, password masking, a character limit. Enter submits (<see cref="onSubmit"/>, then
/// <see cref="onEndEdit"/>); Tab moves to the next field on the canvas (Shift+Tab the previous one).
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The number types are enforced in Insert, so text set from code is not checked for digits.
    /// Password changes what is displayed, copied and jumped over, not what is stored.
    /// </summary>
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, EmailAddress, Password }
    public enum LineType { SingleLine, MultiLineNewline }

    private string _text = "";
    private Text? _textComponent;
    public Graphic? placeholder;
    private int _characterLimit;
    private ContentType _contentType;
    public LineType lineType = LineType.SingleLine;
    public char asteriskChar = '*';
    public bool readOnly;
    public float caretBlinkRate = 0.85f;
    public int caretWidth = 2;
    public Color caretColor = new(0.196f, 0.196f, 0.196f, 1f);
    public Color selectionColor = new(0.659f, 0.808f, 1f, 0.753f);

    public UIEvent<string> onValueChanged { get; private set; } = new();
    public UIEvent<string> onEndEdit { get; private set; } = new();
    public UIEvent<string> onSubmit { get; private set; } = new();

    private bool _focused;
    /// <summary>
    /// Offsets into _text in UTF-16 units, both kept within 0 and _text.Length. The selection lies
    /// between them and is empty when they are equal; _caret is the end that moves when it is
    /// extended.
    /// </summary>
    private int _caret, _anchor;
    /// <summary>
    /// Index of the first character shown in the label. A single line scrolls by changing it; a
    /// multi-line field holds it at 0.
    /// </summary>
    private int _drawStart;
    private int _focusFrame = -1;
    /// <summary>
    /// Label width at the last Refresh. NaN differs from any number, so Update refreshes a label
    /// that has not been measured yet.
    /// </summary>
    private float _shownWidth = float.NaN;
    private float _blinkStart;
    private InputCaret? _caretGraphic;
    private readonly KeyRepeat _repeat = new();

    public Text? textComponent
    {
        get => _textComponent;
        set { _textComponent = value; PrepareLabel(); EnsureCaret(); Refresh(); }
    }

    public string text { get => _text; set => SetText(value, true); }
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit { get => _characterLimit; set { _characterLimit = Math.Max(0, value); SetText(_text, true); } }
    public ContentType contentType { get => _contentType; set { _contentType = value; Refresh(); } }
    public bool isFocused => _focused;
    /// <summary>
    /// Moves both ends, which drops any selection; selectionFocusPosition moves the caret alone and
    /// so keeps the anchor.
    /// </summary>
    public int caretPosition { get => _caret; set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); Refresh(); } }
    public int selectionAnchorPosition { get => _anchor; set { _anchor = Math.Clamp(value, 0, _text.Length); Refresh(); } }
    public int selectionFocusPosition { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); Refresh(); } }
    private bool HasSelectionRange => _caret != _anchor;
    private int SelStart => Math.Min(_caret, _anchor);
    private int SelEnd => Math.Max(_caret, _anchor);
    private bool MultiLine => lineType == LineType.MultiLineNewline;

    /// <summary>
    /// Filters first and cuts to the limit afterwards, so dropped characters do not use up room.
    /// The caret and anchor are pulled back inside a shorter text before Refresh slices with them.
    /// The event comes last, so a handler reads the finished state, and setting an equal text
    /// raises nothing.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var filtered = Filter(value, MultiLine);
        if (_characterLimit > 0 && filtered.Length > _characterLimit) filtered = filtered[.._characterLimit];
        var changed = filtered != _text;
        _text = filtered;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        Refresh();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    // The label is set by whoever builds the field: looking for one among the children could take the
    // placeholder and wipe its hint.
    protected override void Awake()
    {
        base.Awake();
        PrepareLabel();
    }

    /// <summary>The label shows the typed text as it is, on one line unless the field takes several.</summary>
    private void PrepareLabel()
    {
        if (_textComponent == null) return;
        // Tags typed by the user have to appear as characters, and caret indexes must match the
        // characters shown.
        _textComponent.supportRichText = false;
        // Refresh cuts a single line to the width itself, so the label must not wrap it.
        if (!MultiLine) _textComponent.horizontalOverflow = HorizontalWrapMode.Overflow;
    }

    protected override void OnEnable() { base.OnEnable(); EnsureCaret(); Refresh(); }

    protected override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    private void EnsureCaret()
    {
        if (_textComponent == null || _caretGraphic != null || !_textComponent) return;
        // A child of the label covering it exactly (same pivot), drawn over it just after it is laid out,
        // so the label's caret places are the caret's own coordinates.
        var go = new GameObject("Caret");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(_textComponent.transform, false);
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
        rt.pivot = _textComponent.rectTransform.pivot;
        rt.sizeDelta = Vector2.Zero; rt.anchoredPosition = Vector2.Zero;
        _caretGraphic = go.AddComponent<InputCaret>();
        _caretGraphic.field = this;
        // It covers the whole label, so as a raycast target it could take presses meant for the
        // field.
        _caretGraphic.raycastTarget = false;
    }

    // ---- focus ----

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        else if (!_focused) OnSelect();
    }

    public void DeactivateInputField()
    {
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        else if (_focused) OnDeselect();
    }

    /// <summary>
    /// Notes the frame so that Update can skip the key that caused the focus, and puts the caret at
    /// the end. A second call while focused does nothing, so the caret stays where it is.
    /// </summary>
    public void OnSelect()
    {
        if (_focused) return;
        _focused = true;
        _focusFrame = Runtime.Current?.Time.frameCount ?? 0;
        hasSelection = true;
        _caret = _anchor = _text.Length;
        RestartBlink();
        Refresh();
    }

    /// <summary>
    /// The single place where onEndEdit is raised, so Escape, submitting, disabling and losing the
    /// selection all end the edit the same way. The text is kept as typed. The state is cleared
    /// before the event, so a handler sees an unfocused field.
    /// </summary>
    public void OnDeselect()
    {
        if (!_focused) return;
        _focused = false;
        hasSelection = false;
        _anchor = _caret;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        var wasFocused = _focused;
        ActivateInputField();
        // Activation can fail to give focus, and an unfocused field must not get a caret place.
        if (!_focused) return;
        var index = IndexAt(eventData.position);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // A double press selects everything. A press with Shift keeps the anchor and extends to
        // the pressed place, which makes sense just for a field that already had a selection
        // start.
        if (eventData.clickCount >= 2) { _anchor = 0; _caret = _text.Length; }
        else if (shift && wasFocused) _caret = index;
        else _caret = _anchor = index;
        RestartBlink();
        Refresh();
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_focused || eventData.button != PointerButton.Left) return;
        // The anchor stays where the press put it, so dragging stretches the selection from there.
        _caret = IndexAt(eventData.position);
        RestartBlink();
        Refresh();
    }

    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>
    /// The label holds just the visible part, so the index found in it is shifted by _drawStart.
    /// With _drawStart 3, a press before the label's third character (index 2) gives text index 5.
    /// Without a label it answers the end of the text.
    /// </summary>
    private int IndexAt(Vector2 screen)
    {
        if (_textComponent == null) return _text.Length;
        var local = _textComponent.rectTransform.ScreenToLocal(screen);
        var shown = _textComponent.text.Length;
        return Math.Clamp(_drawStart + _textComponent.cachedTextGenerator.GetIndexAt(local, shown), 0, _text.Length);
    }

    // ---- keys ----

    protected override void Update()
    {
        base.Update();
        // The label's box may get its size late (from a layout): show the text again when it does.
        if (_textComponent != null && _textComponent.rectTransform.rect.width != _shownWidth) Refresh();
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        // The key that brought the focus here (Tab from the previous field) is not for this field.
        if (_focusFrame == Rt.Time.frameCount) return;
        var input = Rt.Input;
        // Unscaled time keeps key repeat and blinking going when the game's time is slowed or
        // stopped.
        var now = Rt.Time.unscaledTime;
        var ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl) || input.GetKey(KeyCode.LeftCommand) || input.GetKey(KeyCode.RightCommand);
        var shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);

        // Tab, Escape and submitting return at once, because the field has given up its focus and
        // later keys of this frame are not for it.
        if (input.GetKeyDown(KeyCode.Tab)) { MoveFocus(shift ? -1 : 1); return; }
        if (input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // In a multi-line field Enter adds a line and Ctrl+Enter submits.
            if (MultiLine && !ctrl) Insert("\n");
            else { Submit(); return; }
        }
        if (ctrl)
        {
            if (input.GetKeyDown(KeyCode.A)) { _anchor = 0; _caret = _text.Length; Refresh(); }
            if (input.GetKeyDown(KeyCode.C)) Copy();
            if (input.GetKeyDown(KeyCode.X)) { Copy(); if (!readOnly && _contentType != ContentType.Password) DeleteSelection(true); }
            if (input.GetKeyDown(KeyCode.V) && !readOnly) Insert(Clipboard.For(Rt).GetText());
        }
        // Fire comes before the readOnly test so that its repeat timer is kept up even when the
        // key has no effect.
        if (_repeat.Fire(input, KeyCode.Backspace, now) && !readOnly)
        {
            if (HasSelectionRange) DeleteSelection(true);
            else if (_caret > 0)
            {
                var from = ctrl ? WordLeft(_caret) : PrevIndex(_caret);
                Remove(from, _caret);
            }
        }
        if (_repeat.Fire(input, KeyCode.Delete, now) && !readOnly)
        {
            if (HasSelectionRange) DeleteSelection(true);
            else if (_caret < _text.Length) Remove(_caret, ctrl ? WordRight(_caret) : NextIndex(_caret));
        }
        if (_repeat.Fire(input, KeyCode.LeftArrow, now))
            MoveCaret(HasSelectionRange && !shift ? SelStart : ctrl ? WordLeft(_caret) : PrevIndex(_caret), shift);
        if (_repeat.Fire(input, KeyCode.RightArrow, now))
            MoveCaret(HasSelectionRange && !shift ? SelEnd : ctrl ? WordRight(_caret) : NextIndex(_caret), shift);
        if (input.GetKeyDown(KeyCode.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(KeyCode.End)) MoveCaret(_text.Length, shift);

        var typed = input.inputString;
        // Characters that arrive with Ctrl held belong to shortcuts and are not typed.
        if (typed.Length > 0 && !ctrl && !readOnly) Insert(typed);
        _caretGraphic?.UpdateBlink(now);
    }

    private void Submit()
    {
        var value = _text;
        // onSubmit runs while the field is still focused. If a handler changes the text, the
        // onEndEdit that follows carries the changed text.
        onSubmit.Invoke(value);
        DeactivateInputField();
    }

    private void MoveFocus(int direction)
    {
        var root = transform.root;
        var fields = root.gameObject.GetComponentsInChildren<InputField>();
        var usable = new List<InputField>();
        // This field is kept even if it cannot be used itself, since its place in the list is
        // where the search starts.
        foreach (var f in fields) if (f == this || f.IsInteractable()) usable.Add(f);
        var i = usable.IndexOf(this);
        if (usable.Count < 2 || i < 0) return;
        // Adding the count before the second remainder wraps backwards too: from index 0 of 3 with
        // direction -1, (-1 + 3) % 3 gives 2, the last field.
        var next = usable[((i + direction) % usable.Count + usable.Count) % usable.Count];
        next.ActivateInputField();
        // Comes after activation, because OnSelect puts both ends at the end of the text; here the
        // whole text is selected, so typing replaces it.
        next._anchor = 0; next._caret = next._text.Length;
        next.Refresh();
    }

    private void Copy()
    {
        // A password never leaves its field.
        if (!HasSelectionRange || _contentType == ContentType.Password) return;
        Clipboard.For(Rt).SetText(_text[SelStart..SelEnd]);
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        RestartBlink();
        Refresh();
    }

    private void DeleteSelection(bool notify)
    {
        if (!HasSelectionRange) return;
        Remove(SelStart, SelEnd, notify);
    }

    /// <summary>
    /// Deletes from up to but not including to, and leaves the caret at from with no selection. An
    /// empty or backward range changes nothing and raises no event.
    /// </summary>
    private void Remove(int from, int to, bool notify = true)
    {
        if (to <= from) return;
        _text = _text.Remove(from, to - from);
        _caret = _anchor = from;
        RestartBlink();
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Replaces the selection, or adds at the caret when there is none; typing, pasting and new
    /// lines all come through here. If everything in s is filtered out, a selection is still
    /// deleted. The event is raised just when the text differs, so typing "a" over a selected "a"
    /// is silent.
    /// </summary>
    private void Insert(string s)
    {
        var add = Filter(s, MultiLine);
        if (_contentType is ContentType.IntegerNumber or ContentType.DecimalNumber) add = Numeric(add, _contentType == ContentType.DecimalNumber);
        var before = _text;
        var start = SelStart; var end = SelEnd;
        // The selected characters are about to go, so they count as room: a limit of 10 with 8
        // characters, 3 of them selected, leaves 10 - (8 - 3) = 5.
        var room = _characterLimit > 0 ? _characterLimit - (_text.Length - (end - start)) : int.MaxValue;
        if (room < add.Length)
        {
            add = room <= 0 ? "" : add[..room];
            // Cutting to the room may split a surrogate pair, and half a character cannot be
            // shown, so the leading half is dropped too.
            if (add.Length > 0 && char.IsHighSurrogate(add[^1])) add = add[..^1];
        }
        if (add.Length == 0 && start == end) return;
        _text = _text[..start] + add + _text[end..];
        _caret = _anchor = start + add.Length;
        RestartBlink();
        Refresh();
        if (_text != before) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Keeps digits, a minus that would land at the very start, and one point if allowed. Other
    /// characters are skipped rather than refusing the whole text: pasted into an empty field,
    /// "-1.5" becomes "-15" for integers, and "1.2.3" becomes "1.23" for decimals.
    /// </summary>
    private string Numeric(string s, bool allowPoint)
    {
        var sb = new StringBuilder();
        foreach (var c in s)
        {
            if (char.IsAsciiDigit(c)) sb.Append(c);
            else if (c == '-' && SelStart == 0 && sb.Length == 0 && !_text.StartsWith('-')) sb.Append(c);
            else if (allowPoint && c == '.' && !_text.Contains('.') && !sb.ToString().Contains('.')) sb.Append(c);
        }
        return sb.ToString();
    }

    private string Filter(string s, bool multiLine)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c == '\n' && multiLine) { sb.Append(c); continue; }
            // On a single line, a run of breaks and tabs becomes one space, with none at the
            // start: "a\r\n\tb" gives "a b". A multi-line field drops carriage returns and tabs,
            // leaving the newline as its line mark.
            if (c is '\r' or '\n' or '\t') { if (!multiLine && c != '\r' && sb.Length > 0 && sb[^1] != ' ') sb.Append(' '); continue; }
            if (char.IsControl(c)) continue;
            if (_contentType == ContentType.EmailAddress && char.IsWhiteSpace(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Steps over a surrogate pair as one character, so the caret cannot stop inside an emoji: with
    /// one at indexes 0 and 1, going back from 2 gives 0. Both helpers stay within the text.
    /// </summary>
    private int PrevIndex(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : Math.Max(0, i - 1);
    private int NextIndex(int i) => i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : Math.Min(_text.Length, i + 1);

    private int WordLeft(int i)
    {
        // Stopping at word edges would show where the spaces in a password are, so it counts as
        // one word.
        if (_contentType == ContentType.Password) return 0;
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        // Blanks before the caret are skipped first, then the word: in "ab cd " from 6 it passes 5
        // and stops at 3.
        return i;
    }

    private int WordRight(int i)
    {
        if (_contentType == ContentType.Password) return _text.Length;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        // Stops at the start of the next word, past the blanks: in "ab cd" from 0 it gives 3.
        return i;
    }

    /// <summary>
    /// Called after each edit or move so the caret's blink starts over from that moment.
    /// </summary>
    private void RestartBlink()
    {
        _blinkStart = Runtime.Current?.Time.unscaledTime ?? 0f;
        _caretGraphic?.UpdateBlink(_blinkStart);
    }

    internal float BlinkStart => _blinkStart;

    /// <summary>The text as shown: masked for a password.</summary>
    public string displayText => _contentType == ContentType.Password ? new string(asteriskChar, _text.Length) : _text;

    /// <summary>Shows the text (the part that fits, around the caret), the placeholder and the caret.</summary>
    private void Refresh()
    {
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
        if (_textComponent == null) return;
        var shown = displayText;
        if (!MultiLine)
        {
            // Chooses the visible window in three steps. With room for 5 equal characters and 8
            // typed, a caret at 8 moves the start from 0 to 3. Home then sets the start to 0 and
            // the end shrinks from 8 to 5. The end never passes below the caret, so the caret
            // stays inside the window.
            var width = _textComponent.rectTransform.rect.width;
            _shownWidth = width;
            // The text may have become shorter since the last call, and slicing from beyond its
            // end would throw.
            _drawStart = Math.Clamp(_drawStart, 0, shown.Length);
            if (_caret < _drawStart) _drawStart = _caret;
            // Move the window right until the caret's side fits.
            while (_drawStart < _caret && _textComponent.MeasureWidth(shown[_drawStart.._caret]) > width) _drawStart++;
            // Use the room left at the end to show more of the beginning.
            while (_drawStart > 0 && _textComponent.MeasureWidth(shown[(_drawStart - 1)..]) <= width) _drawStart--;
            var end = shown.Length;
            while (end > _caret && _textComponent.MeasureWidth(shown[_drawStart..end]) > width) end--;
            _textComponent.text = shown[_drawStart..end];
        }
        else
        {
            _drawStart = 0;
            _shownWidth = _textComponent.rectTransform.rect.width;
            _textComponent.text = shown;
        }
        _caretGraphic?.SetVerticesDirty();
    }

    /// <summary>Caret and selection, relative to the shown part of the text.</summary>
    internal bool CaretState(out int caret, out int selStart, out int selEnd)
    {
        caret = _caret - _drawStart;
        // A selection may reach outside the window, so it is cut to what is shown: with 3 as the
        // start and 5 characters shown, selecting 1 to 8 gives 0 to 5.
        selStart = Math.Max(0, SelStart - _drawStart);
        selEnd = Math.Max(0, SelEnd - _drawStart);
        var shownLength = _textComponent?.text.Length ?? 0;
        selEnd = Math.Min(selEnd, shownLength);
        return _focused;
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        // Fresh events keep listeners added to one copy from being called by the other.
        onValueChanged = new UIEvent<string>(); onEndEdit = new UIEvent<string>(); onSubmit = new UIEvent<string>();
        // Set directly rather than through OnDeselect, so copying does not raise onEndEdit.
        _focused = false;
        // The copied caret child is remapped by the copier; it is ours.
    }

    /// <summary>Fires a key on its press, then again while it is held (after half a second, 25 times a second).</summary>
    private sealed class KeyRepeat
    {
        /// <summary>
        /// Time of the next repeat for each key, set when its press is seen.
        /// </summary>
        private readonly Dictionary<KeyCode, float> _next = new();
        public bool Fire(InputState input, KeyCode key, float now)
        {
            if (input.GetKeyDown(key)) { _next[key] = now + 0.5f; return true; }
            if (!input.GetKey(key)) return false;
            // Counted from now, not from the time that was due, so a slow frame gives one repeat
            // and no burst afterwards.
            if (_next.TryGetValue(key, out var t) && now >= t) { _next[key] = now + 0.04f; return true; }
            return false;
        }
    }
}
