using Rampart.Game;
using Rampart.Game.Tests.Startup;

namespace Rampart.Game.Tests.Tools;

public class ProfileTransferTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rampart-transfer-" + Guid.NewGuid().ToString("N"));
    private string File(string name) => Path.Combine(_dir, name);

    public ProfileTransferTests() { Directory.CreateDirectory(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private void PlayOnce(int gold)
    {
        var run = new StartupRun(Path.Combine(_dir, "data"));
        Assert.True(run.StepUntil(() => run.Scene == CastleScene.Name));
        DataManager.Instance!.Gold = gold;
        run.Quit();
    }

    [Fact]
    public void Exporting_before_anyone_played_says_so_and_writes_nothing()
    {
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
        Assert.StartsWith("{\"HeroesData\":", text);
        Assert.Contains("\"Gold\":777", text);

        // A second machine (another data folder) that already has a profile of its own.
        var other = Path.Combine(_dir, "other");
        var run = new StartupRun(other);
        Assert.True(run.StepUntil(() => run.Scene == CastleScene.Name));
        DataManager.Instance!.Gold = 5;
        run.Quit();

        var import = ProfileTransfer.Import(other, File("backup.json"));
        Assert.True(import.Ok, import.Message);
        Assert.Contains("users_damaged/", import.Message);
        // The anonymous player has no name; the message names the player's id rather than nothing.
        Assert.Matches(@"is now the profile of player \S+;", import.Message);
        var again = ProfileTransfer.Export(other, File("again.json"));
        Assert.True(again.Ok, again.Message);
        Assert.Equal(text, System.IO.File.ReadAllText(File("again.json")));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Gold\": \"lots\"}")]
    public void A_file_that_is_not_a_sound_profile_changes_nothing(string content)
    {
        PlayOnce(gold: 42);
        System.IO.File.WriteAllText(File("bad.json"), content);
        var import = ProfileTransfer.Import(Path.Combine(_dir, "data"), File("bad.json"));
        Assert.False(import.Ok);
        Assert.Contains("Nothing was changed", import.Message);
        Assert.True(ProfileTransfer.Export(Path.Combine(_dir, "data"), File("after.json")).Ok);
        Assert.Contains("\"Gold\":42", System.IO.File.ReadAllText(File("after.json")));
    }
}
