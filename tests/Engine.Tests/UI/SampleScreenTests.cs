using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Engine.UI.Samples;

namespace Rampart.Engine.Tests.UI;

public class SampleScreenTests
{
    private static Runtime NewRuntime()
    {
        var rt = new Runtime(3);
        rt.Logger.WriteToConsole = false;
        return rt;
    }

    [FontFact]
    public void The_sample_screen_shows_every_control_and_answers_presses()
    {
        using var rt = NewRuntime();
        var canvas = UISample.Build();
        rt.Step(1 / 60f);
        var go = canvas.gameObject;
        Assert.NotEmpty(go.GetComponentsInChildren<Button>());
        Assert.NotNull(go.GetComponentInChildren<Toggle>());
        Assert.NotNull(go.GetComponentInChildren<Slider>());
        Assert.NotNull(go.GetComponentInChildren<ScrollRect>());
        Assert.Equal(2, go.GetComponentsInChildren<InputField>().Length);
        Assert.True(rt.GetService<RenderFrame>().Screen.Count > 200);
        Assert.DoesNotContain(rt.Logger.Recent(), l => l.Level == LogLevel.Error);

        // "Jouer" sits at (60, 880) with a size of 160x60 in reference pixels.
        rt.Input.Queue(new InputEvent.PointerDown(new Vector2(140, 910)));
        rt.Input.Queue(new InputEvent.PointerUp(new Vector2(140, 910)));
        rt.Step(1 / 60f);
        var clicks = go.GetComponentsInChildren<Text>().Single(t => t.name == "Clicks");
        Assert.Equal("Clics : 1", clicks.text);
    }

    [FontFact]
    public void A_steady_frame_of_the_sample_allocates_nothing()
    {
        using var rt = NewRuntime();
        UISample.Build();
        // The pointer rests over the list, so hovering and raycasts run every frame.
        rt.Input.Queue(new InputEvent.PointerMove(new Vector2(1400, 600)));
        for (var i = 0; i < 120; i++) rt.Step(1 / 60f);
        // A frame that allocates does so in every window; a one-off of the runtime's own (code compiled
        // again at a higher tier on a loaded machine) shows in one window only, so three are measured.
        var windows = new List<long>();
        for (var w = 0; w < 3 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++) rt.Step(1 / 60f);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows[^1] == 0, "bytes allocated in each window of 120 frames: " + string.Join(", ", windows));
    }
}
