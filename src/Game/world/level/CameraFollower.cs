using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>
/// Keeps the camera's view inside a room, so the dark outside of the map never shows: a room smaller than the view
/// is centred on that axis. The camera anchor (<see cref="FollowCameraObject_Script"/>) uses it.
/// </summary>
public static class CameraFollower
{
    /// <summary>Keeps a view of half size <paramref name="half"/> centred at <paramref name="centre"/> inside
    /// <paramref name="bounds"/>, centring it on each axis where the room is smaller than the view.</summary>
    public static Vector2 Clamp(Vector2 centre, RectangleF bounds, Vector2 half)
    {
        return new Vector2(Axis(centre.X, bounds.Left, bounds.Right, half.X), Axis(centre.Y, bounds.Top, bounds.Bottom, half.Y));
    }

    private static float Axis(float c, float a, float b, float half)
    {
        float min = MathF.Min(a, b), max = MathF.Max(a, b);
        if (max - min <= 2 * half) return (min + max) * 0.5f;
        return Math.Clamp(c, min + half, max - half);
    }
}
