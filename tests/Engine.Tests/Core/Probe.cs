/*
 * Records the lifecycle calls a behaviour receives and steps a runtime through many frames for the
 * tests. Probe's overrides go through Note into the journal of the runtime that is current at that
 * moment, while counters keep the per-frame calls.
 */
using Rampart.Engine.Audio;
using Rampart.Engine.Core;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Core;

/// <summary>A behaviour that writes down every lifecycle call it gets.</summary>
public class Probe : Behaviour
{
    // One journal per runtime: tests side by side each read their own.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, List<string>> s_journals = new();
    /// <summary>
    /// Takes the entries noted while no runtime is current, so Journal never returns null.
    /// </summary>
    private static readonly List<string> s_withoutRun = new();
    public static List<string> Journal => Runtime.Current is { } rt ? s_journals.GetValue(rt, static _ => new()) : s_withoutRun;
    public string Id = "";
    public int Updates, FixedUpdates, LateUpdates;
    public Action<Probe>? OnUpdate;

    private void Note(string what) => Journal.Add($"{(Id.Length > 0 ? Id : name)}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// Only the first update is noted, so a long run leaves the journal short; OnUpdate runs after
    /// the count has gone up.
    /// </summary>
    protected override void Update() { Updates++; if (Updates == 1) Note("Update"); OnUpdate?.Invoke(this); }
    protected override void FixedUpdate() => FixedUpdates++;
    protected override void LateUpdate() => LateUpdates++;
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

internal static class Frames
{
    public const float Dt = 1f / 60f;

    public static void Run(this Runtime rt, int frames, float dt = Dt)
    {
        for (var i = 0; i < frames; i++) rt.Step(dt);
    }
}
