using System.Diagnostics;
using Rampart.Game.Online.Embedded;

namespace Rampart.Bench;

/// <summary>
/// What a frame pays to save: handing a 17 KB profile document to the embedded backend (the write
/// itself happens on the backend's thread, held meanwhile so only the hand-over is timed), and for
/// comparison a save that waits until it is on the disk.
/// </summary>
internal static class BackendBench
{
    public static string Run(int rounds = 40, int perRound = 64)
    {
        var console = Rampart.Engine.Logging.Log.Current.WriteToConsole;
        Rampart.Engine.Logging.Log.Current.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "rampart-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var backend = new EmbeddedBackend(folder);
            if (!backend.CheckDependenciesAsync().GetAwaiter().GetResult().IsAvailable) return "backend: the database did not open";
            var quests = string.Join(",", Enumerable.Range(0, 300).Select(i => $"{{\"ID\":\"Quest_{i}\",\"Available\":true,\"NumberStarReached\":{i % 4}}}"));
            var document = $"{{\"Gold\":1234,\"QuestsData\":[{quests}]}}";

            var handOver = new List<double>();
            long bytes = 0;
            var sw = new Stopwatch();
            for (var round = 0; round < rounds + 5; round++)
            {
                backend.Unresponsive = true;
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < perRound; i++)
                {
                    sw.Restart();
                    _ = backend.Database.SetAsync("users/bench", document); // as the game does: not awaited
                    if (round >= 5) handOver.Add(sw.Elapsed.TotalMicroseconds);
                }
                if (round >= 5) bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / perRound;
                backend.Unresponsive = false;
                backend.Flush();
            }

            var durable = new List<double>();
            for (var i = 0; i < 100; i++)
            {
                sw.Restart();
                backend.Database.SetAsync("users/bench", document).GetAwaiter().GetResult();
                if (i >= 10) durable.Add(sw.Elapsed.TotalMilliseconds);
            }

            handOver.Sort();
            durable.Sort();
            return $"backend: document {document.Length / 1024.0:0.0} KB; hand-over median {handOver[handOver.Count / 2]:0.0} us, " +
                   $"p99 {handOver[handOver.Count * 99 / 100]:0.0} us, {bytes} bytes; durable save median {durable[durable.Count / 2]:0.00} ms";
        }
        finally
        {
            Rampart.Engine.Logging.Log.Current.WriteToConsole = console;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
