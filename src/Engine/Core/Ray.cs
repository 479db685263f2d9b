using System.Numerics;

namespace Rampart.Engine.Core;

/// <summary>A ray in the world (from the camera through a screen point).</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
