using System.Text;
using Rampart.Engine.Content;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;

namespace Rampart.Game.Tools;

/// <summary>
/// Backs up and moves a player's progress: the signed-in player's save document written to a file, a
/// file checked and made the signed-in player's document, the backups listed and one restored. Each
/// holds the data folder's lock while it works, so none runs while the game is open with that folder.
/// </summary>
public static class ProfileTransfer
{
    /// <param name="AlreadyRunning">The game (or another tool) holds the data folder: nothing was done.</param>
    public sealed record Outcome(bool Ok, string Message, bool AlreadyRunning = false);

    /// <summary>Runs <paramref name="work"/> on the folder's backend while holding the folder's lock.</summary>
    private static Outcome WithBackend(string dataDir, Func<EmbeddedBackend, Outcome> work, Func<DependencyCheck, Outcome?>? onUnavailable = null)
    {
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var heldElsewhere, out var reason);
        if (folderLock == null) return new(false, reason, heldElsewhere);
        using var backend = new EmbeddedBackend(dataDir);
        var check = backend.CheckDependenciesAsync().GetAwaiter().GetResult();
        if (!check.IsAvailable)
        {
            var disk = check.Status == DependencyStatus.UnavailableDiskFull ? $"the disk is full ({dataDir}). " : "";
            return onUnavailable?.Invoke(check) ?? new(false, $"The game's database in {dataDir} can't be used: {disk}{check.Message}");
        }
        var outcome = work(backend);
        backend.Flush();
        return outcome;
    }

    /// <summary>Writes the save document of the player remembered in <paramref name="dataDir"/> to <paramref name="file"/> ("-": standard output).</summary>
    public static Outcome Export(string dataDir, string file, TextWriter? stdout = null)
    {
        if (string.IsNullOrWhiteSpace(file)) return new(false, "--export-profile needs a file name ('-' for the console).");
        string? fromBackup = null;
        var outcome = WithBackend(dataDir, backend =>
        {
            var user = backend.Auth.CurrentUser;
            if (user == null) return new(false, $"No player has played with the data folder {dataDir} yet: there is nothing to export.");
            var read = backend.Database.GetAsync(ProfilePath.Prefix + user.UserId).GetAwaiter().GetResult();
            if (read.Failed) return new(false, "Couldn't read the saved profile: " + read.Message);
            if (!read.Value.Exists) return new(false, "The player has no saved profile yet: play once, then export.");
            return Write(read.Value.Json!, Who(user));
        }, onUnavailable: check =>
        {
            // The database can't be opened (a full disk, say): the newest backup is the profile as last saved.
            var newest = new ProfileBackups(dataDir).List().FirstOrDefault(b => b.Kind == "profile");
            if (newest == null) return null;
            fromBackup = $"The game's database in {dataDir} can't be opened ({check.Message}); the newest backup, saved {newest.SavedAt:yyyy-MM-dd HH:mm:ss} UTC, was exported instead.";
            try { return Write(File.ReadAllText(newest.Path), "the player"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(false, $"Couldn't read the backup {newest.Path}: {e.Message}"); }
        });
        return fromBackup != null && outcome.Ok ? outcome with { Message = fromBackup + (outcome.Message.Length > 0 ? " " + outcome.Message : "") } : outcome;

        Outcome Write(string text, string who)
        {
            if (file == "-")
            {
                (stdout ?? Console.Out).WriteLine(text);
                return new(true, "");
            }
            try
            {
                var full = Path.GetFullPath(file);
                var temp = full + ".tmp";
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(Encoding.UTF8.GetBytes(text));
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, full, overwrite: true);
                return new(true, $"The profile of {who} was written to {full}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                try { File.Delete(Path.GetFullPath(file) + ".tmp"); } catch (Exception) { /* nothing was written */ }
                return new(false, $"Couldn't write {file}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Checks <paramref name="file"/> as a save document and makes it the signed-in player's profile;
    /// the profile it replaces is kept as a backup first (see <see cref="ListBackups"/>). A file that is
    /// not a sound profile (not JSON, without the profile's own keys, a value of the wrong kind or out of
    /// range) changes nothing.
    /// </summary>
    public static Outcome Import(string dataDir, string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(false, $"Couldn't read {file}: {e.Message}");
        }
        if (Refusal(file, bytes, out var text) is { } refused) return refused;
        return WithBackend(dataDir, backend => Replace(backend, text!, $"{file} is now the profile of {{0}}", "import"));
    }

    /// <summary>Why <paramref name="bytes"/> can't become the profile, or null (with its text) when it can.</summary>
    private static Outcome? Refusal(string name, byte[] bytes, out string? text)
    {
        text = ProfileBackups.CheckProfile(bytes, ContentLimits(), out var reason, out var warnings);
        if (text == null) return new(false, $"{name} is not a saved profile: {reason}. Nothing was changed.");
        if (warnings.Count > 0) return new(false, $"{name} is damaged ({string.Join("; ", warnings.Take(5))}). Nothing was changed.");
        return null;
    }

    /// <summary>The content's own limits when the content is at hand (the tools run beside it); the shipped defaults otherwise.</summary>
    private static ProfileLimits ContentLimits() => s_contentLimits.Value;

    private static readonly Lazy<ProfileLimits> s_contentLimits = new(ReadContentLimits);

    private static ProfileLimits ReadContentLimits()
    {
        try
        {
            if (ContentRoot.Find() is { } root)
            {
                var content = GameContent.Load(root.FullPath);
                return ProfileLimits.From(content.GameConfig, content.CharacterConfig);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Warning("Couldn't read the content's limits; the shipped ones are used: " + e.Message);
        }
        return ProfileLimits.Default;
    }

    /// <summary>Makes <paramref name="text"/> the signed-in (or a new) player's profile, the current one kept as a backup first.</summary>
    private static Outcome Replace(EmbeddedBackend backend, string text, string doneFormat, string why)
    {
        var user = backend.Auth.CurrentUser;
        if (user == null)
        {
            var signIn = backend.Auth.SignInAnonymouslyAsync().GetAwaiter().GetResult();
            if (signIn.Failed) return new(false, "Couldn't create a player to put the profile into: " + signIn.Message);
            user = signIn.Value;
        }
        var path = ProfilePath.Prefix + user.UserId;
        var existing = backend.Database.GetAsync(path).GetAwaiter().GetResult();
        if (existing.Failed) return new(false, "Couldn't read the current profile: " + existing.Message);
        string? keptAt = null;
        if (existing.Value.Exists)
        {
            var copy = backend.Database.KeepAsideAsync(path, why).GetAwaiter().GetResult();
            if (copy.Failed) return new(false, "Couldn't keep the current profile aside, so nothing was changed: " + copy.Message);
            keptAt = backend.Backups.List().FirstOrDefault(b => b.Kind == "kept" && b.UserId == user.UserId)?.Path ?? copy.Value;
        }
        var write = backend.Database.SetAsync(path, text).GetAwaiter().GetResult();
        if (write.Failed) return new(false, "Couldn't write the profile: " + write.Message);
        backend.Flush();
        Log.Info($"The profile of {user.UserId} was replaced ({why})");
        var done = string.Format(doneFormat, Who(user));
        return new(true, keptAt == null ? done + "." : $"{done}; the previous one was kept as {keptAt} (--list-backups shows it).");
    }

    /// <summary>An anonymous player has no name: the player is named by masked e-mail or id instead.</summary>
    private static string Who(AuthUser user) =>
        !string.IsNullOrWhiteSpace(user.DisplayName) ? user.DisplayName
        : !string.IsNullOrWhiteSpace(user.Email) ? LogText.MaskEmail(user.Email!)
        : "player " + user.UserId;

    /// <summary>Prints the backups, newest first, with the numbers <see cref="RestoreBackup"/> takes.</summary>
    public static Outcome ListBackups(string dataDir, TextWriter stdout)
    {
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var heldElsewhere, out var reason);
        if (folderLock == null) return new(false, reason, heldElsewhere);
        var backups = new ProfileBackups(dataDir);
        var list = backups.List();
        if (list.Count == 0) return new(true, $"No backup yet in {backups.Folder}: the game makes one at every save.");
        stdout.WriteLine($"Backups in {backups.Folder}, newest first:");
        foreach (var b in list)
        {
            var what = b.Kind == "profile" ? "saved profile" : $"kept aside ({b.Why})";
            stdout.WriteLine($"{b.Number,4}  {b.SavedAt:yyyy-MM-dd HH:mm:ss} UTC  {what,-22}  {b.Bytes,9:N0} bytes  {b.FileName}");
        }
        return new(true, $"{list.Count} backup(s); restore one with --restore-backup N.");
    }

    /// <summary>Makes backup <paramref name="number"/> of <see cref="ListBackups"/> the player's profile; the current one is kept as a backup first.</summary>
    public static Outcome RestoreBackup(string dataDir, int number)
    {
        var list = new ProfileBackups(dataDir).List();
        var backup = list.FirstOrDefault(b => b.Number == number);
        if (backup == null)
            return new(false, list.Count == 0 ? $"There is no backup in {dataDir} yet." : $"There is no backup {number}: --list-backups shows 1 to {list.Count}.");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(backup.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(false, $"Couldn't read {backup.Path}: {e.Message}"); }
        // A profile kept aside because it was damaged can be restored only if it reads as a profile; it stays in the folder either way.
        var text = ProfileBackups.CheckProfile(bytes, ContentLimits(), out var reason, out var warnings);
        if (text == null) return new(false, $"Backup {number} ({backup.FileName}) can't be restored: {reason}. It stays in {Path.GetDirectoryName(backup.Path)}; nothing was changed.");
        var outcome = WithBackend(dataDir, backend => Replace(backend, text, $"Backup {number} ({backup.FileName}) is now the profile of {{0}}", "restore"));
        if (outcome.Ok && warnings.Count > 0)
            return outcome with { Message = outcome.Message + $" Some of its values will be repaired at the next start ({string.Join("; ", warnings.Take(3))})." };
        return outcome;
    }

    /// <summary>
    /// Saves the player's profile <paramref name="saves"/> times in a row, each with one more gold, as the
    /// game's saves do (the same database writes and backups), and prints "saved N" once each is on the
    /// disk: the loop the crash test kills at random moments.
    /// </summary>
    public static Outcome SaveLoop(string dataDir, int saves, TextWriter stdout) => WithBackend(dataDir, backend =>
    {
        var user = backend.Auth.CurrentUser ?? backend.Auth.SignInAnonymouslyAsync().GetAwaiter().GetResult().Value;
        if (user == null) return new(false, "Couldn't sign a player in for the save loop.");
        var path = ProfilePath.Prefix + user.UserId;
        var read = backend.Database.GetAsync(path).GetAwaiter().GetResult();
        if (read.Failed) return new(false, "Couldn't read the profile: " + read.Message);
        var data = SaveDocument.Empty();
        if (read.Value.Exists && !SaveDocument.TryRead(read.Value.Json!, out data, out var error))
            return new(false, "The stored profile can't be read: " + error);
        data.HeroesData = data.HeroesData.Count > 0 ? data.HeroesData : [new HeroData(EHero.Sylphe, 1, 0, 0, true, true, null)];
        data.CastleData ??= new CastleData();
        data.CastleData.Level = Math.Max(1, data.CastleData.Level);
        data.PlayerLevel = Math.Max(1, data.PlayerLevel);
        for (var i = 0; i < saves; i++)
        {
            data.Gold = ProfileLimits.AddCurrency(data.Gold, 1);
            // A growing list makes each save a little larger than the last, as a long game's are.
            data.TutoPartsPlayed.Add(data.TutoPartsPlayed.Count);
            var write = backend.Database.SetAsync(path, SaveDocument.Write(data)).GetAwaiter().GetResult();
            if (write.Failed) return new(false, $"Save {i + 1} failed: {write.Message}");
            stdout.WriteLine($"saved {data.Gold}");
            stdout.Flush();
        }
        return new(true, $"{saves} saves written");
    });
}
