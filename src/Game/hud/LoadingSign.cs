using Engine;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Hud;

/// <summary>
/// The sign on the scene cover that says a scene is loading: "Cargando" and a lantern whose flame flickers. It rides
/// on the cover, so it shows whenever the cover is over the screen (leaving a scene, and the opening second of the
/// next one), and it moves on real time, so it also flickers while the game is stopped.
/// </summary>
public sealed class LoadingSign : Behaviour
{
    public const string Caption = "Cargando...";
    public const string FramePrefix = "loading_lantern_";
    public const int FrameCount = 4;
    public const float SecondsPerFrame = 0.14f;
    /// <summary>Art pixels of the interface to one pixel of the lantern.</summary>
    public const int ArtPixels = 3;

    public Image? lantern;
    public UiText? caption;
    public readonly Sprite?[] frames = new Sprite?[FrameCount];

    /// <summary>The frame shown now (for tests).</summary>
    public int Frame { get; private set; } = -1;

    public override void Awake()
    {
        for (int i = 0; i < FrameCount; i++) frames[i] = UiKit.Sprite(FramePrefix + i);
    }

    public override void LateUpdate()
    {
        int frame = (int)(Time.RealtimeAsDouble / SecondsPerFrame) % FrameCount;
        if (frame == Frame || lantern is null) return;
        Frame = frame;
        lantern.Sprite = frames[frame];
    }

    /// <summary>Puts the sign in the middle of a cover.</summary>
    public static LoadingSign Build(Transform cover)
    {
        var holder = UiKit.Element("LoadingSign", cover, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200));
        var sign = holder.GameObject.AddComponent<LoadingSign>();
        var size = UiKit.ArtSize(FramePrefix + "0", ArtPixels);
        var picture = UiKit.Element("Lantern", holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 44), size);
        sign.lantern = UiKit.Picture(picture, FramePrefix + "0");
        sign.lantern.RaycastTarget = false;
        var text = UiKit.Element("Caption", holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -64), new Vector2(600, 44));
        sign.caption = UiKit.Label(text, Caption, TextSize.Small, UiKit.Bone);
        return sign;
    }
}
