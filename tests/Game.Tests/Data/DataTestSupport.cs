using Rampart.Engine.Content;
using Rampart.Engine.Logging;
using Rampart.Game.Data;

namespace Rampart.Game.Tests.Data;

/// <summary>The small content set under Fixtures/content and a data manager driven by a clock the test sets.</summary>
internal static class DataFixture
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public static readonly DateTime Noon = new(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A data manager over the fixture content (read afresh: quests carry run-time state).</summary>
    public static DataManager Manager(TestClock clock, GameContent? content = null, Language device = Language.ENGLISH) =>
        new(Profile(clock, content, device));

    /// <summary>A profile alone, with nothing in it, over a catalogue of the fixture content: no data manager, no runtime.</summary>
    public static PlayerProfile Profile(TestClock clock, GameContent? content = null, Language device = Language.ENGLISH) =>
        new(new ContentCatalogue(content ?? GameContent.Load(ContentRoot))) { UtcNow = () => clock.Now, DeviceLanguage = () => device };

    /// <summary>A data manager with a fresh profile made at <paramref name="clock"/>'s time.</summary>
    public static DataManager Fresh(TestClock clock, GameContent? content = null)
    {
        var manager = Manager(clock, content);
        manager.CreateFreshProfile();
        return manager;
    }

    public static Quest Quest(DataManager manager, string assetName) => manager.Quests.Single(q => q.AssetName == assetName);

    public static QuestData Record(DataManager manager, string assetName) => manager.QuestsData.Single(r => r.ID == Quest(manager, assetName).ID);

    public static void MakeAvailable(DataManager manager, params string[] assetNames)
    {
        foreach (var name in assetNames) Record(manager, name).Available = true;
    }
}

public sealed class TestClock(DateTime now)
{
    public DateTime Now = now;
    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>A copy of the fixture content in a temporary folder, for tests that damage it.</summary>
internal sealed class TempContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "rampart-content-" + Guid.NewGuid().ToString("N"));

    public TempContent()
    {
        foreach (var file in Directory.GetFiles(DataFixture.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(DataFixture.ContentRoot, file);
            if (relative.StartsWith("Localization", StringComparison.Ordinal) || relative.StartsWith("CharacterIcon", StringComparison.Ordinal)) continue;
            var target = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public string Read(string relative) => File.ReadAllText(PathOf(relative));

    public void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(relative))!);
        File.WriteAllText(PathOf(relative), text);
    }

    /// <summary>Replaces the first occurrence of <paramref name="from"/> in a file; fails when it is not there.</summary>
    public void Replace(string relative, string from, string to)
    {
        var text = Read(relative);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{from}' is not in {relative}");
        Write(relative, text[..at] + to + text[(at + from.Length)..]);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the log lines written while it lives (other tests may add theirs: look for lines, not for their absence from the whole log).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Logger _logger = Log.Current;
    private readonly List<LogEntry> _lines = new();

    public LogCapture() { _logger.Written += OnWritten; }

    private void OnWritten(LogEntry entry) { lock (_lines) _lines.Add(entry); }

    public List<LogEntry> Lines { get { lock (_lines) return _lines.ToList(); } }

    public bool Has(LogLevel level, string text) => Lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => _logger.Written -= OnWritten;
}
