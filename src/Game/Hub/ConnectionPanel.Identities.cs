using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

// The account pop-up's identity buttons: signing in with a provider's kit and linking that identity to
// the current user, or switching to the account it belongs to.
public sealed partial class ConnectionPanel
{
    private sealed record Provider(string Id, string Name, string FaultedText, string CancelledText);

    private static readonly Provider Google = new(ProviderIds.Google, "Google", "Google task sign in is faulted. ", "Google task sign in is canceled. ");
    private static readonly Provider Facebook = new(ProviderIds.Facebook, "Facebook", "Facebook task sign in is faulted. ", "Facebook task sign in is canceled. ");
    private static readonly Provider Apple = new(ProviderIds.Apple, "Apple", "Couldn't login with apple ", "Couldn't login with apple ");

    /// <summary>The provider's sign-in kit when it can run on this machine, else null.</summary>
    private IIdentityProviderKit? Kit(string providerId) => Services?.IdentityKit(providerId) is { IsAvailable: true } kit ? kit : null;

    /// <summary>
    /// Offers the identity buttons: each provider whose kit is available and that the user has not linked
    /// yet, by the providers of the user and of the user's e-mail. A provider without a kit has no button.
    /// </summary>
    private void CheckProviders()
    {
        var user = CurrentUser;
        if (user == null) return;
        if (user.IsAnonymous || string.IsNullOrEmpty(user.Email))
        {
            ShowProvidersMissingFrom(user.Providers);
            return;
        }
        var auth = Auth;
        if (auth == null) return;
        auth.FetchProvidersForEmailAsync(user.Email).ThenOnMainThread(result =>
        {
            if (result.Error == OnlineError.Cancelled) { Log.Error("Provider fetch canceled. " + result.Message); return; }
            if (result.Failed) { Log.Error("Provider fetch encountered an error. " + result.Message); return; }
            Log.Info("Email Providers:");
            foreach (var provider in result.Value) Log.Info(provider);
            ShowProvidersMissingFrom([.. result.Value, .. user.Providers]);
        });
    }

    private void ShowProvidersMissingFrom(IReadOnlyCollection<string> linked)
    {
        (GameObject? button, string id)[] buttons = [(_SignInGoogleButton, ProviderIds.Google), (_SignInFacebookButton, ProviderIds.Facebook), (_SignInAppleButton, ProviderIds.Apple)];
        foreach (var (button, id) in buttons)
            if (button.IsAlive()) button.SetActive(Kit(id) != null && !linked.Contains(id));
    }

    /// <summary>The Google button: signs in with Google, then links that identity to the current user.</summary>
    public void SignInWithGoogle() => SignInWithKit(Google, null, credential => Link(credential, Google));

    /// <summary>The Facebook button: logs in with Facebook, then links that identity to the current user.</summary>
    public void SignInWithFacebook() => SignInWithKit(Facebook, null, credential => Link(credential, Facebook));

    /// <summary>
    /// The Apple button: a fresh raw nonce goes to Apple as its SHA-256; the credential that comes back
    /// is linked with the raw nonce.
    /// </summary>
    public void SignInWithApple()
    {
        var rawNonce = Utilities.GenerateRandomString(32);
        var hashedNonce = Utilities.GenerateSHA256NonceFromRawNonce(rawNonce);
        SignInWithKit(Apple, hashedNonce, credential =>
        {
            if (credential.ProviderId != ProviderIds.Apple)
            {
                Log.Error("appleIdCredential is null");
                return;
            }
            AppleLogin(credential, rawNonce);
        });
    }

    private void AppleLogin(AuthCredential appleIdCredential, string rawNonce) =>
        Link(new AuthCredential(ProviderIds.Apple, appleIdCredential.Token, appleIdCredential.Email, rawNonce, appleIdCredential.AuthorizationCode), Apple);

