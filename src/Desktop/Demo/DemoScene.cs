/*
 * Builds the demonstration scene and holds the behaviours that animate it. Register hands Build to
 * the runtime's scene registry; Build then makes the camera and the shapes, nearly all through
 * ShapeRenderer, and attaches a behaviour to whatever moves or responds. The behaviours run on
 * their own from then on: they take their starting height or renderer in Start and change their
 * own object in Update. Distances are in world units, and pictures come from DemoPictures.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Desktop.Demo;

/// <summary>
/// A small scene built by code to see the drawing, the input and the options at work: a sky, a sun, a
/// ground strip, a little walker made of shapes, a spinning sail, a sign drawn nine-sliced, and a box
/// that changes colour when clicked. Start it with --demo.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // The returned ids go to each shape as its sorting layer; the order number passed beside
        // them ranks shapes within one layer, as with sky 0, sun 1 and clouds 2.
        var sky = SortingLayer.Add("Sky");
        var ground = SortingLayer.Add("Ground");
        var characters = SortingLayer.Add("Characters");

        // DemoClickBox turns the pointer into a world point through Camera.main and ignores clicks
        // when there is none.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.55f, 0.75f, 0.95f);

        // The sky covers the widest view (21:9 at 10 units high); the camera clears around it anyway.
        var skyGo = Shape("Sky", DemoPictures.Gradient(new Color(0.33f, 0.55f, 0.86f), new Color(0.86f, 0.93f, 1f)), Vector3.Zero, sky, 0);
        // A square picture is one unit each way, so the scale reads directly as its size: 24 by 10
        // units.
        skyGo.transform.localScale = new Vector3(24f, 10f, 1);

        var sun = Shape("Sun", DemoPictures.Disc(64, new Color(1f, 0.86f, 0.35f)), new Vector3(-5.5f, 3.3f, 0), sky, 1);
        sun.transform.localScale = new Vector3(1.6f, 1.6f, 1);
        sun.AddComponent<DemoDrift>().Set(new Vector2(0.15f, 0), amplitude: 0.25f, speed: 0.5f);

        for (var i = 0; i < 3; i++)
        {
            // Centres fall at x -6, -0.5 and 5, the middle one 0.7 higher. Each drifts faster than
            // the one before (0.4, 0.55, 0.7), so the spacing keeps changing.
            var cloud = Shape("Cloud " + i, DemoPictures.Disc(48, new Color(1, 1, 1, 0.9f)), new Vector3(-6 + i * 5.5f, 2.6f + (i % 2) * 0.7f, 0), sky, 2);
            cloud.transform.localScale = new Vector3(2.4f, 0.9f, 1);
            cloud.AddComponent<DemoDrift>().Set(new Vector2(0.4f + i * 0.15f, 0), amplitude: 0.1f, speed: 1f + i);
        }

        // The 64x32 picture is 1 by 0.5 units, so a scale of 4 makes it 2 units tall. Standing on
        // its bottom pivot at -5 it reaches -3, with the grass line near -3.56, just under the
        // walker's root at -3.5.
        var groundGo = Shape("Ground", DemoPictures.GroundStrip(), new Vector3(0, -5f, 0), ground, 0, pivot: new Vector2(0.5f, 0));
        groundGo.transform.localScale = new Vector3(24f, 4f, 1);

        // A windmill whose sail turns: rotation about the object's origin.
        var mill = Shape("Mill", DemoPictures.Box(new Color(0.55f, 0.38f, 0.25f)), new Vector3(5.8f, -3.45f, 0), ground, 1, pivot: new Vector2(0.5f, 0));
        mill.transform.localScale = new Vector3(0.7f, 2.6f, 1);
        // The mill's foot is at -3.45 and it is 2.6 tall, so the sail's centre at -0.85 sits on
        // its top. Move one and the other must follow.
        var sail = Shape("Sail", DemoPictures.Cross(new Color(0.95f, 0.93f, 0.85f)), new Vector3(5.8f, -0.85f, 0), ground, 2);
        sail.transform.localScale = new Vector3(2.2f, 2.2f, 1);
        // One full turn takes six seconds; the minus sign reverses the component's default
        // direction.
        sail.AddComponent<DemoSpin>().degreesPerSecond = -60f;

        BuildWalker(characters);

        // A sign stretched from a small nine-slice picture.
        var signRenderer = ShapeRenderer("Sign", DemoPictures.Panel(), new Vector3(-5.6f, -1.4f, 0), ground, 3);
        // Stretched through size, not the transform's scale, so the frame keeps its thickness: at
        // 24 pixels a unit the 8-pixel border is a third of a unit.
        signRenderer.drawMode = SpriteDrawMode.Sliced;
        signRenderer.size = new Vector2(3.6f, 1.6f);

        var box = Shape("Box", DemoPictures.Box(Color.white), new Vector3(1.8f, -2.2f, 0), characters, 5);
        box.transform.localScale = new Vector3(1.4f, 1.4f, 1);
        box.transform.localEulerAngles = new Vector3(0, 0, 12);
        box.AddComponent<DemoClickBox>();

        BuildCaption();
    }

    /// <summary>
    /// For callers that go on to scale the object or add behaviours; the sign needs the renderer
    /// itself and calls ShapeRenderer.
    /// </summary>
    private static GameObject Shape(string name, Texture texture, Vector3 position, int layer, int order, Vector2? pivot = null) =>
        ShapeRenderer(name, texture, position, layer, order, pivot).gameObject;

    /// <summary>
    /// The height follows the picture's proportions. The pivot is a fraction of the picture from
    /// its bottom-left corner, the centre when none is given.
    /// </summary>
    private static SpriteRenderer ShapeRenderer(string name, Texture texture, Vector3 position, int layer, int order, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        // One unit wide whatever the picture's size; the transform's scale sets the size in the world.
        r.sprite = new Sprite(name, texture, new PixelRect(0, 0, texture.width, texture.height), pivot ?? new Vector2(0.5f, 0.5f), texture.width, DemoPictures.BorderOf(texture));
        r.sortingLayerID = layer;
        r.sortingOrder = order;
        return r;
    }

    private static void BuildWalker(int layer)
    {
        // Only this root is moved and mirrored; the parts hang from it as children. DemoWalker
        // finds the legs by the names "Front leg" and "Back leg", so renaming them here stops the
        // stride without an error.
        var walker = new GameObject("Walker");
        walker.transform.position = new Vector3(-2, -3.5f, 0);
        walker.AddComponent<DemoWalker>();
        GameObject Part(string name, Texture t, Vector3 at, Vector3 scale, int order, Vector2? pivot = null)
        {
            var p = Shape(name, t, Vector3.Zero, layer, order, pivot);
            // Parented first, so that the position and scale set next are relative to the walker.
            p.transform.SetParent(walker.transform, false);
            p.transform.localPosition = at;
            p.transform.localScale = scale;
            return p;
        }
        var legColour = new Color(0.25f, 0.22f, 0.35f);
        // The legs pivot at their top edge, so turning them swings them from the hip. Hung at 0.55
        // and 0.6 long, they end 0.05 below the root.
        Part("Back leg", DemoPictures.Box(legColour), new Vector3(-0.15f, 0.55f, 0), new Vector3(0.18f, 0.6f, 1), 0, new Vector2(0.5f, 1));
        Part("Front leg", DemoPictures.Box(legColour), new Vector3(0.15f, 0.55f, 0), new Vector3(0.18f, 0.6f, 1), 3, new Vector2(0.5f, 1));
        Part("Body", DemoPictures.Disc(48, new Color(0.2f, 0.62f, 0.42f)), new Vector3(0, 0.95f, 0), new Vector3(0.8f, 0.95f, 1), 1);
        Part("Head", DemoPictures.Disc(48, new Color(0.98f, 0.82f, 0.66f)), new Vector3(0.05f, 1.65f, 0), new Vector3(0.62f, 0.62f, 1), 2);
        Part("Eye", DemoPictures.Disc(16, new Color(0.15f, 0.12f, 0.1f)), new Vector3(0.22f, 1.72f, 0), new Vector3(0.1f, 0.1f, 1), 4);
        Part("Hat", DemoPictures.Triangle(new Color(0.8f, 0.25f, 0.2f)), new Vector3(0.05f, 1.88f, 0), new Vector3(0.7f, 0.55f, 1), 3, new Vector2(0.5f, 0));
    }

    private static void BuildCaption()
    {
        Canvas canvas;
        Text label;
        // The caption is optional: if building the interface throws, the rest of the scene still
        // stands. DemoCaption isn't attached then either, so its key and focus logging is missing
        // too.
        try
        {
            canvas = UIBuild.Canvas("Canvas");
            var box = UIBuild.Box("Caption", canvas.transform, new Vector2(0.5f, 0.93f), Vector2.Zero, new Vector2(1800, 90));
            label = UIBuild.Label(box, "", 40, new Color(0.12f, 0.16f, 0.26f));
        }
        catch (Exception e)
        {
            Log.Warning($"The demo's caption is left out: {e.Message}");
            return;
        }
        canvas.gameObject.AddComponent<DemoCaption>()._Label = label;
    }
}

/// <summary>Shows what the run was started with, and logs the keyboard and the quit notice.</summary>
internal sealed class DemoCaption : Behaviour
{
    protected override void OnApplicationQuit() => Log.Info("The demo got the quit notice");
    protected override void OnApplicationFocus(bool hasFocus) => Log.Info(hasFocus ? "Focus gained" : "Focus lost");

    public Text? _Label;
    /// <summary>
    /// The last whole second written to the label; -1 matches no real second, so the first update
    /// fills in the text.
    /// </summary>
    private int _shown = -1;

    protected override void Update()
    {
        // What the keyboard sends, in the log: typed characters and the keys pressed.
        if (Input.inputString.Length > 0) Log.Info($"Typed '{Input.inputString}'");
        if (Input.GetKeyDown(KeyCode.Space)) Log.Info("Space pressed");
        if (Input.GetKeyUp(KeyCode.Space)) Log.Info("Space released");
        if (Input.GetKeyDown(KeyCode.Return)) Log.Info("Return pressed");
        if (Input.mouseScrollDelta.Y != 0) Log.Info($"Wheel {Input.mouseScrollDelta.Y:+0;-0}");
        if (Input.GetMouseButtonDown(1)) Log.Info("Right button pressed");
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)) Log.Info("An arrow key pressed");
        // Checked after the logging above, which therefore works without a label.
        if (_Label == null) return;
        // The text is rebuilt at most once per second, not every frame, so a resized window can
        // show its new size up to a second late. Unscaled time keeps this going when game time is
        // slowed.
        var second = (int)Time.unscaledTime;
        if (second == _shown) return;
        _shown = second;
        if (Runtime.Current is not { } rt) return;
        var dev = rt.Switches.Dev ? "on" : "off";
        _Label.text = $"Click the box · seed {rt.Random.Seed} · dev {dev} · {Screen.width}x{Screen.height}{(Screen.fullScreen ? " full screen" : "")} · F11 full screen";
    }
}

/// <summary>Walks to and fro on the ground, turning round at the ends, with a little bob and stride.</summary>
internal sealed class DemoWalker : Behaviour
{
    public float speed = 1.6f, left = -4.2f, right = 3.8f;
    /// <summary>
    /// The direction is 1 or -1 only, since it also serves as the sign of the x scale.
    /// </summary>
    private float _direction = 1f, _phase;
    private Transform? _front, _back;
    private float _baseY;

    protected override void Start()
    {
        _front = transform.Find("Front leg");
        _back = transform.Find("Back leg");
        // Kept once, so the bob is added to a fixed height instead of piling up frame after frame.
        _baseY = transform.position.Y;
    }

    protected override void Update()
    {
        var p = transform.position;
        p.X += _direction * speed * Time.deltaTime;
        // Put back on the limit before turning, so a long frame can't carry the walker past the
        // end.
        if (p.X > right) { p.X = right; _direction = -1f; }
        if (p.X < left) { p.X = left; _direction = 1f; }
        // Nine radians a second make a stride of about 0.7 seconds. The absolute sine below lifts
        // the body twice per stride, by up to 0.08 units.
        _phase += Time.deltaTime * 9f;
        p.Y = _baseY + MathF.Abs(MathF.Sin(_phase)) * 0.08f;
        transform.position = p;
        // Facing the way it walks: a negative x scale mirrors every part at once.
        var s = transform.localScale;
        // The absolute value matters: multiplying the already negative scale by -1 would flip the
        // walker every frame while it goes left.
        transform.localScale = new Vector3(MathF.Abs(s.X) * _direction, s.Y, s.Z);
        // The legs swing up to 25 degrees in opposite directions.
        var swing = MathF.Sin(_phase) * 25f;
        if (_front != null) _front.localEulerAngles = new Vector3(0, 0, swing);
        if (_back != null) _back.localEulerAngles = new Vector3(0, 0, -swing);
    }
}

/// <summary>Turns its object steadily.</summary>
internal sealed class DemoSpin : Behaviour
{
    public float degreesPerSecond = 90f;
    /// <summary>
    /// Scaled by the frame's time, so the speed doesn't depend on the frame rate.
    /// </summary>
    protected override void Update() => transform.Rotate(0, 0, degreesPerSecond * Time.deltaTime);
}

/// <summary>Drifts sideways with a gentle sway, coming back in from the left past the right edge.</summary>
internal sealed class DemoDrift : Behaviour
{
    public Vector2 velocity;
    public float amplitude, speed;
    private float _t, _baseY;

    /// <summary>
    /// The sway's speed is in radians a second: the sun's 0.5 gives one sway in about 12.6 seconds.
    /// Its amplitude is in world units, to either side of the starting height.
    /// </summary>
    public void Set(Vector2 v, float amplitude, float speed) { velocity = v; this.amplitude = amplitude; this.speed = speed; }

    /// <summary>
    /// The object must be at its intended height before Start runs; ShapeRenderer places it on
    /// creation.
    /// </summary>
    protected override void Start() => _baseY = transform.position.Y;

    protected override void Update()
    {
        _t += Time.deltaTime;
        var p = transform.position;
        p.X += velocity.X * Time.deltaTime;
        // Only the right edge wraps, so the horizontal velocity must be positive for the object to
        // come round again.
        if (p.X > 11f) p.X = -11f;
        p.Y = _baseY + MathF.Sin(_t * speed) * amplitude;
        transform.position = p;
    }
}

/// <summary>A box that takes the next colour when clicked: the click's world point tested against its bounds.</summary>
internal sealed class DemoClickBox : Behaviour
{
    /// <summary>
    /// The first entry is the starting colour; clicks step through the rest in this order.
    /// </summary>
    private static readonly Color[] s_colours =
    [
        new(0.93f, 0.36f, 0.3f), new(0.98f, 0.75f, 0.25f), new(0.35f, 0.7f, 0.4f), new(0.3f, 0.55f, 0.9f), new(0.62f, 0.4f, 0.85f),
    ];
    private int _index;
    private SpriteRenderer? _renderer;

    /// <summary>
    /// Counts hits on the box only, and unlike the colour index doesn't wrap.
    /// </summary>
    public int Clicks { get; private set; }

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer != null) _renderer.color = s_colours[0];
    }

    protected override void Update()
    {
        // True only in the frame the left button goes down, so holding it changes the colour once.
        if (_renderer == null || !Input.GetMouseButtonDown(0) || Camera.main is not { } cam) return;
        var world = cam.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0));
        if (!_renderer.bounds.Contains(new Vector2(world.X, world.Y))) return;
        Clicks++;
        // Wraps after the last of the five colours: index 4 goes back to 0.
        _index = (_index + 1) % s_colours.Length;
        _renderer.color = s_colours[_index];
        Log.Info($"The box was clicked ({Clicks}): it is now colour {_index}");
    }
}
