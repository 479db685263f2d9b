/*
 * Runs seeded broken copies of one played profile through three entry points and checks what each
 * makes of them. Mutate damages the baseline text or, through Pick, its JSON tree, and starts from
 * the undamaged baseline each time. The test gives each result to SaveDocument.TryRead and to the
 * data manager under a time limit, then writes it to disk and imports it. It keeps its own model
 * of the store, the current text and the list of replaced ones, and compares that with an export
 * and the kept backups after the loop.
 */
using System.Text;
using System.Text.Json.Nodes;
using Rampart.Game.Tests.Data;
using Rampart.Engine.Core;
using Random = System.Random;
using Rampart.Game.Data;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Tools;

namespace Rampart.Game.Tests.Tools;

/// <summary>
/// Seeded fuzzing of save documents: a played profile broken in many ways (keys gone, values of every
/// kind and size, numbers past every range, cuts, NUL bytes, nesting too deep) through the reader, the
/// data manager's load and the import. Nothing hangs, nothing in range is read out of range, every
/// refusal names its reason, and no import loses the profile it replaces.
/// </summary>
public sealed class ProfileFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private const int Documents = 2000;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rampart-fuzz-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// DirectoryNotFoundException is an IOException, so a test that failed before creating the
    /// folder does not fail a second time here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// These nodes are shared by all the documents, so they are cloned before use. The null entry
    /// becomes a JSON null, and 2147483000 still fits an int while lying above the currency
    /// ceiling.
    /// </summary>
    private static readonly JsonNode?[] Oddities =
    [
        null, JsonValue.Create(int.MaxValue), JsonValue.Create(int.MinValue), JsonValue.Create(long.MaxValue), JsonValue.Create(-1),
        JsonValue.Create(1e300), JsonValue.Create(0.5), JsonValue.Create(""), JsonValue.Create("NaN"), JsonValue.Create("\u0000"),
        JsonValue.Create(true), new JsonArray(), new JsonObject(), JsonValue.Create(new string('x', 100_000)), JsonValue.Create(2_147_483_000),
    ];

    /// <summary>
    /// Draws 0 to 3 damage the text itself; the other six in ten change the parsed tree, so the
    /// result is still valid JSON and gets past the parser to the checks on values.
    /// </summary>
    private static string Mutate(Random random, string baseline)
    {
        switch (random.Next(10))
        {
            // The upper bound is exclusive, so at least the last character is lost; a draw of 0
            // gives an empty document.
            case 0: return baseline[..random.Next(baseline.Length)]; // cut anywhere
            case 1: return baseline.Insert(random.Next(baseline.Length), random.Next(2) == 0 ? "\u0000" : "\uFFFF\u0007");
            // Gives 70 to 269 opening brackets, beyond the 64 levels System.Text.Json accepts by
            // default.
            case 2: return new string('[', 70 + random.Next(200)) + new string(']', 0); // nesting too deep, unclosed
            // Valid JSON that is no profile: an empty object, an array, and an object of window
            // settings.
            case 3: return random.Next(3) switch { 0 => "{}", 1 => "[]", _ => "{\"WindowWidth\":1280,\"WindowHeight\":720,\"FullScreen\":false}" };
        }
        var root = JsonNode.Parse(baseline)!.AsObject();
        // One to three changes. A pick that finds no key still uses up its turn, so a document can
        // come out with fewer changes, even none.
        for (var changes = 1 + random.Next(3); changes > 0; changes--)
        {
            var (parent, key) = Pick(random, root);
            if (parent == null) continue;
            // One time in four the key goes, otherwise its value is replaced. The clone is needed
            // because a JsonNode can have only one parent, and the same oddity may be set many
            // times.
            if (random.Next(4) == 0) parent.Remove(key);
            else parent[key] = Oddities[random.Next(Oddities.Length)]?.DeepClone();
        }
        return root.ToJsonString();
    }

    /// <summary>A random object and one of its keys, anywhere in the tree.</summary>
    private static (JsonObject?, string) Pick(Random random, JsonObject root)
    {
        JsonNode node = root;
        // Four steps at most. A walk that is still descending after the fourth ends without a key.
        for (var depth = 0; depth < 4; depth++)
        {
            if (node is JsonObject o && o.Count > 0)
            {
                var (key, child) = o.ElementAt(random.Next(o.Count));
                // A container is entered half of the time and otherwise picked itself, so whole
                // lists and sections get replaced as well as single values.
                if (child is JsonObject or JsonArray && random.Next(2) == 0) { node = child!; continue; }
                return (o, key);
            }
            // Array elements have no key to return, so an array is only passed through. An element
            // that is null, a number or a text ends the walk with no pick.
            if (node is JsonArray a && a.Count > 0 && a[random.Next(a.Count)] is JsonNode element) { node = element; continue; }
            break;
        }
        return (null, "");
    }

    [Fact]
    public async Task Two_thousand_broken_documents_never_hang_never_read_out_of_range_and_never_lose_the_profile()
    {
        var clock = new TestClock(DataFixture.Noon);
        var played = DataFixture.Fresh(clock);
        played.Gold = 1234;
        played.AddPlayerLevel(4);
        var baseline = played.ProduceDocument();
        var limits = played.Limits;
        var manager = DataFixture.Manager(clock);

        Directory.CreateDirectory(_dir);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var data = Path.Combine(_dir, "data");
        System.IO.File.WriteAllText(Path.Combine(_dir, "first.json"), baseline);
        // The first import goes into an empty data folder. It is not added to the replaced list,
        // so the comparison at the end also requires that it kept no backup.
        Assert.True(ProfileTransfer.Import(data, Path.Combine(_dir, "first.json")).Ok);
        var current = baseline;
        var replaced = new List<string>();
        int refused = 0, repaired = 0;

        // The fixed seed gives document i the same content on each run, so the number in a failure
        // message is enough to find it again.
        var random = new Random(11);
        for (var i = 0; i < Documents; i++)
        {
            var document = Mutate(random, baseline);
            // The reader and the load, with a time limit: a stored number never drives a loop.
            var warnings = new List<string>();
            // The reader is synchronous, so it runs on another thread; called directly, it would
            // block before WaitAsync could start counting. After ten seconds WaitAsync throws
            // TimeoutException, which fails the test.
            var read = await Task.Run(() =>
            {
                var ok = SaveDocument.TryRead(document, out var d, out var error, warnings, limits, requireProfile: false);
                var outcome = manager.ApplyStoredDocument(document);
                return (ok, d, error, outcome);
            }).WaitAsync(TimeSpan.FromSeconds(10));
            // The reader and the manager judge the same text separately and must agree: what one
            // refuses, the other reports as Unreadable.
            if (!read.ok)
            {
                Assert.False(string.IsNullOrWhiteSpace(read.error), $"document {i}: a refusal without a reason");
                Assert.Equal(ProfileLoadOutcome.Unreadable, read.outcome);
            }
            else
            {
                var d = read.d;
                Assert.InRange(d.Gold, 0, ProfileLimits.CurrencyCeiling);
                Assert.InRange(d.Diamond, 0, ProfileLimits.CurrencyCeiling);
                Assert.InRange(d.PlayerLevel, 0, limits.MaxPlayerLevel);
                Assert.All(d.HeroesData, h => Assert.InRange(h.Level, 0, limits.MaxHeroLevel));
                Assert.InRange(manager.PlayerLevel, 0, limits.MaxPlayerLevel);
                Assert.InRange(manager.Gold, 0, ProfileLimits.CurrencyCeiling);
                if (warnings.Count > 0) { repaired++; Assert.Equal(ProfileLoadOutcome.Repaired, read.outcome); }
            }

            // The import: every refusal says why and changes nothing; what an import replaces is kept.
            var file = Path.Combine(_dir, "candidate.json");
            System.IO.File.WriteAllText(file, document);
            var import = ProfileTransfer.Import(data, file);
            if (import.Ok)
            {
                // The order matters: the old text must be recorded before it is overwritten. The
                // first accepted document records the baseline, the next one records the first.
                replaced.Add(current);
                current = document;
            }
            else
            {
                refused++;
                Assert.Contains("Nothing was changed", import.Message);
                // The \S after each opening requires a reason to follow it, so a message that
                // stops at the colon or the bracket fails.
                Assert.Matches(@"(not a saved profile: \S|is damaged \(\S)", import.Message);
            }
        }

        var export = new StringWriter();
        // With "-" as the target, the export goes to the writer passed in instead of a file.
        Assert.True(ProfileTransfer.Export(data, "-", export).Ok);
        Assert.Equal(current, export.ToString().TrimEnd('\n', '\r'));
        var kept = new ProfileBackups(data).List().Where(b => b.Kind == "kept").Select(b => System.IO.File.ReadAllText(b.Path, Encoding.UTF8)).ToList();
        // Both sides are sorted because the listing order is not under test. Duplicates still
        // count: a text replaced twice must be kept twice.
        Assert.Equal(replaced.OrderBy(t => t, StringComparer.Ordinal), kept.OrderBy(t => t, StringComparer.Ordinal));
        output.WriteLine($"{Documents} documents in {watch.Elapsed.TotalSeconds:0.0} s: {refused} imports refused with their reason, {replaced.Count} accepted (each replaced profile kept), {repaired} loads repaired");
        // From 1000 to 1999 refusals, so at least one import was accepted. Together with the next
        // check, this fails the test if the mutations become too mild or too destructive to
        // exercise all the paths.
        Assert.InRange(refused, Documents / 2, Documents - 1);
        Assert.True(repaired > 100, $"only {repaired} documents needed repairs");
    }
}
