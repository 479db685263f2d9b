using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Rampart.Desktop.Tests;

/// <summary>
/// The installable Linux build as a player gets it: made by tools/publish.sh, unpacked from its tarball,
/// started from its own folder with no .NET on the PATH. Skipped, saying why, where it cannot be made
/// (not Linux x64, no bash or tar, the runtime packs not reachable) or when
/// RAMPART_SKIP_PUBLISH_TEST is set.
/// </summary>
public class PublishedBuildTests(ITestOutputHelper output)
{
    internal static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rampart.slnx")) && File.Exists(Path.Combine(dir.FullName, "tools", "publish.sh"))) return dir.FullName;
        return null;
    }

    private static (int code, string output) Run(string file, string workingDirectory, IDictionary<string, string>? environment, TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
        {
            info.Environment.Clear();
            foreach (var (k, v) in environment) info.Environment[k] = v;
        }
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not end within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    internal static string? WhyNot() => WhyNot(RepositoryRoot());

    private static string? WhyNot(string? root)
    {
        if (Environment.GetEnvironmentVariable("RAMPART_SKIP_PUBLISH_TEST") is { Length: > 0 }) return "RAMPART_SKIP_PUBLISH_TEST is set";
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) return "the Linux x64 build is made and run on Linux x64 only";
        if (root == null) return "the repository (tools/publish.sh) is not above the test folder";
        foreach (var tool in new[] { "/bin/bash", "/bin/tar" }) if (!File.Exists(tool) && !File.Exists("/usr" + tool)) return tool + " is missing";
        return null;
    }

    [PublishFact]
    public void The_published_linux_build_starts_from_its_unpacked_tarball_without_dotnet()
    {
        var root = RepositoryRoot();
        using var work = new TempFolder();
        var publish = Run("/bin/bash", root!, null, TimeSpan.FromMinutes(8), Path.Combine(root!, "tools", "publish.sh"), "linux-x64", work.File("out"));
        if (publish.code != 0 && (publish.output.Contains("NU1101") || publish.output.Contains("NU1301") || publish.output.Contains("Unable to load the service index")))
        {
            output.WriteLine("SKIPPED: the runtime packs for a self-contained build could not be fetched: " + publish.output);
            return;
        }
        Assert.True(publish.code == 0, publish.output);
        var tarball = Directory.GetFiles(work.File("out"), "rampart-*-linux-x64.tar.gz").Single();

        // Unpacked somewhere else, as a player would, and run with a PATH that has no dotnet on it.
        var unpacked = work.File("unpacked");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Run("/bin/tar", unpacked, null, TimeSpan.FromMinutes(2), "-xzf", tarball).code);
        var folder = Directory.GetDirectories(unpacked).Single();
        foreach (var expected in new[] { "Rampart", "rampart.desktop", "rampart.png", "install-desktop-entry.sh", "content/Fonts/fonts.json", "content/GameConfig.json" })
            Assert.True(File.Exists(Path.Combine(folder, expected)), $"the build lacks {expected}");
        var bare = new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin", ["HOME"] = work.Path, ["ALSOFT_DRIVERS"] = "null", ["XDG_CACHE_HOME"] = work.File("cache") };
        var exe = Path.Combine(folder, "Rampart");

        var version = Run(exe, folder, bare, TimeSpan.FromSeconds(60), "--version");
        Assert.Equal(0, version.code);
        Assert.Matches(@"^\d+\.\d+\.\d+", version.output.Trim());

        var data = work.File("data");
        var run = Run(exe, folder, bare, TimeSpan.FromSeconds(120), "--headless", "--frames", "120", "--data-dir", data);
        Assert.True(run.code == 0, run.output);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Headless run: 120 frames", log);
        Assert.Contains("Interface font: the game's own", log);
        Assert.DoesNotContain("ERROR", log);
    }
}

/// <summary>A test of the published build: reported as skipped, with the reason, where it cannot be made.</summary>
public sealed class PublishFactAttribute : FactAttribute
{
    public override string? Skip { get => base.Skip ?? (PublishedBuildTests.WhyNot() is { } why ? "the published build is not tested: " + why : null); set => base.Skip = value; }
}
