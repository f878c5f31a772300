using Engine.Rendering;
using Engine.Tests.Text;
using Engine.Text;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

/// <summary>Draws a small pause-menu-like canvas into pixels, checks what landed where and saves the picture to the
/// test output folder (ui-menu.png) for people to look at.</summary>
public class MenuPictureTests
{
    private static readonly Color Panel = new(38, 30, 58), ButtonFace = new(86, 70, 120), Ink = new(240, 236, 214);

    [Fact]
    public void PauseMenuDrawsPanelButtonsLabelsAndFocus()
    {
        using var ui = new UiScene(640, 360);
        BitmapFont.Default = FontFiles.Font;
        var c = ui.Canvas();
        c.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        c.ReferenceResolution = new Vector2(320, 180);
        c.IntegerScale = true;                                   // 2 × at 640 × 360

        var panel = UiScene.Element("panel", c.Transform, 160, 90, 200, 150);
        panel.AddComponent<Image>().Color = Panel;
        var title = UiScene.Label(panel.Transform, "PAUSA", 200, 24);
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        title.RectTransform.AnchoredPosition = new Vector2(0, -16);
        title.HorizontalAlignment = HorizontalAlignment.Center;
        title.VerticalAlignment = VerticalAlignment.Middle;
        title.FontScale = 2;
        title.Color = Ink;
        var names = new[] { "Continuar", "Reiniciar", "Salir" };
        var buttons = new List<Button>();
        for (int i = 0; i < names.Length; i++)
        {
            var b = UiScene.Button(names[i], panel.Transform, 100, 90 - i * 30, 120, 22);
            ((Image)b.TargetGraphic!).Color = ButtonFace;
            var label = UiScene.Label(b.Transform, names[i], 120, 22);
            label.HorizontalAlignment = HorizontalAlignment.Center;
            label.VerticalAlignment = VerticalAlignment.Middle;
            label.Color = Ink;
            buttons.Add(b);
        }
        var bar = UiScene.Element("bar", panel.Transform, 100, 8, 160, 6).AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.5f;
        bar.Color = new Color(220, 80, 80);
        ui.Step();
        buttons[1].Select();
        ui.Step();

        var raster = new RasterDraw2D(640, 360, new Color(12, 10, 20));
        c.DrawOverlay(raster);
        string path = Path.Combine(AppContext.BaseDirectory, "ui-menu.png");
        ImageCodec.SavePng(raster.Target, path);

        var px = raster.Target;
        // Panel corner, button face and the focus frame around the selected button, at 2 ×.
        Assert.Equal(Panel, px.GetPixel(2 * 60 + 2, 2 * 15 + 2));
        var r = buttons[0].RectTransform.ScreenRect;
        Assert.Equal(ButtonFace, px.GetPixel((int)r.X + 1, (int)r.Y + 1));
        var sel = buttons[1].RectTransform.ScreenRect;
        Assert.Equal(buttons[1].FocusFrameColor, px.GetPixel((int)sel.X - 2, (int)sel.Center.Y));
        // The selected face is tinted warm, so it is told apart even without the frame.
        Assert.NotEqual(ButtonFace, px.GetPixel((int)sel.X + 1, (int)sel.Y + 1));
        // Label ink lands inside its button; the health bar covers half its length.
        int inked = 0;
        for (int y = (int)r.Y; y < r.Bottom; y++)
            for (int x = (int)r.X; x < r.Right; x++)
                if (px.GetPixel(x, y) == Ink) inked++;
        Assert.InRange(inked, 40 * 4, 400 * 4);
        var b0 = bar.RectTransform.ScreenRect;
        Assert.Equal(bar.Color, px.GetPixel((int)(b0.X + b0.Width * 0.25f), (int)b0.Center.Y));
        Assert.Equal(Panel, px.GetPixel((int)(b0.X + b0.Width * 0.75f), (int)b0.Center.Y));
    }
}
