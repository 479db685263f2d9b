using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis: <see cref="orthographicSize"/> is half the view's
/// height in units (5 = 10 units high), the width follows the window's aspect. Screen points are pixels
/// with the origin at the bottom left; viewport points go from (0, 0) bottom left to (1, 1) top right.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public bool orthographic = true;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public int depth;
    /// <summary>A fixed aspect (width / height); 0 follows the screen.</summary>
    public float aspectOverride;

    public int pixelWidth => Runtime.Current?.ScreenWidth ?? 1920;
    public int pixelHeight => Runtime.Current?.ScreenHeight ?? 1080;
    public float aspect => aspectOverride > 0 ? aspectOverride : pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled camera).</summary>
    public static Camera? main
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            if (rt.MainCameraCache is Camera c && c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            Camera? first = null;
            foreach (var go in rt.Scenes.AllObjects())
            {
                if (!go.activeInHierarchy) continue;
                var cam = go.GetComponent<Camera>();
                if (cam == null || !cam.enabled) continue;
                if (go.CompareTag("MainCamera")) { rt.MainCameraCache = cam; return cam; }
                first ??= cam;
            }
            return first;
        }
    }

    public float halfHeight => orthographicSize;
    public float halfWidth => orthographicSize * aspect;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = transform.position;
        return new Vector3((world.X - c.X) / (2 * halfWidth) + 0.5f, (world.Y - c.Y) / (2 * halfHeight) + 0.5f, world.Z - c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = transform.position;
        return new Vector3(c.X + (viewport.X - 0.5f) * 2 * halfWidth, c.Y + (viewport.Y - 0.5f) * 2 * halfHeight, c.Z + viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(pixelWidth == 0 ? 0 : screen.X / pixelWidth, pixelHeight == 0 ? 0 : screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the camera's plane through a screen point, looking into the scene (+z).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Ray(p, Vector3.UnitZ);
    }

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var p = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 0));
        return new Ray(p, Vector3.UnitZ);
    }

    /// <summary>The world rectangle the camera sees: (left, bottom, width, height).</summary>
    public (float x, float y, float width, float height) WorldBounds()
    {
        var c = transform.position;
        return (c.X - halfWidth, c.Y - halfHeight, 2 * halfWidth, 2 * halfHeight);
    }
}
