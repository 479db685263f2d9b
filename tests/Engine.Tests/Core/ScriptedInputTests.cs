/*
 * Checks that a parsed input script, or events queued by hand, reach the game as mouse, touch, key
 * and text state in the right frame. Parse builds the script, the runtime plays it through its
 * Script property as frames are stepped, and Recorder writes down what Input reports in each
 * Update. Recorded entries start with the frame number, so the tests compare timing as well as
 * content.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Engine.Tests.Core;

using Input = Rampart.Engine.Input.Input;
public class ScriptedInputTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1) { ScreenWidth = 1280, ScreenHeight = 720 };
    public void Dispose() => _rt.Dispose();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            var f = Time.frameCount;
            if (Input.GetMouseButtonDown(0)) Seen.Add($"{f}:down@{Input.mousePosition.X:0},{Input.mousePosition.Y:0}");
            if (Input.GetMouseButtonUp(0)) Seen.Add($"{f}:up");
            if (Input.touchCount > 0) Seen.Add($"{f}:touch-{Input.GetTouch(0).phase}");
            if (Input.GetKeyDown(KeyCode.Escape)) Seen.Add($"{f}:esc");
            if (Input.GetKeyUp(KeyCode.Escape)) Seen.Add($"{f}:esc-up");
            if (Input.inputString.Length > 0) Seen.Add($"{f}:text={Input.inputString}");
        }
    }

    [Fact]
    public void A_script_replays_clicks_drags_keys_and_text_at_their_frames_in_screen_pixels()
    {
        // Script positions count from the top left of a 1920 by 1080 picture, game positions from
        // the bottom left of this 1280 by 720 screen. Both axes shrink to 2/3 and y is turned
        // over: 0 0 becomes 0,720. A click or key is released one frame after its press.
        var script = ScriptedInput.Parse("""
            # a click at the centre of the reference picture, then a drag
            2   click 960 540
            5   down 0 0
            6   move 1920 1080
            7   up 1920 1080
            8   key Escape
            10  text "Élan €"
            """);
        var commands = new List<string>();
        script.Command += (c, a) => commands.Add(c);
        _rt.Script = script;
        var rec = new GameObject("rec").AddComponent<Recorder>();
        _rt.Run(12);
        Assert.Equal(new[]
        {
            "2:down@640,360", "2:touch-Began", "3:up", "3:touch-Ended",
            "5:down@0,720", "5:touch-Began", "6:touch-Moved", "7:up", "7:touch-Ended",
            "8:esc", "9:esc-up", "10:text=Élan €",
        }, rec.Seen);
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_are_both_seen()
    {
        var rec = new GameObject("rec").AddComponent<Recorder>();
        // This step uses up frame 1, so the two queued events are seen in frame 2.
        _rt.Step(1 / 60f);
        _rt.Input.Queue(new InputEvent.PointerDown(new Vector2(10, 10)));
        _rt.Input.Queue(new InputEvent.PointerUp(new Vector2(10, 10)));
        _rt.Step(1 / 60f);
        Assert.Contains("2:down@10,10", rec.Seen);
        Assert.Contains("2:up", rec.Seen);
        Assert.Contains("2:touch-Ended", rec.Seen);
        Assert.Equal(2, _rt.Input.PointerEvents.Count);
    }

    [Fact]
    public void Times_in_seconds_and_host_commands()
    {
        // At 1/60 s a frame, 0.5 s falls at about frame 30 and 1 s at about frame 60; the runs
        // stop at frames 29, 31 and 61.
        var script = ScriptedInput.Parse("0.5s screenshot shot.png\n1s quit\n");
        var commands = new List<string>();
        script.Command += (c, a) => commands.Add(c + (a.Length > 0 ? " " + a[0] : ""));
        _rt.Script = script;
        _rt.Run(29);
        Assert.Empty(commands);
        _rt.Run(2);
        Assert.Equal(new[] { "screenshot shot.png" }, commands);
        _rt.Run(30);
        Assert.Equal("quit", commands[^1]);
    }

    [Theory]
    [InlineData("click", "expected WHEN ACTION")]
    [InlineData("x1 click 10 10", "neither a frame number")]
    [InlineData("3 click ten 10", "click takes X Y")]
    [InlineData("3 key NotAKey", "key name")]
    [InlineData("3 move 1", "move takes X Y")]
    public void A_bad_line_names_the_file_and_line(string line, string message)
    {
        // The header puts the bad line second, so the expected 2 also shows that comment lines are
        // counted.
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse("# header\n" + line, "demo.txt"));
        Assert.StartsWith("demo.txt:2:", e.Message);
        Assert.Contains(message, e.Message);
    }
}
