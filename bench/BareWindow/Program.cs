using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare window: what any MonoGame DesktopGL game costs to open, draw N frames (default 1) and close.
int frames = args.Length > 1 && args[0] == "--frames" && int.TryParse(args[1], out int n) ? n : 1;
using var game = new BareWindow(frames);
game.Run();

internal sealed class BareWindow : Game
{
    private readonly int frames;
    private int drawn;

    public BareWindow(int frames)
    {
        this.frames = frames;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (++drawn >= frames) Exit();
    }
}
