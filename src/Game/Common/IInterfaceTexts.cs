namespace Rampart.Game.Common;

/// <summary>
/// The interface table's texts in the player's language, as the folders below the presentation read
/// them (the online start-up's messages). The localization manager stands for it once it wakes.
/// </summary>
public interface IInterfaceTexts
{
    /// <summary>The text of <paramref name="key"/> in the player's language; empty when the table has none.</summary>
    string Text(string key);
}
