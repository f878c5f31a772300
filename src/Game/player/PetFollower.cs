using Engine;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>Trails the player (pets): leaves its parent at start and eases toward the followed point.</summary>
public class PetFollower : Behaviour
{
    public Transform? player;
    public float followDistance = 2f;
    public float smoothSpeed = 0.125f;
    public Vector2 offset;
    public bool isDetached;

    public override void Start()
    {
        Transform.SetParent(null, true);
        isDetached = true;
    }

    public override void Update()
    {
        if (player is null) return;
        float k = Math.Clamp(smoothSpeed * Time.DeltaTime, 0f, 1f);
        var target = (Vector2)player.Position + offset;
        var here = (Vector2)Transform.Position;
        Transform.Position = Vector2.Lerp(here, target, k);
        // A flat picture cannot turn toward a point in the screen plane; it looks the followed object's way instead.
        var toward = (Vector2)player.Position - (Vector2)Transform.Position;
        if (MathF.Abs(toward.X) > 0.00001f)
            Transform.LocalScale = new Vector2(toward.X < 0 ? -MathF.Abs(Transform.LocalScale.X) : MathF.Abs(Transform.LocalScale.X), Transform.LocalScale.Y);
    }
}
