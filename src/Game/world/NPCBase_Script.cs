using Engine;
using Engine.Physics;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation;

namespace GloamKnights.World;

/// <summary>
/// A talking character's talk area: while the player stands in it the character faces the player and, when no other
/// interactable holds the player's attention, claims it, shows its marker and is ready to talk.
/// </summary>
public class NPCBase_Script : Behaviour, ITriggerListener2D
{
    /// <summary>The marker shown over the character while it is ready to talk.</summary>
    public GameObject? Arrow;
    /// <summary>Read by the character's dialogue activator.</summary>
    public bool isReadyToTalk;

    public override void Start() => Arrow?.SetActive(false);

    public void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        if (!isReadyToTalk && !Player_Controller.isSelecting)
        {
            Player_Controller.isSelecting = true;
            isReadyToTalk = true;
            Arrow?.SetActive(true);
        }
        // The character turns to the player even while a chest or a door holds the claim.
        var player = other.AttachedRigidbody?.GetComponent<Player_Controller>() ?? other.GetComponent<Player_Controller>();
        if (player is null) return;
        float facing = player.Transform.Position.X > Transform.Position.X ? 1f : -1f;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector2(MathF.Abs(scale.X) * facing, scale.Y);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        Player_Controller.isSelecting = false;
        isReadyToTalk = false;
        Arrow?.SetActive(false);
    }
}
