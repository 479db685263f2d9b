/*
 * Builds the web host and keeps it informed about its database. Build checks the connection
 * string, token key and password iterations in turn, returns null with a reason at the first
 * failure, and only then registers services and maps routes; the caller starts the host. Once it
 * runs, MigrationService migrates the schema in the background and reports through the one shared
 * Readiness object, which the ready route reads. The listener does not wait for that work, so a
 * copy can be up without being ready. Sign-in attempts are counted in memory, by address in a
 * named policy and by account in AccountLimiter.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Npgsql;
using Rampart.Game.Online.Remote;

namespace Rampart.Server;

/// <summary>
/// The game server: accounts, documents, the sandbox store's purchases, rewarded-video views and
/// analytics, over PostgreSQL. It keeps nothing between requests but the sign-in rate counters, so
/// several copies can run behind a load balancer on one database (with one token key).
/// </summary>
public static class GameServer
{
    /// <summary>
    /// Ties endpoints to the limiter registered in Build: an endpoint is limited per address only
    /// if it asks for the policy by this name.
    /// </summary>
    public const string SignInPolicy = "sign-in";

    /// <summary>Builds the server from the command line (and appsettings.json, the environment); null with a reason when it cannot start.</summary>
    public static WebApplication? Build(string[] args, out string? problem, Action<WebApplicationBuilder>? configure = null)
    {
        // appsettings.json is read beside the program, wherever it is started from.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Runs before the settings are read, so configuration sources added here still count, and
        // services added here come before the registrations below.
        configure?.Invoke(builder);
        // Get answers null when the section is absent, so a server without a Rampart section runs
        // on the defaults of ServerSettings.
        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        var connectionString = builder.Configuration.GetConnectionString("Default");
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            problem = "No database is configured. Set ConnectionStrings:Default (appsettings.json, the environment variable "
                + "ConnectionStrings__Default or --ConnectionStrings:Default=...) to a PostgreSQL connection string, for example "
                + "\"Host=127.0.0.1;Port=5432;Database=rampart;Username=rampart;Password=...\".";
            return null;
        }
        var key = TokenKey.FromSettings(settings.Tokens.Key, builder.Environment.IsDevelopment(), out problem);
        if (key == null || problem != null) return null;
        if (settings.PasswordIterations < ServerSettings.MinimumPasswordIterations)
        {
            problem = $"Rampart:PasswordIterations is {settings.PasswordIterations}; it must be at least {ServerSettings.MinimumPasswordIterations}.";
            return null;
        }

        // One setting governs both limits: Kestrel's for the whole request body and the form
        // reader's own for multipart bodies.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.Limits.MaxRequestBytes);
        builder.Services.Configure<FormOptions>(f => f.MultipartBodyLengthLimit = settings.Limits.MaxRequestBytes);
        // First in the chain, so the generated metadata is used for the types it knows before
        // another resolver is asked.
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJson.Default));

        NpgsqlDataSource dataSource;
        // Build only parses the string and opens no connection. A malformed string is refused
        // here, while an unreachable database shows up later, in MigrationService, which retries.
        try { dataSource = new NpgsqlDataSourceBuilder(connectionString).Build(); }
        catch (ArgumentException e)
        {
            problem = "The connection string ConnectionStrings:Default is not usable: " + e.Message;
            return null;
        }
        builder.Services.AddSingleton(dataSource);
        builder.Services.AddSingleton(settings);
        // TryAdd leaves a clock that configure has already registered in place, so token times can
        // follow another TimeProvider.
        builder.Services.TryAddSingleton(TimeProvider.System);
        // A factory, because the key is not registered as a service: it reaches Tokens only
        // through this closure.
        builder.Services.AddSingleton(sp => new Tokens(key, settings.Tokens, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(sp => new Accounts(dataSource, sp.GetRequiredService<Tokens>(), settings));
        // Must be a singleton: MigrationService writes the state and the ready route reads it from
        // the same object.
        builder.Services.AddSingleton<Readiness>();
        builder.Services.AddHostedService<MigrationService>();
        builder.Services.AddRateLimiter(o =>
        {
            // The limiter's default is 503, which would read as a server failure; OnRejected adds
            // only the JSON body.
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, cancel) =>
                new ValueTask(context.HttpContext.Response.WriteAsJsonAsync(new ErrorAnswer(ServerErrors.TooManyRequests, "Too many attempts; wait a minute."), ServerJson.Default.ErrorAnswer, cancellationToken: cancel));
            // Each address has its own one-minute window, and connections without an address share
            // the "unknown" one. With the default of 30, the 31st attempt in a window is refused
            // at once, since QueueLimit 0 lets nothing wait. Math.Max is needed because the
            // limiter throws on a permit limit of zero or less.
            o.AddPolicy(SignInPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(1, settings.Limits.SignInPerAddressPerMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });
        builder.Services.AddSingleton(new AccountLimiter(settings.Limits.SignInPerAccountPerMinute));

        var app = builder.Build();
        // The warning waits until here because the app's logger exists only after Build.
        if (key.Generated)
            app.Logger.LogWarning("No token key is configured: a random one was made for this run (Development). Tokens end with the run and are not shared between copies of the server; set Rampart:Tokens:Key for anything else.");
        app.UseRateLimiter();
        app.MapHealth();
        app.MapAccounts();
        app.MapDocuments();
        app.MapStore();
        problem = null;
        return app;
    }

    private static void MapHealth(this WebApplication app)
    {
        // 200 once the database answers; a load balancer or a container runtime asks it.
        app.MapGet(ServerRoutes.Health, async (NpgsqlDataSource db, CancellationToken cancel) =>
            await Readiness.DatabaseAnswers(db, cancel) ? Results.Text("ok") : Results.Text("the database does not answer", statusCode: 503));
        // 200 once the schema is migrated and the database answers: the copy can take players.
        app.MapGet(ServerRoutes.Ready, async (Readiness ready, NpgsqlDataSource db, CancellationToken cancel) =>
            !ready.Migrated ? Results.Text(ready.Problem ?? "migrating", statusCode: 503)
            : await Readiness.DatabaseAnswers(db, cancel) ? Results.Text("ready") : Results.Text("the database does not answer", statusCode: 503));
    }
}

/// <summary>Whether the schema is migrated; the API answers 503 until it is.</summary>
public sealed class Readiness
{
    /// <summary>
    /// Volatile because the migration task writes it while request threads read it; a reader must
    /// see the change without a lock.
    /// </summary>
    private volatile bool _migrated;
    public bool Migrated { get => _migrated; set => _migrated = value; }
    public volatile string? Problem;

    /// <summary>
    /// Makes a real round trip, so a pool that merely exists does not count as an answer.
    /// Cancellation is not caught: it reaches the caller as an exception and not as false.
    /// </summary>
    public static async Task<bool> DatabaseAnswers(NpgsqlDataSource db, CancellationToken cancel)
    {
        try
        {
            await using var cmd = db.CreateCommand("SELECT 1");
            await cmd.ExecuteScalarAsync(cancel);
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException) { return false; }
    }
}

/// <summary>Migrates the schema at start, retrying while the database cannot be reached.</summary>
internal sealed class MigrationService(NpgsqlDataSource db, Readiness readiness, ILogger<MigrationService> logger, IHostApplicationLifetime lifetime) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        for (var attempt = 1; !stoppingToken.IsCancellationRequested; attempt++)
        {
            try
            {
                // Each attempt starts over, but scripts committed by an earlier attempt are
                // recorded in schema_migrations and skipped.
                var version = await Migrations.MigrateAsync(db, logger, stoppingToken);
                logger.LogInformation("Database ready at schema version {Version}", version);
                // A Problem left by an earlier attempt may remain; the ready route looks at it
                // only while Migrated is false.
                readiness.Migrated = true;
                return;
            }
            catch (InvalidOperationException e) when (e.Message.StartsWith("The database's schema", StringComparison.Ordinal))
            {
                // Reached when the database is newer than this server, recognised by the opening
                // words of the message thrown in Migrations.MigrateAsync. The two texts must
                // change together. Waiting cannot cure this, so the application stops.
                logger.LogCritical("{Message}", e.Message);
                readiness.Problem = e.Message;
                lifetime.StopApplication();
                return;
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException or System.Net.Sockets.SocketException)
            {
                readiness.Problem = "the database cannot be reached: " + e.Message;
                // Logs attempts 1, 10, 20 and so on, so a long outage does not flood the log.
                if (attempt == 1 || attempt % 10 == 0) logger.LogWarning("The database cannot be reached yet ({Message}); trying again", e.Message);
                // Waits 1, 2, 3, 4 and then 5 seconds each time, so the waits between the first
                // and second warning add up to 35 seconds. A shutdown during the wait ends the
                // service quietly.
                try { await Task.Delay(TimeSpan.FromSeconds(Math.Min(5, attempt)), stoppingToken); }
                catch (OperationCanceledException) { return; }
            }
        }
    }
}

/// <summary>Sign-in attempts per account (e-mail), on top of the per-address limit of the endpoint.</summary>
public sealed class AccountLimiter(int perMinute) : IDisposable
{
    /// <summary>
    /// A separate fixed window for each key, made when the key is first used. A setting below 1 is
    /// raised to 1, as the limiter would throw on it.
    /// </summary>
    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(key =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(1, perMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));

    /// <summary>
    /// Answers at once and never waits: with 5 a minute, the sixth call in a window gets false.
    /// Disposing the lease does not give the permit back. Keys are compared exactly, so two
    /// spellings of one e-mail are counted apart.
    /// </summary>
    public bool TryTake(string accountKey)
    {
        using var lease = _limiter.AttemptAcquire(accountKey);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
