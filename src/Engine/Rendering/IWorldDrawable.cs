namespace Rampart.Engine.Rendering;

/// <summary>
/// Something drawn in the world besides sprites (skeletons, particle effects). It registers itself with
/// the <see cref="RenderSystem"/> while it is active and enabled, and each frame adds its quads, in world
/// units, to the world list with the key it is given (sorting layer, order, creation).
/// </summary>
public interface IWorldDrawable
{
    int sortingLayerID { get; }
    int sortingOrder { get; }

    /// <summary>Tells creation apart among equal layer and order: earlier ids are drawn first.</summary>
    int GetInstanceID();

    /// <summary>
    /// Adds this frame's quads to <paramref name="list"/> with <paramref name="sortKey"/>; may leave out
    /// what lies outside <paramref name="view"/> (the world rectangle the camera sees).
    /// </summary>
    void AddQuads(DrawList list, long sortKey, in ClipRect view);
}
