namespace Rampart.Game.Data;

/// <summary>
/// The ranges every number of a profile is read into. The player's and the heroes' levels stop where
/// their experience tables stop fitting the game's whole numbers; currencies, stamina and counters stop
/// at <see cref="CurrencyCeiling"/>; castle, trap and spell levels at <see cref="UpgradeLevelCeiling"/>.
/// A stored value outside its range is read as the nearest bound, with a warning.
/// </summary>
public sealed record ProfileLimits
{
    /// <summary>The most gold, diamonds, stamina or count of anything a profile holds: one billion.</summary>
    public const int CurrencyCeiling = 1_000_000_000;

    /// <summary>The highest castle, trap or spell level (their upgrade costs stay whole numbers well below it).</summary>
    public const int UpgradeLevelCeiling = 1_000;

    public int MaxPlayerLevel { get; init; }
    public int MaxHeroLevel { get; init; }
    public int MaxPointSpent { get; init; }
    public int MaxVideosPerDay { get; init; }

    /// <summary>The limits of the shipped defaults (used where no content is at hand).</summary>
    public static ProfileLimits Default { get; } = From(new GameConfig(), new CharacterConfig());

    public static ProfileLimits From(GameConfig game, CharacterConfig characters) => new()
    {
        MaxPlayerLevel = HighestLevel(game.ExperienceNecessaryFactorToLevelUp, game.LevelFactorForExperienceNecessaryToLevelUp),
        MaxHeroLevel = HighestLevel(characters.ExperienceNecessaryFactorToLevelUp, characters.LevelFactorForExperienceNecessaryToLevelUp),
        MaxPointSpent = Math.Max(0, game.MaxPointSpent),
        MaxVideosPerDay = Math.Max(0, game.LimitQuantityAdsVideoWatched),
    };

    /// <summary>
    /// The highest level L whose experience total (the sum over b = 1..L of F × b + truncate(C × b³), the
    /// total that reaches level L + 1) is still a whole number of the game; at most <see cref="UpgradeLevelCeiling"/>.
    /// </summary>
    public static int HighestLevel(long f, long c)
    {
        long sum = 0;
        for (var b = 1; b <= UpgradeLevelCeiling; b++)
        {
            sum += f * b + (long)(c * MathF.Pow(b, 3));
            if (sum > int.MaxValue) return Math.Max(1, b - 1);
        }
        return UpgradeLevelCeiling;
    }

    /// <summary>Adds without wrapping: the sum is kept between 0 and <see cref="CurrencyCeiling"/>.</summary>
    public static int AddCurrency(int amount, int increment) => (int)Math.Clamp((long)amount + increment, 0, CurrencyCeiling);
}
