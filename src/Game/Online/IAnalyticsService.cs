namespace Rampart.Game.Online;

/// <summary>An analytics parameter: a name with either a text or a 64-bit integer value. The kind is part of the data.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, long integer, bool isInteger)
    {
        Name = name;
        Text = text;
        Integer = integer;
        IsInteger = isInteger;
    }

    public string Name { get; }
    public bool IsInteger { get; }
    /// <summary>The text value; null for an integer parameter.</summary>
    public string? Text { get; }
    /// <summary>The integer value; 0 for a text parameter.</summary>
    public long Integer { get; }

    public static AnalyticsParameter Of(string name, string value) => new(name, value ?? "", 0, false);
    public static AnalyticsParameter Of(string name, long value) => new(name, null, value, true);

    public override string ToString() => IsInteger ? $"{Name}={Integer}" : $"{Name}=\"{Text}\"";
}

/// <summary>The analytics service's own predefined event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string EventLevelUp = "level_up";
    public const string ParameterLevelName = "level_name";
    public const string ParameterCharacter = "character";
    public const string ParameterLevel = "level";
}

/// <summary>Receives the game's named events. Fire and forget: nothing is awaited or read back, nothing throws.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
