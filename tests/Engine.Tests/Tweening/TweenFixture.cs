using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Tweening;

/// <summary>A quiet runtime stepped in quarter seconds (exact in binary), and a value to tween.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Dt = 0.25f;
    protected readonly Runtime Rt;
    protected float X;

    protected TweenFixture()
    {
        Rt = new Runtime(seed: 1, logger: new Logger { WriteToConsole = false });
    }

    public void Dispose() => Rt.Dispose();

    protected Tweener<float> TweenX(float from, float to, float duration)
    {
        X = from;
        return Tween.To(() => X, v => X = v, to, duration).SetEase(Ease.Linear);
    }

    protected void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++) Rt.Step(dt);
    }

    protected string[] Errors() =>
        Rt.Logger.Recent().Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
}

/// <summary>A component with a colour, like a sprite renderer or a UI image.</summary>
public sealed class Tint : Component, IHasColor
{
    public Color color { get; set; } = Color.white;
}
