using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Enemies;
using Game.Tests.SkinEditor;
using GloamKnights.Boot;
using GloamKnights.Hud;
using GloamKnights.Player;

namespace Game.Tests.Hud;

/// <summary>One art pixel is a whole number of screen pixels in the game scene, for the world and every interface
/// canvas over it, at every window shape; HUD pictures and digits are drawn at that size; the wallet's pop jumps
/// between whole scales and never rotates.</summary>
public sealed class PixelScaleTests : IDisposable
{
    private readonly GameSceneHost scenes = new();
    private HeadlessHost host => scenes.Host;

    public PixelScaleTests() => scenes.Load("Ingame", frames: 2);

    /// <summary>
    /// The resolution is restored before the host goes away, so that tests running later start from
    /// 1280 by 720 whatever the last row set.
    /// </summary>
    public void Dispose()
    {
        Display.SetResolution(1280, 720, false);
        scenes.Dispose();
    }

    /// <summary>On 16:9 and wider windows the world and the interface share one art-pixel size. On squarer windows
    /// the interface scales by the width instead (so its 1280-unit panels stay on screen) and takes the largest whole
    /// size that fits, while the world keeps its own.</summary>
    [Theory]
    [InlineData(1280, 720, 4, 4)]
    [InlineData(960, 540, 3, 3)]
    [InlineData(1024, 768, 4, 3)]
    [InlineData(1600, 900, 5, 5)]
    [InlineData(1920, 1080, 6, 6)]
    [InlineData(720, 720, 4, 2)]
    [InlineData(2560, 1440, 8, 8)]
    [InlineData(2560, 1080, 6, 6)]
    public void World_and_every_canvas_draw_an_art_pixel_at_a_whole_size(int width, int height, int worldPixels, int interfacePixels)
    {
        Display.SetResolution(width, height, false);
        host.Step();
        var camera = Camera.Main!;
        Assert.Equal(worldPixels, camera.ScreenPixelsPerUnit / camera.PixelsPerUnit, 3);
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>().Where(c => c.IsRootCanvas))
        {
            Assert.True(canvas.PixelArtUnits > 0, $"the canvas '{canvas.GameObject.Name}' is not drawn as pixel art");
            Assert.True(Math.Abs(canvas.ScaleFactor * canvas.PixelArtUnits - interfacePixels) < 1e-3,
                $"the canvas '{canvas.GameObject.Name}' draws an art pixel {canvas.ScaleFactor * canvas.PixelArtUnits} screen pixels wide, not {interfacePixels}");
            Assert.True(canvas.CanvasSize.X >= UiKit.ReferenceResolution.X - 0.5f, $"the canvas '{canvas.GameObject.Name}' is only {canvas.CanvasSize.X} units wide");
        }
    }

    [Fact]
    public void Hearts_experience_and_wallet_draw_at_one_art_pixel()
    {
        Assert.Equal(UiKit.Px, HeartsHud.PixelScale);
        // The heart is found by its sprite name, so renaming that art makes First throw before any
        // size is compared.
        var heart = GameObject.FindObjectsOfType<Image>().First(i => i.Sprite?.Name?.StartsWith("heart", StringComparison.OrdinalIgnoreCase) == true);
        var size = RectTransform.Of(heart.GameObject).SizeDelta;
        Assert.Equal(heart.Sprite!.Rect.Width * UiKit.Px, size.X, 3);
        var wallet = CoinHud_Script.Instance!;
        Assert.Equal(UiKit.TextPx, wallet.coinText!.FontScale);
        Assert.Equal(UiKit.TextPx, GameObject.FindObjectOfType<XPHud_Script>()!.XPText!.FontScale);
    }

    [Fact]
    public void The_wallet_pops_between_whole_scales_without_turning()
    {
        var wallet = CoinHud_Script.Instance!;
        var scales = new HashSet<float>();
        wallet.AddGems(1);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // Rounding keeps float noise from adding a near-duplicate scale to the set.
            scales.Add(MathF.Round(wallet.Transform.LocalScale.X, 3));
            Assert.Equal(0f, wallet.Transform.Rotation, 3);
        }
        // The subset check alone would also pass if the wallet never popped and stayed at 1, so
        // the larger scale must be seen as well.
        Assert.Contains(1.25f, scales);
        Assert.Subset(new HashSet<float> { 1f, 1.25f }, scales);
    }
}
