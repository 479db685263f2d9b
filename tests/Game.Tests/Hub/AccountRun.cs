using System.Text.Json;
using Rampart.Game.Common;
using Rampart.Game.Tests.Data;
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

/// <summary>
/// The whole game headless on the real embedded backend in a temp folder, started on a player who
/// has played the first battle, so the start-up ends in the hub. Accounts and their saved progress are
/// made in the backend before the game starts; the anonymous player made last is the remembered one.
/// </summary>
internal sealed class AccountRun : IDisposable
{
    public const string Password = "correct horse";
    private readonly TempFolder _folder = new();
    private readonly List<string> _loadedScenes = new();

    private readonly EmbeddedBackend? _embedded;

    /// <summary>The online services of the run: the embedded backend in the temp folder, or the ones <c>open</c> made there.</summary>
    public IOnlineServices Services { get; }

    /// <summary>The embedded backend of the run (a run on other services has none).</summary>
    public EmbeddedBackend Backend => _embedded ?? throw new InvalidOperationException("This run is not on the embedded backend.");

    public Runtime Runtime { get; private set; } = null!;
    public string AnonymousId { get; private set; } = "";
    public string Folder => _folder.Path;

    /// <param name="open">Makes the run's online services in the data folder given; the embedded backend when null.</param>
    public AccountRun(Func<string, IOnlineServices>? open = null)
    {
        Services = open?.Invoke(_folder.Path) ?? (_embedded = Backends.Create(_folder.Path));
        var check = Services.CheckDependenciesAsync().Soon().GetAwaiter().GetResult();
        Assert.True(check.IsAvailable, check.Message);
    }

    // ---- before the start ----

    /// <summary>An e-mail account whose saved progress holds <paramref name="gold"/>.</summary>
    public string AddAccount(string email, int gold)
    {
        var user = Backend.Auth.CreateUserWithEmailAndPasswordAsync(email, Password).Soon().GetAwaiter().GetResult().Ok();
        WriteProfile(user.UserId, gold);
        return user.UserId;
    }

    /// <summary>An account made by signing in with a sandbox identity, whose saved progress holds <paramref name="gold"/>.</summary>
    public string AddIdentityAccount(string providerId, string identity, int gold)
    {
        var kit = Backend.IdentityKits[providerId];
        var previous = kit.Prompt;
        kit.InitializeAsync().GetAwaiter().GetResult();
        kit.Prompt = _ => Task.FromResult<string?>(identity);
        var credential = kit.SignInAsync().Soon().GetAwaiter().GetResult().Ok();
        kit.Prompt = previous;
        var user = Backend.Auth.SignInWithCredentialAsync(credential).Soon().GetAwaiter().GetResult().Ok();
        WriteProfile(user.UserId, gold);
        return user.UserId;
    }

    /// <summary>Lets the sandbox kit of <paramref name="providerId"/> sign in, the player picking <paramref name="identity"/>.</summary>
    public void OfferIdentity(string providerId, string identity) =>
        Backend.IdentityKits[providerId].Prompt = _ => Task.FromResult<string?>(identity);

    /// <summary>Starts the game on a new anonymous player whose saved progress holds <paramref name="gold"/>, and waits for the hub.</summary>
    public void Start(int gold = 500, bool untilHub = true)
    {
        var anonymous = Services.Auth.SignInAnonymouslyAsync().Soon().GetAwaiter().GetResult().Ok();
        Assert.True(anonymous.IsAnonymous);
        AnonymousId = anonymous.UserId;
        WriteProfile(AnonymousId, gold);

        Runtime = new Runtime(seed: 5);
        Runtime.Logger.WriteToConsole = false;
        Resources.Library = new ContentLibrary(DataFixture.ContentRoot);
        new AudioSystem(new SilentAudioBackend()).Attach(Runtime);
        Runtime.SetService<IOnlineServices>(Services);
        GameScenes.Register(Runtime);
        Runtime.Scenes.LoadNow(IntroScene.Name);
        SceneManager.sceneLoaded += (scene, _) => _loadedScenes.Add(scene.name);
        if (untilHub) Assert.True(StepUntil(InHub), "The start-up never reached the hub");
    }

    public TitleSignIn TitleSignIn => EngineObject.FindObjectOfType<TitleSignIn>(includeInactive: true)!;

    /// <summary>A profile of a player who has played the first battle, with <paramref name="gold"/>.</summary>
    private void WriteProfile(string userId, int gold)
    {
        var data = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        data.AddTutoPartsPlayed(Enumerable.Range(0, 30).ToList());
        data.Gold = gold;
        Services.Database.SetAsync("users/" + userId, data.ProduceDocument()).Soon().GetAwaiter().GetResult().Ok();
    }

    // ---- while it runs ----

