namespace Rampart.Game.Data;

/// <summary>The languages of the game, in the stepping order of the settings control.</summary>
public enum Language
{
    FRANCAIS = 0,
    ENGLISH = 1,
}

/// <summary>Where the current language is kept (the data manager, which saves it with the profile).</summary>
public interface ILanguageHolder
{
    Language Language { get; set; }

    /// <summary>Rewrites the quest titles in the current language.</summary>
    void SetQuestsTitle();
}
