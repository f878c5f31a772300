/*
 * Checks that the per-frame render path creates no garbage: 300 sprites and an 800-cell tile layer
 * are collected and submitted until warm, then 20 more passes must leave the thread's
 * allocated-byte counter unchanged. One pass and one sink serve both loops, because new ones would
 * allocate inside the measurement.
 */
using Engine.Hosting;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Rendering;

public class AllocationTests
{
    [Fact]
    public void The_world_pass_allocates_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.AmplitudeGain = 1f;
        var tex = new Texture(24, 12);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("s");
            go.Transform.Position = new Vector2(i % 20 - 10, i % 11 - 5);
            go.Transform.Rotation = i % 4 == 0 ? 30 : 0;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(tex, new Rectangle(i % 2 * 12, 0, 12, 12), new Vector2(0.5f, 0f));
            r.SortingOrder = i % 5;
        }
        var layer = new GameObject("tiles").AddComponent<TileLayer>();
        layer.TileSet.Add(Sprite.Create(new Texture(12, 12)));
        layer.SetTilesBlock(new Rectangle(-20, -10, 40, 20), new int[800]);

        var pass = new WorldPass();
        var sink = new Recorder();
        void Frame()
        {
            host.Step();
            var view = cam.View;
            pass.Collect(RenderWorld.Of(Runtime.Current), cam, view);
            pass.Submit(view, sink);
            sink.Quads.Clear();
        }
        for (int i = 0; i < 5; i++) Frame();
        // One quad per sprite and per cell makes at most 1100, so the list cannot grow while
        // measured; Clear keeps its capacity.
        sink.Quads.Capacity = 4096;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Advance directly instead of host.Step, so only the camera and the world pass are
        // measured.
        for (int i = 0; i < 20; i++)
        {
            var view = cam.View;
            cam.Advance(1f / 60);
            pass.Collect(RenderWorld.Of(Runtime.Current), cam, view);
            pass.Submit(view, sink);
            sink.Quads.Clear();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
