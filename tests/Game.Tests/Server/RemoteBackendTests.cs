using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Rampart.Game.Tests.Data;
using Rampart.Game.Online;
using Rampart.Game.Online.Remote;

namespace Rampart.Game.Tests.Server;

/// <summary>A way to the server that the test can cut, like a computer that lost its network.</summary>
public sealed class CuttableNetwork() : DelegatingHandler(new SocketsHttpHandler())
{
    public volatile bool Cut;
    public int Refused;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        if (Cut)
        {
            Interlocked.Increment(ref Refused);
            throw new HttpRequestException("the network is down (test)");
        }
        return base.SendAsync(request, cancel);
    }
}

/// <summary>The remote backend against a game server on 127.0.0.1: two computers (data folders), one account.</summary>
[Collection(ServerCollection.Name)]
public class RemoteBackendTests
{
    internal const string Password = "correct horse";

    internal static async Task<RemoteBackend> OpenAsync(TestServer server, string folder, CuttableNetwork? network = null, TimeSpan? retry = null)
    {
        var backend = new RemoteBackend(new RemoteBackendOptions(server.Address, folder)
        {
            Handler = network ?? new CuttableNetwork(),
            RetryInterval = retry ?? TimeSpan.FromMilliseconds(200),
            RequestTimeout = TimeSpan.FromSeconds(20),
        });
        var check = await backend.CheckDependenciesAsync().Soon();
        Assert.True(check.IsAvailable, check.Message);
        return backend;
    }

    /// <summary>A profile document with <paramref name="won"/> quests won and <paramref name="gold"/>.</summary>
    internal static string Profile(int won, int gold)
    {
        var data = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        data.Gold = gold;
        var quests = data.QuestsData;
        for (var i = 0; i < won && i < quests.Count; i++) quests[i].NumberStarReached = 1;
        return data.ProduceDocument();
    }

    internal static int Gold(string? json)
    {
        Assert.NotNull(json);
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("Gold").GetInt32();
    }

