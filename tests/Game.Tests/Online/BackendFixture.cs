using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;

namespace Rampart.Game.Tests;

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rampart-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A clock that stands still unless moved.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

internal static class Backends
{
    /// <summary>Few PBKDF2 iterations keep the tests quick; the hashing itself is the same.</summary>
    public const int FastIterations = 1_000;

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static EmbeddedBackend Create(string folder, TimeProvider? clock = null, int iterations = FastIterations, bool startUnresponsive = false) =>
        new(new EmbeddedBackendOptions(folder) { PasswordIterations = iterations, Clock = clock ?? TimeProvider.System }, startUnresponsive);

    /// <summary>Opens a backend and checks it came up.</summary>
    public static async Task<EmbeddedBackend> OpenAsync(string folder, TimeProvider? clock = null, int iterations = FastIterations)
    {
        var backend = Create(folder, clock, iterations);
        var check = await backend.CheckDependenciesAsync().Soon();
        Assert.True(check.IsAvailable, check.Message);
        return backend;
    }

    /// <summary>Awaits with a time limit, so a hung operation fails the test instead of hanging the run.</summary>
    public static Task<T> Soon<T>(this Task<T> task) => task.WaitAsync(Patience);

    public static T Ok<T>(this OnlineResult<T> result)
    {
        Assert.True(result.Succeeded, result.ToString());
        return result.Value;
    }

    public static void Ok(this OnlineResult result) => Assert.True(result.Succeeded, result.ToString());
}
