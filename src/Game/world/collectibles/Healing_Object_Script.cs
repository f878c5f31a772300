using Engine;
using Engine.Physics;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Progression;
using GloamKnights.Foundation;

namespace GloamKnights.World.Collectibles;

/// <summary>
/// Food: heals, or at full health turns into experience; extra-health food raises the maximum instead. Eaten only
/// on a fresh touch, so a player already standing on it when its delay ends steps off and on again.
/// </summary>
public class Healing_Object_Script : Behaviour, ITriggerListener2D
{
    /// <summary>Food eaten at full health gives this many experience points per point it would have healed.</summary>
    public const int XpPerHealingAtFullHealth = 4;

    public int healingAmount = 1;
    public int despawnTime = 30;
    public float delayBeforeCollecting = 0.5f;
    public bool canBeCollected;
    public Template? HealParticle;
    public bool canGiveExtraHealth;
    public int bonusHealth;

    private bool eaten;

    public override void Start()
    {
        StartCoroutine(Pickup.AllowCollectingAfter(delayBeforeCollecting, () => canBeCollected = true));
        Pickup.ExpireAfter(this, despawnTime);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (eaten || !canBeCollected || !other.CompareTag(GameTags.Player)) return;
        var player = Player_Controller.Instance;
        if (player is null) return;
        eaten = true;

        QuestTracker.AddProgressToQuest(QuestData.QuestType.EatFood, 1);
        if (canGiveExtraHealth)
        {
            player.maxHealth += bonusHealth;
            player.currentHealth += bonusHealth;
        }
        else if (player.currentHealth < player.maxHealth) player.currentHealth += healingAmount;
        else player.AddXP(healingAmount * XpPerHealingAtFullHealth);

        VignetteEffect.Instance?.HealEffect();
        if (HealParticle is not null) Instantiate(HealParticle, Transform.Position, Transform.Rotation);
        Pickup.TakeWhole(this);
        player.PlaySound(Player_Controller.SoundEat);
        DrawHearts(player);

        // Healing never leaves more health than the maximum.
        if (player.currentHealth > player.maxHealth)
        {
            player.currentHealth = player.maxHealth;
            DrawHearts(player);
        }
    }

    private static void DrawHearts(Player_Controller player)
    {
        var hearts = player.heartManager;
        if (hearts is not null && hearts) hearts.DrawHearts();
    }
}
