using System.Numerics;
using Rampart.Engine.Hosting;
using Rampart.Engine.Input;

namespace Rampart.Engine.Tests.Hosting;

public class LetterboxTests
{
    [Theory]
    // The game's shape: the whole window.
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    // A pixel off the ratio is not worth a band.
    [InlineData(1366, 768, 0, 0, 1366, 768)]
    // Narrower (4:3, 16:10): bands above and below.
    [InlineData(1024, 768, 0, 96, 1024, 576)]
    [InlineData(1920, 1200, 0, 60, 1920, 1080)]
    // Wider (21:9): bands on the sides.
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    public void A_window_of_another_shape_shows_the_game_in_the_largest_centred_16_by_9_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal((x, y, vw, vh), HostOptions.Letterbox(w, h, 16f / 9f));
    }

    [Fact]
    public void Without_a_ratio_the_game_fills_the_window()
    {
        Assert.Equal((0, 0, 1024, 768), HostOptions.Letterbox(1024, 768, 0));
    }

    [Fact]
    public void A_press_in_the_window_lands_on_the_same_place_of_the_letterboxed_game()
    {
        // A 1024x768 window (a 2x back buffer, as on a high-density screen) with the game in 0,96 1024x576.
        var (x, y, _, h) = HostOptions.Letterbox(2048, 1536, 16f / 9f);
        var pointer = new Sdl.PointerTarget(new InputState())
        {
            WindowWidth = 1024, WindowHeight = 768, PixelWidth = 2048, PixelHeight = 1536,
            ViewX = x, ViewY = y, ViewHeight = h,
        };
        // The top-left corner of the game's rectangle is its (0, top); its bottom-left is (0, 0).
        Assert.Equal(new Vector2(0, h), pointer.ToScreen(0, 96));
        Assert.Equal(new Vector2(0, 0), pointer.ToScreen(0, 96 + 576));
        Assert.Equal(new Vector2(1024, 576), pointer.ToScreen(512, 384));
    }
}
