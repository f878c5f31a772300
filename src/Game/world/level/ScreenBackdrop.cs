using Engine;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>
/// The painted sky behind every room (the screen-space backdrop the doors change): a picture that stays with the
/// camera and is drawn behind the tiles, its bottom edge on the bottom of the view. It is painted wider and taller
/// than any view the game shows; above it the camera's clear colour continues its top row.
/// </summary>
public class ScreenBackdrop : Behaviour
{
    public const string SortingLayer = "Background";
    public const int SortingOrder = -1000;

    public Camera? view;
    public SpriteRenderer? picture;

    public override void LateUpdate()
    {
        if (view is null || !view || picture is null || !picture || picture.Sprite is null) return;
        var b = view.ViewBounds;
        var size = picture.Sprite.WorldSize;
        Transform.Position = new Vector2(b.Center.X, b.Min.Y + size.Y * picture.Sprite.Pivot.Y);
    }
}
