/*
 * Drives the log viewer through a real Runtime by queuing key events and stepping frames, then
 * reads its open state and text. Each test gets its own runtime, disposed afterwards.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class LogViewerTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public LogViewerTests() { _rt.Logger.WriteToConsole = false; }
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Press and release each get their own frame, so a second call counts as a new press and
    /// toggles the viewer again.
    /// </summary>
    private void Press(KeyCode key)
    {
        _rt.Input.Queue(new InputEvent.KeyDown(key));
        _rt.Step(1 / 60f);
        _rt.Input.Queue(new InputEvent.KeyUp(key));
        _rt.Step(1 / 60f);
    }

    [Fact]
    public void F1_opens_the_viewer_with_the_last_lines_by_level_even_while_the_game_is_paused()
    {
        var viewer = LogViewer.Install(_rt);
        _rt.Step(1 / 60f);
        Log.Info("castle built");
        Log.Warning("gold low");
        // The viewer must swap the message's opening bracket for ‹, or the text would read it as a
        // colour tag.
        Log.Error("a <color=red> tag in a message");
        _rt.Time.timeScale = 0f;
        Press(KeyCode.F1);
        Assert.True(viewer.IsOpen);
        var text = viewer.GetComponentInChildren<Text>()!.text;
        Assert.Contains("castle built", text);
        Assert.Contains("<color=#FFD36B>", text);
        Assert.Contains("‹color=red>", text);
        Press(KeyCode.F1);
        Assert.False(viewer.IsOpen);
    }

    [Fact]
    public void The_game_can_switch_the_viewer_off()
    {
        var viewer = LogViewer.Install(_rt);
        // Set after Install, so the viewer can't rely on a value read while installing.
        _rt.SetService(new LogViewerSwitch { Enabled = false });
        _rt.Step(1 / 60f);
        Press(KeyCode.F1);
        Assert.False(viewer.IsOpen);
    }
}
