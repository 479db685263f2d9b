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

/// <summary>
/// The text tables as the data manager uses them. The localization manager registers itself as this
/// service on the run; the data manager takes it at its start and after each scene load.
/// </summary>
public interface IProfileTexts
{
    /// <summary>The quest title of a title key in the current language.</summary>
    string GetQuestTitleByIndex(string index);

    /// <summary>Takes the profile's language after a load and has the quest titles rewritten.</summary>
    void UpdateLanguage();

    /// <summary>Gives the profile owner that keeps the language.</summary>
    Func<ILanguageHolder?>? DataManagerSource { get; set; }
}
