namespace Rampart.Engine.Rendering;

/// <summary>
/// A component that chooses the picture the sprite renderer of its object draws (a frame animator):
/// while it is enabled and shows a frame with a sprite, that sprite is drawn instead of the renderer's own.
/// </summary>
public interface IFrameSprite
{
    bool enabled { get; }

    /// <summary>The sprite of the frame shown now; null when the frame has none.</summary>
    Sprite? currentSprite { get; }
}
