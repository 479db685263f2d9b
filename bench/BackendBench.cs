using BenchmarkDotNet.Attributes;
using Rampart.Game;

namespace Rampart.Bench;

/// <summary>
/// What a frame pays to save: handing a 20 KB profile document to the backend (the write itself
/// happens on the backend's thread), and a save followed by waiting for the disk, for comparison.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(64)]
public class BackendBench
{
    private string _folder = "";
    private EmbeddedBackend _backend = null!;
    private string _document = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "rampart-bench-" + Guid.NewGuid().ToString("N"));
        _backend = new EmbeddedBackend(_folder);
        if (!_backend.CheckDependenciesAsync().GetAwaiter().GetResult().IsAvailable) throw new InvalidOperationException("The backend did not open.");
        var quests = string.Join(",", Enumerable.Range(0, 300).Select(i => $"{{\"ID\":\"Quest_{i}\",\"Available\":true,\"NumberStarReached\":{i % 4}}}"));
        _document = $"{{\"Gold\":1234,\"QuestsData\":[{quests}]}}";
    }

    [Benchmark(Description = "hand a save over (frame cost)")]
    public void HandOver() => _ = _backend.Database.SetAsync("users/bench", _document); // as the game does: not awaited

    // The writer is held while the frame's part is measured; what was handed over is written between iterations.
    [IterationSetup(Target = nameof(HandOver))]
    public void HoldWriter() => _backend.Unresponsive = true;

    [IterationCleanup(Target = nameof(HandOver))]
    public void Drain()
    {
        _backend.Unresponsive = false;
        _backend.Flush();
    }

    [Benchmark(Description = "save and wait for the disk")]
    public OnlineResult SaveDurably() => _backend.Database.SetAsync("users/bench", _document).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup()
    {
        _backend.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
