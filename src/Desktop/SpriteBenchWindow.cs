/*
 * Times the two sides in alternate Draw calls, even frames for the runtime and drawer, odd ones
 * for the bare loop, so that both meet similar conditions. Initialize makes the GPU objects once
 * the device exists, and Draw then counts through the warm-up and measured frames. Finish turns
 * the timings into Result and closes the window. An exception during drawing goes into Failure
 * instead, and SpriteBench.Run reads both properties after the window's loop ends.
 */
using System.Diagnostics;
using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Rampart.Engine.Core;
using Rampart.Engine.Hosting;
using Rampart.Engine.Rendering;

namespace Rampart.Desktop;

/// <summary>The benchmark's window: ours and the bare loop take turns, one frame each.</summary>
internal sealed class SpriteBenchWindow : Microsoft.Xna.Framework.Game
{
    /// <summary>
    /// Both sides advance by this fixed step whatever time has really passed, so their motion
    /// doesn't depend on the machine's speed.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly Runtime _runtime;
    private readonly SpriteBenchScene _scene;
    private readonly SpriteBenchSettings _settings;
    private readonly Microsoft.Xna.Framework.GraphicsDeviceManager _graphics;
    private GpuDrawer? _drawer;
    private SpriteBatch? _batch;
    private FontSystem? _fonts;
    private DynamicSpriteFont[] _labelFonts = [];
    private Texture2D[] _pages = [];
    /// <summary>
    /// Reused for all the bare rigs, which saves allocating a buffer for each.
    /// </summary>
    private readonly QuadBuffer _rigQuads = new(64);
    private readonly double[] _ours, _bare, _step, _drawn;
    /// <summary>
    /// Total over the measured frames; Finish divides it by their number.
    /// </summary>
    private long _oursBytes;
    /// <summary>
    /// Counts draws of both sides, so two of these make one measured pair.
    /// </summary>
    private int _frame;
    private readonly Stopwatch _watch = new();

    public SpriteBenchResult? Result { get; private set; }
    public Exception? Failure { get; private set; }

    public SpriteBenchWindow(Runtime runtime, SpriteBenchScene scene, SpriteBenchSettings settings)
    {
        _runtime = runtime;
        _scene = scene;
        _settings = settings;
        _ours = new double[settings.Frames];
        _bare = new double[settings.Frames];
        _step = new double[settings.Frames];
        _drawn = new double[settings.Frames];
        _graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = settings.Width,
            PreferredBackBufferHeight = settings.Height,
            // The figures are CPU time; waiting for the screen would only lengthen the run.
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // With a fixed time step MonoGame would hold the loop to its target rate and lengthen the
        // run.
        IsFixedTimeStep = false;
        Window.Title = "Rampart sprite benchmark";
    }

