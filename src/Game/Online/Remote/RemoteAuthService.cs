/*
 * Each sign-in or registration is checked locally where possible, sent through the shared
 * RemoteConnection, and its reply passed to Signed, which either hands the session to the
 * connection or translates the refusal into an OnlineError. The session lives in the connection,
 * not here, so the current user is read from it each time. Signing out tells the server first and
 * then forgets the session whatever the answer. Provider operations and the provider lookup are
 * answered without a request.
 */
using System.Net;

namespace Rampart.Game.Online.Remote;

/// <summary>
/// Accounts on the game server: anonymous, and e-mail and password. The server does not say whether an
/// e-mail is known: a refused sign-in is <see cref="OnlineError.WrongCredentials"/>. Identity providers
/// are not offered by the server: those operations answer <see cref="OnlineError.Unavailable"/>.
/// </summary>
public sealed class RemoteAuthService : IAuthService
{
    private readonly RemoteConnection _server;

    internal RemoteAuthService(RemoteConnection server) { _server = server; }

    /// <summary>
    /// Built from the connection's session at each read; null while there is none.
    /// </summary>
    public AuthUser? CurrentUser => _server.Session?.ToUser();

    public int MinimumPasswordLength => PasswordRules.MinimumLength;

    public async Task<OnlineResult<AuthUser>> SignInAnonymouslyAsync()
    {
        // An anonymous session already held is reused, so repeated calls do not ask the server for
        // another account. A session signed in with an e-mail does not match the pattern, and the
        // request goes out.
        if (_server.Session is { Anonymous: true } current) return OnlineResult<AuthUser>.Success(current.ToUser());
        return Signed(await _server.SendAsync(HttpMethod.Post, ServerRoutes.Anonymous, null).ConfigureAwait(false));
    }

    public async Task<OnlineResult<AuthUser>> CreateUserWithEmailAndPasswordAsync(string email, string password)
    {
        // TryKey serves only as a validity test here. What is sent is the trimmed e-mail as typed,
        // not the key.
        if (!EmailAddress.TryKey(email, out _)) return OnlineResult<AuthUser>.Fail(OnlineError.InvalidEmail, "The e-mail is not a valid address.");
        // Refused before any request, so a null, empty or short password costs no round trip. The
        // server may still refuse one that passes, which Signed reports as WeakPassword too.
        if (string.IsNullOrEmpty(password) || password.Length < MinimumPasswordLength)
            return OnlineResult<AuthUser>.Fail(OnlineError.WeakPassword, $"The password must have at least {MinimumPasswordLength} characters.");
        return Signed(await _server.SendAsync(HttpMethod.Post, ServerRoutes.Register, new CredentialsRequest(email.Trim(), password)).ConfigureAwait(false));
    }

    public async Task<OnlineResult<AuthUser>> SignInWithEmailAndPasswordAsync(string email, string password)
    {
        if (!EmailAddress.TryKey(email, out _)) return OnlineResult<AuthUser>.Fail(OnlineError.InvalidEmail, "The e-mail is not a valid address.");
        // The length rule is not applied at sign-in: the password goes to the server as given,
        // null as an empty string, and the server decides.
        return Signed(await _server.SendAsync(HttpMethod.Post, ServerRoutes.SignIn, new CredentialsRequest(email.Trim(), password ?? "")).ConfigureAwait(false));
    }

    public Task<OnlineResult<AuthUser>> SignInWithCredentialAsync(AuthCredential credential) =>
        Task.FromResult(OnlineResult<AuthUser>.Fail(OnlineError.Unavailable, "The game server signs in with e-mail and password only."));

    public Task<OnlineResult<AuthUser>> LinkWithCredentialAsync(AuthCredential credential) =>
        Task.FromResult(OnlineResult<AuthUser>.Fail(OnlineError.Unavailable, "The game server signs in with e-mail and password only."));

    /// <summary>Answered without asking the server (which never tells whether an e-mail has an account): the signed-in user's own.</summary>
    public Task<OnlineResult<IReadOnlyList<string>>> FetchProvidersForEmailAsync(string email)
    {
        if (!EmailAddress.TryKey(email, out var key)) return Task.FromResult(OnlineResult<IReadOnlyList<string>>.Fail(OnlineError.InvalidEmail, "The e-mail is not a valid address."));
        var user = CurrentUser;
        // Compares keys rather than the typed texts, so spellings that give the same key count as
        // the same e-mail. Any other valid e-mail succeeds with an empty list, which therefore
        // does not mean that no account exists.
        IReadOnlyList<string> providers = user?.Email != null && EmailAddress.Key(user.Email) == key ? user.Providers : [];
        return Task.FromResult(OnlineResult<IReadOnlyList<string>>.Success(providers));
    }

    public async Task<OnlineResult> SignOutAsync()
    {
        if (_server.Session != null)
        {
            // Sent while the session is still held, so it must stay ahead of Forget. Without a
            // session there is nothing to tell the server, and the request is skipped.
            var reply = await _server.SendSignedAsync(HttpMethod.Post, ServerRoutes.SignOut, null).ConfigureAwait(false);
            // A failed notice is only logged, with the status number if the server replied and the
            // connection's reason if it did not. The sign-out still succeeds for the caller.
            if (!reply.Ok) Rampart.Engine.Logging.Log.Warning($"The server did not hear of the sign-out ({(reply.Reached ? ((int)reply.Status).ToString(System.Globalization.CultureInfo.InvariantCulture) : reply.Reason)}); this computer forgets the session all the same.");
        }
        _server.Forget();
        return OnlineResult.Ok;
    }

    /// <summary>
    /// Turns a reply into the user or a failure, in order: an unreached server is Network, a
    /// successful reply with a readable session is taken over by the connection, and everything
    /// else is matched by its error code. A successful reply whose body holds no session also falls
    /// through to that match, so it cannot pass for a sign-in.
    /// </summary>
    private OnlineResult<AuthUser> Signed(ServerReply reply)
    {
        if (!reply.Reached) return OnlineResult<AuthUser>.Fail(OnlineError.Network, "The game server cannot be reached: " + reply.Reason);
        if (reply.Ok && reply.Read<SessionAnswer>() is { } answer) return OnlineResult<AuthUser>.Success(_server.Take(answer).ToUser());
        var error = reply.Error;
        // Unlisted codes are judged by status: 500 and above count as Network, as if the server
        // were out of reach, and the rest as Unavailable. An unlisted code with status 503 thus
        // gives Network, with 404 Unavailable; both messages carry the number and the code.
        return error switch
        {
            ServerErrors.InvalidEmail => OnlineResult<AuthUser>.Fail(OnlineError.InvalidEmail, "The e-mail is not a valid address."),
            ServerErrors.WeakPassword => OnlineResult<AuthUser>.Fail(OnlineError.WeakPassword, "The password is refused."),
            ServerErrors.EmailInUse => OnlineResult<AuthUser>.Fail(OnlineError.EmailInUse, "Another account already uses this e-mail."),
            ServerErrors.WrongCredentials => OnlineResult<AuthUser>.Fail(OnlineError.WrongCredentials, "The e-mail or the password is wrong."),
            ServerErrors.TooManyRequests => OnlineResult<AuthUser>.Fail(OnlineError.TooManyAttempts, "Too many attempts; wait a minute."),
            _ => OnlineResult<AuthUser>.Fail(reply.Status == HttpStatusCode.ServiceUnavailable || (int)reply.Status >= 500 ? OnlineError.Network : OnlineError.Unavailable,
                $"The game server refused ({(int)reply.Status} {error})."),
        };
    }
}
