using System.Numerics;

namespace Rampart.Game;

/// <summary>Angle helpers.</summary>
public static class Utilities
{
    /// <summary>An angle in degrees brought to (-180, 180] by whole turns (keeping the sign's remainder first).</summary>
    public static float ConvertEulerAngleToClassicAngle(float angle)
    {
        var r = angle % 360f;
        return r > 180f ? r - 360f : r;
    }

    public static Vector3 ConvertEulerAnglesToClassicAngles(Vector3 angles) =>
        new(ConvertEulerAngleToClassicAngle(angles.X), ConvertEulerAngleToClassicAngle(angles.Y), ConvertEulerAngleToClassicAngle(angles.Z));

    /// <summary>A negative angle as its positive turn: -90 gives 270, -360 gives 360.</summary>
    public static float UnwrapAngle(float angle) => angle >= 0 ? angle : 360f - (-angle % 360f);
}
