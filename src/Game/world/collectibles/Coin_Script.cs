using Engine;
using Engine.Physics;
using GloamKnights.Hud;
using GloamKnights.Foundation;

namespace GloamKnights.World.Collectibles;

/// <summary>A coin or a gem: taken by touch once its delay has passed, gone after <see cref="despawnTime"/>.</summary>
public class Coin_Script : Behaviour, ITriggerListener2D
{
    public int CoinValue = 1;
    public int despawnTime = 30;
    public float delayBeforeCollecting = 0.5f;
    public bool canBeCollected;
    public Template? CoinParticle;
    public bool isGem;

    private bool collected;

    public override void Start()
    {
        StartCoroutine(Pickup.AllowCollectingAfter(delayBeforeCollecting, () => canBeCollected = true));
        Pickup.ExpireAfter(this, despawnTime);
    }

    // Tested every physics step, so a player already standing on the coin takes it as soon as it may.
    public void OnTriggerStay2D(Collider2D other)
    {
        if (collected || !canBeCollected || !other.CompareTag(GameTags.Player)) return;
        var wallet = CoinHud_Script.Instance;
        if (wallet is null)
        {
            Log.Warning($"'{Name}' was touched but there is no wallet in the scene to take it");
            return;
        }
        collected = true;
        if (isGem) wallet.AddGems(CoinValue);
        else wallet.AddCoins(CoinValue);
        if (CoinParticle is not null) Instantiate(CoinParticle, Transform.Position, Transform.Rotation);
        Pickup.TakeWhole(this);
    }
}
