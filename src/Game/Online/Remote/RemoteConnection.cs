using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Remote;

/// <summary>An answer of the game server: the status, and the body when it had one. Status 0: the server could not be reached.</summary>
internal readonly record struct ServerReply(HttpStatusCode Status, string Body, string? Reason)
{
    public bool Reached => Status != 0;
    public bool Ok => (int)Status is >= 200 and < 300;

    public T? Read<T>() where T : class
    {
        try { return JsonSerializer.Deserialize<T>(Body, RemoteConnection.Json); }
        catch (JsonException) { return null; }
    }

    /// <summary>The error word of an error answer (<see cref="ServerErrors"/>), or "".</summary>
    public string Error => Read<ErrorAnswer>()?.Error ?? "";
}

/// <summary>
/// The remembered sign-in with a server: who, and the refresh token that signs in again. The token is a
/// secret: it is kept only in the player's data folder and never logged or shown.
/// </summary>
internal sealed record RemoteSession(string UserId, string? Email, bool Anonymous, string RefreshToken)
{
    public AuthUser ToUser() => new(UserId, "", Email, Anonymous, Anonymous ? [] : [ProviderIds.Password]);

    public override string ToString() => $"RemoteSession {{ UserId = {UserId}, Anonymous = {Anonymous} }}";
}

/// <summary>
/// The HTTP side of the remote backend: requests with the access token, refreshed (once at a time: a
/// refresh token works once) when it has run out. A server that cannot be reached is an answer of
/// status 0, never an exception.
/// </summary>
internal sealed class RemoteConnection : IDisposable
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient _http;
    private readonly SemaphoreSlim _refreshing = new(1, 1);
    private readonly object _gate = new();
    private RemoteSession? _session;
    private string? _accessToken;
    private DateTimeOffset _accessExpires;
    private readonly TimeProvider _clock;

    public RemoteConnection(Uri server, HttpMessageHandler? handler, TimeSpan timeout, TimeProvider clock)
    {
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = server;
        _http.Timeout = timeout;
        _clock = clock;
    }

    public Uri Server => _http.BaseAddress!;

    /// <summary>Raised (on a worker thread) when the session changed: signed in, refreshed, ended.</summary>
    public event Action<RemoteSession?>? SessionChanged;

    public RemoteSession? Session { get { lock (_gate) return _session; } }

    /// <summary>Takes the remembered session at start: its access token is fetched at the first request.</summary>
    public void Remember(RemoteSession? session)
    {
        lock (_gate)
        {
            _session = session;
            _accessToken = null;
        }
    }

    /// <summary>Takes a fresh sign-in from the server.</summary>
    public RemoteSession Take(SessionAnswer answer)
    {
        var session = new RemoteSession(answer.UserId, answer.Email, answer.Anonymous, answer.RefreshToken);
        lock (_gate)
        {
            _session = session;
            _accessToken = answer.AccessToken;
            _accessExpires = answer.AccessExpiresAt;
        }
        SessionChanged?.Invoke(session);
        return session;
    }

    public void Forget()
    {
        lock (_gate)
        {
            _session = null;
            _accessToken = null;
        }
        SessionChanged?.Invoke(null);
    }

    /// <summary>A request without a session (sign-in, register).</summary>
    public Task<ServerReply> SendAsync(HttpMethod method, string route, object? body) => SendOnceAsync(method, route, body, null);

    /// <summary>A request as the signed-in user; an access token that ran out is refreshed and the request sent again once.</summary>
    public async Task<ServerReply> SendSignedAsync(HttpMethod method, string route, object? body)
    {
        var token = await AccessTokenAsync(null).ConfigureAwait(false);
        if (token.Reply is { } failed) return failed;
        var reply = await SendOnceAsync(method, route, body, token.Token).ConfigureAwait(false);
        if (reply.Status != HttpStatusCode.Unauthorized) return reply;
        token = await AccessTokenAsync(token.Token).ConfigureAwait(false);
        if (token.Reply is { } refused) return refused;
        return await SendOnceAsync(method, route, body, token.Token).ConfigureAwait(false);
    }

    /// <summary>The current access token, refreshed when it is missing, nearly run out, or equal to <paramref name="refused"/>.</summary>
    private async Task<(string? Token, ServerReply? Reply)> AccessTokenAsync(string? refused)
    {
        string? Usable()
        {
            lock (_gate)
                return _accessToken != null && _accessToken != refused && _accessExpires - _clock.GetUtcNow() > TimeSpan.FromSeconds(30) ? _accessToken : null;
        }
        if (Usable() is { } ready) return (ready, null);
        await _refreshing.WaitAsync().ConfigureAwait(false);
        try
        {
            if (Usable() is { } refreshedMeanwhile) return (refreshedMeanwhile, null);
            var session = Session;
            if (session == null) return (null, new ServerReply(HttpStatusCode.Unauthorized, "", "Nobody is signed in."));
            var reply = await SendOnceAsync(HttpMethod.Post, ServerRoutes.Refresh, new RefreshRequest(session.RefreshToken), null).ConfigureAwait(false);
            if (!reply.Reached) return (null, reply);
            if (reply.Ok && reply.Read<SessionAnswer>() is { } answer && answer.UserId == session.UserId)
            {
                Take(answer);
                return (answer.AccessToken, null);
            }
            if (reply.Status == HttpStatusCode.Unauthorized)
            {
                // The session was ended (signed out elsewhere, or its token replayed): sign in again.
                Log.Warning("The game server ended this computer's session; sign in again.");
                Forget();
            }
            return (null, reply);
        }
        finally { _refreshing.Release(); }
    }

    private async Task<ServerReply> SendOnceAsync(HttpMethod method, string route, object? body, string? accessToken)
    {
        try
        {
            using var request = new HttpRequestMessage(method, route);
            if (body != null) request.Content = JsonContent.Create(body, body.GetType(), options: Json);
            if (accessToken != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", accessToken);
            using var response = await _http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return new ServerReply(response.StatusCode, text, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return new ServerReply(0, "", e is TaskCanceledException ? "the server did not answer in time" : e.Message);
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        _refreshing.Dispose();
    }
}
