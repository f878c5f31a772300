using Engine;
using Engine.Rendering;
using Engine.UI;

namespace GloamKnights.Hud;

/// <summary>One heart of the row: its picture for the points it shows and a gentle bob out of step with the others.</summary>
public class Heart_Script : Behaviour
{
    /// <summary>The value is the health points the heart shows.</summary>
    public enum HeartStatus { Emphy = 0, Half = 1, Full = 2 }

    /// <summary>Canvas units the bob rises above the row.</summary>
    public const float BobHeight = 6f;

    public Sprite? fullHeart, halfHeart, emptyHeart;
    public Image? heartImage;
    public float animationSpeed = 1f;
    public float randomOffset;

    public override void Awake() => heartImage ??= GetComponent<Image>();

    public override void OnEnable() => randomOffset = GameRandom.Range(0f, 2f * MathF.PI);

    public void SetHeartImage(HeartStatus status)
    {
        var picture = status switch
        {
            HeartStatus.Full => fullHeart,
            HeartStatus.Half => halfHeart,
            HeartStatus.Emphy => emptyHeart,
            _ => null,
        };
        if (picture is null || heartImage is null || !heartImage) return;
        heartImage.Sprite = picture;
    }

    /// <summary>The picture shown now (tests, tools).</summary>
    public Sprite? Shown => heartImage?.Sprite;

    public override void LateUpdate()
    {
        var rt = RectTransform.Of(GameObject);
        var p = rt.AnchoredPosition;
        p.Y = (MathF.Sin((Time.TimeSinceStart + randomOffset) * animationSpeed) + 1f) * (BobHeight / 2f);
        rt.AnchoredPosition = p;
    }
}
