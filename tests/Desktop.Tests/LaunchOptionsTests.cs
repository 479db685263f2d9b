namespace Rampart.Desktop.Tests;

public class LaunchOptionsTests
{
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData(" 800x600 ", 800, 600)]
    [InlineData("320x180", 320, 180)]
    [InlineData("319x180", 0, 0)]
    [InlineData("16385x900", 0, 0)]
    [InlineData("1280*720", 0, 0)]
    [InlineData("-1280x720", 0, 0)]
    [InlineData("1280x", 0, 0)]
    [InlineData("99999999999x720", 0, 0)]
    public void A_window_size_is_width_x_height_within_what_a_window_can_be(string text, int width, int height)
    {
        var size = LaunchOptions.ParseSize(text);
        if (width == 0) Assert.Null(size);
        else Assert.Equal((width, height), size);
    }

    [Fact]
    public void Every_option_is_read_into_the_launch()
    {
        using var data = new TempFolder();
        var font = data.File("face.ttf");
        File.WriteAllText(font, "");
        var o = LaunchOptions.Parse(["--frames", "30", "--seed", "-4", "--data-dir", data.Path, "--screenshot", "s.png", "--at-frame", "12",
            "--windowed", "800x600", "--dev", "--font", font, "--demo"], out _, out var errors);
        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal(30, o.Frames);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(data.Path, o.DataDir);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(12, o.AtFrame);
        Assert.Equal((800, 600), o.Windowed);
        Assert.True(o.Dev);
        Assert.Equal(font, o.Font);
        Assert.True(o.Demo);
        Assert.False(o.Headless);

        // The sprite benchmark's pictures are of its last frame, however few frames it measures.
        var bench = LaunchOptions.Parse(["--bench", "sprites", "--frames", "5", "--screenshot", "s.png", "--windowed", "640x360"], out _, out errors);
        Assert.Empty(errors);
        Assert.Equal(("sprites", 5, "s.png"), (bench!.Bench, bench.Frames, bench.Screenshot));

        var plain = LaunchOptions.Parse(["--screenshot", "s.png"], out _, out _)!;
        Assert.Equal(LaunchOptions.DefaultScreenshotFrame, plain.AtFrame);
    }

    [Theory]
    [InlineData("", 3, "Easy,Medium,Hard", int.MaxValue, 1, "")]
    [InlineData("--seeds 2 --difficulty hard --chapters 1 --jobs 4 --aim Perfect", 2, "Hard", 1, 4, "perfect")]
    [InlineData("--aim both", 3, "Easy,Medium,Hard", int.MaxValue, 1, "human,perfect")]
    [InlineData("--aim human", 3, "Easy,Medium,Hard", int.MaxValue, 1, "human")]
    public void The_campaign_simulation_reads_its_options(string extra, int seeds, string roads, int chapters, int jobs, string aims)
    {
        var args = ("--simulate-campaign " + extra).Trim().Split(' ');
        var o = LaunchOptions.Parse(args, out _, out var errors);
        Assert.True(o != null, string.Join("; ", errors));
        Assert.True(o!.SimulateCampaign);
        Assert.Equal((seeds, roads, chapters, jobs), (o.Seeds, string.Join(",", o.Difficulties), o.Chapters, o.Jobs));
        Assert.Equal(aims, string.Join(",", (o.Aims ?? []).Select(a => a.Name)));
    }

    [Theory]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--at-frame 5", "give --screenshot")]
    [InlineData("--screenshot a.png --headless", "needs the window")]
    [InlineData("--windowed 1280x720 --fullscreen", "choose one")]
    [InlineData("--windowed big", "WIDTHxHEIGHT")]
    [InlineData("--input-script /no/such/script.txt", "couldn't find the file")]
    [InlineData("--font /no/such/font.ttf", "couldn't find the file")]
    [InlineData("--seed many", "--seed")]
    [InlineData("--screenshot a.png --frames 10", "after the run ends")]
    [InlineData("--screenshot a.png --at-frame 11 --frames 10", "after the run ends")]
    [InlineData("--bench pictures", "--bench knows: battle, campaign, scaling, sprites, startup")]
    [InlineData("--bench sprites --headless", "measures drawing in the window")]
    [InlineData("--bench startup --headless", "leave out --headless")]
    [InlineData("--bench scaling --window", "--window goes with --bench battle")]
    [InlineData("--bench battle --window --headless", "leave out --headless")]
    [InlineData("--bench battle --screenshot a.png", "goes with --bench sprites only")]
    [InlineData("--bench sprites --screenshot a.png --at-frame 3", "last measured frame")]
    [InlineData("--simulate-campaign --difficulty Nightmare", "Easy, Medium, Hard or all")]
    [InlineData("--seeds 3", "goes with --simulate-campaign")]
    [InlineData("--simulate-campaign --seeds 0", "--seeds")]
    [InlineData("--simulate-campaign --player 0", "one player of one road")]
    [InlineData("--simulate-campaign --simulate 1-1-01_E", "choose one")]
    [InlineData("--simulate 1-1-01_E --aim sloppy", "human, perfect or both")]
    [InlineData("--aim human", "goes with --simulate or --simulate-campaign")]
    public void Wrong_options_are_refused_with_a_reason_and_exit_code_2(string line, string reason)
    {
        var args = line.Split(' ');
        Assert.Null(LaunchOptions.Parse(args, out _, out var errors));
        Assert.Contains(errors, e => e.Contains(reason));

        var before = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try { Assert.Equal(Launcher.BadOptions, Launcher.Run(args)); }
        finally { Console.SetError(before); }
        Assert.Contains(reason, captured.ToString());
    }
}
