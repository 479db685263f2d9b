namespace Rampart.Engine.UI;

/// <summary>The caret and the selection of an <see cref="InputField"/>, drawn over its text.</summary>
public sealed class InputCaret : Graphic
{
    internal InputField? field;
    private bool _blinkOn = true;

    protected override void Awake() { base.Awake(); raycastTarget = false; }

    internal void UpdateBlink(float now)
    {
        if (field == null) return;
        var rate = field.caretBlinkRate;
        var on = rate <= 0 || ((now - field.BlinkStart) * rate * 2f % 2f) < 1f;
        if (on != _blinkOn) { _blinkOn = on; SetVerticesDirty(); }
    }

    protected override void OnPopulateMesh(UIQuadBuffer quads)
    {
        if (field == null || field.textComponent == null) return;
        var labelPivot = field.textComponent.rectTransform.pivot;
        if (rectTransform.pivot != labelPivot) rectTransform.pivot = labelPivot;
        if (!field.CaretState(out var caret, out var s0, out var s1)) return;
        var gen = field.textComponent.cachedTextGenerator;
        // The label lays itself out when drawn, just before the caret: its generator is current.
        if (s1 > s0)
        {
            if (gen.GetCaret(s0, out var x0, out var b0, out var t0) && gen.GetCaret(s1, out var x1, out _, out _))
                quads.AddRect(null, MathF.Min(x0, x1), b0, MathF.Max(x0, x1), t0, WholeTexture, field.selectionColor);
            return;
        }
        if (!_blinkOn) return;
        if (!gen.GetCaret(caret, out var x, out var bottom, out var top))
        {
            // Nothing typed yet: a caret at the start of the label's box, one line high.
            var r = rectTransform.rect;
            var h = field.textComponent.fontSize;
            var a = field.textComponent.alignment;
            x = r.xMin + (r.width - field.caretWidth) * AnchorMath.Horizontal(a);
            top = r.yMax - (r.height - h) * AnchorMath.FromTop(a);
            bottom = top - h;
        }
        quads.AddRect(null, x, bottom, x + field.caretWidth, top, WholeTexture, field.caretColor);
    }

    protected override bool NeedsRebuild() => true;
}
