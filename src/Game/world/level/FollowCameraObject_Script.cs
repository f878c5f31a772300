using Engine;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation;

namespace GloamKnights.World;

/// <summary>
/// The camera anchor (tagged "Follower"). It follows the player's x only; its height is taken from the player each
/// time a room is entered (<see cref="CentrarJugador"/>), so jumps do not bob the view. A boss arena pins it with
/// <see cref="LookAtOtherObject"/>; a pinned view still moves enough to keep the player <see cref="KeepInViewMargin"/>
/// inside its edges, since an arena may be wider than the screen. The camera itself looks at <see cref="ViewCentre"/>:
/// the anchor raised by <see cref="offset"/> and kept inside the room the anchor is in, so the dark outside of the map
/// never shows.
/// </summary>
public class FollowCameraObject_Script : Behaviour
{
    /// <summary>World units a pinned view keeps between the player and its left or right edge (more than the camera's
    /// easing lags behind a running player).</summary>
    public const float KeepInViewMargin = 3.5f;

    public Player_Controller? player;
    /// <summary>Pinned by a boss arena: the anchor stops following the player.</summary>
    public bool isLookingOtherObject;

    /// <summary>The camera that eases toward this anchor (may be absent in tests).</summary>
    public Camera? view;
    public Vector2 offset;

    /// <summary>The anchor's own position as the rules place it (before the room keeps the view inside).</summary>
    public Vector2 Anchor { get; private set; }

    private readonly List<Room> rooms = new();
    private bool roomsFound;

    private Func<Vector2, Vector2>? confine;

    public override void Start()
    {
        // The camera itself is kept inside the room too: it may follow the knight instead of this anchor (a
        // selector's close-up) and zoom while it eases back here.
        if (view is not null && view) view.Confine = confine ??= KeepInRoom;
        player ??= Player_Controller.Instance;
        CentrarJugador();
    }

    /// <summary>The anchor takes the player's position (both axes), leaves any parent and the camera jumps there.</summary>
    public void CentrarJugador()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, worldPositionStays: true);
        if (player is null || !player) player = Player_Controller.Instance;
        if (player is not null && player) Anchor = player.Transform.Position;
        Place();
        if (view is not null && view) view.SnapToTarget();
    }

    /// <summary>Holds the anchor at <paramref name="lookPoint"/>'s x (a boss arena); clear
    /// <see cref="isLookingOtherObject"/> to follow the player again.</summary>
    public void LookAtOtherObject(Vector2 lookPoint)
    {
        isLookingOtherObject = true;
        Anchor = new Vector2(lookPoint.X, Anchor.Y);
        Place();
    }

    public override void Update()
    {
        if (!isLookingOtherObject && player is not null && player) Anchor = new Vector2(player.Transform.Position.X, Anchor.Y);
        Place();
    }

    /// <summary>Where the camera looks: the anchor plus the offset, inside the anchor's room.</summary>
    public Vector2 ViewCentre
    {
        get
        {
            var goal = Anchor + offset;
            if (view is null || !view) return goal;
            var half = view.ViewBounds.Size * 0.5f;
            if (isLookingOtherObject && player is not null && player)
            {
                float reach = MathF.Max(0f, half.X - KeepInViewMargin), px = player.Transform.Position.X;
                goal.X = Math.Clamp(goal.X, px - reach, px + reach);
            }
            var room = RoomOf(Anchor);
            if (room is not null) goal = CameraFollower.Clamp(goal, room.Bounds, half);
            return goal;
        }
    }

    private void Place() => Transform.Position = ViewCentre;

    /// <summary>A view centred at <paramref name="centre"/>, moved as little as needed to lie inside the anchor's room.</summary>
    public Vector2 KeepInRoom(Vector2 centre)
    {
        if (view is null || !view) return centre;
        var room = RoomOf(Anchor);
        return room is null ? centre : CameraFollower.Clamp(centre, room.Bounds, view.ViewBounds.Size * 0.5f);
    }

    private Room? RoomOf(Vector2 at)
    {
        if (!roomsFound)
        {
            rooms.AddRange(GameObject.FindObjectsOfType<Room>(includeInactive: true));
            roomsFound = true;
        }
        for (int i = 0; i < rooms.Count; i++)
            if (rooms[i] && rooms[i].GameObject.ActiveInHierarchy && rooms[i].Contains(at)) return rooms[i];
        return null;
    }
}
