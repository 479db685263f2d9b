namespace Rampart.Game.Data;

/// <summary>How fast a dialogue line is typed; stored in the profile as its number.</summary>
public enum ETypingSpeed
{
    Slow = 0,
    Medium = 1,
    Fast = 2,
    Instant = 3,
}
