using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;
using GloamKnights.Foundation.Content;
using GloamKnights.Foundation;

namespace GloamKnights.Hud;

/// <summary>
/// Small builders for the interface's pieces, all drawn from the <c>ui/hud</c> sheet at one pixel scale
/// (<see cref="Px"/> canvas units per art pixel) so every panel and button has the same chunky pixels.
/// </summary>
public static class UiKit
{
    public const string Sheet = "ui/hud";
    /// <summary>Canvas units per art pixel: at the 720-high reference, 4 screen pixels, the world's scale there. Every
    /// picture and every text of the interface is drawn at whole multiples of it, and canvases round their scale so
    /// an art pixel stays whole on screen.</summary>
    public const float Px = 4f;
    /// <summary>The font scale that draws one font pixel as one art pixel.</summary>
    public const int TextPx = (int)Px;
    /// <summary>Nine-slice border of panels and buttons, art pixels.</summary>
    public const float SliceBorder = 3f;
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static readonly Color Gold = new(0xf5, 0xdc, 0x86);
    public static readonly Color White = new(0xf4, 0xee, 0xe2);
    public static readonly Color Bone = new(0xd3, 0xc8, 0xc8);
    public static readonly Color Night = new(0x21, 0x1a, 0x2e);
    public static readonly Color Outline = new(0x14, 0x0f, 0x1c);

    public static Sprite? Sprite(string name)
    {
        return ContentFolders.Sheet(Sheet)?.Get(name);
    }

    /// <summary>A screen-space canvas with its own sort order.</summary>
    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var canvas = (parent is null ? new GameObject(name) : new GameObject(name, parent)).AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 1f;
        canvas.PixelArtUnits = Px;
        canvas.SortOrder = sortOrder;
        // Squarer windows than 16:9 scale by the width instead, so a 1280-unit-wide panel stays on screen.
        canvas.GameObject.AddComponent<CanvasScaleAdjuster>().scaler = canvas;
        return canvas;
    }

    /// <summary>An empty element placed by anchor (0–1 of the parent), pivot, position and size.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = RectTransform.Of(new GameObject(name, parent));
        rt.Stretch();
        return rt;
    }

    /// <summary>A picture from the sheet; sliced sprites stretch by their border.</summary>
    public static Image Picture(RectTransform rt, string sprite, bool sliced = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Sprite(sprite);
        if (sliced)
        {
            image.Type = ImageType.Sliced;
            image.SliceBorder = new Vector4(SliceBorder);
            image.SliceScale = Px;
        }
        return image;
    }

    /// <summary>The size on the canvas of a sheet picture drawn at <paramref name="artPixels"/> art pixels per picture
    /// pixel (zero when the sheet lacks it).</summary>
    public static Vector2 ArtSize(string sprite, int artPixels = 1)
    {
        var s = Sprite(sprite);
        return s is null ? Vector2.Zero : new Vector2(s.Rect.Width, s.Rect.Height) * (Px * artPixels);
    }

    /// <summary>A button showing a sheet picture at whole art pixels over a larger, invisible hit area.</summary>
    public static Button PictureButton(RectTransform hitArea, string sprite, int artPixels = 1)
    {
        var hit = hitArea.GameObject.AddComponent<Image>();
        hit.Color = Color.Transparent; // only catches the pointer
        var look = Element("Picture", hitArea.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, ArtSize(sprite, artPixels));
        var picture = Picture(look, sprite);
        picture.RaycastTarget = false;
        var button = hitArea.GameObject.AddComponent<Button>();
        button.TargetGraphic = picture;
        return button;
    }

    /// <summary>A flat colour over the element.</summary>
    public static Image Fill(RectTransform rt, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A text of the interface at one of its sizes.</summary>
    public static UiText Label(RectTransform rt, string value, TextSize size, Color color, HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var text = rt.GameObject.AddComponent<UiText>();
        text.Value = value;
        Size(text, size);
        text.Color = color;
        text.HorizontalAlignment = align;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Sets a text's font and scale to one of the interface's sizes.</summary>
    public static void Size(UiText text, TextSize size)
    {
        bool small = size is TextSize.Small or TextSize.Heading;
        text.Font = small ? ContentFolders.SmallFont : null;
        text.FontScale = ArtPixels(size) * TextPx;
    }

    /// <summary>Art pixels per font pixel at a size.</summary>
    public static int ArtPixels(TextSize size) => size switch
    {
        TextSize.Heading => 2,
        TextSize.Display => 3,
        _ => 1,
    };

    /// <summary>A pixel button with a centred caption; clicks, Enter and the pad's south button press it.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string look, string caption, out UiText label)
    {
        var rt = Element(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        var image = Picture(rt, look, sliced: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var inner = Stretched("Label", rt.Transform);
        inner.AnchoredPosition = new Vector2(0, Px / 2);
        label = Label(inner, caption, TextSize.Small, White);
        return button;
    }

    /// <summary>Makes the interface read the game's own "UI" actions, once per scene that has menus.</summary>
    public static EventSystem EventSystem()
    {
        var existing = Engine.UI.EventSystem.Current;
        if (existing is not null) return existing;
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        return es;
    }
}

/// <summary>The interface's text sizes; each draws a font pixel as a whole number of art pixels, so letters have
/// the same chunky pixels as the world and the panels around them.</summary>
public enum TextSize
{
    /// <summary>The small font at one art pixel: running text, captions, buttons, hints.</summary>
    Small,
    /// <summary>The pixel font at one art pixel: names, counters, panel titles.</summary>
    Body,
    /// <summary>The small font at two art pixels: the titles of menus and screens.</summary>
    Heading,
    /// <summary>The pixel font at three art pixels: the game's name on the title screen.</summary>
    Display,
}
