/*
 * Checks that content paths stay inside the root folder and how that folder is found. The refusal
 * cases go through both the root and the library, while the search test moves the process's
 * current folder. Both that and counting log lines affect other tests, hence the serial
 * collection.
 */
using Rampart.Engine.Content;

namespace Rampart.Engine.Tests.Content;

[Collection(SerialContentCollection.Name)]
public sealed class ContentRootTests
{
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Quests/../../secret.txt")]
    [InlineData("Quests/..")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:relative")]
    [InlineData("a\0b")]
    public void A_path_that_leaves_the_root_is_refused_with_an_error_line(string path)
    {
        using var content = new TempContent();
        // The file really exists outside the root, so a path that escaped to it would give text
        // and not null.
        File.WriteAllText(Path.Combine(content.Folder, "secret.txt"), "outside");
        var library = content.Library();
        using var log = new LogCapture();

        Assert.Null(library.Root.Resolve(path));
        Assert.Null(library.LoadText(path));

        // Resolve and LoadText each refuse the path and each write a line, which makes two.
        Assert.Equal(2, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("Refused content path", e));
    }

    [Theory]
    [InlineData("Quests/a.json", "Quests/a.json")]
    [InlineData("Quests\\a.json", "Quests/a.json")]
    [InlineData("./Quests//a.json", "Quests/a.json")]
    public void Relative_paths_land_inside_the_root(string path, string expected)
    {
        using var content = new TempContent();
        var root = new ContentRoot(content.RootPath);
        Assert.Equal(Path.Combine(content.RootPath, expected.Replace('/', Path.DirectorySeparatorChar)), root.Resolve(path));
    }

    [Fact]
    public void Find_takes_the_given_folder_or_walks_up_from_the_current_folder()
    {
        using var content = new TempContent();
        var deep = Path.Combine(content.Folder, "a", "b");
        Directory.CreateDirectory(deep);
        // The current folder belongs to the whole process, so it is put back in the finally block
        // even when the assertion fails.
        var before = Directory.GetCurrentDirectory();
        try
        {
            // From a/b the search passes a and then reaches the temp folder, which holds the
            // content folder.
            Directory.SetCurrentDirectory(deep);
            // The test binaries have no content folder beside them, so this is the walk up.
            Assert.Equal(Path.GetFullPath(content.RootPath), ContentRoot.Find()?.FullPath);
        }
        finally { Directory.SetCurrentDirectory(before); }

        // A folder given explicitly is taken as it is, though it is not called content.
        Assert.Equal(Path.GetFullPath(deep), ContentRoot.Find(deep)?.FullPath);

        using var log = new LogCapture();
        Assert.Null(ContentRoot.Find(Path.Combine(content.Folder, "nowhere")));
        Assert.Single(log.Errors);
    }
}
