namespace Rampart.Engine.Core;

/// <summary>The clock of one runtime.</summary>
public sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>The longest frame counted, so a stall does not make the world jump.</summary>
    public float maximumDeltaTime = 1f / 3f;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public double realtimeSinceStartup { get; internal set; }
    public int frameCount { get; internal set; }
    internal bool inFixedStep;
}

/// <summary>Time of the current runtime, in seconds.</summary>
public static class Time
{
    private static TimeState T => EngineObject.Rt.Time;

    /// <summary>Seconds since the last frame, scaled (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => T.inFixedStep ? T.fixedDeltaTime * T.timeScale : T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = Math.Max(0.0001f, value); }
    public static float timeScale { get => T.timeScale; set => T.timeScale = Math.Max(0f, value); }
    public static float time => T.inFixedStep ? T.fixedTime : T.time;
    public static float unscaledTime => T.unscaledTime;
    public static float fixedTime => T.fixedTime;
    public static int frameCount => T.frameCount;
    public static float realtimeSinceStartup => (float)T.realtimeSinceStartup;
}
