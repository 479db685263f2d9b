/*
 * Gives the API tests a real server over a throwaway database. TestServer.StartAsync creates the
 * database, builds the server through GameServer.Build and waits until it is ready; disposing
 * stops every copy and drops the database. ApiPlayer wraps a client of that server and keeps its
 * session and bearer header in step, while Replies checks a status and reads the body. The
 * Postgres attributes skip a test when no connection string is set, which StartAsync relies on.
 */
extern alias server;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using server::Rampart.Server;
using Rampart.Game.Online.Remote;

namespace Rampart.Game.Tests.Server;

/// <summary>
/// A test that needs PostgreSQL: the connection string comes from RAMPART_TEST_POSTGRES (what .ci/run
/// exports after starting a throwaway cluster with tools/server/dev-database.sh). Without it the test
/// is reported as skipped, with the reason.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "RAMPART_TEST_POSTGRES";

    /// <summary>
    /// Skip is set while the attribute is constructed, so a skipped test never reaches StartAsync,
    /// which reads the same variable without checking it. A blank value counts as unset.
    /// </summary>
    public PostgresFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"needs PostgreSQL: set {Variable} to a connection string (tools/server/dev-database.sh DIR prints one; .ci/run does it)";
    }
}

/// <summary>
/// Repeats the check of PostgresFactAttribute for tests with data rows, because xUnit wants those
/// marked by a TheoryAttribute. Keep the two conditions and messages alike.
/// </summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)))
            Skip = $"needs PostgreSQL: set {PostgresFactAttribute.Variable} to a connection string (tools/server/dev-database.sh DIR prints one; .ci/run does it)";
    }
}

/// <summary>A clock the test moves; starts at the real time so the database's own now() agrees.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Guards _offset, which the test changes while the server's request threads read it.
    /// </summary>
    private readonly object _gate = new();
    private TimeSpan _offset;
    /// <summary>
    /// The offset is added to the real time, so the clock keeps running between moves. Timers and
    /// timestamps taken through TimeProvider are not overridden and stay on real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() { lock (_gate) return DateTimeOffset.UtcNow + _offset; }
    /// <summary>
    /// Moves add up: 16 minutes and then 5 put the clock 21 minutes ahead.
    /// </summary>
    public void Advance(TimeSpan by) { lock (_gate) _offset += by; }
}

