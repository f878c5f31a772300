using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using GloamKnights.Enemies;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation;

namespace GloamKnights.World.Collectibles;

/// <summary>
/// A chest: the player standing at it may open it with the interact action; its "Open" animation then releases the
/// loot. A breakable chest ignores the player and is broken open by a hit instead (through its hittable object).
/// </summary>
public class Chest_Script : Behaviour, Interactable_Script, ITriggerListener2D
{
    public List<LootItem> lootTable = new();
    public bool isBreakable;
    public Template? LootParticle;
    public GameObject? Arrow;
    public Transform? LootPosition;
    public AudioSource? audioSource;
    public Animator? animator;
    public bool isOpen;
    public bool canOpen;

    public override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        animator ??= GetComponent<Animator>();
        ShowArrow(false);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player) || isOpen || isBreakable || Player_Controller.isSelecting) return;
        canOpen = true;
        Player_Controller.isSelecting = true;
        ShowArrow(true);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player) || isOpen || isBreakable) return;
        // Only the chest that holds the claim gives it back; one entered while another had it never took it.
        if (!canOpen) return;
        canOpen = false;
        ShowArrow(false);
        Player_Controller.isSelecting = false;
    }

    // A chest that holds the selection claim and goes away (destroyed, switched off, its scene unloaded) sends no
    // exit: it gives the claim back so the next chest can take it.
    public override void OnDisable() => ReleaseClaim();
    public override void OnDestroy() => ReleaseClaim();

    private void ReleaseClaim()
    {
        if (!canOpen || isOpen) return;
        canOpen = false;
        Player_Controller.isSelecting = false;
    }

    public void Interact(Player_Controller player)
    {
        if (isOpen || !canOpen || !Player_Controller.isSelecting) return;
        if (animator is not null && animator) animator.SetTrigger("Open");
        if (audioSource is not null && audioSource) audioSource.Play();
        isOpen = true;
        canOpen = false;
        Player_Controller.isSelecting = false;
        ShowArrow(false);
    }

    public void InteractTwo(Player_Controller player) { }
    public InteractableScriptType GetInteractTypeOne() => InteractableScriptType.Open;
    public InteractableScriptType GetInteractTypeTwo() => InteractableScriptType.None;

    /// <summary>Called by the opening animation when the lid is up.</summary>
    public void OpenChest() => DropLoot();

    public void DropLoot()
    {
        Vector2 at = LootPosition is not null ? LootPosition.Position : Transform.Position;
        if (LootParticle is not null) Instantiate(LootParticle, at, 0f);
        LootTable.Roll(lootTable, Transform.Position);
    }

    private void ShowArrow(bool visible)
    {
        if (Arrow is not null && Arrow) Arrow.SetActive(visible);
    }
}
