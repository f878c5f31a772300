/*
 * These tests take a player through DoorTeleporter_Script and check what changes around it: the
 * active room, the time scale, the pause bar, the player's claim and the camera anchor. TwoRooms
 * builds the usual setting, with the player already standing in the door's trigger, and a test
 * then calls Interact and steps the host. A transfer stops game time, runs for about three seconds
 * and then restores everything. Player_Controller.isSelecting is static and shared by all
 * interactables, so a door can be ready only while no other holds it.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Enemies;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.World;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation;

namespace Game.Tests.World;

public class DoorTests : RoomTest
{
    /// <summary>Two rooms side by side; the player stands at a door in the first that leads to a marker in the second.</summary>
    private sealed class TwoRooms
    {
        public readonly EnemyRoom Room = new();
        public GameObject From = null!, To = null!;
        public DoorTeleporter_Script Door = null!;
        public Transform Arrival = null!;
        public Menu_Manager Menu = null!;
        public FollowCameraObject_Script Anchor = null!;
        public Player_Controller Player => Room.Player;

        public TwoRooms(bool final = false)
        {
            // The rooms span x from -20 to 10 and from 12 to 20, so they don't touch, and the
            // arrival marker at x = 15 lies well inside the second.
            From = MakeRoom("from", new RectangleF(-20, 0, 30, 10));
            To = MakeRoom("to", new RectangleF(12, 0, 8, 10));
            var arrival = new GameObject("in_to", To.Transform);
            arrival.Transform.Position = new Vector2(15, 0.5f);
            Arrival = arrival.Transform;

            var door = new GameObject("Door", From.Transform);
            // The door is centred on the player, so its trigger overlaps from the start and no
            // test has to walk there.
            door.Transform.Position = Player.Transform.Position;
            var area = door.AddComponent<BoxCollider2D>();
            area.IsTrigger = true;
            area.Size = new Vector2(1.4f, 2.4f);
            Door = door.AddComponent<DoorTeleporter_Script>();
            Door.destino = arrival;
            Door.isEndOfGame = final;
            Door.nombreMundo = "Bosque Sombrío";
            Door.nombrePiso = "Piso 2";

            var anchor = new GameObject("Anchor") { Tag = GameTags.Follower };
            Anchor = anchor.AddComponent<FollowCameraObject_Script>();
            Anchor.player = Player;
            Menu = new GameObject("Menus").AddComponent<Menu_Manager>();
            // These steps let the new components start and the trigger notice the player; only
            // then is the door ready to use.
            Room.Host.Step(3);
        }

        private static GameObject MakeRoom(string name, RectangleF bounds)
        {
            var go = new GameObject(name);
            var room = go.AddComponent<Room>();
            room.RoomName = name;
            room.Bounds = bounds;
            return go;
        }

        public void StepRealSeconds(float seconds) => Room.Host.StepSeconds(seconds);
    }

    [Fact]
    public void A_door_passes_the_player_to_the_next_room_and_switches_the_rooms()
    {
        var r = new TwoRooms();
        Assert.True(r.Door.isReadyToUse);
        Assert.True(Player_Controller.isSelecting);

        r.Player.Interact();
        r.Room.Host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(r.Menu.cantPause);

        // The transfer has to finish although TimeScale is 0, so it must be timed by real seconds.
        // A wait in scaled time would never end.
        r.StepRealSeconds(3.2f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.Menu.cantPause);
        Assert.Equal(r.Arrival.Position.X, r.Player.Transform.Position.X, 2);
        Assert.True(r.To.ActiveSelf);
        Assert.False(r.From.ActiveSelf);
        Assert.False(Player_Controller.isSelecting);
        Assert.Equal(r.Arrival.Position.X, r.Anchor.Anchor.X, 3);
    }

    [Fact]
    public void A_door_used_while_an_enemy_lives_only_refuses_and_stays_ready()
    {
        var r = new TwoRooms();
        // The enemy stands inside the first room, and a follow distance of 0 keeps it from chasing
        // the player and disturbing the check.
        EnemyRoom.MakeEnemy(new Vector2(-18, 0), e => e.maxDistanceToFollow = 0f);
        r.Room.Host.Step();
        var before = (Vector2)r.Player.Transform.Position;

        r.Player.Interact();
        r.StepRealSeconds(3.5f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.True(r.Door.isReadyToUse);
        Assert.False(r.Door.IsTransferring);
        Assert.True(r.From.ActiveSelf);
        // The marker is at x = 15, so a player who began left of 5 and ends right of it would have
        // been passed through.
        Assert.False(r.Player.Transform.Position.X > 5 && before.X < 5);
    }

    [Fact]
    public void A_second_press_during_the_transfer_changes_nothing_and_the_pause_menu_stays_shut()
    {
        var r = new TwoRooms();
        r.Player.Interact();
        r.StepRealSeconds(0.5f);
        // The second press is tried both through the player and straight on the door, so the door
        // itself must ignore it even if the player's side lets it through.
        r.Player.Interact();
        r.Door.Interact(r.Player);
        r.Menu.PauseFunction();
        Assert.False(r.Menu.isMenuActive);

        r.StepRealSeconds(3.2f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(r.To.ActiveSelf);
        Assert.False(r.Door.IsTransferring);
    }

    [Fact]
    public void A_door_waits_for_another_interactable_to_give_the_claim_back()
    {
        var r = new TwoRooms();
        r.Player.Transform.Position = new Vector2(-15, 0);
        r.Room.Host.Step(3);
        Assert.False(r.Door.isReadyToUse);

        // The claim is set by hand in place of a real chest. The player left the door first, so
        // the door no longer holds the claim itself.
        Player_Controller.isSelecting = true; // a chest holds the claim
        r.Player.Transform.Position = r.Door.Transform.Position;
        r.Room.Host.Step(3);
        Assert.False(r.Door.isReadyToUse);

        Player_Controller.isSelecting = false;
        // The player never leaves the trigger here, so the door must keep looking for a free claim
        // while it is overlapped and not only on entry.
        r.Room.Host.Step(2);
        Assert.True(r.Door.isReadyToUse);
    }

    [Theory]
    [InlineData(6, 6, 2, 6)]   // full health: nothing
    [InlineData(5, 6, 2, 6)]   // one short, less than the regeneration: capped at the maximum
    [InlineData(2, 6, 2, 4)]
    [InlineData(3, 6, 0, 3)]   // no armour regeneration
    public void Health_regained_on_passing_never_goes_above_the_maximum(int current, int max, int regen, int expected)
    {
        var r = new EnemyRoom();
        r.Player.maxHealth = max;
        r.Player.currentHealth = current;
        r.Player.regenPerLevel = regen;
        // Called directly, without passing a door: 2 + 2 gives 4, while 5 + 2 = 7 is cut to the
        // maximum of 6.
        DoorTeleporter_Script.RegainHealth(r.Player);
        Assert.Equal(expected, r.Player.currentHealth);
    }

    [Fact]
    public void The_final_door_stops_the_game_and_opens_the_outro()
    {
        var r = new TwoRooms(final: true);
        bool outro = false;
        r.Room.Host.Runtime.Scenes.Register("Cutscene", _ => outro = true);
        r.Player.Interact();
        r.Room.Host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(r.Menu.cantPause);

        r.StepRealSeconds(1.3f);
        Assert.True(outro);
        Assert.Equal(GloamKnights.Dialogue.Cutscenes.CutsceneType.Outro, GloamKnights.Dialogue.Cutscenes.CutsceneCaller.cutsceneType);
        // Time must run again once the outro opens, since the time scale is global and would
        // otherwise leave the new scene frozen.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_camera_anchor_follows_the_player_across_but_not_up_until_a_room_is_entered()
    {
        var r = new TwoRooms();
        float y0 = r.Anchor.Anchor.Y;
        r.Player.Transform.Position = new Vector2(-8, 4);
        r.Room.Host.Step();
        Assert.Equal(-8f, r.Anchor.Anchor.X, 2);
        Assert.Equal(y0, r.Anchor.Anchor.Y, 3);

        // While it looks at another object the anchor ignores the player, so it stays at x = 3
        // although the player moves to -12.
        r.Anchor.LookAtOtherObject(new Vector2(3, 9));
        r.Player.Transform.Position = new Vector2(-12, 4);
        r.Room.Host.Step();
        Assert.Equal(3f, r.Anchor.Anchor.X, 3);

        // The flag has to be cleared before centring on the player. CentrarJugador then takes both
        // coordinates at once, unlike the normal following, which leaves the height alone.
        r.Anchor.isLookingOtherObject = false;
        r.Anchor.CentrarJugador();
        Assert.Equal(-12f, r.Anchor.Anchor.X, 2);
        Assert.True(r.Anchor.Anchor.Y > y0 + 3, "entering a room takes the player's height");
    }
}
