/*
 * Plays account requests through AccountRun, which starts a game on the embedded backend, adds
 * accounts, fills in the forms and steps frames. A test typically adds accounts before Start, sets
 * Data.Gold as a marker of unsaved progress, sends a request, then compares the signed-in user,
 * the USER_ID_KEY path, the gold in memory and the gold in the store. The amounts differ per
 * account, so progress landing under the wrong id shows as a wrong number. Reloaded() tells the
 * two kinds of success apart: registering or linking keeps the running game, while signing in to
 * another account loads that account's progress. Answers arrive over later frames, so Settle or
 * StepUntil comes before the checks.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

/// <summary>The account pop-up in the hub, against the real embedded backend.</summary>
public sealed class ConnectionPanelTests
{
    /// <summary>
    /// Compares each view's own active flag, so the result tells which view was chosen and not
    /// whether the pop-up itself is open. The callers expect the register view for an anonymous
    /// player and the account view for a registered one.
    /// </summary>
    private static void ViewsAre(ConnectionPanel panel, bool register, bool login, bool account)
    {
        Assert.Equal(register, panel._RegisterPanel!.activeSelf);
        Assert.Equal(login, panel._LoginPanel!.activeSelf);
        Assert.Equal(account, panel._AccountPanel!.activeSelf);
    }

    /// <summary>
    /// Start stores 500 and the test then plays up to 777 in memory. Finding 777 in the store under
    /// both ids proves that registering saved the live progress, since a copy of the stored record
    /// would have given 500.
    /// </summary>
    [Fact]
    public void Registering_keeps_the_progress_in_memory_and_saves_it_under_the_new_account_at_once()
    {
        using var run = new AccountRun();
        run.Start(gold: 500);
        var panel = run.Open();
        ViewsAre(panel, register: true, login: false, account: false);
        run.Data.Gold = 777; // played since the last save

        // The blanks around the address are deliberate: the account must end up with the trimmed
        // form, or a later log-in with the plain address would not match it.
        run.Register("  new.player@example.com ", AccountRun.Password);

        var user = run.User!;
        Assert.False(user.IsAnonymous);
        Assert.NotEqual(run.AnonymousId, user.UserId);
        Assert.Equal("new.player@example.com", user.Email);
        Assert.Equal(user.UserId, FirebaseManager.Instance!.CurrentUser!.UserId);
        Assert.Equal("users/" + user.UserId, run.Data.USER_ID_KEY);
        Assert.False(panel.gameObject.activeSelf);
        // No reload is expected because the progress in memory is already the right one; reading
        // it back would put the 777 at risk for nothing.
        Assert.False(run.Reloaded());
        Assert.Equal(777, run.Data.Gold);
        Assert.Equal(777, run.StoredGold(user.UserId));
        // The anonymous player's own record is still there.
        Assert.Equal(777, run.StoredGold(run.AnonymousId));

        // The same panel object is opened again, so this also checks that the view is chosen anew
        // on opening and does not stay on the register form.
        run.Open();
        ViewsAre(panel, register: false, login: false, account: true);
        Assert.Equal(user.UserId, panel._UserID!.text);
        Assert.Contains("new.player@example.com", panel._UserEmail!.text);
        Assert.DoesNotContain(run.Log, line => line.Contains(AccountRun.Password));
    }

    /// <summary>
    /// Three switches in a row: anonymous to ana, ana to bob, bob back to ana. The last one reads
    /// 9100, which was only in memory when ana was left, so leaving an account must save it under
    /// its own id before the next one is loaded.
    /// </summary>
    [Fact]
    public void Signing_in_to_another_account_and_back_reloads_each_accounts_own_progress()
    {
        using var run = new AccountRun();
        var ana = run.AddAccount("ana@example.com", gold: 9000);
        var bob = run.AddAccount("bob@example.com", gold: 100);
        run.Start(gold: 500);

        run.LogIn("ana@example.com", AccountRun.Password);
        Assert.True(run.Reloaded());
        Assert.Equal(ana, run.User!.UserId);
        Assert.Equal("users/" + ana, run.Data.USER_ID_KEY);
        Assert.Equal(9000, run.Data.Gold);

        run.Data.Gold = 9100; // not saved yet when the player switches
        var panel = run.Open();
        ViewsAre(panel, register: false, login: false, account: true);
        run.LogIn("BOB@example.com", AccountRun.Password);
        Assert.True(run.Reloaded());
        Assert.Equal(bob, run.User!.UserId);
        Assert.Equal(100, run.Data.Gold);

        run.LogIn("ana@example.com", AccountRun.Password);
        Assert.True(run.Reloaded());
        Assert.Equal(ana, run.User!.UserId);
        Assert.Equal(9100, run.Data.Gold);
        // Neither of the other two records may pick up ana's gold: bob keeps 100 and the anonymous
        // player keeps 500.
        Assert.Equal(100, run.StoredGold(bob));
        Assert.Equal(500, run.StoredGold(run.AnonymousId));
        Assert.DoesNotContain(run.Log, line => line.Contains(AccountRun.Password));
    }

    public static TheoryData<bool, string, string, string> Refusals => new()
    {
        // registering, e-mail, password, the text shown
        { false, "ana@example.com", "wrong horse", "AccountWrongPassword" },
        { false, "nobody@example.com", AccountRun.Password, "AccountNotFound" },
        { true, "ANA@example.com", "another horse", "AccountEmailInUse" },
        { true, "short@example.com", "abc", "AccountWeakPassword" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_request_says_why_and_changes_neither_the_account_nor_the_progress(bool registering, string email, string password, string shown)
    {
        using var run = new AccountRun();
        var ana = run.AddAccount("ana@example.com", gold: 9000);
        run.Start(gold: 500);
        // Differs from the stored 500, so a refused request that reloaded the progress would show
        // up as 500 in the check on the gold below.
        run.Data.Gold = 640;

        if (registering) run.Register(email, password);
        else run.LogIn(email, password);

        var panel = run.Panel;
        Assert.True(panel.gameObject.activeSelf);
        // Each form has its own error label, so the message must appear beside the fields the
        // player has just filled in.
        var label = registering ? panel._RegisterErrorLabel! : panel._LoginErrorLabel!;
        Assert.True(label.gameObject.activeSelf);
        var expected = run.Text(shown);
        // The weak-password text carries a placeholder for the minimum length. It is filled here
        // the way the label should have been, and the check for ## then makes sure no raw marker
        // reaches the player.
        if (shown == "AccountWeakPassword") expected = LocalizationManager.FillPlaceholders(expected, EmbeddedAuthService.MinimumPasswordLength);
        Assert.Equal(expected, label.text);
        Assert.DoesNotContain("##", label.text);
        Assert.False(run.Reloaded());
        Assert.Equal(run.AnonymousId, run.User!.UserId);
        Assert.Equal("users/" + run.AnonymousId, run.Data.USER_ID_KEY);
        Assert.Equal(640, run.Data.Gold);
        Assert.Equal(9000, run.StoredGold(ana));
        Assert.Contains(run.Log, line => line.StartsWith(registering ? "Failed to register task with " : "Failed to login task with "));
        // The refused password itself must stay out of the log too, including the wrong ones typed
        // by mistake.
        Assert.DoesNotContain(run.Log, line => line.Contains(password));
    }

    [Fact]
    public void A_backend_that_fails_to_register_is_told_and_the_player_keeps_playing_anonymously()
    {
        using var run = new AccountRun();
        run.Start(gold: 500);
        // The trigger aborts each insert into the accounts table, so the request passes the field
        // and password rules and fails inside the database. That leads to the general
        // AccountServiceFailed text and not to one of the refusals.
        run.Execute("CREATE TRIGGER no_accounts BEFORE INSERT ON accounts BEGIN SELECT RAISE(ABORT, 'disk full'); END");
        run.Data.Gold = 650;

        run.Register("new@example.com", AccountRun.Password);

        Assert.Equal(run.Text("AccountServiceFailed"), run.Panel._RegisterErrorLabel!.text);
        Assert.True(run.User!.IsAnonymous);
        Assert.Equal(run.AnonymousId, run.User.UserId);
        Assert.Equal(650, run.Data.Gold);
        // The 650 was only in memory before the request, so the failed registration must still
        // leave it stored under the anonymous id.
        Assert.Equal(650, run.StoredGold(run.AnonymousId));
    }

    [Fact]
    public void Pressing_register_again_while_the_first_request_is_out_sends_one_registration()
    {
        using var run = new AccountRun();
        run.Start();
        var panel = run.Open();
        panel._RegisterEmailInputField!.text = "once@example.com";
        panel._RegisterPasswordInputField!.text = AccountRun.Password;

        // Holds the answer back, which keeps the first request out for as long as the test needs.
        // Without it the request could be over before the second press.
        run.Backend.Unresponsive = true;
        panel.CheckIfRegisterFieldsAreOk();
        run.Frames(5);
        Assert.True(panel.IsBusy);
        Assert.True(panel._StatusLabel!.gameObject.activeSelf);
        // Both forms are pressed while the panel is busy, since a log-in sent now would compete
        // with the registration just as a second registration would.
        panel.CheckIfRegisterFieldsAreOk();
        panel.CheckIfLoginFieldsAreOk();
        run.Backend.Unresponsive = false;
        run.Settle();

        Assert.Equal("once@example.com", run.User!.Email);
        // One success line and no failure line together prove a single request. A second
        // registration of the same address would have been refused as already in use and logged as
        // a failure.
        Assert.Single(run.Log, line => line.Contains("has successfully registered"));
        Assert.DoesNotContain(run.Log, line => line.StartsWith("Failed to register task"));
    }

    /// <summary>
    /// The pop-up is only the view of the request. Closing it must not drop the work that follows
    /// the answer, or the new account would be signed in while the progress still pointed at the
    /// anonymous id.
    /// </summary>
    [Fact]
    public void Closing_the_pop_up_before_the_answer_still_moves_the_progress_to_the_new_account()
    {
        using var run = new AccountRun();
        run.Start(gold: 500);
        var panel = run.Open();
        panel._RegisterEmailInputField!.text = "hasty@example.com";
        panel._RegisterPasswordInputField!.text = AccountRun.Password;
        run.Backend.Unresponsive = true;
        panel.CheckIfRegisterFieldsAreOk();
        run.Frames(2);
        run.Buttons.QuitFrontCanvas();
        Assert.False(panel.gameObject.activeSelf);
        run.Backend.Unresponsive = false;

        // IsBusy is read from the closed panel, so the request has to run to its end while the
        // panel's object is inactive.
        Assert.True(run.StepUntil(() => !panel.IsBusy));
        var user = run.User!;
        Assert.Equal("hasty@example.com", user.Email);
        Assert.Equal("users/" + user.UserId, run.Data.USER_ID_KEY);
        Assert.Equal(500, run.StoredGold(user.UserId));
    }

    /// <summary>
    /// A button needs both conditions: a kit that can sign in here and a provider the account does
    /// not have yet. The three openings go through no kits, two kits with nothing linked, and two
    /// kits with Google linked.
    /// </summary>
    [Fact]
    public void Identity_buttons_show_only_for_providers_whose_kit_is_available_and_not_yet_linked()
    {
        using var run = new AccountRun();
        run.AddIdentityAccount(ProviderIds.Google, "gina@example.com", gold: 3000);
        run.Start();

        // No kit can sign in on this machine: no button.
        var panel = run.Open();
        Assert.False(panel._SignInGoogleButton!.activeSelf);
        Assert.False(panel._SignInFacebookButton!.activeSelf);
        Assert.False(panel._SignInAppleButton!.activeSelf);
        // The pop-up is closed and opened again so that its buttons are worked out with the kits
        // offered next.
        run.Buttons.QuitFrontCanvas();

        run.OfferIdentity(ProviderIds.Google, "someone");
        run.OfferIdentity(ProviderIds.Facebook, "someone");
        run.Open();
        Assert.True(panel._SignInGoogleButton.activeSelf);
        Assert.True(panel._SignInFacebookButton.activeSelf);
        Assert.False(panel._SignInAppleButton.activeSelf);
        run.Buttons.QuitFrontCanvas();

        // Signed in to an account whose e-mail already has Google: only Facebook is offered.
        run.OfferIdentity(ProviderIds.Google, "gina@example.com");
        run.Panel.SignInWithGoogle(); // the identity belongs to gina's account: the game switches to it
        run.Settle();
        Assert.True(run.Reloaded());
        Assert.Equal("gina@example.com", run.User!.Email);
        // The panel is fetched again because the switch reloaded the game, and the wait lets the
        // account's providers become known before the buttons are read. Facebook's kit was offered
        // before the reload and still counts after it.
        var again = run.OpenAndWaitForProviders();
        Assert.False(again._SignInGoogleButton!.activeSelf);
        Assert.True(again._SignInFacebookButton!.activeSelf);
    }

    [Theory]
    [InlineData(ProviderIds.Google)]
    [InlineData(ProviderIds.Facebook)]
    [InlineData(ProviderIds.Apple)]
    public void Linking_a_new_identity_keeps_the_user_id_and_the_progress(string provider)
    {
        using var run = new AccountRun();
        run.Start(gold: 500);
        run.OfferIdentity(provider, "fresh@example.com");
        var panel = run.Open();
        // Pairs each provider with its button and its handler. The cast in the first arm gives the
        // tuple a delegate type that the method groups in the other arms convert to.
        var (button, signIn) = provider switch
        {
            ProviderIds.Google => (panel._SignInGoogleButton!, (Action)panel.SignInWithGoogle),
            ProviderIds.Facebook => (panel._SignInFacebookButton!, panel.SignInWithFacebook),
            _ => (panel._SignInAppleButton!, panel.SignInWithApple),
        };
        Assert.True(button.activeSelf);
        run.Data.Gold = 520;

        signIn();
        run.Settle();

        // Linking adds a way to sign in to the same user, so the id, the storage path and the 520
        // in memory stay as they are and nothing needs loading again.
        Assert.False(run.Reloaded());
        Assert.Equal(run.AnonymousId, run.User!.UserId);
        Assert.Equal([provider], run.User.Providers);
        // The anonymous user had no address of its own to keep, so it takes the one that came with
        // the identity.
        Assert.Equal("fresh@example.com", run.User.Email);
        Assert.Equal("users/" + run.AnonymousId, run.Data.USER_ID_KEY);
        Assert.Equal(520, run.Data.Gold);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(ProviderIds.Google)]
    [InlineData(ProviderIds.Facebook)]
    [InlineData(ProviderIds.Apple)]
    public void Closing_the_providers_sign_in_changes_nothing_and_shows_no_error(string provider)
    {
        using var run = new AccountRun();
        run.Start(gold: 500);
        // A prompt that completes with null stands for the player closing the provider's window.
        // It is an ordinary result and not an exception, so it must not be treated as a failure.
        run.Backend.IdentityKits[provider].Prompt = _ => Task.FromResult<string?>(null);
        var panel = run.Open();
        Action signIn = provider switch
        {
            ProviderIds.Google => panel.SignInWithGoogle,
            ProviderIds.Facebook => panel.SignInWithFacebook,
            _ => panel.SignInWithApple,
        };

        signIn();
        run.Settle();

        Assert.False(run.Reloaded());
        Assert.True(run.User!.IsAnonymous);
        Assert.Equal(run.AnonymousId, run.User.UserId);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel._StatusLabel!.gameObject.activeSelf);
        // The search includes inactive objects because the lost-connection screen is expected to
        // be hidden; a plain search could miss it. The time scale of 1 then shows that the game
        // was not left paused behind the pop-up.
        Assert.False(EngineObject.FindObjectOfType<LostConnection>(includeInactive: true)!.IsShown);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The identity already belongs to gina, so linking it to the anonymous player fails first,
    /// which the log line shows, and the game then signs in as gina. Her 3000 is loaded, and the
    /// unsaved 530 is stored under the anonymous id before it leaves memory.
    /// </summary>
    [Fact]
    public void Linking_an_identity_of_another_account_switches_to_it_and_keeps_what_was_played_here()
    {
        using var run = new AccountRun();
        var gina = run.AddIdentityAccount(ProviderIds.Facebook, "gina@example.com", gold: 3000);
        run.Start(gold: 500);
        run.OfferIdentity(ProviderIds.Facebook, "gina@example.com");
        run.Data.Gold = 530;

        run.Open().SignInWithFacebook();
        run.Settle();

        Assert.True(run.Reloaded());
        Assert.Equal(gina, run.User!.UserId);
        Assert.Equal(3000, run.Data.Gold);
        Assert.Contains(run.Log, line => line.StartsWith("Facebook task sign in is faulted. "));
        Assert.Equal(530, run.StoredGold(run.AnonymousId));
    }

    [Fact]
    public void A_second_identity_of_the_same_provider_is_refused_in_the_pop_up_without_switching()
    {
        using var run = new AccountRun();
        run.StartSignedIn("ana@example.com", gold: 9000);
        // Signing in to ana reloads the game, and this check takes note of that, so the false
        // expected after linking speaks of the linking alone.
        Assert.True(run.Reloaded());
        run.OfferIdentity(ProviderIds.Google, "first");
        run.Open().SignInWithGoogle();
        run.Settle();
        Assert.False(run.Reloaded());
        var ana = run.User!;
        Assert.Contains(ProviderIds.Google, ana.Providers);

        // The Google button is hidden now; a second Google identity is refused all the same.
        run.OfferIdentity(ProviderIds.Google, "second");
        // Facebook serves as the control: its button being visible shows that kits are being
        // offered, so Google's button is hidden because the provider is linked.
        run.OfferIdentity(ProviderIds.Facebook, "ana");
        var panel = run.OpenAndWaitForProviders();
        Assert.False(panel._SignInGoogleButton!.activeSelf);
        Assert.True(panel._SignInFacebookButton!.activeSelf);
        // Calls the handler directly, past the hidden button, to prove that the refusal does not
        // depend on the button being out of reach.
        panel.SignInWithGoogle();
        run.Settle();

        Assert.False(run.Reloaded());
        Assert.Equal(ana.UserId, run.User!.UserId);
        Assert.True(panel._StatusLabel!.gameObject.activeSelf);
        Assert.Equal(run.Text("AccountAlreadyLinked"), panel._StatusLabel.text);
    }

    /// <summary>
    /// Disconnect only swaps the account view for the question, and the user stays signed in until
    /// it is confirmed. Cancelling swaps the views back, with the same user still in the castle
    /// scene.
    /// </summary>
    [Fact]
    public void Logging_out_asks_first_and_says_what_happens_and_cancelling_changes_nothing()
    {
        using var run = new AccountRun();
        var ana = run.StartSignedIn("ana@example.com", gold: 9000);

        var panel = run.Open();
        panel.Disconnect();
        run.Frames(3);
        // Uses activeInHierarchy because the question has to be visible to the player, which also
        // requires its parents to be active.
        Assert.True(panel._LogoutConfirmPanel!.activeInHierarchy);
        Assert.False(panel._AccountPanel!.activeSelf);
        Assert.Contains("ana@example.com", panel._LogoutConfirmText!.text);
        Assert.Equal(ana, run.User!.UserId);
        panel.CancelDisconnect();
        run.Frames(3);
        Assert.True(panel._AccountPanel.activeSelf);
        Assert.False(panel._LogoutConfirmPanel.activeSelf);
        Assert.Equal(ana, run.User!.UserId);
        Assert.Equal(CastleScene.Name, run.Scene);
    }

    /// <summary>
    /// The 9050 is set in memory only, so finding it in the store after the log-out and again after
    /// the new log-in covers both saving on the way out and loading on the way back.
    /// </summary>
    [Fact]
    public void Logging_out_saves_signs_out_and_the_title_screen_offers_to_log_in_again()
    {
        using var run = new AccountRun();
        var ana = run.StartSignedIn("ana@example.com", gold: 9000);
        run.Data.Gold = 9050;

        run.LogOutToTitle();
        Assert.Null(run.User);
        // Logging out returns to the title within the running game; it must not end the program.
        Assert.False(run.Runtime.QuitRequested);
        Assert.Equal(9050, run.StoredGold(ana));
        // The title stays and asks: nobody is signed in by itself, whatever time passes.
        run.Frames(600);
        Assert.Equal(IntroScene.Name, run.Scene);
        Assert.Null(run.User);
        var title = run.TitleSignIn;
        Assert.True(title.HoldsTitle);
        Assert.Equal(run.Text(TitleSignIn.LoggedOutTitle), title._Heading!.text);
        Assert.Equal(run.Text(TitleSignIn.NewGame), title._SecondButtonLabel!.text);

        // A wrong password is told in the pop-up; the right one brings the account's progress back.
        title._EmailField!.text = "ana@example.com";
        title._PasswordField!.text = "wrong horse";
        title.LogIn();
        Assert.True(run.StepUntil(() => !title.IsBusy));
        Assert.True(title._ErrorLabel!.gameObject.activeSelf);
        Assert.Equal(run.Text("AccountWrongPassword"), title._ErrorLabel.text);
        title._PasswordField.text = AccountRun.Password;
        title.LogIn();
        Assert.True(run.StepUntil(run.InHub), "the game never reached the hub on the account");
        Assert.Equal(ana, run.User!.UserId);
        Assert.Equal(9050, run.Data.Gold);
    }

    /// <summary>
    /// Three ids must differ here: ana's, the anonymous id from the start of the run, and the new
    /// player's. Reusing either old id would hand its progress to the new game. With no progress
    /// yet, the player goes to the battle scene and not to the hub.
    /// </summary>
    [Fact]
    public void After_a_log_out_a_new_game_from_the_title_is_a_new_anonymous_player_in_the_first_battle()
    {
        using var run = new AccountRun();
        var ana = run.StartSignedIn("ana@example.com", gold: 9000);
        run.LogOutToTitle();
        run.TitleSignIn.SecondButton();
        Assert.True(run.StepUntil(() => run.Scene == GameScene.Name), "the new player was not sent into the first battle");
        Assert.True(run.User!.IsAnonymous);
        Assert.NotEqual(ana, run.User.UserId);
        Assert.NotEqual(run.AnonymousId, run.User.UserId);
        Assert.Equal(9000, run.StoredGold(ana));
    }

    [Fact]
    public void An_anonymous_player_is_offered_to_log_in_on_the_title_and_the_title_waits_while_the_pop_up_is_open()
    {
        using var run = new AccountRun();
        var ana = run.AddAccount("ana@example.com", gold: 9000);
        // Stops at the title, as the offer to log in has to be taken before the title moves on to
        // the hub by itself.
        run.Start(gold: 700, untilHub: false);
        var title = run.TitleSignIn;
        Assert.True(run.StepUntil(() => title._OfferButton!.activeSelf), "the title never offered to log in");
        Assert.Equal(IntroScene.Name, run.Scene);
        title.OpenFromOffer();
        // Held: the anonymous player's progress is loaded behind the pop-up, the title stays.
        run.Frames(600);
        Assert.Equal(IntroScene.Name, run.Scene);
        title._EmailField!.text = "ana@example.com";
        title._PasswordField!.text = AccountRun.Password;
        title.LogIn();
        // Both conditions are needed: being in the hub alone would also be true for the anonymous
        // player, had the title gone on without the log-in.
        Assert.True(run.StepUntil(() => run.InHub() && run.User?.UserId == ana), "the game never started again on the account");
        Assert.Equal(9000, run.Data.Gold);
        Assert.Equal(700, run.StoredGold(run.AnonymousId));
    }

    /// <summary>
    /// The second button depends on how the pop-up came up. After a log-out it starts a new game;
    /// opened from the offer, as here, it goes back, and the anonymous player continues under the
    /// same id.
    /// </summary>
    [Fact]
    public void Going_back_from_the_titles_log_in_lets_the_title_go_on_to_the_hub()
    {
        using var run = new AccountRun();
        run.Start(untilHub: false);
        var title = run.TitleSignIn;
        Assert.True(run.StepUntil(() => title._OfferButton!.activeSelf));
        title.OpenFromOffer();
        run.Frames(300);
        Assert.Equal(IntroScene.Name, run.Scene);
        title.SecondButton();
        Assert.True(run.StepUntil(run.InHub));
        Assert.Equal(run.AnonymousId, run.User!.UserId);
    }

    /// <summary>
    /// An anonymous player has no address or provider to log in with again, so signing out would
    /// cut the progress off. Disconnect is called directly, and even after 30 frames the same user
    /// must be signed in.
    /// </summary>
    [Fact]
    public void An_anonymous_player_cannot_log_out_and_lose_the_progress()
    {
        using var run = new AccountRun();
        run.Start();
        run.Open().Disconnect();
        run.Frames(30);
        Assert.False(run.Runtime.QuitRequested);
        Assert.Equal(run.AnonymousId, run.User!.UserId);
    }

    [Fact]
    public void The_fields_are_checked_before_anything_is_sent()
    {
        using var run = new AccountRun();
        run.Start();
        var panel = run.Open();
        panel._RegisterEmailInputField!.text = "first..last@example.com";
        panel._RegisterPasswordInputField!.text = AccountRun.Password;
        panel.CheckIfRegisterFieldsAreOk();
        // Read straight after the press with no frame in between, so a request that had been
        // started would still be out and show as busy.
        Assert.False(panel.IsBusy);
        Assert.Equal(run.Text(nameof(LocalizationID.PleaseEnterValidEmail)), panel._RegisterErrorLabel!.text);

        panel._RegisterEmailInputField.text = "one@example.com";
        panel._RegisterPasswordInputField.text = "";
        panel.CheckIfRegisterFieldsAreOk();
        Assert.False(panel.IsBusy);
        Assert.Equal(run.Text(nameof(LocalizationID.PleaseEnterValidPassword)), panel._RegisterErrorLabel.text);

        // The password field shows only bullets.
        panel._RegisterPasswordInputField.text = "s3cret";
        Assert.Equal(InputField.ContentType.Password, panel._RegisterPasswordInputField.contentType);
        Assert.DoesNotContain("s3cret", panel._RegisterPasswordInputField.displayText);
        // Gives a request sent by mistake some frames to show itself before the user is checked.
        run.Frames(2);
        Assert.True(run.User!.IsAnonymous);
    }

    /// <summary>
    /// Null means the fields may be sent. When both are wrong the e-mail is named, so the player
    /// gets one message at a time. A password of one character passes, because its length is judged
    /// by the backend when registering, while an address whose domain has no dot is stopped here.
    /// </summary>
    [Theory]
    [InlineData("ana@example.com", "x", null)]
    [InlineData("ana@example.com", "", LocalizationID.PleaseEnterValidPassword)]
    [InlineData("", "", LocalizationID.PleaseEnterValidEmail)]
    [InlineData("ana@example", "x", LocalizationID.PleaseEnterValidEmail)]
    [InlineData("ana@example", "", LocalizationID.PleaseEnterValidEmail)]
    public void The_fields_are_checked_e_mail_first(string email, string password, LocalizationID? expected) =>
        Assert.Equal(expected, ConnectionPanel.CheckFields(email, password));
}
