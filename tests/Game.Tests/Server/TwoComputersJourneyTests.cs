using Rampart.Game.Tests.Hub;
using Rampart.Engine.Core;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Online.Remote;

namespace Rampart.Game.Tests.Server;

/// <summary>
/// The whole game, headless, on two data folders (two computers) through one game server: the player
/// registers on the first, and finds the progress on the second after logging in there; a save made
/// there without network waits in the data folder and reaches the server when it answers again.
/// </summary>
[Collection(ServerCollection.Name)]
public class TwoComputersJourneyTests
{
    [PostgresFact]
    public async Task Progress_made_on_one_computer_is_played_on_another_and_an_offline_save_is_sent_later()
    {
        await using var server = await TestServer.StartAsync();
        var network = new CuttableNetwork();
        Func<string, IOnlineServices> Computer(CuttableNetwork net) => folder => new RemoteBackend(new RemoteBackendOptions(server.Address, folder)
        {
            Handler = net,
            RetryInterval = TimeSpan.FromMilliseconds(200),
            RequestTimeout = TimeSpan.FromSeconds(20),
        });

        string accountId;
        using (var first = new AccountRun(Computer(new CuttableNetwork())))
        {
            first.Start(gold: 500);
            first.Register("ana@example.com", AccountRun.Password);
            accountId = first.User!.UserId;
            Assert.NotEqual(first.AnonymousId, accountId);
            Assert.False(first.User.IsAnonymous);
            first.Data.Gold = 777;
            first.Data.SavePlayerData();
            Assert.True(first.StepUntil(() => SyncLine()?.ShownKey == SyncTexts.Synced), "The first computer's hub never said the progress was saved on the server");
            GameStartup.Shutdown(first.Runtime);
        }

        using var second = new AccountRun(Computer(network));
        second.Start(gold: 50);
        Assert.Equal(50, second.Data.Gold);
        second.LogIn("ana@example.com", AccountRun.Password);
        Assert.True(second.Reloaded());
        Assert.Equal(accountId, second.User!.UserId);
        Assert.Equal(777, second.Data.Gold);

        // The network goes; the game plays on and says the progress is on this computer only.
        network.Cut = true;
        second.Data.Gold = 888;
        second.Data.SavePlayerData();
        Assert.True(second.StepUntil(() => SyncLine()?.ShownKey == SyncTexts.OnlyLocal), "The hub never said the progress was on this computer only");
        Assert.True(((RemoteBackend)second.Services).QueuedWrites > 0);
        Assert.Equal(777, Gold(await server.QueryAsync($"SELECT json FROM documents WHERE path = 'users/{accountId}'")));

        network.Cut = false;
        Assert.True(second.StepUntil(() => SyncLine()?.ShownKey == SyncTexts.Synced), "The queued save never reached the server");
        Assert.Equal(888, Gold(await server.QueryAsync($"SELECT json FROM documents WHERE path = 'users/{accountId}'")));
        Assert.True(SyncLine()!._Text!.gameObject.activeSelf);
    }

    [Fact]
    public void On_the_embedded_backend_the_hub_has_no_sync_line()
    {
        using var run = new AccountRun();
        run.Start();
        run.Frames(3);
        Assert.Null(SyncLine()!.ShownKey);
        Assert.False(SyncLine()!._Text!.gameObject.activeSelf);
    }

    private static SyncStatusLine? SyncLine() => EngineObject.FindObjectOfType<SyncStatusLine>(includeInactive: true);

    private static int Gold(List<object?> rows) => RemoteBackendTests.Gold((string?)rows.Single());
}
