using Rampart.Engine.Core;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Data;

internal static class RuntimeSteps
{
    /// <summary>Steps frames of 1/60 s (the backend answers on its own thread) until the condition holds; false after the time allowed.</summary>
    public static bool StepUntil(this Runtime runtime, Func<bool> condition, float maxRealSeconds = 20f)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > maxRealSeconds) return false;
            runtime.Step(1 / 60f);
            Thread.Sleep(1);
        }
        return true;
    }
}
