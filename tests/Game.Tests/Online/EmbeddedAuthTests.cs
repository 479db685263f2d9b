/*
 * Tests the sign-in side of the embedded backend against a real database in a temporary folder.
 * Each test opens a backend with Backends.OpenAsync, awaits its calls through Soon, which sets a
 * time limit, and unwraps them with Ok, which fails the test on an error result. Opening another
 * backend on the same folder plays the next run of the game, so the earlier one is disposed first.
 * Refusals are checked twice over: by the error returned and by who is signed in afterwards.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;

namespace Rampart.Game.Tests;

public sealed class EmbeddedAuthTests : IDisposable
{
    /// <summary>
    /// A constant, because attribute arguments need one. The rows that expect a success reuse it.
    /// </summary>
    private const string Password = "correct horse";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with an
    /// empty folder and no accounts.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The token alone identifies the account; the email is extra. Later calls reach the same
    /// account with the token and no email.
    /// </summary>
    private static AuthCredential Google(string token, string? email = null) => new(ProviderIds.Google, token, email);

    [Fact]
    public async Task Anonymous_user_is_remembered_across_runs_until_signed_out()
    {
        // Declared outside the blocks because it is compared across three runs.
        string firstId;
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            Assert.Null(backend.Auth.CurrentUser);
            var user = (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
            Assert.True(user.IsAnonymous);
            Assert.Empty(user.Providers);
            Assert.Equal(28, user.UserId.Length);
            Assert.All(user.UserId, ch => Assert.True(char.IsAsciiLetterOrDigit(ch)));
            // Asking again while already anonymous returns the same user instead of making
            // another.
            Assert.Equal(user.UserId, (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok().UserId);
            firstId = user.UserId;
        }

        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            // Nobody signs in during this run: the user comes back from what the folder holds.
            Assert.Equal(firstId, backend.Auth.CurrentUser?.UserId);
            (await backend.Auth.SignOutAsync().Soon()).Ok();
            Assert.Null(backend.Auth.CurrentUser);
        }

        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            Assert.Null(backend.Auth.CurrentUser);
            // After a sign-out the old anonymous account is not picked up again, so a new id is
            // made.
            var next = (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
            Assert.NotEqual(firstId, next.UserId);
        }
    }

    /// <summary>
    /// Emails are matched without regard to case or outer blanks, while passwords are compared
    /// exactly: a capital C is enough to be refused. An unknown address and a wrong password give
    /// different errors.
    /// </summary>
    [Theory]
    [InlineData("ana@example.com", Password, OnlineError.None)]
    [InlineData("  ANA@Example.COM ", Password, OnlineError.None)]
    [InlineData("ana@example.com", "Correct horse", OnlineError.WrongPassword)]
    [InlineData("ana@example.com", "", OnlineError.WrongPassword)]
    [InlineData("bob@example.com", Password, OnlineError.UserNotFound)]
    [InlineData("ana.example.com", Password, OnlineError.InvalidEmail)]
    public async Task Sign_in_with_email(string email, string password, OnlineError expected)
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        var registered = (await backend.Auth.CreateUserWithEmailAndPasswordAsync("Ana@example.com", Password).Soon()).Ok();
        (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok(); // someone else is signed in now

        var result = await backend.Auth.SignInWithEmailAndPasswordAsync(email, password).Soon();

        // A success must replace the anonymous user with the registered one; a refusal must not
        // let the registered one in.
        Assert.Equal(expected, result.Error);
        if (expected == OnlineError.None)
        {
            Assert.Equal(registered.UserId, result.Value.UserId);
            Assert.Equal(registered.UserId, backend.Auth.CurrentUser?.UserId);
        }
        else Assert.NotEqual(registered.UserId, backend.Auth.CurrentUser?.UserId);
    }

    /// <summary>
    /// Covers weak passwords, malformed addresses and taken ones. The last row writes é as e plus a
    /// combining accent, while the test registers the single character: both spellings must count
    /// as one address.
    /// </summary>
    [Theory]
    [InlineData("ana@example.com", "12345", OnlineError.WeakPassword)]
    [InlineData("ana@example.com", "", OnlineError.WeakPassword)]
    [InlineData("", Password, OnlineError.InvalidEmail)]
    [InlineData("ana@@example.com", Password, OnlineError.InvalidEmail)]
    [InlineData("ana @example.com", Password, OnlineError.InvalidEmail)]
    [InlineData("ana@example", Password, OnlineError.InvalidEmail)]
    [InlineData("ANA@EXAMPLE.COM", Password, OnlineError.EmailInUse)]
    [InlineData("zoé@exemple.fr", Password, OnlineError.None)]
    [InlineData("e\u0301mile@exemple.fr", Password, OnlineError.EmailInUse)]
    public async Task Registration_refusals(string email, string password, OnlineError expected)
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        (await backend.Auth.CreateUserWithEmailAndPasswordAsync("\u00e9mile@exemple.fr", "first password").Soon()).Ok();
        // Registered second, so this is the user signed in when the tested call is made, and a
        // refusal must leave it so.
        var first = (await backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", "first password").Soon()).Ok();

        var result = await backend.Auth.CreateUserWithEmailAndPasswordAsync(email, password).Soon();

        Assert.Equal(expected, result.Error);
        if (expected != OnlineError.None) Assert.Equal(first.UserId, backend.Auth.CurrentUser?.UserId);
        else
        {
            Assert.NotEqual(first.UserId, result.Value.UserId);
            Assert.False(result.Value.IsAnonymous);
            Assert.Equal([ProviderIds.Password], result.Value.Providers);
        }
    }

    [Fact]
    public async Task Registering_keeps_the_anonymous_account_and_switches_to_the_new_one()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        var anonymous = (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
        var registered = (await backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok();

        // Registration makes a separate account with its own id, unlike linking, which keeps the
        // id of the anonymous user.
        Assert.NotEqual(anonymous.UserId, registered.UserId);
        Assert.Equal("ana@example.com", registered.Email);
        Assert.Equal(registered.UserId, backend.Auth.CurrentUser?.UserId);
    }

    [Fact]
    public async Task Secrets_never_reach_the_file_in_the_clear()
    {
        // Both secrets are distinctive strings, so a match in a file cannot be a coincidence.
        const string secretPassword = "Zq8-unique-password-41";
        const string secretToken = "google-token-7f3a-unique";
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            (await backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", secretPassword).Soon()).Ok();
            (await backend.Auth.LinkWithCredentialAsync(Google(secretToken)).Soon()).Ok();
            (await backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", secretPassword).Soon()).Ok();
            // The files are searched twice: here with the backend still open, when SQLite may keep
            // data in side files, and again after it has closed.
            backend.Flush();
            foreach (var file in Directory.GetFiles(_folder.Path))
                AssertAbsent(file);
        }
        foreach (var file in Directory.GetFiles(_folder.Path))
            AssertAbsent(file);

        void AssertAbsent(string file)
        {
            byte[] bytes;
            // The backend still holds these files open during the first search, so the stream must
            // share reading, writing and deletion, or opening could fail.
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            // SQLite can store text as UTF-8 or UTF-16, so each secret is looked for in both
            // forms. An index of -1 means it is absent.
            foreach (var secret in new[] { secretPassword, secretToken })
            foreach (var encoding in new Encoding[] { Encoding.UTF8, Encoding.Unicode })
                Assert.Equal(-1, bytes.AsSpan().IndexOf(encoding.GetBytes(secret)));
        }
    }

    [Fact]
    public async Task Passwords_hashed_with_fewer_iterations_are_rehashed_at_sign_in()
    {
        // Stores the password with 1,000 iterations; the next run asks for 2,000. A sign-in is the
        // moment the backend has the plain password again and can hash it anew.
        using (var backend = await Backends.OpenAsync(_folder.Path, iterations: 1_000))
            (await backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok();

        using (var backend = await Backends.OpenAsync(_folder.Path, iterations: 2_000))
        {
            (await backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok();
            // A wrong password must still be refused once the hash has been replaced.
            Assert.Equal(OnlineError.WrongPassword, (await backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", "nope nope").Soon()).Error);
        }

        // Read after the backend has closed. SQLite integers arrive as long, hence the 2_000L, and
        // the single account makes the query unambiguous.
        Assert.Equal(2_000L, ReadScalar("SELECT password_iterations FROM accounts"));
        using (var backend = await Backends.OpenAsync(_folder.Path, iterations: 2_000))
            (await backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok();
    }

    [Fact]
    public async Task Linking_keeps_the_user_id_and_a_taken_identity_signs_in_to_its_owner()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        // Signing in with an identity nobody has yet creates an account for it.
        var owner = (await backend.Auth.SignInWithCredentialAsync(Google("token-of-bea", "bea@example.com")).Soon()).Ok();
        Assert.False(owner.IsAnonymous);
        Assert.Equal("bea@example.com", owner.Email);

        // The current user, Bea, is not anonymous, so this makes a new account instead of
        // returning hers.
        var anonymous = (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
        var linked = (await backend.Auth.LinkWithCredentialAsync(new AuthCredential(ProviderIds.Facebook, "fb-token-of-ana")).Soon()).Ok();
        Assert.Equal(anonymous.UserId, linked.UserId);
        Assert.False(linked.IsAnonymous);
        Assert.Equal([ProviderIds.Facebook], linked.Providers);
        // Linking what is already linked to this user changes nothing.
        Assert.Equal(anonymous.UserId, (await backend.Auth.LinkWithCredentialAsync(new AuthCredential(ProviderIds.Facebook, "fb-token-of-ana")).Soon()).Ok().UserId);

        // Bea's token belongs to another account, so linking must fail and change neither the
        // current user nor the providers.
        var conflict = await backend.Auth.LinkWithCredentialAsync(Google("token-of-bea")).Soon();
        Assert.Equal(OnlineError.CredentialAlreadyInUse, conflict.Error);
        Assert.Equal(anonymous.UserId, backend.Auth.CurrentUser?.UserId);
        Assert.Equal([ProviderIds.Facebook], backend.Auth.CurrentUser?.Providers);

        // Signing in with the same token is what moves the player over to the account that owns
        // it.
        var switched = (await backend.Auth.SignInWithCredentialAsync(Google("token-of-bea")).Soon()).Ok();
        Assert.Equal(owner.UserId, switched.UserId);
        Assert.Equal(owner.UserId, backend.Auth.CurrentUser?.UserId);
    }

    [Fact]
    public async Task A_second_identity_of_the_same_provider_is_refused()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
        (await backend.Auth.LinkWithCredentialAsync(Google("first")).Soon()).Ok();
        Assert.Equal(OnlineError.ProviderAlreadyLinked, (await backend.Auth.LinkWithCredentialAsync(Google("second")).Soon()).Error);
        // The refused identity was not recorded: signing in with it makes a new account.
        var other = (await backend.Auth.SignInWithCredentialAsync(Google("second")).Soon()).Ok();
        // The first token must still lead to its own account after the refused attempt.
        Assert.NotEqual(other.UserId, (await backend.Auth.SignInWithCredentialAsync(Google("first")).Soon()).Ok().UserId);
    }

    /// <summary>
    /// Nobody is signed in for any row, yet the first three report a bad credential: the credential
    /// is checked before the user. Only a known provider with a token that is not blank gets as far
    /// as NotSignedIn.
    /// </summary>
    [Theory]
    [InlineData("twitter.com", "token", OnlineError.InvalidCredential)]
    [InlineData(ProviderIds.Password, "token", OnlineError.InvalidCredential)]
    [InlineData(ProviderIds.Apple, "  ", OnlineError.InvalidCredential)]
    [InlineData(ProviderIds.Apple, "token", OnlineError.NotSignedIn)]
    public async Task Linking_refusals(string provider, string token, OnlineError expected)
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        Assert.Equal(expected, (await backend.Auth.LinkWithCredentialAsync(new AuthCredential(provider, token)).Soon()).Error);
        Assert.Null(backend.Auth.CurrentUser);
    }

    [Fact]
    public async Task Providers_of_an_email()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        (await backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", Password).Soon()).Ok();
        (await backend.Auth.LinkWithCredentialAsync(Google("ana-google")).Soon()).Ok();
        (await backend.Auth.SignInWithCredentialAsync(new AuthCredential(ProviderIds.Facebook, "cem-fb", "cem@example.com")).Soon()).Ok();

        // Google was linked without an email and is still found, because the lookup goes by the
        // account's address. The list is ordered, with Google first although the password came
        // first.
        Assert.Equal([ProviderIds.Google, ProviderIds.Password], (await backend.Auth.FetchProvidersForEmailAsync("ANA@example.com").Soon()).Ok());
        Assert.Equal([ProviderIds.Facebook], (await backend.Auth.FetchProvidersForEmailAsync("cem@example.com").Soon()).Ok());
        // An unknown address is a success with an empty list; only a malformed one is an error.
        Assert.Empty((await backend.Auth.FetchProvidersForEmailAsync("nobody@example.com").Soon()).Ok());
        Assert.Equal(OnlineError.InvalidEmail, (await backend.Auth.FetchProvidersForEmailAsync("nobody").Soon()).Error);
    }

    [Fact]
    public async Task Operations_called_before_a_sign_out_apply_to_the_user_signed_in_then()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        var user = (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
        // Neither call is awaited before the next one starts. The link must still go to the user
        // who was signed in when it was called, although a sign-out follows at once.
        var link = backend.Auth.LinkWithCredentialAsync(Google("ana-google"));
        var signOut = backend.Auth.SignOutAsync();

        Assert.Equal(user.UserId, (await link.Soon()).Ok().UserId);
        (await signOut.Soon()).Ok();
        Assert.Null(backend.Auth.CurrentUser);
        // Signing in with the linked identity returns to the same account, which shows that the
        // link was stored.
        Assert.Equal(user.UserId, (await backend.Auth.SignInWithCredentialAsync(Google("ana-google")).Soon()).Ok().UserId);
    }

    /// <summary>
    /// Looks into the database directly, past the backend. Pooling is off so that closing the
    /// connection lets go of the file; a pooled one could keep it open and stop the folder from
    /// being deleted. The result is null if no row matches.
    /// </summary>
    private object? ReadScalar(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _folder.File(EmbeddedBackendOptions.DefaultFileName), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
