using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Texture = Rampart.Engine.Rendering.Texture;

namespace Rampart.Engine.Hosting;

/// <summary>
/// Draws a frame's lists on the graphics device: the world through the camera's view, then the screen
/// in pixels. Quads go in batches of one texture and one clip rectangle, as indexed triangle lists of a
/// reused vertex array. Engine textures are uploaded once and again when their version moves; a quad
/// whose texture is already a device texture is drawn with it; a quad without one is a solid colour.
/// Pictures are premultiplied, so the tint is premultiplied too and blending is "one, one minus alpha".
/// The window host draws with it; a window of one's own (the executable's sprite benchmark) may too.
/// </summary>
public sealed class GpuDrawer : IDisposable
{
    private const int MaxQuads = DrawBatches.MaxQuads;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly Texture2D _white;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private int _offsetX, _offsetY;
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly DeviceTextureCache<Texture2D> _textures;
    private int _count;
    private Texture2D? _batchTexture;
    private int _batchClip = int.MinValue;

    /// <summary>Draw calls in the last frame (a measure of batching).</summary>
    public int Batches { get; private set; }

    /// <summary>Draw calls of the last frame that changed the texture (the others changed only the clip, or followed a full batch).</summary>
    public int TextureSwitches { get; private set; }
    private Texture2D? _lastFlushed;

