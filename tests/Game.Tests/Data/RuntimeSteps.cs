using System.Diagnostics;
using Rampart.Engine.Core;

namespace Rampart.Game.Tests.Data;

/// <summary>The one way the tests wait for the game: step frames until a condition holds, within a limit.</summary>
internal static class Wait
{
    /// <summary>
    /// Calls <paramref name="step"/> until <paramref name="condition"/> holds; false once
    /// <paramref name="maxFrames"/> frames were stepped or <paramref name="maxRealSeconds"/> have passed.
    /// With work answering on other threads (the backends), <paramref name="sleepMs"/> gives them the
    /// processor between frames; a battle alone is stepped by frames only, the same on every machine.
    /// </summary>
    public static bool Until(Func<bool> condition, Action step, int maxFrames = int.MaxValue, double maxRealSeconds = double.PositiveInfinity, int sleepMs = 0)
    {
        var watch = Stopwatch.StartNew();
        for (var frames = 0; !condition(); frames++)
        {
            if (frames >= maxFrames || watch.Elapsed.TotalSeconds > maxRealSeconds) return false;
            step();
            if (sleepMs > 0) Thread.Sleep(sleepMs);
        }
        return true;
    }
}

internal static class RuntimeSteps
{
    /// <summary>Steps frames of 1/60 s (the backend answers on its own thread) until the condition holds; false after the time allowed.</summary>
    public static bool StepUntil(this Runtime runtime, Func<bool> condition, float maxRealSeconds = 20f) =>
        Wait.Until(condition, () => runtime.Step(1 / 60f), maxRealSeconds: maxRealSeconds, sleepMs: 1);
}
