using System.Diagnostics;

namespace Rampart.Engine.Tests.Content;

/// <summary>Runs only where a <c>python3</c> is on the path (the art generators are Python scripts).</summary>
public sealed class PythonFactAttribute : FactAttribute
{
    public PythonFactAttribute() { if (ArtGeneratorTests.Python is null) Skip = "No python3 on this machine to run the art generators"; }
}

/// <summary>
/// The scripts in tools/art and tools/rigs are the source of the game's pictures and rigs: run into a
/// throwaway folder, they must write exactly what is committed under content/ (and the kinds table of
/// docs/art-rigs.md), and every committed picture, rig and effect must be one they write. A hand edit
/// of a generated file, or a generator change whose output was not committed, fails here.
/// </summary>
public sealed class ArtGeneratorTests
{
    internal static readonly string? Python = FindOnPath("python3");

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rampart.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Rampart.slnx above " + AppContext.BaseDirectory);
    }

    private static void Run(string repo, string script, string output)
    {
        var start = new ProcessStartInfo(Python!) { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(repo, script));
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(output);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), script + " did not finish within two minutes");
        Assert.True(process.ExitCode == 0, $"{script} failed (exit {process.ExitCode}):\n{stderr.Result}{stdout.Result}");
    }

    private static string Text(string path) => File.ReadAllText(path).Replace("\r\n", "\n");

    // Folders the generators own whole; elsewhere only the pictures and their sidecars are theirs.
    private static readonly string[] s_ownedFolders = ["Rigs/", "Projectiles/", "Effects/"];

    private static bool IsGenerated(string relative) =>
        relative.EndsWith(".svg", StringComparison.Ordinal) || relative.EndsWith(".meta.json", StringComparison.Ordinal)
        || s_ownedFolders.Any(f => relative.StartsWith(f, StringComparison.Ordinal))
        || relative == "Characters/Enemies.json";

    [PythonFact]
    public void The_generators_reproduce_the_committed_art()
    {
        var repo = Repository();
        var output = Path.Combine(Path.GetTempPath(), "rampart-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            Run(repo, "tools/art/make.py", output);
            Run(repo, "tools/rigs/make.py", output);
            var content = Path.Combine(repo, "content");
            var written = Path.Combine(output, "content");
            var produced = Directory.EnumerateFiles(written, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(written, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
            Assert.NotEmpty(produced);

            var differing = produced.Where(rel => !File.Exists(Path.Combine(content, rel)) || Text(Path.Combine(content, rel)) != Text(Path.Combine(written, rel))).ToList();
            Assert.True(differing.Count == 0, "Generated files that differ from the committed ones (run python3 tools/art/make.py and tools/rigs/make.py, or move the hand edit into the script):\n  " + string.Join("\n  ", differing.Take(40)));

            var made = produced.ToHashSet(StringComparer.Ordinal);
            var orphans = Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
                .Where(rel => IsGenerated(rel) && !made.Contains(rel)).Order(StringComparer.Ordinal).ToList();
            Assert.True(orphans.Count == 0, "Committed art no generator writes (draw it in tools/ or remove it):\n  " + string.Join("\n  ", orphans.Take(40)));

            Assert.True(Text(Path.Combine(repo, "docs", "art-rigs.md")) == Text(Path.Combine(output, "docs", "art-rigs.md")),
                "docs/art-rigs.md's kinds table is not what tools/rigs/make.py writes from the rigs");
        }
        finally
        {
            if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        }
    }
}
