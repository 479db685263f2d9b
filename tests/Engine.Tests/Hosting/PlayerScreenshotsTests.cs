/*
 * Checks how a player's screenshot gets its file name, its folder and its request. The key test
 * goes through a Runtime: WatchKey hooks the key up, StepFrame delivers the queued press, and
 * TakeRequest reads the request and clears it.
 */
using Rampart.Engine.Hosting;
using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Engine.Tests.Hosting;

public class PlayerScreenshotsTests
{
    [Fact]
    public void Pictures_are_named_after_the_moment_and_two_in_one_second_do_not_overwrite_each_other()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rampart-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var at = new DateTime(2026, 12, 25, 22, 40, 41);
            var first = PlayerScreenshots.NextPath(folder, at);
            Assert.Equal(Path.Combine(folder, "rampart-2026-12-25_22-40-41.png"), first);
            // NextPath goes by the files on disk, so the first name must exist before a second
            // call at the same moment moves on to the suffix -2.
            File.WriteAllText(first, "");
            Assert.Equal(Path.Combine(folder, "rampart-2026-12-25_22-40-41-2.png"), PlayerScreenshots.NextPath(folder, at));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_folder_is_a_rampart_folder_in_the_pictures_folder()
    {
        var folder = PlayerScreenshots.Folder();
        Assert.Equal("Rampart", Path.GetFileName(folder));
        Assert.True(Path.IsPathRooted(folder));
    }

    [Fact]
    public void The_key_is_noticed_once_per_press_even_at_three_steps_a_frame()
    {
        using var rt = new Runtime();
        var shots = PlayerScreenshots.For(rt);
        shots.WatchKey(rt);
        rt.StepsPerFrame = 3;
        // One press is seen by three steps of the same frame, yet must leave one request, and the
        // next frame must not raise it again.
        rt.Input.Queue(new InputEvent.KeyDown(PlayerScreenshots.Key));
        rt.StepFrame(0.02f);
        Assert.True(shots.TakeRequest());
        Assert.False(shots.TakeRequest());
        rt.StepFrame(0.02f);
        Assert.False(shots.TakeRequest());
    }
}
