namespace Rampart.Game.Battle;

/// <summary>
/// Where the battle's field lies in the world, shared by the battle's behaviours and the builder that
/// places them: the castle's front and the road's band.
/// </summary>
public static class BattleField
{
    /// <summary>World x of the castle's front, where enemies stop.</summary>
    public const float CastleFrontX = -5f;

    /// <summary>World heights of the road band, where walkers walk (pixels 790 to 900 of the background).</summary>
    public const float RoadTop = 5f - 790f / 108f, RoadBottom = 5f - 900f / 108f;
}
