/*
 * Loads the Ingame scene with the village room requested, opens and closes the skin or the pet
 * selector, and compares the camera's view with the room's bounds on each stepped frame. Watch
 * gathers the breaches of both phases in one list, and a single assert at the end reports them
 * with their phase and frame. The Bosses collection keeps the class from running beside other
 * tests of that collection.
 */
using Engine.Rendering;
using Game.Tests.Hud;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using GloamKnights.Progression;
using GloamKnights.World;

namespace Game.Tests.Progression;

/// <summary>The selectors' camera zoom in the village: in, and back out, the view never leaves the room.</summary>
[Collection("Bosses")]
public sealed class SelectorZoomTests : IDisposable
{
    private readonly GameSceneHost scenes = new();

    public void Dispose()
    {
        // The requested room is static and would otherwise still be set for the next scene load.
        LevelStart.RequestedRoom = null;
        scenes.Dispose();
    }

    [Theory]
    [InlineData("skins")]
    [InlineData("pets")]
    public void Zooming_in_and_out_of_a_station_keeps_the_view_inside_the_room(string which)
    {
        LevelStart.RequestedRoom = "w1_aldea";
        scenes.Load("Ingame");
        scenes.Host.StepSeconds(3f);
        var camera = Camera.Main!;
        var player = Player_Controller.Instance!;
        var room = scenes.All<Room>().Single(r => r.GameObject.ActiveInHierarchy && r.Contains(player.Transform.Position));
        Action open = which == "skins" ? Skin_Manager.Instance!.StartUI : PetManager.Instance!.StartUI;
        Action close = which == "skins" ? Skin_Manager.Instance!.CloseUI : PetManager.Instance!.CloseUI;

        var problems = new List<string>();
        void Watch(string phase, float seconds)
        {
            for (int frame = 0; frame < seconds * 60; frame++)
            {
                scenes.Host.Step();
                var view = camera.ViewBounds;
                // Y grows downward in these bounds: Top is held against the view's smallest Y and
                // Bottom against its largest.
                var b = room.Bounds;
                const float slack = 0.05f;
                if (view.Min.X < b.Left - slack || view.Max.X > b.Right + slack || view.Min.Y < b.Top - slack || view.Max.Y > b.Bottom + slack)
                    problems.Add($"{phase} frame {frame}: the view {view.Min}–{view.Max} leaves the room {b.Left},{b.Top}–{b.Right},{b.Bottom}");
            }
        }
        open();
        Watch("in", 1f);
        close();
        Watch("out", 1.5f);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(12)));
    }
}