    private void SignInWithKit(Provider provider, string? hashedNonce, Action<AuthCredential> then)
    {
        if (IsBusy) return;
        var kit = Kit(provider.Id);
        if (kit == null)
        {
            Log.Warning("Couldn't find the " + provider.Name + " sign-in kit on this machine.");
            return;
        }
        SetBusy(true);
        var request = InitializedSignIn(kit, hashedNonce);
        _otherRequest = request;
        request.ThenOnMainThread(result =>
        {
            _otherRequest = null;
            SetBusy(false);
            if (result.Succeeded)
            {
                then(result.Value);
                return;
            }
            // The player closing the provider's window is no error.
            if (result.Error == OnlineError.Cancelled)
            {
                Log.Info(provider.Name + " sign-in was closed: " + result.Message);
                return;
            }
            if (provider == Apple)
            {
                Log.Error("error with login with apple id");
                return;
            }
            if (provider == Facebook)
            {
                Log.Error("Couldn't login with facebook " + result.Message);
                DisplayConnectionError();
                return;
            }
            Log.Warning("Google sign-in failed: " + result);
        });
    }

    /// <summary>Runs the kit's sign-in, initialising the kit first when it has not been yet.</summary>
    private static async Task<OnlineResult<AuthCredential>> InitializedSignIn(IIdentityProviderKit kit, string? hashedNonce)
    {
        if (!kit.IsInitialized)
        {
            var initialized = await kit.InitializeAsync().ConfigureAwait(false);
            if (initialized.Failed) return OnlineResult<AuthCredential>.Fail(initialized.Error, initialized.Message);
        }
        return await kit.SignInAsync(hashedNonce).ConfigureAwait(false);
    }

    /// <summary>
    /// Links the identity to the current user, who keeps its id and progress. When the identity belongs
    /// to another account, the game switches to that account and loads its progress; other refusals
    /// are told in the pop-up, a service that cannot be reached shows the lost-connection panel.
    /// </summary>
    private void Link(AuthCredential credential, Provider provider)
    {
        var auth = Auth;
        if (auth == null)
        {
            Log.Error(provider.FaultedText + "Couldn't find the authentication service");
            ShowStatus(Tr("AccountServiceFailed"));
            return;
        }
        SetBusy(true);
        var request = auth.LinkWithCredentialAsync(credential);
        _otherRequest = request;
        request.ThenOnMainThread(result =>
        {
            _otherRequest = null;
            SetBusy(false);
            if (result.Succeeded)
            {
                (_firebaseManager ?? GameServices.Find<FirebaseManager>())?.UpdateCurrentUser();
                Log.Info(provider.Name + " identity linked to " + result.Value.UserId);
                Close();
                return;
            }
            switch (result.Error)
            {
                case OnlineError.CredentialAlreadyInUse:
                    Log.Error(provider.FaultedText + result.Message);
                    SwitchToAccountOf(credential);
                    break;
                case OnlineError.Cancelled:
                    Log.Error(provider.CancelledText + result.Message);
                    DisplayConnectionError();
                    break;
                case OnlineError.Network or OnlineError.Storage or OnlineError.Unavailable:
                    Log.Error(provider.FaultedText + result.Message);
                    DisplayConnectionError();
                    break;
                default:
                    // Refused for what the identity is (a second one of the same provider, a bad token): the
                    // player stays on this account.
                    Log.Error(provider.FaultedText + result.Message);
                    ShowStatus(Tr(result.Error == OnlineError.ProviderAlreadyLinked ? "AccountAlreadyLinked" : "AccountLinkFailed"));
                    break;
            }
        });
    }

    private void SwitchToAccountOf(AuthCredential credential)
    {
        var firebase = _firebaseManager ?? GameServices.Find<FirebaseManager>();
        if (firebase == null)
        {
            Log.Error("Couldn't find the online services' manager to sign in to the account of this identity");
            ShowStatus(Tr("AccountSwitchFailed"));
            return;
        }
        KeepProgressBeforeSwitching();
        _switching = true;
        ShowStatus(Tr("AccountSwitching"));
        firebase.SignInUserWithExistingAccount(credential, onFailed: _ =>
        {
            // The player stays on the current account and its progress.
            _switching = false;
            ShowStatus(Tr("AccountSwitchFailed"));
        });
    }

    private void DisplayConnectionError() =>
        (_firebaseManager ?? GameServices.Find<FirebaseManager>())?.DisplayErrorMessage(Tr(LocalizationID.VerifyConnection));
}
