using Rampart.Engine.Animation;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Tests.Animation;

/// <summary>Rigs shared by the animation tests: the documented examples and small inline ones.</summary>
internal static class TestRigs
{
    public static SkeletonData Example(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Examples", file);
        Assert.True(SkeletonJson.TryRead(File.ReadAllText(path), file, out var data, out var error), error);
        return data;
    }

    public static SkeletonData Inline(string json, string name = "inline")
    {
        Assert.True(SkeletonJson.TryRead(json, name, out var data, out var error), error);
        return data;
    }

    /// <summary>
    /// One bone "b". "Cycle" lasts 1 s with events Zero at 0, Quarter at 0.25 and End at 1;
    /// "Other" turns b from 10 to 20 degrees over 0.5 s; "Still" holds b at 90 degrees.
    /// </summary>
    public static readonly SkeletonData Timed = Inline("""
        {
          "bones": [ { "name": "b" } ],
          "events": { "Zero": {}, "Quarter": { "int": 7, "string": "q" }, "End": {} },
          "animations": {
            "Cycle": {
              "duration": 1,
              "events": [ { "name": "End", "time": 1 }, { "name": "Zero", "time": 0 }, { "name": "Quarter", "time": 0.25 } ]
            },
            "Other": { "bones": { "b": { "rotate": [ { "time": 0, "angle": 10 }, { "time": 0.5, "angle": 20 } ] } } },
            "Still": { "duration": 0.5, "bones": { "b": { "rotate": [ { "angle": 90 } ] } } }
          }
        }
        """, "timed");
}

/// <summary>Collects the log lines that mention a marker, written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly string _marker;
    private readonly Logger _logger = Log.Current;
    private readonly List<LogEntry> _lines = [];

    public LogCapture(string marker)
    {
        _marker = marker;
        _logger.Written += OnWritten;
    }

    public IReadOnlyList<LogEntry> Lines { get { lock (_lines) return [.. _lines]; } }

    private void OnWritten(LogEntry e)
    {
        if (!e.Message.Contains(_marker, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add(e);
    }

    public void Dispose() => _logger.Written -= OnWritten;
}

/// <summary>Records an animation state's notices as short texts, in the order they are raised.</summary>
internal sealed class NoticeRecorder
{
    public readonly List<string> Notices = [];

    public NoticeRecorder(AnimationState state)
    {
        state.Start += e => Notices.Add($"start {e.Animation.Name}");
        state.End += e => Notices.Add($"end {e.Animation.Name}");
        state.Complete += e => Notices.Add($"complete {e.Animation.Name}");
        state.Event += (_, e) => Notices.Add($"event {e.Name}");
    }

    public List<string> Take()
    {
        var taken = new List<string>(Notices);
        Notices.Clear();
        return taken;
    }
}
