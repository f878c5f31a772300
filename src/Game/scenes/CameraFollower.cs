using Engine;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace GloamKnights.Scenes;

/// <summary>
/// The camera's anchor (tagged "Follower"): it stays on the player, shifted by <see cref="offset"/>, but keeps the
/// camera's view inside the room the player is in, so the dark outside of the map never shows. A room smaller
/// than the view is centred. The camera eases toward this anchor.
/// </summary>
public class CameraFollower : Behaviour
{
    public const string FollowerTag = "Follower";

    public Transform? target;
    public Camera? view;
    public Vector2 offset;

    /// <summary>Held on another point (a boss arena) instead of the player.</summary>
    public bool isLookingOtherObject;
    private Vector2 otherObject;

    private readonly List<Room> rooms = new();
    private bool roomsFound;

    /// <summary>Jumps the anchor (and its camera) onto the player at once, after a teleport or a room change.</summary>
    public void Snap()
    {
        Place();
        if (view is not null && view) view.SnapToTarget();
    }

    public override void Update() => Place();

    /// <summary>Holds the camera on <paramref name="point"/> until <see cref="isLookingOtherObject"/> is cleared.</summary>
    public void LookAtOtherObject(Vector2 point)
    {
        otherObject = point;
        isLookingOtherObject = true;
    }

    private void Place()
    {
        if (isLookingOtherObject)
        {
            Transform.Position = otherObject;
            return;
        }
        if (target is null || !target.GameObject) return;
        var goal = (Vector2)target.Position + offset;
        var room = RoomOf(target.Position);
        if (room is not null && view is not null && view) goal = Clamp(goal, room.Bounds, view.ViewBounds.Size * 0.5f);
        Transform.Position = goal;
    }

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

    private Room? RoomOf(Vector2 at)
    {
        if (!roomsFound)
        {
            rooms.AddRange(GameObject.FindObjectsOfType<Room>());
            roomsFound = true;
        }
        for (int i = 0; i < rooms.Count; i++)
            if (rooms[i] && rooms[i].GameObject.ActiveInHierarchy && rooms[i].Contains(at)) return rooms[i];
        return null;
    }
}
