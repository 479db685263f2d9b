using System.Security.Cryptography;
using System.Text;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Embedded;

/// <summary>
/// A sandbox sign-in kit: no provider is reached. The sign-in dialogue (set by the interface) asks
/// the player which sandbox identity to use, by e-mail or name; the same identity always yields the
/// same token, so it signs in to the same account every time.
/// </summary>
public sealed class SandboxIdentityKit : IIdentityProviderKit
{
    private volatile bool _initialized;

    public SandboxIdentityKit(string providerId)
    {
        if (!ProviderIds.IsIdentityProvider(providerId)) throw new ArgumentException($"{providerId} is not an identity provider.", nameof(providerId));
        ProviderId = providerId;
    }

    public string ProviderId { get; }

    public bool IsInitialized => _initialized;

    /// <summary>Available once the interface has set the sandbox sign-in dialogue.</summary>
    public bool IsAvailable => Prompt != null;

    /// <summary>The sandbox sign-in dialogue: given the provider id, answers the identity chosen, or null when the player closed it.</summary>
    public Func<string, Task<string?>>? Prompt { get; set; }

    public Task<OnlineResult> InitializeAsync()
    {
        _initialized = true;
        return Task.FromResult(OnlineResult.Ok);
    }

    public async Task<OnlineResult<AuthCredential>> SignInAsync(string? hashedNonce = null)
    {
        if (!_initialized) return OnlineResult<AuthCredential>.Fail(OnlineError.Unavailable, $"The {ProviderId} kit is not initialised.");
        var prompt = Prompt;
        if (prompt == null) return OnlineResult<AuthCredential>.Fail(OnlineError.Unavailable, "No sandbox sign-in dialogue is available.");
        string? identity;
        try { identity = await prompt(ProviderId).ConfigureAwait(false); }
        catch (Exception e)
        {
            Log.Error($"Couldn't run the {ProviderId} sandbox sign-in: {e.Message}");
            return OnlineResult<AuthCredential>.Fail(OnlineError.Cancelled, "The sign-in failed.");
        }
        identity = identity?.Trim();
        if (string.IsNullOrEmpty(identity)) return OnlineResult<AuthCredential>.Fail(OnlineError.Cancelled, "The sign-in was closed.");

        var token = "sandbox-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ProviderId + "\n" + identity.ToLowerInvariant())));
        var email = EmbeddedAuthService.TryEmailKey(identity, out _) ? identity : null;
        var rawNonce = ProviderId == ProviderIds.Apple ? hashedNonce : null;
        return OnlineResult<AuthCredential>.Success(new AuthCredential(ProviderId, token, email, rawNonce));
    }
}
