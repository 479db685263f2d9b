namespace Rampart.Game;

// The two settings enumerations kept in the profile. They belong to the text and dialogue code; they are
// declared here so the profile can be read and written on its own. Keep a single declaration of each.

/// <summary>The language of the texts.</summary>
public enum Language
{
    FRANCAIS = 0,
    ENGLISH = 1,
}

/// <summary>How fast a dialogue line is typed.</summary>
public enum ETypingSpeed
{
    Slow = 0,
    Medium = 1,
    Fast = 2,
    Instant = 3,
}
