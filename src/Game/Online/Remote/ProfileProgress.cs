using Rampart.Game.Data;

namespace Rampart.Game.Online.Remote;

/// <summary>
/// Which of two copies of a profile holds the newer progress, when two computers changed it while
/// apart: more quests won, then more stars, then the higher player level and experience, then the
/// later <see cref="PlayerData.LastDateTime"/>. Quests won first because a save's time moves with the
/// stamina timer even when nothing was played; progress only grows.
/// </summary>
public static class ProfileProgress
{
    /// <summary>
    /// Whether <paramref name="local"/> is the newer progress. A copy that is not a readable profile
    /// loses to one that is; when neither is, the local copy (the one just written) wins.
    /// </summary>
    public static bool LocalIsNewer(string? local, string? other)
    {
        if (local == null) return true; // a removal made here: the other copy is kept aside
        var l = Measure(local);
        var o = other == null ? null : Measure(other);
        if (o == null) return true;
        if (l == null) return false;
        return l.Value.CompareTo(o.Value) >= 0;
    }

    /// <summary>The progress of a profile document, compared in order; null when it is not a profile.</summary>
    public static (int QuestsWon, int Stars, int Level, int Experience, DateTime Saved)? Measure(string json)
    {
        if (!SaveDocument.TryRead(json, out var data, out _)) return null;
        var won = data.QuestsData?.Count(q => q.NumberStarReached > 0) ?? 0;
        var stars = data.QuestsData?.Sum(q => Math.Clamp(q.NumberStarReached, 0, 3)) ?? 0;
        return (won, stars, data.PlayerLevel, data.PlayerExperience, SaveDocument.ParseDateTime(data.LastDateTime) ?? DateTime.MinValue);
    }
}
