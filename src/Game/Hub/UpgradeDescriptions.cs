using System.Globalization;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// The numbers written into the spell and trap descriptions: each value replaces the next "##" of the
/// text, in red. Floats are written with up to 7 significant digits; the two arrow spells cut each value
/// to its first four characters.
/// </summary>
public static class UpgradeDescriptions
{
    /// <summary>A number as the player's language writes it: "1,5" in French, "1.5" in English.</summary>
    public static string Float(float value) => Float(value, LanguageExtensions.NumberCulture(GameServices.Localization?.Language));

    private static string Float(float value, IFormatProvider numbers) => value.ToString("G7", numbers);

    /// <summary>
    /// Writes <paramref name="values"/> into the "##" of <paramref name="text"/> in turn. A "##" followed by
    /// a space and "{one|many}" takes the word that agrees with its value ("1 volley", "4 volleys"; in
    /// French 0 and 1 are singular), so a description reads right at every level. Without
    /// <paramref name="red"/> the values are written plain (a count in a sentence of the interface).
    /// </summary>
    public static string Fill(string text, IEnumerable<string> values, bool cut, Language? language = null, bool red = true)
    {
        language ??= GameServices.Localization?.Language;
        var from = 0;
        foreach (var raw in values)
        {
            var value = cut && raw.Length > 4 ? raw[..4] : raw;
            var at = text.IndexOf("##", from, StringComparison.Ordinal);
            if (at < 0) break;
            var written = red ? "<color=red>" + value + "</color>" : value;
            var rest = text[(at + 2)..];
            if (PluralChoice(rest) is var (one, many, length))
                rest = " " + (IsSingular(value, language) ? one : many) + rest[length..];
            text = text[..at] + written + rest;
            from = at + written.Length;
        }
        return text;
    }

    // " {one|many}" at the start of the text after a value: the two words and the length it takes.
    private static (string one, string many, int length)? PluralChoice(string rest)
    {
        if (!rest.StartsWith(" {", StringComparison.Ordinal)) return null;
        var close = rest.IndexOf('}', 2);
        var bar = rest.IndexOf('|', 2);
        if (close < 0 || bar < 0 || bar > close) return null;
        return (rest[2..bar], rest[(bar + 1)..close], close + 1);
    }

    private static bool IsSingular(string value, Language? language)
    {
        if (!double.TryParse(value.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return false;
        return language == Language.FRANCAIS ? Math.Abs(number) < 2 : number == 1;
    }

    /// <summary>The values of a trap's description at level <paramref name="level"/>; none for a kind the description does not number.</summary>
    public static List<string> TrapValues(TrapConfig config, int level, IFormatProvider? numbers = null)
    {
        numbers ??= NumberFormatInfo.InvariantInfo;
        switch (config)
        {
            case SpikeTrapConfig spikes when config.Enum == ETrap.SpikeTrap:
                return [Float(spikes.BasicDamage + spikes.DamageUpgradeByLevel * level, numbers), Float(spikes.DelayBetweenActivation - spikes.DelayReductionUpgradeByLevel * level, numbers)];
            case SupportArcherConfig archers when config.Enum == ETrap.SupportArcher:
                var count = (archers.NextArcherLevel == 0 ? 0 : level / archers.NextArcherLevel) + 1;
                return [count.ToString(CultureInfo.InvariantCulture), Float(archers.BasicDamage + archers.DamageUpgradeByLevel * level, numbers)];
            default:
                return [];
        }
    }

    /// <summary>The values of a spell's description at level <paramref name="level"/> for a hero of attack damage <paramref name="attack"/>; whether they are cut.</summary>
    public static (List<string> values, bool cut) SpellValues(SpellConfig config, int level, float attack, IFormatProvider? numbers = null)
    {
        numbers ??= NumberFormatInfo.InvariantInfo;
        switch (config)
        {
            case MultiShotConfig multi when config.Enum == ESpell.MultiShot:
                var arrows = (int)MathF.Floor(multi.BasicArrowQuantity + multi.ArrowQuantityUpgradeByLevel * level);
                var salvoes = multi.MaxArrowBySalve <= 0 ? 0 : (int)MathF.Ceiling(arrows / (float)multi.MaxArrowBySalve);
                return ([salvoes.ToString(CultureInfo.InvariantCulture), Float(arrows, numbers), Float(attack * (multi.BasicDamageMultiplier + multi.DamageMultiplierUpgradeByLevel * level), numbers)], true);
            case PierceShotConfig pierce when config.Enum == ESpell.PierceShot:
                return ([Float(pierce.BasicDuration + pierce.DurationUpgradeByLevel * level, numbers), Float(attack * (pierce.BasicDamageMultiplier + pierce.DamageMultiplierUpgradeByLevel * level), numbers),
                    Float(MathF.Floor(pierce.QuantityEnemyPiercedUpgradeByLevel * level) + pierce.BasicQuantityEnemyPierced, numbers)], true);
            case not null when config.Enum == ESpell.BrutalShot:
                return ([Float(level * 0.5f + 3, numbers), Float((level * 0.5f + 2) * attack, numbers)], false);
            default:
                return ([], false);
        }
    }
}
