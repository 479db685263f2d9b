namespace Rampart.Game.Online;

/// <summary>What a read found at a path: whether a value exists there and its JSON text.</summary>
public readonly record struct DataSnapshot(string Path, bool Exists, string? Json)
{
    public static DataSnapshot Missing(string path) => new(path, false, null);
}

/// <summary>
/// A tree of JSON values addressed by slash-separated paths ("users/&lt;id&gt;"). Path segments may not
/// be empty nor hold '.', '$', '#', '[', ']' or control characters. Operations are applied in the
/// order they are called; a read sees every write called before it. None throws.
/// </summary>
public interface IRealtimeDatabase
{
    Task<OnlineResult<DataSnapshot>> GetAsync(string path);

    /// <summary>Replaces the whole value at <paramref name="path"/> atomically. The JSON "null" removes it.</summary>
    Task<OnlineResult> SetAsync(string path, string json);

    /// <summary>Removes the value at <paramref name="path"/> and everything below it. Removing nothing succeeds.</summary>
    Task<OnlineResult> RemoveAsync(string path);

    /// <summary>
    /// Copies the value at <paramref name="path"/> aside, unchanged, to a dated path beside it
    /// ("users/&lt;id&gt;" goes to "users_damaged/&lt;id&gt;/&lt;yyyyMMddTHHmmssfffZ&gt;"); answers with
    /// that path. The value at <paramref name="path"/> stays as it is.
    /// </summary>
    Task<OnlineResult<string>> CopyAsideAsync(string path);
}
