using Rampart.Engine;

namespace Rampart.Game;

/// <summary>
/// Backs up and moves a player's progress: the signed-in player's save document written to a file, or a
/// file checked and made the signed-in player's document (the previous one kept aside first).
/// </summary>
public static class ProfileTransfer
{
    public sealed record Outcome(bool Ok, string Message);

    /// <summary>Writes the save document of the player remembered in <paramref name="dataDir"/> to <paramref name="file"/> ("-": standard output).</summary>
    public static Outcome Export(string dataDir, string file, TextWriter? stdout = null)
    {
        using var backend = new EmbeddedBackend(dataDir);
        var check = backend.CheckDependenciesAsync().GetAwaiter().GetResult();
        if (!check.IsAvailable) return new(false, $"The game's database in {dataDir} can't be used: {check.Message}");
        var user = backend.Auth.CurrentUser;
        if (user == null) return new(false, $"No player has played with the data folder {dataDir} yet: there is nothing to export.");
        var read = backend.Database.GetAsync("users/" + user.UserId).GetAwaiter().GetResult();
        if (read.Failed) return new(false, "Couldn't read the saved profile: " + read.Message);
        if (!read.Value.Exists) return new(false, "The player has no saved profile yet: play once, then export.");
        var text = read.Value.Json!;
        if (file == "-")
        {
            (stdout ?? Console.Out).WriteLine(text);
            return new(true, "");
        }
        try
        {
            var full = Path.GetFullPath(file);
            var temp = full + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, full, overwrite: true);
            return new(true, $"The profile of {user.DisplayName} was written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(false, $"Couldn't write {file}: {e.Message}");
        }
    }

    /// <summary>
    /// Checks <paramref name="file"/> as a save document and makes it the signed-in player's profile;
    /// the profile it replaces is kept aside in the database first. A file that is not a save document
    /// changes nothing.
    /// </summary>
    public static Outcome Import(string dataDir, string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(false, $"Couldn't read {file}: {e.Message}");
        }
        var warnings = new List<string>();
        if (!SaveDocument.TryRead(text, out var data, out var error, warnings))
            return new(false, $"{file} is not a saved profile: {error}. Nothing was changed.");
        if (warnings.Count > 0)
            return new(false, $"{file} is damaged ({string.Join("; ", warnings.Take(5))}). Nothing was changed.");

        using var backend = new EmbeddedBackend(dataDir);
        var check = backend.CheckDependenciesAsync().GetAwaiter().GetResult();
        if (!check.IsAvailable) return new(false, $"The game's database in {dataDir} can't be used: {check.Message}");
        var user = backend.Auth.CurrentUser;
        if (user == null)
        {
            var signIn = backend.Auth.SignInAnonymouslyAsync().GetAwaiter().GetResult();
            if (signIn.Failed) return new(false, "Couldn't create a player to import into: " + signIn.Message);
            user = signIn.Value;
        }
        var path = "users/" + user.UserId;
        var existing = backend.Database.GetAsync(path).GetAwaiter().GetResult();
        if (existing.Failed) return new(false, "Couldn't read the current profile: " + existing.Message);
        string? keptAt = null;
        if (existing.Value.Exists)
        {
            var copy = backend.Database.CopyAsideAsync(path).GetAwaiter().GetResult();
            if (copy.Failed) return new(false, "Couldn't keep the current profile aside, so nothing was changed: " + copy.Message);
            keptAt = copy.Value;
        }
        var write = backend.Database.SetAsync(path, SaveDocument.Write(data)).GetAwaiter().GetResult();
        if (write.Failed) return new(false, "Couldn't write the imported profile: " + write.Message);
        backend.Flush();
        // An anonymous player has no name: the message names the player by e-mail or id instead.
        var who = !string.IsNullOrWhiteSpace(user.DisplayName) ? user.DisplayName
            : !string.IsNullOrWhiteSpace(user.Email) ? user.Email!
            : "player " + user.UserId;
        return new(true, keptAt == null
            ? $"{file} is now the profile of {who}."
            : $"{file} is now the profile of {who}; the previous one was kept at {keptAt}.");
    }
}
