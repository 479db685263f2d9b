/*
 * Supplies the disposable helpers and fakes that localization tests are built from. LogCapture and
 * TempContent each hold something from construction until Dispose, an event subscription and a
 * folder on disk, so a test should keep them in a using. TempContent starts empty or as a copy of
 * the folder Fixture points to, and is then changed file by file through chained calls.
 * FakeProfile and FakeLabel count the refreshes they receive, so a test can check how often one
 * happened as well as what it produced.
 */
using Rampart.Engine.Content;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

/// <summary>Collects the log lines written on the calling thread while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept from construction, so that Dispose unsubscribes from the same logger even if
    /// Log.Current has changed since.
    /// </summary>
    private readonly Logger _logger = Log.Current;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _entries = [];

    public LogCapture() { _logger.Written += OnWritten; }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while more entries arrive.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return [.. _entries]; } }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    private void OnWritten(LogEntry entry)
    {
        // Entries raised on other threads are dropped, which keeps out tests running in parallel.
        // Lines logged after an await that resumed on another thread are lost too.
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => _logger.Written -= OnWritten;
}

/// <summary>A throw-away content root in the temp folder.</summary>
internal sealed class TempContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "rampart-loc-" + Guid.NewGuid().ToString("N"));

    public TempContent(bool copyFixture = false)
    {
        Directory.CreateDirectory(Root);
        if (copyFixture) CopyFolder(Fixture.ContentRoot, Root);
    }

    public TempContent Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public TempContent Delete(string relativePath)
    {
        File.Delete(Path.Combine(Root, relativePath));
        return this;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test; exceptions
        // other than IOException still get out.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

internal static class Fixture
{
    /// <summary>The fixture content root copied next to the test assembly.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
}

/// <summary>Stands in for the data manager: keeps the language and counts quest-title refreshes.</summary>
internal sealed class FakeProfile : ILanguageHolder
{
    public Language Language { get; set; }
    public int QuestTitleRefreshes { get; private set; }
    public List<Language> TitleLanguages { get; } = [];
    /// <summary>
    /// Notes the language in force at each refresh, which shows whether Language was set before the
    /// titles were rebuilt.
    /// </summary>
    public void SetQuestsTitle() { QuestTitleRefreshes++; TitleLanguages.Add(Language); }
}

/// <summary>A label that shows one interface text, as the scene component does.</summary>
internal sealed class FakeLabel(LocalizationManager manager, LocalizationID id) : ILocalizedLabel
{
    public string Text { get; private set; } = "";
    public int Refreshes { get; private set; }
    public bool IsDestroyed { get; set; }
    public void SetLocalizationText() { Refreshes++; Text = manager.GetTextByLocalizationID(id); }
}
