using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Data;

namespace Rampart.Game.Online.Embedded;

/// <summary>One file of the <c>backups</c> folder.</summary>
/// <param name="Number">Its number in <see cref="ProfileBackups.List"/> (1 is the newest).</param>
/// <param name="Kind"><c>profile</c> for a saved profile; <c>kept</c> for one kept aside (damaged, replaced by an import or a restore).</param>
public sealed record ProfileBackup(int Number, string Path, string Kind, string UserId, DateTime SavedAt, string Why, long Bytes)
{
    public string FileName => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// Copies of the player's profile kept outside the database file, in the <c>backups</c> folder beside it:
/// the last <see cref="RecentKept"/> saved profiles and the newest of each of the last
/// <see cref="DaysKept"/> days, plus every profile kept aside (never removed by the game). Each file is
/// written whole (a temporary file, flushed to the disk, then renamed), byte for byte what was stored.
/// </summary>
public sealed partial class ProfileBackups
{
    public const string FolderName = "backups";
    public const int RecentKept = 10;
    public const int DaysKept = 7;

    private readonly TimeProvider _clock;

    public ProfileBackups(string dataFolder, TimeProvider? clock = null)
    {
        Folder = System.IO.Path.Combine(dataFolder, FolderName);
        _clock = clock ?? TimeProvider.System;
    }

    public string Folder { get; }

    /// <summary>
    /// Keeps a saved profile: written unless it is the same as the newest saved copy of that user, then
    /// the saved copies beyond the last ten and one a day for a week are removed. Throws on a disk failure.
    /// </summary>
    public string? Save(string userId, byte[] document)
    {
        var newest = List().FirstOrDefault(b => b.Kind == "profile" && b.UserId == userId);
        if (newest != null && newest.Bytes == document.Length && SameBytes(newest.Path, document)) return null;
        var path = Write("profile", userId, "", document);
        Prune(userId);
        return path;
    }

    /// <summary>Keeps a profile aside, for good: <paramref name="why"/> is one word (damaged, import, restore, unreadable).</summary>
    public string Keep(string userId, string why, byte[] document) => Write("kept", userId, why, document);

    /// <summary>Every backup, newest first, numbered from 1.</summary>
    public IReadOnlyList<ProfileBackup> List()
    {
        if (!Directory.Exists(Folder)) return [];
        var found = new List<ProfileBackup>();
        foreach (var file in Directory.EnumerateFiles(Folder, "*.json"))
        {
            var m = NamePattern().Match(System.IO.Path.GetFileName(file));
            if (!m.Success) continue;
            if (!DateTime.TryParseExact(m.Groups["stamp"].Value, StampFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)) continue;
            long bytes;
            try { bytes = new FileInfo(file).Length; } catch (IOException) { continue; }
            found.Add(new ProfileBackup(0, file, m.Groups["kind"].Value, m.Groups["user"].Value, at, m.Groups["why"].Success ? m.Groups["why"].Value : "", bytes));
        }
        return found.OrderByDescending(b => b.SavedAt).ThenByDescending(b => b.FileName, StringComparer.Ordinal)
            .Select((b, i) => b with { Number = i + 1 }).ToList();
    }

    private const string StampFormat = "yyyyMMdd'T'HHmmssfff'Z'";

    [GeneratedRegex(@"^(?<kind>profile|kept)-(?<user>[A-Za-z0-9_-]{1,64})-(?<stamp>\d{8}T\d{9}Z)(-(?<n>\d+))?(-(?<why>[a-z]+))?\.json$")]
    private static partial Regex NamePattern();

    private string Write(string kind, string userId, string why, byte[] document)
    {
        if (!SafeId().IsMatch(userId)) userId = "unknown";
        OwnerOnly.CreateFolder(Folder);
        var stamp = _clock.GetUtcNow().UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture);
        var suffix = why.Length > 0 ? "-" + why : "";
        string path;
        for (var n = 1; ; n++)
        {
            path = System.IO.Path.Combine(Folder, $"{kind}-{userId}-{stamp}{(n == 1 ? "" : "-" + n)}{suffix}.json");
            if (!File.Exists(path)) break;
        }
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                OwnerOnly.RestrictFile(temp);
                stream.Write(document);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return path;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SafeId();

    private void Prune(string userId)
    {
        var saved = List().Where(b => b.Kind == "profile" && b.UserId == userId).ToList();
        var keep = new HashSet<string>(saved.Take(RecentKept).Select(b => b.Path));
        var today = _clock.GetUtcNow().UtcDateTime.Date;
        foreach (var day in saved.Where(b => (today - b.SavedAt.Date).TotalDays < DaysKept).GroupBy(b => b.SavedAt.Date))
            keep.Add(day.First().Path);
        foreach (var b in saved)
        {
            if (keep.Contains(b.Path)) continue;
            try { File.Delete(b.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Couldn't remove the old backup {b.Path}: {e.Message}"); }
        }
        // A temporary file left by a process that died while writing is never a backup.
        foreach (var temp in Directory.EnumerateFiles(Folder, "*.json.tmp"))
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool SameBytes(string path, byte[] document)
    {
        try { return File.ReadAllBytes(path).AsSpan().SequenceEqual(document); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The newest backup saved before <paramref name="before"/> that reads as a sound profile: the
    /// profile's own keys, every value of its kind and inside its range.
    /// </summary>
    public ProfileBackup? NewestGood(DateTime before, ProfileLimits? limits = null)
    {
        foreach (var backup in List())
        {
            if (backup.SavedAt >= before) continue;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(backup.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (CheckProfile(bytes, limits, out _, out var warnings) != null && warnings.Count == 0) return backup;
        }
        return null;
    }

    /// <summary>The document's text when it reads as a profile (with the values that had to be brought back in <paramref name="warnings"/>); otherwise null and the reason.</summary>
    public static string? CheckProfile(byte[] bytes, ProfileLimits? limits, out string reason, out List<string> warnings)
    {
        warnings = new List<string>();
        if (AsText(bytes, out reason) is not { } text) return null;
        if (!SaveDocument.TryRead(text, out _, out var error, warnings, limits, requireProfile: true)) { reason = error ?? "it is not a saved profile"; return null; }
        reason = "";
        return text;
    }

    /// <summary>The bytes as text when they are what the game writes (UTF-8 without NUL); otherwise null with the reason.</summary>
    public static string? AsText(byte[] bytes, out string reason)
    {
        reason = "";
        if (Array.IndexOf(bytes, (byte)0) >= 0) { reason = "it holds NUL bytes"; return null; }
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { reason = "it is not UTF-8 text"; return null; }
    }
}
