/*
 * Drives a real game server over HTTP and checks status codes, answer bodies and, where an answer
 * can't prove the point, rows read straight from PostgreSQL. Each PostgresFact test starts its own
 * TestServer with a fresh database, then talks to it through ApiPlayer or a plain client, so no
 * test sees another's accounts. Within a test the steps build on each other: versions, tokens and
 * limits used up earlier decide what later requests get, so reordering them changes the expected
 * results. The last two tests call TokenKey and GameServer.Build directly and need no database.
 */
extern alias server;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using server::Rampart.Server;
using Rampart.Game.Online.Remote;

namespace Rampart.Game.Tests.Server;

/// <summary>The game server's API against a real PostgreSQL: the main paths and what it refuses.</summary>
[Collection(ServerCollection.Name)]
public class ServerApiTests
{
    /// <summary>
    /// Compared as text on the way back, so a server that reformatted or reordered the JSON would
    /// fail the tests using it.
    /// </summary>
    private const string Profile = """{"Gold":120,"QuestsData":[]}""";

    [PostgresFact]
    public async Task Health_and_readiness_answer_once_the_database_is_reachable_and_migrations_run_once()
    {
        await using var server = await TestServer.StartAsync();
        using var http = server.Client();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(ServerRoutes.Health)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(ServerRoutes.Ready)).StatusCode);

        // A second copy on the same database finds the schema made and changes nothing.
        await server.StopAsync();
        // The restart binds a new free port and replaces server.Address, so the client made above
        // still points at the old address and can't be used from here on.
        await server.RunAsync();
        // RunAsync returns only once the ready route answers 200, so the second start is finished
        // when the table is read. A migration recorded twice would show as a second row, and a
        // newly added version has to be added to this list.
        Assert.Equal([(object?)1], await server.QueryAsync("SELECT version FROM schema_migrations"));
    }

    /// <summary>
    /// Follows one document through its versions: 0 (nothing stored), 1 and 2 by writing, 3 by
    /// removing, then a write based on 3. A write is taken only when its base version equals the
    /// stored one.
    /// </summary>
    [PostgresFact]
    public async Task Documents_are_versioned_and_a_stale_write_is_refused_with_what_is_stored()
    {
        await using var server = await TestServer.StartAsync();
        using var player = await ApiPlayer.AnonymousAsync(server);

        // A path never written answers 200 with version 0 and no text, not 404, which gives the
        // client the base version for its first write.
        Assert.Equal(new DocumentAnswer(player.Own, 0, null), await player.GetAsync(player.Own));
        Assert.Equal(1, (await (await player.PutAsync(player.Own, Profile, 0)).Json<WriteAnswer>(HttpStatusCode.OK)).Version);
        Assert.Equal(new DocumentAnswer(player.Own, 1, Profile), await player.GetAsync(player.Own)); // the text exactly as written
        Assert.Equal(2, (await (await player.PutAsync(player.Own, """{"Gold":200}""", 1)).Json<WriteAnswer>(HttpStatusCode.OK)).Version);

        // Another computer still at version 1, and one that thinks nothing is stored yet.
        foreach (var stale in new long[] { 1, 0 })
        {
            // The refusal carries the stored version and text, so a client can settle the conflict
            // without reading again. Both stale writes must leave version 2 in place, or the
            // second round of the loop would see another number.
            var conflict = await (await player.PutAsync(player.Own, """{"Gold":5}""", stale)).Json<ConflictAnswer>(HttpStatusCode.Conflict);
            Assert.Equal((2L, """{"Gold":200}"""), (conflict.Version, conflict.Json));
        }

        // Removing counts as a version: a write made before it is refused too.
        Assert.Equal(HttpStatusCode.OK, (await player.Http.DeleteAsync($"{ServerRoutes.Documents}/{player.Own}?baseVersion=2")).StatusCode);
        // The count goes on to 3 with no text instead of falling back to 0. That is why base
        // version 2, current until the removal, is refused next while 3 is taken.
        Assert.Equal(new DocumentAnswer(player.Own, 3, null), await player.GetAsync(player.Own));
        Assert.Equal(HttpStatusCode.Conflict, (await player.PutAsync(player.Own, Profile, 2)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await player.PutAsync(player.Own, Profile, 3)).StatusCode);
    }

    [PostgresFact]
    public async Task A_player_reads_and_writes_only_below_their_own_id()
    {
        await using var server = await TestServer.StartAsync();
        using var ana = await ApiPlayer.AnonymousAsync(server);
        using var bob = await ApiPlayer.AnonymousAsync(server);
        // Puts Bob's document at version 1. The dotted paths below write with base version 1,
        // which would match it, so only the path rule can stop them, and the later read of Bob's
        // text shows that nothing got through.
        Assert.Equal(HttpStatusCode.OK, (await bob.PutAsync(bob.Own, Profile, 0)).StatusCode);

        // Covers another's document, a path below it, the bare parent, other top-level names and
        // Bob's kept-aside area. With ana.Own + "x" it also catches a plain prefix test:
        // "users/abcx" starts with "users/abc" but is not below "users/abc/".
        string[] forbidden = [bob.Own, bob.Own + "/settings", ana.Own + "x", "users", "leaderboard/all", "users_conflict/" + bob.Id + "/1"];
        foreach (var path in forbidden)
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await ana.Http.GetAsync(ServerRoutes.Documents + "/" + path)).StatusCode);
            Assert.Equal(HttpStatusCode.Forbidden, (await ana.PutAsync(path, Profile, 0)).StatusCode);
        }
        // A way around the rule through the path itself is refused (as a bad path, or as another's once the client folded the dots).
        foreach (var path in new[] { ana.Own + "/../" + bob.Id, ana.Own + "/%2E%2E/" + bob.Id, ana.Own + "/.." })
            Assert.Contains((await ana.PutAsync(path, """{"Gold":0}""", 1)).StatusCode, new[] { HttpStatusCode.BadRequest, HttpStatusCode.Forbidden });
        // The path is below Ana's own id, so ownership can't be the reason: the form of each path
        // is checked as well, and answers 400 rather than 403.
        Assert.Equal(HttpStatusCode.BadRequest, (await ana.PutAsync(ana.Own + "/$x", Profile, 0)).StatusCode);
        // Here the path travels in the body instead of the URL, so the ownership rule has to hold
        // for this route separately.
        Assert.Equal(HttpStatusCode.Forbidden, (await ana.Http.PostAsJsonAsync(ServerRoutes.Aside, new AsideRequest(bob.Own, "conflict", null), RemoteConnection.Json)).StatusCode);
        Assert.Equal(Profile, (await bob.GetAsync(bob.Own)).Json);

        // Below one's own id, anything goes; a copy kept aside lands under the account.
        Assert.Equal(HttpStatusCode.OK, (await ana.PutAsync(ana.Own + "/settings", "[1,2]", 0)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await ana.PutAsync(ana.Own, Profile, 0)).StatusCode);
        // The request gives null as its last argument, and the copy still holds Profile: the
        // server takes the text stored at the path. Ana's document must therefore be written
        // first.
        var aside = await (await ana.Http.PostAsJsonAsync(ServerRoutes.Aside, new AsideRequest(ana.Own, "conflict", null), RemoteConnection.Json)).Json<AsideAnswer>(HttpStatusCode.OK);
        Assert.StartsWith("users_conflict/" + ana.Id + "/", aside.Path);
        Assert.Equal([(object?)Profile], await server.QueryAsync($"SELECT json FROM documents WHERE path = '{aside.Path}'"));
    }

    [PostgresFact]
    public async Task Tokens_expire_refresh_once_and_a_replayed_refresh_token_ends_the_session()
    {
        await using var server = await TestServer.StartAsync();
        using var player = await ApiPlayer.AnonymousAsync(server);
        var first = player.Session;

        // No token, a forged one, an expired one.
        using (var stranger = server.Client())
            Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.GetAsync(ServerRoutes.Documents + "/" + player.Own)).StatusCode);
        // Changes only the last four characters. If the real token already ends in AAAA, BBBB is
        // used instead, so the forged text differs from the real one in every run.
        var forged = first.AccessToken[..^4] + (first.AccessToken.EndsWith("AAAA", StringComparison.Ordinal) ? "BBBB" : "AAAA");
        using (var forger = server.Client())
        {
            forger.DefaultRequestHeaders.Authorization = new("Bearer", forged);
            Assert.Equal(HttpStatusCode.Unauthorized, (await forger.GetAsync(ServerRoutes.Documents + "/" + player.Own)).StatusCode);
        }
        // Moves the server's clock past the access token's life without waiting. The answer must
        // name the expiry in its body, since a bare 401 would look the same as the forged token
        // above.
        server.Clock.Advance(TimeSpan.FromMinutes(16));
        var expired = await player.Http.GetAsync(ServerRoutes.Documents + "/" + player.Own);
        Assert.Equal(ServerErrors.TokenExpired, (await expired.Json<ErrorAnswer>(HttpStatusCode.Unauthorized)).Error);

        // Refreshing gives a working token and a new refresh token; the old one works no more...
        await player.TakeAsync(await player.Http.PostAsJsonAsync(ServerRoutes.Refresh, new RefreshRequest(first.RefreshToken), RemoteConnection.Json));
        // TakeAsync has swapped both the session and the Authorization header, so the read below
        // goes out with the new access token. The variable first still holds the old session,
        // which the replay needs.
        Assert.NotEqual(first.RefreshToken, player.Session.RefreshToken);
        Assert.Equal(first.UserId, player.Session.UserId);
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync(ServerRoutes.Documents + "/" + player.Own)).StatusCode);
        // Must come before the last refresh, because this second use of a spent token is what ends
        // the session.
        var replay = await player.Http.PostAsJsonAsync(ServerRoutes.Refresh, new RefreshRequest(first.RefreshToken), RemoteConnection.Json);
        Assert.Equal(HttpStatusCode.Unauthorized, replay.StatusCode);
        // ...and its replay ended the session: the latest refresh token is refused as well.
        var after = await player.Http.PostAsJsonAsync(ServerRoutes.Refresh, new RefreshRequest(player.Session.RefreshToken), RemoteConnection.Json);
        // This token was never used before, so its refusal can only come from the replay of the
        // older one.
        Assert.Equal(HttpStatusCode.Unauthorized, after.StatusCode);

        // Refresh tokens are kept only as hashes.
        var stored = await server.QueryAsync("SELECT encode(token_hash, 'base64') FROM refresh_tokens");
        // The query turns the stored bytes into base64 text so that they can be compared with the
        // tokens as the client received them. Neither the spent nor the latest one may turn up.
        Assert.DoesNotContain(stored, h => (string)h! == first.RefreshToken || (string)h! == player.Session.RefreshToken);
    }

    [PostgresFact]
    public async Task Copies_of_the_server_on_one_database_take_each_others_tokens_and_versions()
    {
        await using var server = await TestServer.StartAsync();
        // The copy shares the database, token key and clock of the first server but listens on its
        // own port, hence the separate client below.
        var other = await server.StartAnotherCopyAsync();
        using var player = await ApiPlayer.AnonymousAsync(server);
        using var there = new HttpClient { BaseAddress = other };
        // Hands over the token issued by the first server. The other copy has never seen this
        // player sign in and must accept the token through the shared key.
        there.DefaultRequestHeaders.Authorization = player.Http.DefaultRequestHeaders.Authorization;

        Assert.Equal(HttpStatusCode.OK, (await player.PutAsync(player.Own, Profile, 0)).StatusCode);
        var read = await (await there.GetAsync(ServerRoutes.Documents + "/" + player.Own)).Json<DocumentAnswer>(HttpStatusCode.OK);
        Assert.Equal((1L, Profile), (read.Version, read.Json));
        // Base version 0 is stale only because of the write made through the first server, so the
        // copy has to check against the database and not against anything it remembers itself.
        Assert.Equal(HttpStatusCode.Conflict, (await there.PutAsJsonAsync(ServerRoutes.Documents + "/" + player.Own, new WriteRequest(Profile, 0), RemoteConnection.Json)).StatusCode);

        // A refresh token spent on one copy is spent on the other.
        Assert.Equal(HttpStatusCode.OK, (await player.Http.PostAsJsonAsync(ServerRoutes.Refresh, new RefreshRequest(player.Session.RefreshToken), RemoteConnection.Json)).StatusCode);
        // The refresh just before didn't go through TakeAsync, so player.Session still holds the
        // token that was spent there.
        Assert.Equal(HttpStatusCode.Unauthorized, (await there.PostAsJsonAsync(ServerRoutes.Refresh, new RefreshRequest(player.Session.RefreshToken), RemoteConnection.Json)).StatusCode);
    }

    [PostgresFact]
    public async Task Sign_out_ends_the_session_on_the_server()
    {
        await using var server = await TestServer.StartAsync();
        using var player = await ApiPlayer.AnonymousAsync(server);
        // The request has no body: the session to end is known from the bearer token in the
        // client's header.
        Assert.Equal(HttpStatusCode.NoContent, (await player.Http.PostAsync(ServerRoutes.SignOut, null)).StatusCode);
        // The refresh token has not been used yet, so the refusal comes from the sign-out and not
        // from the single-use rule.
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Http.PostAsJsonAsync(ServerRoutes.Refresh, new RefreshRequest(player.Session.RefreshToken), RemoteConnection.Json)).StatusCode);
    }

    [PostgresFact]
    public async Task Accounts_register_once_and_sign_in_says_the_same_for_an_unknown_email_and_a_wrong_password()
    {
        await using var server = await TestServer.StartAsync();
        using var http = server.Client();
        // Sends credentials to either the register or the sign-in route and leaves the status to
        // the caller, because most calls here expect a refusal.
        Task<HttpResponseMessage> Post(string route, string email, string password) =>
            http.PostAsJsonAsync(route, new CredentialsRequest(email, password), RemoteConnection.Json);

        var registered = await (await Post(ServerRoutes.Register, "Ana@Example.com", "correct horse")).Json<SessionAnswer>(HttpStatusCode.OK);
        Assert.False(registered.Anonymous);
        Assert.Equal(ServerErrors.EmailInUse, (await (await Post(ServerRoutes.Register, " ana@example.COM ", "another one")).Json<ErrorAnswer>(HttpStatusCode.Conflict)).Error);
        // Each of the two bad requests breaks one rule only, a password of five characters here
        // and a domain without a dot next, so the error code shows which check answered.
        Assert.Equal(ServerErrors.WeakPassword, (await (await Post(ServerRoutes.Register, "bob@example.com", "12345")).Json<ErrorAnswer>(HttpStatusCode.BadRequest)).Error);
        Assert.Equal(ServerErrors.InvalidEmail, (await (await Post(ServerRoutes.Register, "bob@example", "correct horse")).Json<ErrorAnswer>(HttpStatusCode.BadRequest)).Error);

        var signedIn = await (await Post(ServerRoutes.SignIn, "ana@example.com", "correct horse")).Json<SessionAnswer>(HttpStatusCode.OK);
        Assert.Equal(registered.UserId, signedIn.UserId);

        // Stored as PBKDF2 with a salt and the count of its own.
        var iterations = await server.QueryAsync("SELECT password_iterations FROM accounts WHERE email_key = 'ana@example.com'");
        // The cast unboxes, so it works only while the column is a PostgreSQL integer. Single also
        // fails if the two registrations had left two rows for one address.
        Assert.True((int)iterations.Single()! >= 600_000);

        // Times one refused sign-in from sending until the response has arrived. The body is read
        // after the watch stops, so reading it adds nothing to the figure.
        async Task<(string Body, TimeSpan Took)> Refused(string email, string password)
        {
            var clock = Stopwatch.StartNew();
            var response = await Post(ServerRoutes.SignIn, email, password);
            clock.Stop();
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            return (await response.Content.ReadAsStringAsync(), clock.Elapsed);
        }
        // Serves as the yardstick for the unknown address. If it takes 210 ms, the unknown one
        // must take more than 70 ms; asking for a third rather than the same time leaves room for
        // noise between two single measurements.
        var wrong = await Refused("ana@example.com", "wrong horse");
        var unknown = await Refused("nobody@example.com", "wrong horse");
        Assert.Equal(wrong.Body, unknown.Body);
        // The unknown e-mail costs a password check too (about 0.2 s here), not a quick "no such row".
        Assert.True(unknown.Took > wrong.Took / 3, $"unknown e-mail answered in {unknown.Took.TotalMilliseconds} ms, wrong password in {wrong.Took.TotalMilliseconds} ms");
    }

    [PostgresFact]
    public async Task Sign_in_attempts_are_limited_per_account_and_per_address()
    {
        // These values override the helper's own address limit of 1000 a minute, because they come
        // later on the command line and the last value for a key wins.
        await using var server = await TestServer.StartAsync("--Rampart:Limits:SignInPerAccountPerMinute=3", "--Rampart:Limits:SignInPerAddressPerMinute=6");
        using var http = server.Client();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
            statuses.Add((await http.PostAsJsonAsync(ServerRoutes.SignIn, new CredentialsRequest("ana@example.com", "guess " + i), RemoteConnection.Json)).StatusCode);
        // No account was registered, so attempts are counted by the e-mail given, whether or not
        // it exists. Three are answered 401 and the fourth goes over the limit.
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests], statuses);

        // Other accounts from the same address: the address's own limit (6 a minute, 4 used) stops them next.
        statuses.Clear();
        // Each address is new, so the account limit can't apply. The refused fourth attempt
        // counted too: these are numbers 5, 6 and 7 from this address, and 7 is over the limit of
        // 6. Had it not counted, all three would get 401.
        for (var i = 0; i < 3; i++)
            statuses.Add((await http.PostAsJsonAsync(ServerRoutes.SignIn, new CredentialsRequest($"other{i}@example.com", "guess"), RemoteConnection.Json)).StatusCode);
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests], statuses);
    }

    [PostgresFact]
    public async Task A_purchase_is_recorded_once_and_credited_once_when_two_computers_confirm_it()
    {
        await using var server = await TestServer.StartAsync();
        using var http = server.Client();
        var account = await (await http.PostAsJsonAsync(ServerRoutes.Register, new CredentialsRequest("ana@example.com", "correct horse"), RemoteConnection.Json)).Json<SessionAnswer>(HttpStatusCode.OK);
        // Two clients sign in to the same account, each with a session of its own, to stand for
        // two computers of one player.
        using var first = new ApiPlayer(server.Client());
        await first.TakeAsync(await first.Http.PostAsJsonAsync(ServerRoutes.SignIn, new CredentialsRequest("ana@example.com", "correct horse"), RemoteConnection.Json));
        using var second = new ApiPlayer(server.Client());
        await second.TakeAsync(await second.Http.PostAsJsonAsync(ServerRoutes.SignIn, new CredentialsRequest("ana@example.com", "correct horse"), RemoteConnection.Json));

        // The first computer pays; its answer is lost, so it asks again with the same transaction.
        var request = new PurchaseRequest("sandbox-0001", "buy_500_diamonds", "computer-a");
        var receipt = await (await first.Http.PostAsJsonAsync(ServerRoutes.Purchases, request, RemoteConnection.Json)).Json<ReceiptAnswer>(HttpStatusCode.OK);
        // The repeat has to give an equal receipt rather than an error or a new one, so a client
        // that lost the answer can simply send the request again.
        Assert.Equal(receipt, await (await first.Http.PostAsJsonAsync(ServerRoutes.Purchases, request, RemoteConnection.Json)).Json<ReceiptAnswer>(HttpStatusCode.OK));
        // PostgreSQL's count(*) is a bigint, which arrives boxed as a long. A plain 1 would not
        // equal it.
        Assert.Equal([(object?)1L], await server.QueryAsync("SELECT count(*) FROM purchases"));

        // Only the computer that holds the purchase is given it to credit.
        async Task<List<ReceiptAnswer>> Unconfirmed(ApiPlayer p, string device) =>
            await (await p.Http.GetAsync(ServerRoutes.UnconfirmedPurchases + "?device=" + device)).Json<List<ReceiptAnswer>>(HttpStatusCode.OK);
        // The second computer is signed in to the same account, so the device id alone keeps the
        // purchase out of its list.
        Assert.Empty(await Unconfirmed(second, "computer-b"));
        Assert.Equal([receipt], await Unconfirmed(first, "computer-a"));

        // Both confirm: one of them credited it.
        var confirms = await Task.WhenAll(
            first.Http.PostAsync(ServerRoutes.Confirm(receipt.TransactionId), null),
            second.Http.PostAsync(ServerRoutes.Confirm(receipt.TransactionId), null));
        // Both requests must answer 200, and only the Credited flag tells them apart. Which
        // computer wins the race is open, so the test counts the winners instead of naming one.
        var credited = new List<bool>();
        foreach (var c in confirms) credited.Add((await c.Json<ConfirmAnswer>(HttpStatusCode.OK)).Credited);
        Assert.Equal(1, credited.Count(x => x));
        // The purchase leaves the paying computer's list whichever of the two confirmed it first,
        // so it can't be credited again after a restart.
        Assert.Empty(await Unconfirmed(first, "computer-a"));

        // Another account may neither take the transaction id nor confirm it.
        using var stranger = await ApiPlayer.AnonymousAsync(server);
        // Only the device id changes, so the transaction id is still the one recorded for the
        // first account, and that clash gives the 409.
        Assert.Equal(HttpStatusCode.Conflict, (await stranger.Http.PostAsJsonAsync(ServerRoutes.Purchases, request with { DeviceId = "computer-c" }, RemoteConnection.Json)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await stranger.Http.PostAsync(ServerRoutes.Confirm(receipt.TransactionId), null)).StatusCode);
        Assert.Equal(account.UserId, first.Id);
    }

    [PostgresFact]
    public async Task Video_views_and_analytics_batches_are_kept_and_oversized_requests_refused()
    {
        await using var server = await TestServer.StartAsync("--Rampart:Limits:MaxAnalyticsBatch=3");
        using var player = await ApiPlayer.AnonymousAsync(server);
        Assert.Equal(HttpStatusCode.NoContent, (await player.Http.PostAsJsonAsync(ServerRoutes.VideoViews, new VideoViewRequest("Rewarded_Android", "Finished"), RemoteConnection.Json)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await player.Http.PostAsJsonAsync(ServerRoutes.VideoViews, new VideoViewRequest("Rewarded_Android", "Paid"), RemoteConnection.Json)).StatusCode);

        var at = DateTimeOffset.UtcNow;
        // Each parameter has a name and either a text or a whole number, with the other left null.
        // Every event gets the same two.
        AnalyticsEventDto Event(string name) => new(name, at, [new("level_name", "1-1-01_E", null), new("level", null, 3)]);
        Assert.Equal(HttpStatusCode.NoContent, (await player.Http.PostAsJsonAsync(ServerRoutes.Analytics, new AnalyticsBatch([Event("level_start"), Event("level_end")]), RemoteConnection.Json)).StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await player.Http.PostAsJsonAsync(ServerRoutes.Analytics, new AnalyticsBatch([Event("a"), Event("b"), Event("c"), Event("d")]), RemoteConnection.Json)).StatusCode);
        // The batch of four is over the limit of 3 and is dropped whole: none of its names a to d
        // appear, not even the first three.
        Assert.Equal([(object?)"level_start", "level_end"], await server.QueryAsync("SELECT name FROM analytics_events ORDER BY id"));
        // The index counts from 0, so 1 is the "level" parameter. LIMIT 1 without an order is
        // enough, because both stored events carry the same parameters.
        Assert.Equal([(object?)3L], await server.QueryAsync("SELECT (parameters->1->>'integer')::bigint FROM analytics_events LIMIT 1"));

        // A body over the request limit (1 MB) is refused before it is read whole.
        var huge = new StringContent("{\"json\":\"" + new string('x', 1_100_000) + "\",\"baseVersion\":0}", Encoding.UTF8, "application/json");
        // Apart from its length the body is well-formed, with both fields and the right base
        // version, so size is the only ground for refusing it.
        var response = await player.Http.PutAsync(ServerRoutes.Documents + "/" + player.Own, huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    /// <summary>
    /// A null problem means that a key must come back; otherwise the key must be null and the
    /// reason must contain the given words. A missing key is accepted only in development, where a
    /// random one is made.
    /// </summary>
    [Theory]
    [InlineData(null, false, "No token key is configured")]
    [InlineData("c2hvcnQ=", false, "it needs at least 32")]
    [InlineData("not base64!", false, "is not base64")]
    [InlineData(null, true, null)]
    public void The_server_never_starts_with_a_built_in_token_key(string? key, bool development, string? problem)
    {
        var made = TokenKey.FromSettings(key, development, out var reason);
        if (problem == null)
        {
            Assert.Null(reason);
            Assert.NotNull(made);
            Assert.True(made.Generated);
            Assert.NotEqual(made.Bytes, TokenKey.FromSettings(null, true, out _)?.Bytes); // random each run
        }
        else
        {
            Assert.Null(made);
            Assert.Contains(problem, reason);
        }
    }

    /// <summary>
    /// Each call supplies what the one before lacked: first no database, then no key, then both but
    /// only 1000 password iterations. Build answers null with a message before any server is
    /// started, so a plain Fact is enough.
    /// </summary>
    [Fact]
    public void Without_a_database_or_a_key_the_server_refuses_to_start_and_says_what_to_set()
    {
        Assert.Null(GameServer.Build(["--urls", "http://127.0.0.1:0"], out var noDatabase));
        Assert.Contains("ConnectionStrings:Default", noDatabase);
        Assert.Null(GameServer.Build(["--urls", "http://127.0.0.1:0", "--ConnectionStrings:Default=Host=127.0.0.1;Database=x"], out var noKey));
        Assert.Contains("Rampart:Tokens:Key", noKey);
        Assert.Null(GameServer.Build(["--ConnectionStrings:Default=Host=127.0.0.1", "--Rampart:Tokens:Key=" + Convert.ToBase64String(new byte[32]), "--Rampart:PasswordIterations=1000"], out var fewIterations));
        Assert.Contains("600000", fewIterations);
    }
}

/// <summary>
/// Ties the name to an xUnit collection: test classes that carry it run one after another, not side
/// by side. It declares no fixture, so the tests share no server through it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ServerCollection
{
    public const string Name = "game server";
}
