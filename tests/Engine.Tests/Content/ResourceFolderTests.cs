/*
 * Checks how files are listed, found by name and read as text or JSON, and that each library
 * setting belongs to one runtime. Faulty input is expected to give null or to be left out, with
 * one error line per fault, so the logging tests count lines as well as results. The last class
 * goes through the static Resources entry point instead of a library of its own.
 */
using Rampart.Engine.Content;
using Rampart.Engine.Core;

namespace Rampart.Engine.Tests.Content;

[Collection(SerialContentCollection.Name)]
public sealed class ResourceFolderTests
{
    /// <summary>
    /// Being a record it compares by value, which lets a loaded instance be checked against a new
    /// one.
    /// </summary>
    public sealed record QuestLike(string ID, int Stamina);

    [Fact]
    public void LoadAll_returns_files_in_ordinal_order_of_asset_names()
    {
        using var content = new TempContent();
        foreach (var name in new[] { "b", "B", "a", "A", "10", "9", "_x", "a-b", "1-1-02EZ", "1-1-01HD" })
            content.Write($"Quests/{name}.json", "{}");
        // Neither the sidecar nor the file in the subfolder may appear in the list.
        content.Write("Quests/a.meta.json", "{}");
        content.Write("Quests/Sub/c.json", "{}");

        var names = content.Library().LoadAll("Quests").Select(a => a.Name).ToArray();

        // Upper case before lower case, digits before letters, "10" before "9", the asset name decides ("a" before "a-b").
        Assert.Equal(["1-1-01HD", "1-1-02EZ", "10", "9", "A", "B", "_x", "a", "a-b", "b"], names);
    }

    [Fact]
    public void LoadAll_of_json_skips_a_malformed_file_with_one_error_line_and_keeps_the_rest()
    {
        using var content = new TempContent();
        content.Write("Quests/1.json", """{ "ID": "first", "Stamina": 5 }""");
        // This file is cut off and the next has text where a number is needed, so both are
        // skipped; the fourth has a trailing comma, which is accepted.
        content.Write("Quests/2.json", """{ "ID": "broken", "Stamina": """);
        content.Write("Quests/3.json", """{ "ID": "third", "Stamina": "many" }""");
        content.Write("Quests/4.json", """{ "ID": "fourth", "Stamina": 6, }""");
        using var log = new LogCapture();

        var loaded = content.Library().LoadAll<QuestLike>("Quests");

        Assert.Equal(["first", "fourth"], loaded.Select(q => q.Value.ID));
        Assert.Equal(["1", "4"], loaded.Select(q => q.Name));
        Assert.Equal(2, log.Errors.Count);
        // Errors come in the order of the files, so the cut-off file is reported first.
        Assert.Contains("Quests/2.json", log.Errors[0]);
        Assert.Contains("Quests/3.json", log.Errors[1]);
    }

    [Fact]
    public void A_missing_folder_is_an_empty_list_and_one_error_line()
    {
        using var content = new TempContent();
        using var log = new LogCapture();
        Assert.Empty(content.Library().LoadAll("Spells"));
        // A missing folder gives an empty list and not null, so callers can loop over it without a
        // check.
        Assert.Contains("Spells", Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData("Localization/UI", "UI.csv")]
    [InlineData("Localization/UI.csv", "UI.csv")]
    [InlineData("Localization/Tuto", "Tuto.txt")]
    public void Text_is_found_with_or_without_its_extension_and_read_as_utf8(string path, string file)
    {
        using var content = new TempContent();
        // The text starts with a UTF-8 byte order mark, which must not show up in the result. For
        // Tuto.txt the write below replaces these bytes with text that has no mark.
        content.WriteBytes("Localization/" + file, [0xEF, 0xBB, 0xBF, .. "clé;fr\n"u8]);
        // The sidecar and Tuto.json share a stem with the wanted text file and must not be picked
        // in its place.
        content.Write("Localization/UI.meta.json", "{}");
        content.Write("Localization/Tuto.txt", "clé;fr\n");
        content.Write("Localization/Tuto.json", "{}");

        Assert.Equal("clé;fr\n", content.Library().LoadText(path));
    }

    [Fact]
    public void LoadJson_reads_a_record_and_gives_null_with_one_error_line_when_malformed_or_missing()
    {
        using var content = new TempContent();
        content.Write("Config/Game.json", """{ "ID": "game", "Stamina": 60 }""");
        // The line break puts the fault on the second line, so the test can check that the error
        // reports a line number.
        content.Write("Config/Bad.json", "{ \"ID\": \n  [1, 2 }");
        var library = content.Library();
        using var log = new LogCapture();

        Assert.Equal(new QuestLike("game", 60), library.LoadJson<QuestLike>("Config/Game"));
        Assert.Null(library.LoadJson<QuestLike>("Config/Bad"));
        Assert.Null(library.LoadJson<QuestLike>("Config/None"));

        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("Config/Bad.json", log.Errors[0]);
        Assert.Contains("line 2", log.Errors[0]);
        Assert.Contains("Config/None", log.Errors[1]);
    }
}

[Collection(SerialContentCollection.Name)]
public sealed class ResourcesPerRunTests
{
    [Fact]
    public void Each_runtime_has_its_own_content_library()
    {
        using var first = new TempContent();
        first.Write("Localization/UI.csv", "first");
        using var second = new TempContent();
        second.Write("Localization/UI.csv", "second");

        // The first runtime is disposed before the second starts, so the two follow each other as
        // separate runs would.
        using (new Runtime())
        {
            Resources.Library = first.Library();
            Assert.Equal("first", Resources.LoadText("Localization/UI"));
        }
        using (new Runtime())
        {
            // Resources is static, so this would fail if the library set in the first run were
            // carried into the second.
            Assert.NotEqual(first.RootPath, Resources.Library.Root.FullPath);
            Resources.Library = second.Library();
            Assert.Equal("second", Resources.LoadText("Localization/UI"));
        }
    }
}
