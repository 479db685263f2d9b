namespace Rampart.Game.Online;

/// <summary>
/// An identity provider's sign-in kit (Google, Facebook, Apple): it signs the player in with the
/// provider and hands back a credential for <see cref="IAuthService"/> to sign in or link with.
/// </summary>
public interface IIdentityProviderKit
{
    /// <summary>One of <see cref="ProviderIds"/> Google, Facebook, Apple.</summary>
    string ProviderId { get; }

    bool IsInitialized { get; }

    /// <summary>
    /// Whether the kit can run a sign-in on this machine. The account pop-up offers a provider's button
    /// only while its kit is available, rather than a button that can only fail.
    /// </summary>
    bool IsAvailable { get; }

    Task<OnlineResult> InitializeAsync();

    /// <summary>
    /// Runs the provider's sign-in. Fails with <see cref="OnlineError.Cancelled"/> when the player
    /// closes it. <paramref name="hashedNonce"/> goes to providers that take one (Apple).
    /// </summary>
    Task<OnlineResult<AuthCredential>> SignInAsync(string? hashedNonce = null);
}
