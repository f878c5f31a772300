using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture = Engine.Rendering.Texture;

namespace Bench;

/// <summary>Builds the scene both render benchmarks draw: 5,000 sprites over two textures in two sorting layers, and
/// a tile layer filling the screen.</summary>
internal static class RenderScene
{
    public const int SpriteCount = 5000;

    public static Camera Build(bool sprites, bool tiles)
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Texture hero = Solid(48, 12, Color.CornflowerBlue, "hero"), props = Solid(48, 12, Color.Orange, "props");
        if (sprites)
        {
            var rng = new Random(5);
            for (int i = 0; i < SpriteCount; i++)
            {
                var go = new GameObject("s" + i);
                go.Transform.Position = new Vector2(rng.Next(-100, 100) / 10f, rng.Next(-55, 55) / 10f);
                if (i % 5 == 0) go.Transform.Rotation = rng.Next(0, 360);
                var r = go.AddComponent<SpriteRenderer>();
                bool isHero = i % 2 == 0;
                r.Sprite = new Sprite(isHero ? hero : props, new Rectangle(12 * (i % 4), 0, 12, 12), new Vector2(0.5f, 0f));
                r.SortingLayerName = isHero ? "Default" : "Foreground";
                r.SortingOrder = i % 9;
                r.FlipX = i % 3 == 0;
            }
        }
        if (tiles)
        {
            var layer = new GameObject("tiles").AddComponent<TileLayer>();
            layer.SortingLayerName = "Background";
            var sheet = Solid(48, 12, Color.DarkSlateGray, "tiles");
            for (int i = 0; i < 4; i++) layer.TileSet.Add(new Sprite(sheet, new Rectangle(12 * i, 0, 12, 12), new Vector2(0.5f, 0.5f)));
            var ids = new int[60 * 30];
            for (int i = 0; i < ids.Length; i++) ids[i] = i % 4;
            layer.SetTilesBlock(new Rectangle(-30, -15, 60, 30), ids);
        }
        return cam;
    }

    private static Texture Solid(int w, int h, Color c, string name)
    {
        var t = new Texture(w, h, name);
        t.Fill(c);
        for (int x = 0; x < w; x += 2) t.SetPixel(x, 0, Color.White);
        t.Apply();
        return t;
    }
}

/// <summary>Counts quads without drawing: the CPU side of the world pass alone.</summary>
internal sealed class CountingSink : IQuadSink
{
    public int Quads;
    public void Draw(Texture texture, Rectangle source, Rectangle destination, Color color, SpriteEffects effects) => Quads++;
    public void DrawTransformed(Texture texture, Rectangle source, Vector2 position, Vector2 origin, Vector2 scale, float rotation, Color color, SpriteEffects effects) => Quads++;
}

/// <summary>The world pass on the CPU (pick, cull, sort, emit) for one camera, headless.</summary>
[MemoryDiagnoser]
public class RenderWorldPassBench
{
    private WorldPass pass = null!;
    private Camera cam = null!;
    private readonly CountingSink sink = new();

    [Params("sprites", "tiles", "both")]
    public string Scene { get; set; } = "both";

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost();
        cam = RenderScene.Build(Scene != "tiles", Scene != "sprites");
        pass = new WorldPass();
    }

    [Benchmark]
    public int CollectSortAndEmit()
    {
        var view = cam.View;
        pass.Collect(RenderWorld.Of(Runtime.Current), cam, view);
        pass.Submit(view, sink);
        return sink.Quads;
    }
}

/// <summary>
/// A whole drawn frame on the real GPU path (a window and OpenGL; under Xvfb that is Mesa's software GL): the
/// runtime's frame with the renderer, then presenting. Needs DISPLAY. Draw calls per frame are printed at the end.
/// Run it out of process (not with --inProcess): MonoGame opens one window per process, on the process's first thread.
/// </summary>
[MemoryDiagnoser]
public class RenderFrameBench
{
    private BenchGame game = null!;

    [Params("sprites", "tiles", "both")]
    public string Scene { get; set; } = "both";

    private sealed class BenchGame : Game
    {
        private readonly GraphicsDeviceManager graphics;
        public BenchGame()
        {
            graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 1280,
                PreferredBackBufferHeight = 720,
                SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }
        public Runtime? Runtime;
        protected override void Initialize()
        {
            base.Initialize();
            RenderDevice.Current = GraphicsDevice;
            Runtime = Engine.Hosting.EngineModules.CreateRuntime();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("RenderFrameBench needs a display (run under Xvfb)");
        game = new BenchGame();
        game.RunOneFrame();
        Screen.Set(1280, 720, new Rectangle(0, 0, 1280, 720), false);
        RenderScene.Build(Scene != "tiles", Scene != "sprites");
        Frame();
    }

    [Benchmark]
    public void DrawFrame() => Frame();

    private void Frame()
    {
        game.Runtime!.Frame(1f / 60f);
        game.GraphicsDevice.Present();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var stats = (game.Runtime!.Renderer as RenderModule)!.LastFrame;
        Console.WriteLine($"// {Scene}: {stats.DrawCalls} draw calls, {stats.Batches} batches, {stats.Quads} quads, {stats.Renderers} renderers per frame");
        RenderDevice.Current = null;
        game.Dispose();
    }
}
