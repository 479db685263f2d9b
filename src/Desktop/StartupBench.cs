using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rampart.Desktop;

/// <summary>
/// `--bench startup`: starts the game as a process in a 1280x720 window until its first frame, and reads
/// in its log how long that took from the process's start. Cold: a fresh picture cache and a fresh data
/// folder (nothing rasterised or packed yet, no profile); warm: three starts more on what the cold one
/// left, their median.
/// </summary>
internal static partial class StartupBench
{
    public const int WarmRuns = 3;

    [GeneratedRegex(@"First frame shown after \d+ ms \((\d+) ms since the process started\)")]
    private static partial Regex FirstFrameLine();

    public static string Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "rampart-startup-" + Guid.NewGuid().ToString("N")[..12]);
        var cache = Path.Combine(root, "cache");
        var data = Path.Combine(root, "data");
        try
        {
            var cold = Start(cache, data);
            var warm = new List<long>();
            for (var i = 0; i < WarmRuns; i++) warm.Add(Start(cache, data));
            warm.Sort();
            return string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"startup\",\"first_frame_warm_ms\":{warm[warm.Count / 2]},\"first_frame_cold_ms\":{cold},\"warm_runs_ms\":[{string.Join(",", warm)}]}}");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One start: the milliseconds from the process's start to its first frame, as its log says.</summary>
    private static long Start(string cache, string data)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Run through the dotnet host: the game's assembly comes first.
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        foreach (var a in new[] { "--windowed", "1280x720", "--frames", "3", "--data-dir", data }) start.ArgumentList.Add(a);
        start.Environment[Rampart.Engine.Content.CacheFolder.EnvironmentOverride] = cache;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not stop within two minutes");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"the game stopped with exit code {process.ExitCode}: {errors.Result.Trim()}");
        var log = Path.Combine(data, "log.txt");
        var match = File.Exists(log) ? FirstFrameLine().Matches(File.ReadAllText(log)).LastOrDefault() : null;
        if (match == null) throw new InvalidOperationException($"the game's log ({log}) tells no first frame: {output.Result.Trim()}");
        return long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
