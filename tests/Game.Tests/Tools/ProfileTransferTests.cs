/*
 * Checks moving a profile between data folders with ProfileTransfer, on profiles made by really
 * starting the game. A StartupRun plays up to the castle scene, sets a recognisable amount of gold
 * and quits; the tests then work on the files left in the data folder. That gold tells the
 * profiles apart in exports and backups, which shows which one is stored after an import succeeds
 * or is refused.
 */
using Rampart.Game.Common;
using Rampart.Game.Tests.Startup;
using Rampart.Engine.Core;
using Rampart.Game.Data;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Scenes;
using Rampart.Game.Tools;

namespace Rampart.Game.Tests.Tools;

public class ProfileTransferTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rampart-transfer-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This method hides the File class inside the test class, which is why the file calls spell
    /// out System.IO.File.
    /// </summary>
    private string File(string name) => Path.Combine(_dir, name);

    public ProfileTransferTests() { Directory.CreateDirectory(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Leaves a stored profile in the data folder. The game must reach the castle scene before the
    /// gold is set, and the gold must be set before Quit, because callers read it back from disk
    /// through Export.
    /// </summary>
    private void PlayOnce(int gold)
    {
        var run = new StartupRun(Path.Combine(_dir, "data"));
        Assert.True(run.StepUntil(() => run.Scene == CastleScene.Name));
        GameServices.Data!.Gold = gold;
        run.Quit();
    }

    [Fact]
    public void Exporting_before_anyone_played_says_so_and_writes_nothing()
    {
        // The data folder was never created. The refusal must not leave an empty backup.json that
        // could be taken for a good one.
        var result = ProfileTransfer.Export(Path.Combine(_dir, "data"), File("backup.json"));
        Assert.False(result.Ok);
        Assert.Contains("nothing to export", result.Message);
        Assert.False(System.IO.File.Exists(File("backup.json")));
    }

    [Fact]
    public void An_exported_profile_imported_elsewhere_gives_the_same_document_and_keeps_the_old_one_aside()
    {
        PlayOnce(gold: 777);
        var export = ProfileTransfer.Export(Path.Combine(_dir, "data"), File("backup.json"));
        Assert.True(export.Ok, export.Message);
        var text = System.IO.File.ReadAllText(File("backup.json"));
        // Pins the format: the export is the bare, unindented profile document, with no wrapper
        // around it.
        Assert.StartsWith("{\"HeroesData\":", text);
        Assert.Contains("\"Gold\":777", text);

        // A second machine (another data folder) that already has a profile of its own.
        var other = Path.Combine(_dir, "other");
        // PlayOnce has already quit its own run; both runs are reached through the static
        // GameServices.Data, so they must not overlap.
        var run = new StartupRun(other);
        Assert.True(run.StepUntil(() => run.Scene == CastleScene.Name));
        GameServices.Data!.Gold = 5;
        run.Quit();

        var import = ProfileTransfer.Import(other, File("backup.json"));
        Assert.True(import.Ok, import.Message);
        // The profile it replaced is a file of the backups folder, byte for byte what was stored.
        var kept = Assert.Single(new ProfileBackups(other).List(), b => b.Kind == "kept");
        Assert.Equal("import", kept.Why);
        Assert.Contains(kept.Path, import.Message);
        // The comma after the 5 keeps amounts such as 50 or 512 from matching.
        Assert.Contains("\"Gold\":5,", System.IO.File.ReadAllText(kept.Path));
        // The anonymous player has no name; the message names the player's id rather than nothing.
        Assert.Matches(@"is now the profile of player \S+;", import.Message);
        var again = ProfileTransfer.Export(other, File("again.json"));
        Assert.True(again.Ok, again.Message);
        // Equal texts after export, import and export show that the import stores the document
        // without reformatting or repairing it.
        Assert.Equal(text, System.IO.File.ReadAllText(File("again.json")));
    }

    // (the file, what the refusal says)
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2, 3]", "not a JSON object")]
    [InlineData("{}", "has no HeroesData, QuestsData, CastleData")]
    [InlineData("{\"WindowWidth\": 1280, \"WindowHeight\": 720, \"FullScreen\": false}", "it is not a saved profile")]
    [InlineData("{\"HeroesData\":[],\"QuestsData\":[],\"CastleData\":{\"Level\":1},\"Gold\": \"lots\"}", "Gold holds a text")]
    [InlineData("{\"HeroesData\":[{\"EHero\":0,\"Level\":2147483647}],\"QuestsData\":[],\"CastleData\":{\"Level\":1}}", "Level is 2147483647, outside 1 to")]
    [InlineData("{\"HeroesData\":[],\"QuestsData\":[],\"CastleData\":{\"Level\":1},\"Gold\":2147483000}", "Gold is 2147483000, outside 0 to 1000000000")]
    [InlineData("{\"HeroesData\":[],\"QuestsData\":[],\"CastleData\":{\"Level\":1}}\u0000garbage", "NUL")]
    public void A_file_that_is_not_a_sound_profile_changes_nothing_and_says_why(string content, string reason)
    {
        // The 42 gold marks the profile that must survive. It is exported again after the refusal,
        // and the backups must hold no kept profile, since nothing was replaced.
        PlayOnce(gold: 42);
        System.IO.File.WriteAllText(File("bad.json"), content);
        var import = ProfileTransfer.Import(Path.Combine(_dir, "data"), File("bad.json"));
        Assert.False(import.Ok);
        // The import refuses numbers out of range instead of repairing them: a Gold of 2147483000
        // is a valid int but must give the message with its limits, 0 to 1000000000.
        Assert.Contains(reason, import.Message);
        Assert.Contains("Nothing was changed", import.Message);
        Assert.True(ProfileTransfer.Export(Path.Combine(_dir, "data"), File("after.json")).Ok);
        Assert.Contains("\"Gold\":42", System.IO.File.ReadAllText(File("after.json")));
        Assert.DoesNotContain(new ProfileBackups(Path.Combine(_dir, "data")).List(), b => b.Kind == "kept");
    }
}
