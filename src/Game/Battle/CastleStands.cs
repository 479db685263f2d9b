using System.Numerics;
using Rampart.Game.Data;

namespace Rampart.Game.Battle;

/// <summary>A wall top where defenders can stand, in pixels of the castle picture (y from its top).</summary>
public readonly record struct WallStand(float Top, float Left, float Right);

/// <summary>
/// Where the hero and the wall archers stand on each castle look: the wall tops of the pictures of
/// Castle/&lt;Location&gt;/Castle_&lt;look&gt;_*, and of the first stone. The hero takes the back of the
/// first wall; the archers share the rest of it, and a second wall when the look has one.
/// </summary>
public static class CastleStands
{
    /// <summary>The castle pictures' size in pixels (440 x 620, anchored at the foot).</summary>
    public static readonly Vector2 CastlePictureSize = new(440, 620);
    public static readonly Vector2 FirstStoneSize = new(240, 200);

    private static readonly WallStand[][] s_lesname =
    [
        [new(360, 150, 410)],
        [new(310, 110, 330)],
        [new(260, 70, 370)],
        [new(360, 80, 360), new(190, 150, 290)],
        [new(340, 40, 270), new(440, 270, 440)],
    ];

    private static readonly WallStand[][] s_tours =
    [
        [new(520, 20, 440)],
        [new(420, 300, 440)],
        [new(380, 150, 420)],
        [new(340, 110, 330)],
        [new(210, 90, 350), new(490, 0, 440)],
    ];

    private static readonly WallStand[] s_firstStone = [new(110, 60, 200)];

    /// <summary>The walls of a look (index from 0; looks past the last keep it), or of the first stone.</summary>
    public static IReadOnlyList<WallStand> For(Location location, int look, bool firstStone)
    {
        if (firstStone) return s_firstStone;
        var table = location == Location.Tours ? s_tours : s_lesname;
        return table[Math.Clamp(look, 0, table.Length - 1)];
    }

    /// <summary>
    /// Six places in picture pixels (x from the left, y from the top): the hero first, then the five
    /// archers. The hero stands at the back (left) of the first wall; archers 1 to 3 share the rest of
    /// it and archers 4 and 5 go to the second wall, or to the first when there is no second.
    /// </summary>
    public static Vector2[] Places(IReadOnlyList<WallStand> walls)
    {
        var first = walls[0];
        var second = walls.Count > 1 ? walls[1] : first;
        var width = first.Right - first.Left;
        var places = new Vector2[6];
        places[0] = new Vector2(first.Left + width * 0.18f, first.Top);
        for (var i = 0; i < 3; i++) places[1 + i] = new Vector2(first.Left + width * (0.42f + 0.22f * i), first.Top);
        // On a second wall the archers keep in front of the hero, whose arrows leave from the back.
        var secondLeft = Math.Min(second.Right - 20, Math.Max(second.Left, places[0].X + 40));
        var secondWidth = second.Right - secondLeft;
        for (var i = 0; i < 2; i++)
            places[4 + i] = walls.Count > 1
                ? new Vector2(secondLeft + secondWidth * (0.3f + 0.4f * i), second.Top)
                : new Vector2(first.Left + width * (0.3f + 0.44f * i), first.Top);
        return places;
    }
}