/// <summary>
/// A game server on 127.0.0.1 (a free port) over a database of its own, made in the test cluster and
/// dropped afterwards.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Connects to the cluster's own database, because PostgreSQL can't drop a database from a
    /// connection to that same database.
    /// </summary>
    private readonly string _adminConnection;
    private readonly string _database;
    private WebApplication? _app;
    /// <summary>
    /// Servers started beside the main one, kept so that StopAsync can end them too.
    /// </summary>
    private readonly List<WebApplication> _copies = new();

    private TestServer(string adminConnection, string database, string connectionString)
    {
        _adminConnection = adminConnection;
        _database = database;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }
    /// <summary>
    /// Set by RunAsync and changed by each restart, since the port is chosen anew. Clients made
    /// earlier keep the old address.
    /// </summary>
    public Uri Address { get; private set; } = null!;
    public ManualClock Clock { get; } = new();
    /// <summary>
    /// One random key for the life of this object, so tokens stay valid across restarts and between
    /// copies. Its 32 bytes are the least the server accepts.
    /// </summary>
    public string TokenKey { get; } = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public static async Task<TestServer> StartAsync(params string[] settings)
    {
        var admin = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)!;
        // Six random bytes give 12 lower-case hex digits, so runs sharing a cluster don't collide
        // and the name needs no quotes in SQL.
        var name = "rampart_test_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c); // a name made here, not outside input
            await cmd.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true };
        var server = new TestServer(admin, name, builder.ConnectionString);
        await server.RunAsync(settings);
        return server;
    }

    /// <summary>Starts the server again on the same database (after <see cref="StopAsync"/>).</summary>
    public async Task RunAsync(params string[] settings)
    {
        (_app, Address) = await StartCopyAsync(settings);
    }

    /// <summary>Another copy of the server on the same database and key, beside the first; answers its address.</summary>
    public async Task<Uri> StartAnotherCopyAsync()
    {
        // Starts with the helper's defaults only; settings given to StartAsync are not passed on
        // to the copy.
        var (app, address) = await StartCopyAsync([]);
        _copies.Add(app);
        return address;
    }

    /// <summary>
    /// Builds and starts one server and returns only when it answers as ready. A refused
    /// configuration fails the test with the server's own message.
    /// </summary>
    private async Task<(WebApplication, Uri)> StartCopyAsync(string[] settings)
    {
        // Port 0 lets the system pick a free one. The settings come last so that a test can
        // override a default, such as the address limit, which is high because every request comes
        // from 127.0.0.1.
        string[] args =
        [
            "--urls", "http://127.0.0.1:0",
            "--ConnectionStrings:Default=" + ConnectionString,
            "--Rampart:Tokens:Key=" + TokenKey,
            "--Rampart:Limits:SignInPerAddressPerMinute=1000",
            "--Logging:LogLevel:Default=Warning",
            .. settings,
        ];
        // Registers the test's clock as the TimeProvider, so that Advance reaches the server's
        // idea of the time.
        var app = GameServer.Build(args, out var problem, b => b.Services.AddSingleton<TimeProvider>(Clock));
        Assert.True(app != null, problem);
        await app.StartAsync();
        // The real port is known only after StartAsync, so it is read from the running server
        // rather than from the arguments.
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var address = new Uri(bound.Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/");
        var ready = false;
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        // Listening doesn't yet mean ready. Up to 200 tries with 50 ms between them allow about 10
        // seconds, plus the time of the requests themselves.
        for (var i = 0; i < 200 && !ready; i++)
        {
            ready = (await http.GetAsync(ServerRoutes.Ready)).StatusCode == HttpStatusCode.OK;
            if (!ready) await Task.Delay(50);
        }
        Assert.True(ready, "The server never became ready");
        return (app, address);
    }

    /// <summary>
    /// Can be called again without effect, which matters because DisposeAsync calls it even after a
    /// test has stopped the server itself.
    /// </summary>
    public async Task StopAsync()
    {
        foreach (var copy in _copies) { await copy.StopAsync(); await copy.DisposeAsync(); }
        _copies.Clear();
        if (_app == null) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    public HttpClient Client() => new() { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Runs a query on the server's database and answers its first column, row by row.</summary>
    public async Task<List<object?>> QueryAsync(string sql)
    {
        await using var c = new NpgsqlConnection(ConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await using var r = await cmd.ExecuteReaderAsync();
        // Values keep the type the database driver gives them, so callers compare an integer with
        // 1 and a bigint with 1L. A database null becomes a plain null.
        var rows = new List<object?>();
        while (await r.ReadAsync()) rows.Add(r.IsDBNull(0) ? null : r.GetValue(0));
        return rows;
    }

    /// <summary>
    /// The order matters: the servers stop first, then idle pooled connections are closed, and only
    /// then is the database dropped. FORCE ends sessions still open, which would otherwise make the
    /// drop fail.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(_adminConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>A player of the API: an HTTP client that keeps its session.</summary>
public sealed class ApiPlayer(HttpClient http) : IDisposable
{
    public HttpClient Http { get; } = http;
    /// <summary>
    /// Null until TakeAsync has run, so Id and Own can't be read on a player that has not signed
    /// in.
    /// </summary>
    public SessionAnswer Session { get; private set; } = null!;
    public string Id => Session.UserId;
    public string Own => "users/" + Session.UserId;

    public static async Task<ApiPlayer> AnonymousAsync(TestServer server)
    {
        var player = new ApiPlayer(server.Client());
        await player.TakeAsync(await player.Http.PostAsync(ServerRoutes.Anonymous, null));
        return player;
    }

    /// <summary>
    /// Takes a session from any route that answers with one: anonymous, sign-in or refresh. Session
    /// and header change together, so later requests use the newest access token.
    /// </summary>
    public async Task TakeAsync(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Session = (await response.Content.ReadFromJsonAsync<SessionAnswer>(RemoteConnection.Json))!;
        Http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Session.AccessToken);
    }

    /// <summary>
    /// Returns the response unchecked, because many tests expect the write to be refused.
    /// </summary>
    public Task<HttpResponseMessage> PutAsync(string path, string? json, long baseVersion) =>
        Http.PutAsJsonAsync(ServerRoutes.Documents + "/" + path, new WriteRequest(json, baseVersion), RemoteConnection.Json);

    /// <summary>
    /// Insists on 200, so a test that expects a refused read has to go through Http instead.
    /// </summary>
    public async Task<DocumentAnswer> GetAsync(string path)
    {
        var response = await Http.GetAsync(ServerRoutes.Documents + "/" + path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<DocumentAnswer>(RemoteConnection.Json))!;
    }

    /// <summary>
    /// The player owns the client passed to it, so callers dispose the player only.
    /// </summary>
    public void Dispose() => Http.Dispose();
}

internal static class Replies
{
    /// <summary>
    /// Reads the body before checking the status, so a failure shows what the server said, and
    /// parses it only once the status is the expected one.
    /// </summary>
    public static async Task<T> Json<T>(this HttpResponseMessage response, HttpStatusCode expected)
    {
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == expected, $"Expected {(int)expected}, got {(int)response.StatusCode}: {body}");
        return System.Text.Json.JsonSerializer.Deserialize<T>(body, RemoteConnection.Json)!;
    }
}
