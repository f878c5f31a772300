using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare window: what any MonoGame DesktopGL game costs to open, draw N frames (default 1) and close. With --sprite
// it also draws one small texture through a sprite batch each frame: what the first drawn sprite costs the
// graphics driver (its shaders compiled, its texture uploaded), which any game that draws pays.
int frames = args.Length > 1 && args[0] == "--frames" && int.TryParse(args[1], out int n) ? n : 1;
using var game = new BareWindow(frames, args.Contains("--sprite"));
game.Run();

internal sealed class BareWindow : Game
{
    private readonly int frames;
    private readonly bool sprite;
    private int drawn;
    private SpriteBatch? batch;
    private Texture2D? texture;

    public BareWindow(int frames, bool sprite)
    {
        this.frames = frames;
        this.sprite = sprite;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (sprite)
        {
            if (batch is null)
            {
                batch = new SpriteBatch(GraphicsDevice);
                texture = new Texture2D(GraphicsDevice, 16, 16);
                var pixels = new Color[16 * 16];
                Array.Fill(pixels, Color.White);
                texture.SetData(pixels);
            }
            batch.Begin(samplerState: SamplerState.PointClamp);
            batch.Draw(texture, new Rectangle(32, 32, 64, 64), Color.Orange);
            batch.End();
        }
        if (++drawn >= frames) Exit();
    }
}