    public DataManager Data => GameServices.Data!;
    public ButtonCastleSceneManager Buttons => CastleSceneManager.Current!.ButtonCastleSceneManager!;
    public ConnectionPanel Panel => EngineObject.FindObjectOfType<ConnectionPanel>(includeInactive: true)!;
    public AuthUser? User => Services.Auth.CurrentUser;
    public string Scene => Runtime.Scenes.Active.name;

    public bool InHub() => Scene == CastleScene.Name && CastleSceneManager.Current is { } hub && hub.ButtonCastleSceneManager != null && Runtime.Time.frameCount > 0 && FirebaseManager.Instance?.IsWaitingForTimeout == false;

    public bool StepUntil(Func<bool> condition, float maxRealSeconds = 20f) => Runtime.StepUntil(condition, maxRealSeconds);

    /// <summary>Runs raw SQL on the backend, in queue order (to bring about a storage fault).</summary>
    public void Execute(string sql) => Backend.ExecuteForTests(sql).Soon().GetAwaiter().GetResult().Ok();

    public void Frames(int n) { for (var i = 0; i < n; i++) Runtime.Step(1 / 60f); }

    public ConnectionPanel Open()
    {
        Buttons.DisplayConnectionPanel(true);
        Frames(2);
        var panel = Panel;
        Assert.True(panel.gameObject.activeInHierarchy);
        return panel;
    }

    /// <summary>Opens the pop-up of a signed-in account and waits for the providers of its e-mail, which decide the identity buttons.</summary>
    public ConnectionPanel OpenAndWaitForProviders()
    {
        var before = Log.Count(line => line == "Email Providers:");
        var panel = Open();
        Assert.True(StepUntil(() => Log.Count(line => line == "Email Providers:") > before), "The providers of the e-mail never came");
        Frames(1);
        return panel;
    }

    /// <summary>Waits until the pop-up's request was answered (and, for a change of account, the game is back in the hub).</summary>
    public void Settle()
    {
        var panel = Panel;
        _loadedScenes.Clear();
        Assert.True(StepUntil(() => !panel.IsBusy || _loadedScenes.Contains(IntroScene.Name)), "The request was never answered");
        if (_loadedScenes.Contains(IntroScene.Name))
        {
            _reloaded = true;
            Assert.True(StepUntil(() => _loadedScenes.LastOrDefault() == CastleScene.Name && InHub()), "The game never came back to the hub");
        }
        Frames(3);
    }

    private bool _reloaded;

    /// <summary>Whether the game went through the start-up scene since the last call.</summary>
    public bool Reloaded()
    {
        var reloaded = _reloaded;
        _reloaded = false;
        return reloaded;
    }

    public void Register(string email, string password)
    {
        var panel = Open();
        panel._RegisterEmailInputField!.text = email;
        panel._RegisterPasswordInputField!.text = password;
        panel.CheckIfRegisterFieldsAreOk();
        Settle();
    }

    public void LogIn(string email, string password)
    {
        var panel = Open();
        panel.ShowLoginView();
        panel._LoginEmailInputField!.text = email;
        panel._LoginPasswordInputField!.text = password;
        panel.CheckIfLoginFieldsAreOk();
        Settle();
    }

    /// <summary>Starts the game and signs in from the pop-up to an account made with <paramref name="email"/> and <paramref name="gold"/>; the account's user id.</summary>
    public string StartSignedIn(string email, int gold)
    {
        var id = AddAccount(email, gold);
        Start();
        LogIn(email, Password);
        return id;
    }

    /// <summary>Logs out from the pop-up, confirmed, and steps until the title screen holds and waits for the player.</summary>
    public void LogOutToTitle()
    {
        var panel = Open();
        panel.Disconnect();
        panel.ConfirmDisconnect();
        Assert.True(StepUntil(() => Scene == IntroScene.Name && FirebaseManager.Instance!.AwaitingPlayer && TitleSignIn.HoldsTitle), "the title screen never waited for the player");
    }

    /// <summary>The gold of the progress saved for <paramref name="userId"/>, once every write called so far is applied.</summary>
    public int StoredGold(string userId)
    {
        Backend.Flush();
        var read = Backend.Database.GetAsync("users/" + userId).Soon().GetAwaiter().GetResult().Ok();
        Assert.True(read.Exists, "Nothing is saved for " + userId);
        using var json = JsonDocument.Parse(read.Json!);
        return json.RootElement.GetProperty("Gold").GetInt32();
    }

    /// <summary>The text the pop-up shows for a key of the interface table (the key itself when the table has none).</summary>
    public string Text(string key)
    {
        var text = LocalizationManager.Instance!.GetTextByLocalizationIDString(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    public IEnumerable<string> Log => Runtime.Logger.Recent().Select(e => e.Message);

    public void Dispose()
    {
        try { Services.Dispose(); } catch (ObjectDisposedException) { }
        Runtime?.Dispose();
        _folder.Dispose();
    }
}