    public GpuDrawer(GraphicsDevice device)
    {
        _device = device;
        // A quad's flash is drawn as white fog: its depth is minus the flash, and fog runs from 0 to 1
        // of depth, so an unflashed quad (depth 0) is untouched and the wash keeps the picture's alpha.
        _effect = new BasicEffect(device)
        {
            VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false,
            FogEnabled = true, FogColor = XnaVector3.One, FogStart = 0f, FogEnd = 1f,
        };
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { XnaColor.White });
        _textures = new DeviceTextureCache<Texture2D>(Upload, static t => t.Dispose());
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4)
        {
            // Corners: 0 top left, 1 top right, 2 bottom right, 3 bottom left.
            _indices[i++] = (short)v; _indices[i++] = (short)(v + 1); _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)v; _indices[i++] = (short)(v + 2); _indices[i++] = (short)(v + 3);
        }
    }

    /// <summary>Device copies of engine textures held now.</summary>
    public int UploadedCount => _textures.Count;

    /// <summary>The engine textures whose device copies are held now: what the device's memory goes to.</summary>
    public IReadOnlyList<(string Name, int Width, int Height)> UploadedTextures() => _textures.Sources().Select(t => (t.name, t.width, t.height)).ToList();

    /// <summary>Draws the frame in a <paramref name="width"/> x <paramref name="height"/> rectangle whose top-left corner is at (<paramref name="offsetX"/>, <paramref name="offsetY"/>) of the back buffer (the device's viewport is set to it by the caller).</summary>
    public void Draw(RenderFrame frame, int width, int height, int offsetX = 0, int offsetY = 0)
    {
        _offsetX = offsetX;
        _offsetY = offsetY;
        _textures.BeginFrame();
        var c = frame.ClearColor;
        if (offsetX != 0 || offsetY != 0)
        {
            // Letterboxed: clear the game's rectangle only, the bands around it stay as the host cleared them.
            _device.RasterizerState = _clipped;
            _device.ScissorRectangle = new XnaRectangle(offsetX, offsetY, width, height);
        }
        _device.Clear(new XnaColor(c.r, c.g, c.b, 1f));
        _device.RasterizerState = _plain;
        Batches = 0;
        TextureSwitches = 0;
        _lastFlushed = null;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;

        var (vx, vy, vw, vh) = frame.View;
        if (vw > 0 && vh > 0)
            DrawList(frame.World, XnaMatrix.CreateOrthographicOffCenter(vx, vx + vw, vy, vy + vh, -1, 1), vx, vy, width / vw, height / vh, height);
        DrawList(frame.Screen, XnaMatrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1), 0, 0, 1, 1, height);
    }

    private void DrawList(DrawList list, XnaMatrix projection, float originX, float originY, float pxPerX, float pxPerY, int height)
    {
        if (list.Count == 0) return;
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = projection;
        _count = 0;
        _batchTexture = null;
        _batchClip = int.MinValue;
        var clips = list.Clips;
        for (var i = 0; i < list.Count; i++)
        {
            ref var q = ref list[i];
            var texture = Resolve(q.Texture);
            var clip = q.Clip >= 0 && q.Clip < clips.Count ? q.Clip : -1;
            if (_count > 0 && (texture != _batchTexture || clip != _batchClip || _count == MaxQuads)) Flush();
            if (_count == 0)
            {
                _batchTexture = texture;
                if (clip != _batchClip)
                {
                    _batchClip = clip;
                    if (clip < 0) _device.RasterizerState = _plain;
                    else
                    {
                        var r = clips[clip];
                        var left = (int)MathF.Floor((r.Left - originX) * pxPerX);
                        var right = (int)MathF.Ceiling((r.Right - originX) * pxPerX);
                        var top = height - (int)MathF.Ceiling((r.Top - originY) * pxPerY);
                        var bottom = height - (int)MathF.Floor((r.Bottom - originY) * pxPerY);
                        _device.RasterizerState = _clipped;
                        // Scissor rectangles are in back-buffer pixels, not the viewport's.
                        _device.ScissorRectangle = new XnaRectangle(left + _offsetX, top + _offsetY, Math.Max(0, right - left), Math.Max(0, bottom - top));
                    }
                }
            }
            var a = q.Color.a;
            var color = new XnaColor(q.Color.r * a, q.Color.g * a, q.Color.b * a, a);
            var v = _count * 4;
            var z = -Math.Clamp(q.Flash, 0f, 1f);
            _vertices[v] = new VertexPositionColorTexture(new XnaVector3(q.TopLeft.X, q.TopLeft.Y, z), color, new XnaVector2(q.UvTopLeft.X, q.UvTopLeft.Y));
            _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(q.TopRight.X, q.TopRight.Y, z), color, new XnaVector2(q.UvTopRight.X, q.UvTopRight.Y));
            _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(q.BottomRight.X, q.BottomRight.Y, z), color, new XnaVector2(q.UvBottomRight.X, q.UvBottomRight.Y));
            _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(q.BottomLeft.X, q.BottomLeft.Y, z), color, new XnaVector2(q.UvBottomLeft.X, q.UvBottomLeft.Y));
            _count++;
        }
        Flush();
    }

    private void Flush()
    {
        if (_count == 0) return;
        _effect.Texture = _batchTexture ?? _white;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _count * 4, _indices, 0, _count * 2);
        Batches++;
        if (_batchTexture != _lastFlushed) TextureSwitches++;
        _lastFlushed = _batchTexture;
        _count = 0;
    }

    /// <summary>
    /// Fixed pictures (atlas pages) let their pixels go once uploaded: the device's copy is the only one
    /// kept, which saves a copy of every page in memory. For the window host, whose device lives as long as the run.
    /// </summary>
    public bool ReleaseFixedPixels { get; init; }

    /// <summary>The engine texture's pixels in <paramref name="into"/>, or in a new device texture when that one cannot hold them.</summary>
    private Texture2D Upload(Texture t, Texture2D? into)
    {
        if (into == null || into.IsDisposed || into.Width != t.width || into.Height != t.height)
            into = new Texture2D(_device, t.width, t.height, false, SurfaceFormat.Color) { Name = t.name };
        if (t.PixelsReleased)
        {
            // Cannot happen while the device lives; should it, a blank picture rather than a broken frame.
            Log.Error($"The pixels of {t} were let go and its device copy is gone: it is drawn blank");
            return into;
        }
        into.SetData(t.Pixels, 0, t.width * t.height * 4);
        if (ReleaseFixedPixels && t.IsFixed) t.ReleasePixels();
        return into;
    }

    /// <summary>The device texture for a quad's texture: uploaded (again) when the engine texture is new or changed.</summary>
    private Texture2D Resolve(object? texture)
    {
        switch (texture)
        {
            case null: return _white;
            case Texture2D t2: return t2;
            case Texture t: return _textures.Get(t);
            default: return _white;
        }
    }

    public void Dispose()
    {
        _textures.Clear();
        _white.Dispose();
        _effect.Dispose();
        _plain.Dispose();
        _clipped.Dispose();
    }
}
