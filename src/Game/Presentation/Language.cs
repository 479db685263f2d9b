using System.Globalization;
using Rampart.Game.Data;

namespace Rampart.Game.Presentation;

public static class LanguageExtensions
{
    private static readonly Language[] s_all = Enum.GetValues<Language>();

    /// <summary>Every language, in stepping order.</summary>
    public static IReadOnlyList<Language> All => s_all;

    /// <summary>
    /// The column code of a language in the text tables: the first two letters of its member name
    /// ("FR", "EN"). A value outside the enumeration has no column and gets an empty code.
    /// </summary>
    public static string ColumnCode(this Language language) => language switch
    {
        Language.FRANCAIS => "FR",
        Language.ENGLISH => "EN",
        _ => "",
    };

    // French numbers take a decimal comma. Built here rather than read from the system's culture data,
    // which a machine may lack.
    private static readonly NumberFormatInfo French = new() { NumberDecimalSeparator = ",", NegativeSign = "-" };

    /// <summary>How numbers are written for <paramref name="language"/> (the invariant way when none is known): "1,5" in French, "1.5" in English.</summary>
    public static IFormatProvider NumberCulture(Language? language) => language == Language.FRANCAIS ? French : NumberFormatInfo.InvariantInfo;

    /// <summary>The language one step forward (or backward), wrapping over the ends.</summary>
    public static Language Step(this Language language, bool next)
    {
        var count = s_all.Length;
        var index = ((int)language + (next ? 1 : -1)) % count;
        if (index < 0) index += count;
        return (Language)index;
    }
}
