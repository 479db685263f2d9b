namespace Rampart.Game.Common;

/// <summary>
/// The names the scenes are registered and loaded under. The scene builders take their names from
/// here, and so can the managers below them, which load a scene without knowing its builder.
/// </summary>
public static class SceneNames
{
    /// <summary>The start-up scene: the title, the sign-in and the profile's load.</summary>
    public const string Intro = "IntroScene";

    /// <summary>The hub.</summary>
    public const string Castle = "CastleScene";

    /// <summary>A battle of a quest.</summary>
    public const string Game = "GameScene";

    /// <summary>The training room's battle, which records nothing.</summary>
    public const string TrainingRoom = "TrainingRoom";

    /// <summary>The picture gallery.</summary>
    public const string Gallery = "GalleryScene";
}
