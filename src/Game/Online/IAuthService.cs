namespace Rampart.Game.Online;

/// <summary>Identifiers of the sign-in providers, as the authentication service names them.</summary>
public static class ProviderIds
{
    public const string Password = "password";
    public const string Google = "google.com";
    public const string Facebook = "facebook.com";
    public const string Apple = "apple.com";

    /// <summary>Whether <paramref name="provider"/> is one of the identity providers a credential may name.</summary>
    public static bool IsIdentityProvider(string? provider) => provider is Google or Facebook or Apple;
}

/// <summary>A user of the authentication service.</summary>
/// <param name="UserId">The key of the player's profile ("users/" + id).</param>
/// <param name="Providers">The providers linked to the user: <see cref="ProviderIds.Password"/> and identity providers; empty for an anonymous user.</param>
public sealed record AuthUser(string UserId, string DisplayName, string? Email, bool IsAnonymous, IReadOnlyList<string> Providers);

/// <summary>
/// What an identity provider's sign-in kit hands back, to sign in with or to link. The token is a
/// secret: it is never logged, shown or stored as it is.
/// </summary>
/// <param name="ProviderId">One of <see cref="ProviderIds"/> Google, Facebook, Apple.</param>
/// <param name="Token">The provider's identity or access token.</param>
/// <param name="Email">The e-mail the provider vouches for, when it gives one.</param>
/// <param name="RawNonce">Apple: the raw nonce whose hash went to the provider.</param>
/// <param name="AuthorizationCode">Apple: the authorisation code.</param>
public sealed record AuthCredential(string ProviderId, string Token, string? Email = null, string? RawNonce = null, string? AuthorizationCode = null)
{
    // Keep the token out of log lines that print the record.
    public override string ToString() => $"AuthCredential {{ ProviderId = {ProviderId}, Email = {Email} }}";
}

/// <summary>
/// Signs players in and keeps the signed-in user between runs. Every operation answers on a
/// worker thread with a result; none throws. The caller moves the continuation to its main thread.
/// </summary>
public interface IAuthService
{
    /// <summary>
    /// The signed-in user, or null. After the dependency check it holds the user remembered from the
    /// last run; it changes when a sign-in or sign-out is applied, before its task answers.
    /// </summary>
    AuthUser? CurrentUser { get; }

    /// <summary>The fewest characters a new password may have; registering with fewer fails with <see cref="OnlineError.WeakPassword"/>.</summary>
    int MinimumPasswordLength { get; }

    /// <summary>Signs in a new anonymous user; when the current user is already anonymous, answers with it.</summary>
    Task<OnlineResult<AuthUser>> SignInAnonymouslyAsync();

    /// <summary>Creates an e-mail and password account and signs it in.</summary>
    Task<OnlineResult<AuthUser>> CreateUserWithEmailAndPasswordAsync(string email, string password);

    Task<OnlineResult<AuthUser>> SignInWithEmailAndPasswordAsync(string email, string password);

    /// <summary>Signs in to the account that owns the credential's identity, creating one when none does.</summary>
    Task<OnlineResult<AuthUser>> SignInWithCredentialAsync(AuthCredential credential);

    /// <summary>
    /// Links the credential's identity to the current user, who keeps its id. Fails with
    /// <see cref="OnlineError.CredentialAlreadyInUse"/> when the identity belongs to another account;
    /// the same credential then signs in to that account.
    /// </summary>
    Task<OnlineResult<AuthUser>> LinkWithCredentialAsync(AuthCredential credential);

    /// <summary>The providers of the accounts known by this e-mail (empty when none).</summary>
    Task<OnlineResult<IReadOnlyList<string>>> FetchProvidersForEmailAsync(string email);

    /// <summary>Signs out; the next run starts with nobody signed in.</summary>
    Task<OnlineResult> SignOutAsync();
}
