/*
 * Loads a game server with many simultaneous players and reports throughput, latency percentiles
 * and errors. RunAsync reads the arguments, takes the given server or starts an OwnServer, creates
 * one session per player untimed, then runs the timed phase, in which each player signs in and
 * saves in sequence. Players share one HTTP client, one latency array and counters changed only
 * through Interlocked. OwnServer owns its database and web application from StartAsync to
 * DisposeAsync. The alias lets the code name the server assembly's types through server::.
 */
extern alias server;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Rampart.Game.Online.Remote;

namespace Rampart.Bench;

/// <summary>
/// The game server under many players: each signs in (with the session its game remembers, as a
/// returning player does) and saves its 25 KB profile 20 times, a version after the other, many players
/// at once. Without --url it starts its own server on 127.0.0.1 over its own PostgreSQL (a throwaway
/// cluster from tools/server/dev-database.sh, or a database in the cluster of RAMPART_TEST_POSTGRES).
/// The players are made before the clock starts. Prints one JSON line.
/// </summary>
internal static class ServerBench
{
    /// <summary>
    /// One shared instance, because the serializer caches its type metadata in the options.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Json = new(System.Text.Json.JsonSerializerDefaults.Web);

    public static async Task<string> RunAsync(string[] args)
    {
        string? url = null;
        int players = 1000, saves = 20, concurrency = 32;
        for (var i = 0; i < args.Length; i++)
        {
            // Each case takes its value with ++i, and its guard requires that one exists:
            // "--players" as the last argument falls through to default and is reported as
            // unknown.
            switch (args[i])
            {
                case "--url" when i + 1 < args.Length: url = args[++i]; break;
                case "--players" when i + 1 < args.Length: players = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--saves" when i + 1 < args.Length: saves = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--concurrency" when i + 1 < args.Length: concurrency = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"server bench: unknown argument '{args[i]}' (known: --url URL, --players N, --saves N, --concurrency N)");
            }
        }

        // Null when a URL was given, and await using then does nothing. Declared before the
        // client, so it is disposed after it, once no request can still be using the server.
        await using var own = url == null ? await OwnServer.StartAsync() : null;
        var address = url != null ? RemoteBackendOptions.ParseServer(url, out var problem) ?? throw new ArgumentException(problem) : own!.Address;
        // Twice as many connections as concurrent players keeps requests from queueing inside the
        // client, where the wait would count as server latency. A timeout surfaces as
        // TaskCanceledException, which Timed counts as an error.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
        var profile = Profile(25 * 1024);

