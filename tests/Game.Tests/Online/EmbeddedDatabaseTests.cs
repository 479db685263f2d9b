/*
 * Exercises the embedded backend's database as one tree of JSON values addressed by
 * slash-separated paths. A test opens a backend on its own temporary folder, writes through
 * SetAsync or RemoveAsync, and reads back through ReadAsync, so what is checked is the stored
 * result and not just the answer to the write. Refusals are compared as OnlineError codes, while
 * steps expected to succeed go through Ok(). Opening the folder a second time, after the first
 * backend is disposed, shows what reached the disk.
 */
using System.Text.Json.Nodes;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;

namespace Rampart.Game.Tests;

public sealed class EmbeddedDatabaseTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Folds a missing value into null, so that a test can compare one string for both cases. The
    /// read's own result goes through Ok() first, which keeps a refused read from passing as a
    /// missing value.
    /// </summary>
    private async Task<string?> ReadAsync(EmbeddedBackend backend, string path)
    {
        var snapshot = (await backend.Database.GetAsync(path).Soon()).Ok();
        return snapshot.Exists ? snapshot.Json : null;
    }

    [Fact]
    public async Task Replace_read_remove_round_trip_keeps_the_text_exactly()
    {
        const string document = "{\"Name\":\"Zoé the brave — 勇者 🏰\",\"Gold\":12,\"Quests\":[{\"ID\":\"Quête\\u00e9\",\"Stars\":3}],\"Empty\":{}}";
        const string replacement = "{\"Gold\":13}";
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            Assert.Null(await ReadAsync(backend, "users/u1"));
            (await backend.Database.SetAsync("users/u1", document).Soon()).Ok();
            Assert.Equal(document, await ReadAsync(backend, "users/u1"));
            // One slash at either end is ignored, so this names the same value as users/u1.
            Assert.Equal(document, await ReadAsync(backend, "/users/u1/"));
        }
        // The first backend is disposed by now, so this one has to find the document in the folder
        // and not in memory.
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            Assert.Equal(document, await ReadAsync(backend, "users/u1"));
            (await backend.Database.SetAsync("users/u1", replacement).Soon()).Ok();
            Assert.Equal(replacement, await ReadAsync(backend, "users/u1"));
            (await backend.Database.RemoveAsync("users/u1").Soon()).Ok();
            // Removal can be repeated: the value is gone here, and removing it once more below
            // still succeeds.
            Assert.Null(await ReadAsync(backend, "users/u1"));
            (await backend.Database.RemoveAsync("users/u1").Soon()).Ok();
        }
    }

    [Fact]
    public async Task Sql_looking_text_is_stored_as_plain_data()
    {
        // Quotes, brackets, semicolons and spaces are allowed in a path segment, so this one gets
        // past the path check and reaches the SQL.
        const string path = "users/x'); DROP TABLE documents; --";
        const string document = "{\"Name\":\"'; DELETE FROM accounts; --\",\"Other\":\"\\\" OR 1=1 --\"}";
        using var backend = await Backends.OpenAsync(_folder.Path);
        // The account gives the DELETE FROM accounts text something to destroy; signing in again
        // further down shows that it survived.
        var user = (await backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", "password1").Soon()).Ok();
        (await backend.Database.SetAsync("users/keep", "{\"a\":1}").Soon()).Ok();

        (await backend.Database.SetAsync(path, document).Soon()).Ok();
        Assert.Equal(document, await ReadAsync(backend, path));
        (await backend.Database.RemoveAsync("users/x'); DROP TABLE documents; --").Soon()).Ok();

        Assert.Equal("{\"a\":1}", await ReadAsync(backend, "users/keep"));
        Assert.Equal(user.UserId, (await backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", "password1").Soon()).Ok().UserId);
        // A LIKE-style wildcard in a path removes nothing but itself.
        (await backend.Database.SetAsync("users/%", "1").Soon()).Ok();
        (await backend.Database.RemoveAsync("users/%").Soon()).Ok();
        Assert.Equal("{\"a\":1}", await ReadAsync(backend, "users/keep"));
    }

    /// <summary>
    /// The first two paths hold no segment, and the third has an empty one in the middle, which is
    /// refused although outer slashes are not. The others carry one of . $ # [ ] or a control
    /// character. Reading and removing must refuse them just as writing does.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("users//u1")]
    [InlineData("users/u.1")]
    [InlineData("users/$u")]
    [InlineData("users/#u")]
    [InlineData("users/[u]")]
    [InlineData("users/u\u0001")]
    public async Task Unusable_paths_are_refused(string path)
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        Assert.Equal(OnlineError.InvalidPath, (await backend.Database.SetAsync(path, "{}").Soon()).Error);
        Assert.Equal(OnlineError.InvalidPath, (await backend.Database.GetAsync(path).Soon()).Error);
        Assert.Equal(OnlineError.InvalidPath, (await backend.Database.RemoveAsync(path).Soon()).Error);
    }

    /// <summary>
    /// The cases are an object cut short, no text, single quotes, and a complete object with more
    /// text after it. The last one fails a check that stops at the end of the first value.
    /// </summary>
    [Theory]
    [InlineData("{\"Gold\":")]
    [InlineData("")]
    [InlineData("{'Gold':1}")]
    [InlineData("{\"a\":1} trailing")]
    public async Task Text_that_is_not_json_is_refused_and_the_stored_value_stays(string json)
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        (await backend.Database.SetAsync("users/u1", "{\"Gold\":5}").Soon()).Ok();
        Assert.Equal(OnlineError.InvalidData, (await backend.Database.SetAsync("users/u1", json).Soon()).Error);
        Assert.Equal("{\"Gold\":5}", await ReadAsync(backend, "users/u1"));
    }

    [Fact]
    public async Task Writing_null_removes_the_value()
    {
        // The spaces around null below show that it is recognised as a JSON value and not by
        // comparing the exact text.
        using var backend = await Backends.OpenAsync(_folder.Path);
        (await backend.Database.SetAsync("users/u1", "{\"Gold\":5}").Soon()).Ok();
        (await backend.Database.SetAsync("users/u1", " null ").Soon()).Ok();
        Assert.Null(await ReadAsync(backend, "users/u1"));
    }

    /// <summary>
    /// The rows cover reading and writing inside a stored document, building a parent from its
    /// children, and replacing or removing a parent together with its children. The u1 and u10 row
    /// catches removal by bare text prefix. In the last row the number 7 gives way to an object
    /// once a child is written under it.
    /// </summary>
    public static TheoryData<string[], string, string?> TreeCases => new()
    {
        // writes (path=json, or path=- to remove), then the path read, then what it holds
        { ["users/u1={\"Gold\":5,\"Hero\":{\"Level\":2}}"], "users/u1/Hero/Level", "2" },
        { ["users/u1={\"Gold\":5}"], "users/u1/Hero", null },
        { ["users/u1={\"Gold\":5}", "users/u1/Hero/Level=3"], "users/u1", "{\"Gold\":5,\"Hero\":{\"Level\":3}}" },
        { ["users/u1={\"Gold\":5,\"Hero\":1}", "users/u1/Hero=-"], "users/u1", "{\"Gold\":5}" },
        { ["users/u1={\"Gold\":5}", "users/u2={\"Gold\":6}"], "users", "{\"u1\":{\"Gold\":5},\"u2\":{\"Gold\":6}}" },
        { ["users/u1={\"Gold\":5}", "users={\"u3\":1}"], "users/u1", null },
        { ["users/u1={\"Gold\":5}", "users={\"u3\":1}"], "users", "{\"u3\":1}" },
        { ["users/u1={\"Gold\":5}", "users=-"], "users/u1", null },
        { ["users/u1={\"Gold\":5}", "users/u10={\"Gold\":6}", "users/u1=-"], "users/u10", "{\"Gold\":6}" },
        { ["users/u1=7", "users/u1/Gold=8"], "users/u1", "{\"Gold\":8}" },
    };

    [Theory]
    [MemberData(nameof(TreeCases))]
    public async Task Paths_form_one_json_tree(string[] writes, string read, string? expected)
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        foreach (var write in writes)
        {
            // Splits at the first equals sign, so the JSON may contain one but the path may not.
            // For example, users/u1/Hero=- gives the path users/u1/Hero and the text "-", which is
            // not valid JSON and so cannot be mistaken for a value.
            var (path, json) = (write[..write.IndexOf('=')], write[(write.IndexOf('=') + 1)..]);
            var result = json == "-" ? await backend.Database.RemoveAsync(path).Soon() : await backend.Database.SetAsync(path, json).Soon();
            result.Ok();
        }
        var got = await ReadAsync(backend, read);
        // Compared as JSON, because the order of properties and the spacing do not matter in a
        // value put together from several writes.
        if (expected == null) Assert.Null(got);
        else Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(got!)), $"{read} holds {got}");
    }

    [Fact]
    public async Task A_damaged_document_is_copied_aside_under_a_dated_path_and_left_in_place()
    {
        // The clock stands still at 02:30:15.123 UTC on 23 December 2026, which the copy's path
        // spells as 20261223T023015123Z.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 2, 30, 15, 123, TimeSpan.Zero));
        const string damaged = "{\"Gold\":\"not a number\",\"Heroes\":[1,2";
        const string stored = "{\"Gold\":\"not a number\"}";
        using var backend = await Backends.OpenAsync(_folder.Path, clock);
        // Broken JSON cannot get in through SetAsync, so the document copied below is valid JSON
        // whose Gold has the wrong type.
        Assert.Equal(OnlineError.InvalidData, (await backend.Database.SetAsync("users/u1", damaged).Soon()).Error);
        (await backend.Database.SetAsync("users/u1", stored).Soon()).Ok();

        var first = (await backend.Database.CopyAsideAsync("users/u1").Soon()).Ok();
        // With the clock unmoved, this copy would get the same path as the first; the -2 suffix
        // keeps both.
        var second = (await backend.Database.CopyAsideAsync("users/u1").Soon()).Ok();

        Assert.Equal("users_damaged/u1/20261223T023015123Z", first);
        Assert.Equal("users_damaged/u1/20261223T023015123Z-2", second);
        Assert.Equal(stored, await ReadAsync(backend, first));
        Assert.Equal(stored, await ReadAsync(backend, second));
        Assert.Equal(stored, await ReadAsync(backend, "users/u1"));
        Assert.Equal(OnlineError.NotFound, (await backend.Database.CopyAsideAsync("users/nobody").Soon()).Error);
    }
}
