using Rampart.Engine.Core;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Animation;

/// <summary>How a key moves to the next one.</summary>
public enum CurveKind : byte
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>A cubic Bézier easing from (0,0) to (1,1) with two control points, as in CSS.</summary>
    Bezier,
}

/// <summary>The easing of one key toward the next.</summary>
public readonly record struct KeyCurve(CurveKind Kind, float Cx1 = 0, float Cy1 = 0, float Cx2 = 1, float Cy2 = 1)
{
    public static KeyCurve Linear => new(CurveKind.Linear);
    public static KeyCurve Stepped => new(CurveKind.Stepped);
    /// <summary>A Bézier easing; the control points' x are kept between 0 and 1 so time only moves forward.</summary>
    public static KeyCurve Bezier(float cx1, float cy1, float cx2, float cy2) =>
        new(CurveKind.Bezier, Math.Clamp(cx1, 0f, 1f), cy1, Math.Clamp(cx2, 0f, 1f), cy2);

    /// <summary>Eased fraction for a time fraction <paramref name="x"/> between 0 and 1.</summary>
    public float Ease(float x)
    {
        switch (Kind)
        {
            case CurveKind.Stepped: return 0f;
            case CurveKind.Linear: return x;
        }
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        // Solve bx(t) = x for t (bx is monotonic because both control x lie in [0, 1]), then return by(t).
        float lo = 0, hi = 1, t = x;
        for (var i = 0; i < 8; i++)
        {
            var err = BezierAt(t, Cx1, Cx2) - x;
            if (MathF.Abs(err) < 1e-6f) return BezierAt(t, Cy1, Cy2);
            if (err > 0) hi = t; else lo = t;
            var d = BezierSlope(t, Cx1, Cx2);
            if (MathF.Abs(d) < 1e-6f) break;
            var nt = t - err / d;
            if (nt <= lo || nt >= hi) break;
            t = nt;
        }
        for (var i = 0; i < 40 && hi - lo > 1e-7f; i++)
        {
            t = (lo + hi) * 0.5f;
            if (BezierAt(t, Cx1, Cx2) < x) lo = t; else hi = t;
        }
        return BezierAt((lo + hi) * 0.5f, Cy1, Cy2);
    }

    private static float BezierAt(float t, float p1, float p2)
    {
        var u = 1 - t;
        return 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t;
    }

    private static float BezierSlope(float t, float p1, float p2)
    {
        var u = 1 - t;
        return 3 * u * u * p1 + 6 * u * t * (p2 - p1) + 3 * t * t * (1 - p2);
    }
}

/// <summary>Keys over time that pose one property of a bone or a slot.</summary>
public abstract class Timeline
{
    private protected Timeline(float[] times) { Times = times; }

    /// <summary>Key times in seconds, ascending.</summary>
    internal float[] Times { get; }

    public float Duration => Times.Length == 0 ? 0 : Times[^1];

    /// <summary>Poses the skeleton at a time; alpha 1 sets the keyed value, less blends toward it.</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>Index of the last key at or before <paramref name="time"/>; -1 before the first key.</summary>
    internal int FindKey(float time)
    {
        var times = Times;
        if (time < times[0]) return -1;
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>A timeline whose keys ease into each other along curves.</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly KeyCurve[] _curves;

    private protected CurveTimeline(float[] times, KeyCurve[] curves) : base(times) { _curves = curves; }

    /// <summary>Finds the segment around time: key index i and the eased fraction toward key i + 1.</summary>
    private protected void Locate(float time, out int key, out float fraction)
    {
        key = FindKey(time);
        if (key < 0) { key = 0; fraction = 0; return; }
        if (key >= Times.Length - 1) { fraction = 0; return; }
        var t0 = Times[key];
        var span = Times[key + 1] - t0;
        var x = span <= 0 ? 1f : (time - t0) / span;
        fraction = _curves[key].Ease(x);
    }

    /// <summary>The value of a one-number key list at a time.</summary>
    private protected float Sample(float[] values, float time)
    {
        Locate(time, out var k, out var f);
        return f == 0 ? values[k] : values[k] + (values[k + 1] - values[k]) * f;
    }
}

/// <summary>Degrees added to the bone's setup rotation (no wrapping: 0 to 370 turns past a full circle).</summary>
public sealed class RotateTimeline : CurveTimeline
{
    private readonly float[] _angles;

    internal RotateTimeline(int boneIndex, float[] times, KeyCurve[] curves, float[] angles) : base(times, curves)
    {
        BoneIndex = boneIndex; _angles = angles;
    }

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BonesArray[BoneIndex];
        var target = bone.Data.Rotation + Sample(_angles, time);
        bone.Rotation += (target - bone.Rotation) * alpha;
    }
}

/// <summary>Offsets added to the bone's setup position.</summary>
public sealed class TranslateTimeline : CurveTimeline
{
    private readonly float[] _x, _y;

    internal TranslateTimeline(int boneIndex, float[] times, KeyCurve[] curves, float[] x, float[] y) : base(times, curves)
    {
        BoneIndex = boneIndex; _x = x; _y = y;
    }

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BonesArray[BoneIndex];
        Locate(time, out var k, out var f);
        var x = _x[k] + (f == 0 ? 0 : (_x[k + 1] - _x[k]) * f);
        var y = _y[k] + (f == 0 ? 0 : (_y[k + 1] - _y[k]) * f);
        bone.X += (bone.Data.X + x - bone.X) * alpha;
        bone.Y += (bone.Data.Y + y - bone.Y) * alpha;
    }
}

/// <summary>Factors multiplying the bone's setup scale.</summary>
public sealed class ScaleTimeline : CurveTimeline
{
    private readonly float[] _x, _y;

    internal ScaleTimeline(int boneIndex, float[] times, KeyCurve[] curves, float[] x, float[] y) : base(times, curves)
    {
        BoneIndex = boneIndex; _x = x; _y = y;
    }

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BonesArray[BoneIndex];
        Locate(time, out var k, out var f);
        var x = _x[k] + (f == 0 ? 0 : (_x[k + 1] - _x[k]) * f);
        var y = _y[k] + (f == 0 ? 0 : (_y[k + 1] - _y[k]) * f);
        bone.ScaleX += (bone.Data.ScaleX * x - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * y - bone.ScaleY) * alpha;
    }
}

/// <summary>The slot's colour (absolute, straight alpha).</summary>
public sealed class ColorTimeline : CurveTimeline
{
    private readonly Color[] _colors;

    internal ColorTimeline(int slotIndex, float[] times, KeyCurve[] curves, Color[] colors) : base(times, curves)
    {
        SlotIndex = slotIndex; _colors = colors;
    }

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.SlotsArray[SlotIndex];
        Locate(time, out var k, out var f);
        var c = f == 0 ? _colors[k] : LerpUnclamped(_colors[k], _colors[k + 1], f);
        slot.Color = alpha >= 1 ? c : LerpUnclamped(slot.Color, c, alpha);
    }

    private static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
}

/// <summary>Which attachment the slot shows (null hides it). Always stepped; applied when alpha is at least one half.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly string?[] _names;

    internal AttachmentTimeline(int slotIndex, float[] times, string?[] names) : base(times)
    {
        SlotIndex = slotIndex; _names = names;
    }

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        var k = FindKey(time);
        if (k < 0) return;
        skeleton.SetAttachment(SlotIndex, _names[k]);
    }
}