        // Not timed: the players' accounts, as their games made them on an earlier day.
        var sessions = new SessionAnswer?[players];
        // A player whose account could not be made leaves a null in sessions, adds one error here
        // and is skipped in the timed phase.
        var setupErrors = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = concurrency }, async (i, _) =>
        {
            var r = await http.PostAsync(ServerRoutes.Anonymous, null);
            if (r.IsSuccessStatusCode) sessions[i] = await r.Content.ReadFromJsonAsync<SessionAnswer>(Json);
            else Interlocked.Increment(ref setupErrors);
        });

        // Room for the most requests possible, one sign-in and all saves per player: 1,000 players
        // with 20 saves need 21,000 slots.
        var latencies = new double[players * (saves + 1)];
        var count = 0;
        var errors = setupErrors;
        var wall = Stopwatch.StartNew();
        await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = concurrency }, async (i, _) =>
        {
            var session = sessions[i];
            if (session == null) return;
            // Sends one request and records its latency whether it succeeds or not. An error
            // status still returns the response; a failed connection or a timeout returns null, so
            // callers have to check both.
            async Task<HttpResponseMessage?> Timed(Func<Task<HttpResponseMessage>> send)
            {
                var sw = Stopwatch.StartNew();
                try
                {
                    var response = await send();
                    // Reading the body here makes its transfer part of the latency, and lets the
                    // caller parse the JSON afterwards from memory, outside the timing.
                    await response.Content.LoadIntoBufferAsync();
                    // Increment returns the new count, so subtracting 1 gives each request a slot
                    // of its own: the first gets 0. The filled slots therefore always form an
                    // unbroken run from the start.
                    latencies[Interlocked.Increment(ref count) - 1] = sw.Elapsed.TotalMilliseconds;
                    if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    return response;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    latencies[Interlocked.Increment(ref count) - 1] = sw.Elapsed.TotalMilliseconds;
                    Interlocked.Increment(ref errors);
                    return null;
                }
            }
            var signIn = await Timed(() => http.PostAsJsonAsync(ServerRoutes.Refresh, new RefreshRequest(session.RefreshToken), Json));
            // A player who cannot sign in sends no saves, so the run then has fewer requests than
            // slots.
            if (signIn is not { IsSuccessStatusCode: true }) return;
            var fresh = (await signIn.Content.ReadFromJsonAsync<SessionAnswer>(Json))!;
            // The first save sends version 0 and each later one the version the server last
            // returned, which is why one player's saves must run one after the other.
            long version = 0;
            for (var s = 0; s < saves; s++)
            {
                // A request message can be sent only once, so each save builds a new one.
                using var request = new HttpRequestMessage(HttpMethod.Put, ServerRoutes.Documents + "/users/" + fresh.UserId)
                {
                    Content = JsonContent.Create(new WriteRequest(profile, version), options: Json),
                };
                // Set on the request and not on the client's default headers, since all players
                // share the client.
                request.Headers.Authorization = new("Bearer", fresh.AccessToken);
                var put = await Timed(() => http.SendAsync(request));
                // When a save fails the version stays as it was, and the next save sends the same
                // one again.
                if (put is { StatusCode: HttpStatusCode.OK } && await put.Content.ReadFromJsonAsync<WriteAnswer>(Json) is { } written) version = written.Version;
            }
        });
        wall.Stop();

        // Leaves out the unused slots at the end, whose zeros would pull the percentiles down.
        var measured = latencies.AsSpan(0, count).ToArray();
        Array.Sort(measured);
        // Takes the sample at that fraction of the sorted array: with 21,000 samples, 0.50 reads
        // index 10,500. Min keeps the index inside the array, and no samples at all give 0.
        double Percentile(double p) => measured.Length == 0 ? 0 : measured[Math.Min(measured.Length - 1, (int)(measured.Length * p))];
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"server\",\"players\":{players},\"requests_per_s\":{count / wall.Elapsed.TotalSeconds:0},\"p50_ms\":{Percentile(0.50):0.0},\"p99_ms\":{Percentile(0.99):0.0},\"errors\":{errors}}}");
    }

    /// <summary>A profile-shaped document of about <paramref name="bytes"/>.</summary>
    private static string Profile(int bytes)
    {
        var quests = new List<string>();
        // Counts one more character per entry for its comma and keeps 200 back for the fields
        // around the list. For 25,600 bytes it stops at the first total of 25,400 or more: 369
        // entries of 69.
        for (var i = 0; quests.Sum(q => q.Length + 1) < bytes - 200; i++)
            quests.Add($"{{\"ID\":\"Quest_{i:0000}\",\"Available\":true,\"NumberStarReached\":{i % 4},\"Name\":\"\"}}");
        return $"{{\"Gold\":1234,\"Diamond\":56,\"PlayerLevel\":7,\"QuestsData\":[{string.Join(",", quests)}]}}";
    }

    /// <summary>A server of the bench's own, on a database of its own.</summary>
    private sealed class OwnServer : IAsyncDisposable
    {
        private WebApplication? _app;
        /// <summary>
        /// Set only when this run started its own cluster; DisposeAsync chooses by it between
        /// removing the cluster and dropping one database.
        /// </summary>
        private string? _clusterFolder;
        private string? _adminConnection;
        private string? _database;

        public Uri Address { get; private set; } = null!;

        public static async Task<OwnServer> StartAsync()
        {
            var own = new OwnServer();
            var admin = Environment.GetEnvironmentVariable("RAMPART_TEST_POSTGRES");
            if (string.IsNullOrWhiteSpace(admin))
            {
                own._clusterFolder = Path.Combine(Path.GetTempPath(), "rampart-bench-pg-" + Guid.NewGuid().ToString("N")[..8]);
                admin = Script(own._clusterFolder, stop: false);
            }
            own._adminConnection = admin;
            // A database name cannot be a query parameter, so it goes into the SQL text. Lowercase
            // letters, digits and underscores need no quoting there, and the random part keeps
            // runs in one cluster apart.
            own._database = "rampart_bench_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
            await using (var c = new NpgsqlConnection(admin))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE DATABASE {own._database}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            var connection = new NpgsqlConnectionStringBuilder(admin) { Database = own._database, MaxPoolSize = 100 }.ConnectionString;
            // Port 0 lets the system choose a free port, and the token key is new for each run, so
            // its tokens are of no use to another server.
            var app = server::Rampart.Server.GameServer.Build(
            [
                "--urls", "http://127.0.0.1:0",
                "--ConnectionStrings:Default=" + connection,
                "--Rampart:Tokens:Key=" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
                // All the simulated players come from one address.
                "--Rampart:Limits:SignInPerAddressPerMinute=1000000",
                "--Logging:LogLevel:Default=Warning",
            ], out var problem) ?? throw new InvalidOperationException(problem);
            await app.StartAsync();
            own._app = app;
            // Has to follow StartAsync: the port is chosen when the server binds, and only then
            // does the feature list the actual address.
            own.Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/");
            using var http = new HttpClient { BaseAddress = own.Address };
            // Waits for the ready route to answer OK, with at most 200 pauses of 50 ms, about 10
            // s, so that start-up does not fall into the measurements.
            for (var i = 0; i < 200 && (await http.GetAsync(ServerRoutes.Ready)).StatusCode != HttpStatusCode.OK; i++) await Task.Delay(50);
            return own;
        }

        /// <summary>
        /// Runs the script found above the binary to start or stop a cluster in the folder. On a
        /// start, the last line of its output is taken as the admin connection string, so that line
        /// must stay last in the script.
        /// </summary>
        private static string Script(string folder, bool stop)
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "tools", "server", "dev-database.sh"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("tools/server/dev-database.sh was not found above the bench; give --url URL");
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(dir.FullName, "tools", "server", "dev-database.sh"));
            if (stop) start.ArgumentList.Add("--stop");
            start.ArgumentList.Add(folder);
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("dev-database.sh failed: " + error.Trim());
            return output.Trim().Split('\n')[^1].Trim();
        }

        public async ValueTask DisposeAsync()
        {
            if (_app != null) { await _app.StopAsync(); await _app.DisposeAsync(); }
            // The pool keeps connections open after they are disposed; this closes them before
            // their database or cluster goes away.
            NpgsqlConnection.ClearAllPools();
            if (_clusterFolder != null)
            {
                // The cluster is stopped before its folder is deleted, as it would otherwise still
                // be using the files. A folder that cannot be deleted is left behind without
                // failing the bench.
                Script(_clusterFolder, stop: true);
                try { Directory.Delete(_clusterFolder, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            else if (_adminConnection != null)
            {
                // Connects with the admin string because a session cannot drop the database it is
                // connected to. FORCE ends sessions still open there.
                await using var c = new NpgsqlConnection(_adminConnection);
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)", c);
                await cmd.ExecuteNonQueryAsync();
            }
        }
    }
}
