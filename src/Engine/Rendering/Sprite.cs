using System.Numerics;

namespace Rampart.Engine.Rendering;

/// <summary>A rectangle of pixels inside a texture, x and y from its top-left corner.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public int xMax => x + width;
    public int yMax => y + height;

    public bool Overlaps(PixelRect other) =>
        x < other.xMax && other.x < xMax && y < other.yMax && other.y < yMax;

    public bool Contains(PixelRect other) =>
        other.x >= x && other.y >= y && other.xMax <= xMax && other.yMax <= yMax;
}

/// <summary>
/// A picture to draw: a rectangle of a texture (often an atlas page) with a pivot, a scale from pixels
/// to world units and an optional nine-slice border.
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    public Texture texture { get; private set; }

    /// <summary>Where the picture lies in <see cref="texture"/>, in pixels from its top-left corner.</summary>
    public PixelRect rect { get; private set; }

    /// <summary>The anchor point as fractions of the rectangle: x from the left, y from the bottom; (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot { get; }

    /// <summary>How many pixels of the picture make one world unit.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: x left, y bottom, z right, w top. Zero when the picture does not stretch.</summary>
    public Vector4 border { get; }

    /// <summary>Texture coordinates of <see cref="rect"/>: (u0, v0) top left and (u1, v1) bottom right, v down as the texture's rows.</summary>
    public Vector4 uv { get; private set; }

    /// <summary>True for the stand-in made when the picture could not be loaded.</summary>
    public bool isStandIn { get; }

    public Sprite(string name, Texture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default, bool isStandIn = false)
    {
        if (rect.width <= 0 || rect.height <= 0 || !new PixelRect(0, 0, texture.width, texture.height).Contains(rect))
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite '{name}': {rect} is not inside {texture}.");
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite '{name}': pixels per unit must be positive, got {pixelsPerUnit}.");
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.isStandIn = isStandIn;
        uv = UvOf(rect, texture);
    }

    private static Vector4 UvOf(PixelRect rect, Texture texture) => new(
        rect.x / (float)texture.width, rect.y / (float)texture.height,
        rect.xMax / (float)texture.width, rect.yMax / (float)texture.height);

    /// <summary>Goes up each time this sprite moves to another texture: what kept its texture builds again.</summary>
    internal int Moves { get; private set; }

    /// <summary>
    /// The same pixels, now found in another texture (a picture loaded on its own before its atlas was
    /// ready, moved onto the atlas's page): what draws this sprite draws from there from now on.
    /// </summary>
    internal void MoveTo(Texture page, PixelRect at)
    {
        if (at.width != rect.width || at.height != rect.height || !new PixelRect(0, 0, page.width, page.height).Contains(at))
            throw new ArgumentException($"Sprite '{name}': {at} in {page} does not hold the same picture.");
        texture = page;
        rect = at;
        uv = UvOf(at, page);
        Moves++;
    }

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivotPixels => new(pivot.X * rect.width, pivot.Y * rect.height);

    public override string ToString() => $"Sprite '{name}' {rect.width}x{rect.height} in '{texture.name}'";
}