    internal static bool Eventually(Func<bool> condition, int seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(25);
        }
        return condition();
    }

    [PostgresFact]
    public async Task Progress_saved_on_one_computer_is_read_on_another_after_signing_in()
    {
        await using var server = await TestServer.StartAsync();
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();

        string userId;
        using (var a = await OpenAsync(server, folderA.Path))
        {
            userId = (await a.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok().UserId;
            (await a.Database.SetAsync("users/" + userId, Profile(won: 2, gold: 321)).Soon()).Ok();
            Assert.True(a.Flush(TimeSpan.FromSeconds(20)));
            Assert.Equal(0, a.QueuedWrites);
            Assert.Equal(SyncState.Synced, a.Sync.State);
        }

        using var b = await OpenAsync(server, folderB.Path);
        Assert.Null(b.Auth.CurrentUser);
        Assert.Equal(OnlineError.WrongCredentials, (await b.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", "wrong horse").Soon()).Error);
        Assert.Equal(OnlineError.WrongCredentials, (await b.Auth.SignInWithEmailAndPasswordAsync("nobody@example.com", Password).Soon()).Error);
        var user = (await b.Auth.SignInWithEmailAndPasswordAsync("ANA@example.com", Password).Soon()).Ok();
        Assert.Equal(userId, user.UserId);
        var read = (await b.Database.GetAsync("users/" + userId).Soon()).Ok();
        Assert.Equal(321, Gold(read.Json));

        // The sign-in is remembered in the data folder: the next run is signed in, even with no network.
        b.Dispose();
        var network = new CuttableNetwork { Cut = true };
        using var again = await OpenAsync(server, folderB.Path, network);
        Assert.Equal(userId, again.Auth.CurrentUser?.UserId);
        Assert.Equal(321, Gold((await again.Database.GetAsync("users/" + userId).Soon()).Ok().Json));
    }

    [PostgresFact]
    public async Task A_write_made_without_network_is_queued_in_the_data_folder_and_sent_when_the_server_answers()
    {
        await using var server = await TestServer.StartAsync();
        using var folder = new TempFolder();
        var network = new CuttableNetwork();
        string path;
        using (var a = await OpenAsync(server, folder.Path, network))
        {
            path = "users/" + (await a.Auth.SignInAnonymouslyAsync().Soon()).Ok().UserId;
            (await a.Database.SetAsync(path, Profile(1, 10)).Soon()).Ok();
            Assert.True(Eventually(() => a.Sync.State == SyncState.Synced && a.QueuedWrites == 0));

            network.Cut = true;
            (await a.Database.SetAsync(path, Profile(1, 20)).Soon()).Ok();
            (await a.Database.SetAsync(path, Profile(2, 30)).Soon()).Ok();
            Assert.True(Eventually(() => a.Sync.State == SyncState.OnlyLocal));
            Assert.Equal(1, a.QueuedWrites); // the later whole profile stands for both
            Assert.Equal(30, Gold((await a.Database.GetAsync(path).Soon()).Ok().Json)); // read from this computer's copy
            a.Flush(TimeSpan.FromSeconds(5));
        }

        // Still queued at the next start; sent as soon as the server can be reached.
        network = new CuttableNetwork { Cut = true };
        using var b = await OpenAsync(server, folder.Path, network);
        Assert.Equal(1, b.QueuedWrites);
        Assert.Equal(SyncState.OnlyLocal, b.Sync.State);
        network.Cut = false;
        Assert.Equal(30, Gold((await b.Database.GetAsync(path).Soon()).Ok().Json));
        Assert.True(Eventually(() => b.QueuedWrites == 0 && b.Sync.State == SyncState.Synced));
        var stored = await server.QueryAsync($"SELECT json FROM documents WHERE path = '{path}'");
        Assert.Equal(30, Gold((string?)stored.Single()));
    }

    [PostgresFact]
    public async Task Writes_left_waiting_by_an_account_that_was_left_do_not_keep_the_new_one_only_local()
    {
        await using var server = await TestServer.StartAsync();
        using var folder = new TempFolder();
        var network = new CuttableNetwork();
        using var a = await OpenAsync(server, folder.Path, network, retry: TimeSpan.FromHours(1)); // no retry in between
        var anonymous = (await a.Auth.SignInAnonymouslyAsync().Soon()).Ok().UserId;
        network.Cut = true;
        (await a.Database.SetAsync("users/" + anonymous, Profile(1, 10)).Soon()).Ok();
        // The line says 'only local' as soon as the write is queued; the attempt to send it must have met
        // the cut network too, or on a busy machine it goes out once the network is back.
        Assert.True(Eventually(() => a.Sync.State == SyncState.OnlyLocal && Volatile.Read(ref network.Refused) > 0));

        network.Cut = false;
        var account = (await a.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok().UserId;
        (await a.Database.SetAsync("users/" + account, Profile(1, 10)).Soon()).Ok();
        Assert.True(Eventually(() => a.Sync.State == SyncState.Synced), "The line stayed at 'only local' for another account's write");
        Assert.Equal(1, a.QueuedWrites); // the anonymous player's write still waits for its own account
    }

    [PostgresTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task When_both_computers_changed_the_profile_the_further_progress_wins_and_the_other_is_kept_aside(bool thisComputerFurther)
    {
        await using var server = await TestServer.StartAsync();
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        var network = new CuttableNetwork();
        using var a = await OpenAsync(server, folderA.Path, network);
        var userId = (await a.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok().UserId;
        var path = "users/" + userId;
        (await a.Database.SetAsync(path, Profile(1, 100)).Soon()).Ok();
        Assert.True(Eventually(() => a.QueuedWrites == 0));

        // Computer A plays offline; computer B plays on the same account meanwhile.
        network.Cut = true;
        (await a.Database.SetAsync(path, Profile(thisComputerFurther ? 5 : 2, 555)).Soon()).Ok();
        using (var b = await OpenAsync(server, folderB.Path))
        {
            (await b.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok();
            Assert.Equal(100, Gold((await b.Database.GetAsync(path).Soon()).Ok().Json));
            (await b.Database.SetAsync(path, Profile(3, 777)).Soon()).Ok();
            Assert.True(b.Flush(TimeSpan.FromSeconds(20)));
            Assert.Equal(0, b.QueuedWrites);
        }

        var replaced = new List<string>();
        a.Sync.Replaced += replaced.Add;
        network.Cut = false;
        ((RemoteDatabase)a.Database).SchedulePush();
        Assert.True(Eventually(() => a.QueuedWrites == 0 && a.Sync.Notice != null));

        var winner = thisComputerFurther ? 555 : 777;
        var loser = thisComputerFurther ? 777 : 555;
        Assert.Equal(thisComputerFurther ? SyncTexts.KeptThisComputer : SyncTexts.KeptOtherComputer, a.Sync.Notice);
        Assert.Equal(winner, Gold((string?)(await server.QueryAsync($"SELECT json FROM documents WHERE path = '{path}'")).Single()));
        Assert.Equal(winner, Gold((await a.Database.GetAsync(path).Soon()).Ok().Json));
        var kept = await server.QueryAsync($"SELECT json FROM documents WHERE path LIKE 'users_conflict/{userId}/%'");
        Assert.Equal(loser, Gold((string?)kept.Single()));
        // The game is asked to read the profile again only when this computer's copy was replaced.
        Assert.Equal(thisComputerFurther ? [] : [path], replaced);
    }

    [PostgresFact]
    public async Task The_store_videos_and_analytics_go_through_the_server()
    {
        await using var server = await TestServer.StartAsync();
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        using var a = await OpenAsync(server, folderA.Path);
        using var b = await OpenAsync(server, folderB.Path);
        (await a.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok();
        (await b.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok();

        Assert.True(a.Purchases.IsSandbox);
        (await a.Purchases.InitializeAsync(["buy_500_diamonds"]).Soon()).Ok();
        (await b.Purchases.InitializeAsync(["buy_500_diamonds"]).Soon()).Ok();
        Assert.Equal(OnlineError.Unavailable, (await a.Purchases.PurchaseAsync("buy_500_diamonds").Soon()).Error); // no checkout dialogue
        a.Purchases.Checkout = _ => Task.FromResult(true);
        var receipt = (await a.Purchases.PurchaseAsync("buy_500_diamonds").Soon()).Ok();

        // Paid on A and not yet credited: it is given to A again, never to B.
        Assert.Equal([receipt.TransactionId], (await a.Purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok().Select(r => r.TransactionId));
        Assert.Empty((await b.Purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok());
        (await a.Purchases.ConfirmPurchaseAsync(receipt.TransactionId).Soon()).Ok();
        Assert.Empty((await a.Purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok());

        (await a.RewardedVideos.InitializeAsync("game").Soon()).Ok();
        a.RewardedVideos.Player = _ => Task.FromResult(VideoShowResult.Skipped);
        Assert.Equal(VideoShowResult.Skipped, (await a.RewardedVideos.ShowAsync("Rewarded_Android").Soon()).Ok());
        Assert.True(Eventually(() => server.QueryAsync("SELECT result FROM video_views").GetAwaiter().GetResult().Count == 1));

        a.Analytics.LogEvent(AnalyticsNames.EventLevelStart, AnalyticsParameter.Of(AnalyticsNames.ParameterLevelName, "1-1-01_E"), AnalyticsParameter.Of("level", 2));
        Assert.True(await a.SendAnalyticsAsync().Soon());
        Assert.Equal([(object?)"level_start"], await server.QueryAsync("SELECT name FROM analytics_events"));
    }

    [Theory]
    [InlineData("http://192.168.1.20:5080", "http://192.168.1.20:5080/")]
    [InlineData("localhost:5080", "http://localhost:5080/")]
    [InlineData("https://play.example.com/rampart/", "https://play.example.com/rampart/")]
    [InlineData("ftp://example.com", null)]
    [InlineData("http://ana:secret@example.com", null)]
    [InlineData("", null)]
    public void The_server_address_is_checked(string text, string? expected) =>
        Assert.Equal(expected, RemoteBackendOptions.ParseServer(text, out _)?.AbsoluteUri);

    [Theory]
    [InlineData(5, 1, 0, 0, true)]   // more quests won
    [InlineData(1, 5, 0, 0, false)]
    [InlineData(2, 2, 10, 0, true)]  // the same quests: the gold does not decide...
    [InlineData(2, 2, 0, 10, true)]  // ...and a tie keeps the copy just written
    public void The_further_progress_is_the_one_with_more_quests_won(int localWon, int otherWon, int localGold, int otherGold, bool localWins) =>
        Assert.Equal(localWins, ProfileProgress.LocalIsNewer(Profile(localWon, localGold), Profile(otherWon, otherGold)));

    [Fact]
    public void A_copy_that_is_not_a_profile_loses_to_one_that_is()
    {
        Assert.False(ProfileProgress.LocalIsNewer("{\"not\":\"a profile\"", Profile(0, 0)));
        Assert.True(ProfileProgress.LocalIsNewer(Profile(0, 0), "[]"));
    }
}