    protected override void Initialize()
    {
        base.Initialize();
        // The back buffer's actual size, not the requested one, sets the view for both sides.
        _runtime.ScreenWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        _runtime.ScreenHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
        _drawer = new GpuDrawer(GraphicsDevice);
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(_scene.FontPath));
        _labelFonts = _scene.LabelSizes.Select(size => _fonts.GetFont(size)).ToArray();
        // The bare loop draws from device copies of the same atlas pages, uploaded once.
        _pages = _scene.Atlas.pages.Select(p =>
        {
            var t = new Texture2D(GraphicsDevice, p.width, p.height, false, SurfaceFormat.Color);
            t.SetData(p.Pixels, 0, p.width * p.height * 4);
            return t;
        }).ToArray();
    }

    /// <summary>
    /// Left empty because the runtime is stepped inside DrawOurs, where the clock covers it.
    /// </summary>
    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime) { }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        try
        {
            var warm = _settings.WarmUpFrames;
            // Negative during warm-up: with 60 warm-up frames, draws 0 to 119 give -60 to -1, and
            // draws 120 and 121 both give 0, one for each side.
            var index = _frame / 2 - warm;
            if (_frame % 2 == 0) DrawOurs(index);
            else DrawBare(index);
            // Runs after the side's clock has stopped, so the read-back isn't measured. A path
            // shot.png gives shot.png for ours and shot-bare.png for the bare loop.
            if (_settings.ScreenshotPath is { } shot && index == _settings.Frames - 1)
                Screenshot(_frame % 2 == 0 ? shot : Path.ChangeExtension(shot, null) + "-bare" + Path.GetExtension(shot));
            _frame++;
            // The defaults make 2 * (60 + 600) = 1320 draws.
            if (_frame >= 2 * (warm + _settings.Frames)) Finish();
        }
        catch (Exception e)
        {
            Failure = e;
            Exit();
        }
    }

    private void DrawOurs(int index)
    {
        var frame = _runtime.GetService<RenderFrame>();
        var drawer = _drawer ?? throw new InvalidOperationException("The sprite benchmark drew before its window was ready.");
        // Counts allocations on this thread alone; work done on other threads doesn't enter the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        _runtime.Step(Dt);
        // The middle stamp splits the frame, so step and drawer times add up to the total for one
        // frame, though their medians need not.
        var stepped = Stopwatch.GetTimestamp();
        drawer.Draw(frame, _runtime.ScreenWidth, _runtime.ScreenHeight);
        var end = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Warm-up frames do the full work but leave no figures; a negative index would also fall
        // outside the arrays.
        if (index < 0) return;
        _ours[index] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        _step[index] = Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds;
        _drawn[index] = Stopwatch.GetElapsedTime(stepped, end).TotalMilliseconds;
        _oursBytes += bytes;
    }

    private void DrawBare(int index)
    {
        var s = _scene;
        var batch = _batch ?? throw new InvalidOperationException("The sprite benchmark drew before its window was ready.");
        int w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
        // Pixels per world unit: 720 / 10 = 72, which makes halfWidth 8.89 at 1280 wide. At 1024
        // by 768 they are 76.8 and 6.67.
        var ppu = h / (2 * SpriteBenchScene.HalfHeight);
        var halfWidth = w / (2 * ppu); // the camera's view follows the window's shape
        _watch.Restart();
        GraphicsDevice.Clear(new XnaColor(0.12f, 0.14f, 0.18f, 1f));
        // Deferred mode keeps the order of the calls, so BareOrder, then rigs, then labels decides
        // what covers what.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var k = 0; k < s.BareOrder.Length; k++)
        {
            var i = s.BareOrder[k];
            // Moving the sprites is timed here because the swarm's update is timed within the
            // runtime's step.
            SpriteBenchMotion.Step(ref s.Positions[i], ref s.Angles[i], s.Velocities[i], s.Spins[i], Dt);
            var sprite = s.SpriteOf[i];
            var p = s.Positions[i];
            var rect = sprite.rect;
            // World y points up and screen y down, hence the subtraction from h. At 1280 by 720,
            // the point (1, 2) goes to (712, 216).
            var screen = new XnaVector2((p.X + halfWidth) * ppu, h - (p.Y + SpriteBenchScene.HalfHeight) * ppu);
            // The pivot is measured from the bottom and the origin from the top: a pivot y of 0.25
            // in a picture 100 high gives 75.
            var origin = new XnaVector2(sprite.pivot.X * rect.width, (1 - sprite.pivot.Y) * rect.height);
            var scale = s.Scales[i] * ppu / sprite.pixelsPerUnit;
            // The angle changes sign because flipping the y axis reverses the direction of
            // turning.
            batch.Draw(_pages[PageOf(sprite)], screen, new XnaRectangle(rect.x, rect.y, rect.width, rect.height), XnaColor.White,
                -s.Angles[i] * (MathF.PI / 180f), origin, scale, SpriteEffects.None, 0);
        }
        for (var r = 0; r < s.BareRigs.Length; r++)
        {
            var rig = s.BareRigs[r];
            // Scale comes first in the product, so it doesn't shrink the rig's distance from the
            // centre.
            rig.Skeleton.Placement = Matrix3x2.CreateScale(0.8f) * Matrix3x2.CreateTranslation(s.RigPlaces[r]);
            rig.Update(Dt);
            // Without this, the previous rig's quads would be drawn again.
            _rigQuads.Clear();
            rig.FillQuads(_rigQuads);
            foreach (ref readonly var q in _rigQuads.AsSpan()) DrawQuad(batch, q, ppu, halfWidth, h);
        }
        for (var l = 0; l < s.LabelTexts.Length; l++)
        {
            var place = s.LabelPlaces[l];
            var font = _labelFonts[l];
            // Places mark the bottom-left corner but DrawString starts from the top, so the line
            // height comes off too: y = 614 with a line height of 20 gives 86.
            batch.DrawString(font, s.LabelTexts[l], new XnaVector2(place.X, h - place.Y - font.LineHeight), XnaColor.White);
        }
        // Deferred mode submits the batches here, so the clock must run until after this call.
        batch.End();
        _watch.Stop();
        if (index >= 0) _bare[index] = _watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>A rig's quad as one sprite-batch draw: its top-left (or, mirrored, top-right) corner, turn and stretch.</summary>
    private void DrawQuad(SpriteBatch batch, in SpriteQuad q, float ppu, float halfWidth, int h)
    {
        // A quad whose handle is not a Sprite is skipped.
        if (q.Handle is not Sprite sprite) return;
        XnaVector2 Px(Vector2 v) => new((v.X + halfWidth) * ppu, h - (v.Y + SpriteBenchScene.HalfHeight) * ppu);
        XnaVector2 tl = Px(q.TopLeft), tr = Px(q.TopRight), bl = Px(q.BottomLeft), br = Px(q.BottomRight);
        var across = tr - tl;
        var down = bl - tl;
        // The cross product gives the winding with y pointing down: across (1, 0) and down (0, 1)
        // give 1, an upright quad. Across (-1, 0) gives -1, so the draw starts from the top-right
        // corner and flips the picture.
        var mirrored = across.X * down.Y - across.Y * down.X < 0;
        var at = mirrored ? tr : tl;
        var x = mirrored ? tl - tr : across;
        var y = mirrored ? br - tr : down;
        var rect = sprite.rect;
        var c = q.Color;
        // AlphaBlend expects premultiplied colour, so the channels are multiplied by alpha. The
        // stretch is edge length over source size: a 50 pixel edge from a 100 pixel picture gives
        // 0.5.
        batch.Draw(_pages[PageOf(sprite)], at, new XnaRectangle(rect.x, rect.y, rect.width, rect.height), new XnaColor(c.r * c.a, c.g * c.a, c.b * c.a, c.a),
            MathF.Atan2(x.Y, x.X), XnaVector2.Zero, new XnaVector2(x.Length() / rect.width, y.Length() / rect.height),
            mirrored ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0);
    }

    /// <summary>
    /// Finds the page by reference; the index also fits _pages, which Initialize fills in the same
    /// order. Gives 0 when no page matches.
    /// </summary>
    private int PageOf(Sprite sprite)
    {
        var pages = _scene.Atlas.pages;
        for (var i = 0; i < pages.Count; i++) if (ReferenceEquals(pages[i], sprite.texture)) return i;
        return 0;
    }

    private void Screenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new XnaColor[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        var bytes = new byte[w * h * 4];
        for (int i = 0, j = 0; i < pixels.Length; i++, j += 4)
        {
            var c = pixels[i];
            // Alpha is written as 255 whatever the back buffer holds, which keeps the picture
            // opaque.
            bytes[j] = c.R; bytes[j + 1] = c.G; bytes[j + 2] = c.B; bytes[j + 3] = 255;
        }
        PngWriter.WriteOpaque(path, w, h, bytes);
    }

    private void Finish()
    {
        var frame = _runtime.GetService<RenderFrame>();
        // Timings are medians, so a few slow frames hardly move them, while bytes are a
        // whole-number mean. Quad counts come from the last runtime step.
        Result = new SpriteBenchResult(SpriteBench.Median(_ours), SpriteBench.Median(_bare), _oursBytes / _settings.Frames, _settings.Frames,
            frame.World.Count + frame.Screen.Count, _drawer?.Batches ?? 0, _scene.Atlas.pages.Count,
            SpriteBench.Median(_step), SpriteBench.Median(_drawn));
        Exit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // These stay null if Initialize never got that far. They are released before the base
            // class disposes of the graphics device they belong to.
            _drawer?.Dispose();
            _batch?.Dispose();
            _fonts?.Dispose();
            foreach (var p in _pages) p.Dispose();
        }
        base.Dispose(disposing);
    }
}
