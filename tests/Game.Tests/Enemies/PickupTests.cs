/*
 * Checks what happens when the player touches coins, gems, orbs, food and chests, or leaves them
 * alone. Each test builds an EnemyRoom first, lays out pickups or chests in it, then moves the
 * player by writing its position and steps the host so that the triggers notice. Results are read
 * from the CoinHud_Script wallet, the stored settings, the player's fields and the counting
 * templates. Chests also share the static Player_Controller.isSelecting, which marks that one of
 * them holds the player's attention.
 */
using Engine;
using Engine.Physics;
using Engine.Storage;
using GloamKnights.World.Collectibles;
using GloamKnights.Enemies;
using GloamKnights.Hud;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

public class PickupTests : RoomTest
{
    /// <summary>A pickup as the game lays one out: a root with the trigger child carrying the component.</summary>
    private static T MakePickup<T>(Vector2 at, Action<T>? configure = null) where T : Behaviour, new()
    {
        // The component sits on the child while the root holds the position, so tests reach the
        // whole pickup through Transform.Parent. The configure callback runs after the component
        // is attached but before the host steps again.
        var root = new GameObject("Pickup") { Tag = "Coin" };
        root.Transform.Position = at;
        var child = new GameObject("Trigger", root.Transform);
        var trigger = child.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(0.5f, 0.5f);
        trigger.IsTrigger = true;
        var c = child.AddComponent<T>();
        configure?.Invoke(c);
        return c;
    }

    private static CoinHud_Script Wallet() => new GameObject("Wallet").AddComponent<CoinHud_Script>();

    [Fact]
    public void A_coin_under_the_player_is_taken_on_the_first_step_after_its_delay()
    {
        var room = new EnemyRoom(playerAt: new Vector2(0, 0));
        var wallet = Wallet();
        var coin = MakePickup<Coin_Script>(new Vector2(0, 0.3f), c => c.CoinValue = 5);
        var root = coin.Transform.Parent!.GameObject;

        // The two steps bracket the delay: at 0.45 s the coin is untouched, at 0.55 s it is gone.
        // The player overlaps it the whole time, so a coin needs no new entry once the delay is
        // over, unlike food.
        room.Host.StepSeconds(0.45f);
        Assert.True(root.IsAlive);
        Assert.Equal(0, wallet.Coins);

        room.Host.StepSeconds(0.1f);
        Assert.False(root.IsAlive);
        Assert.Equal(5, wallet.Coins);
        Assert.Equal(5, PlayerPrefs.GetInt("PlayerCoins"));
    }

    [Fact]
    public void A_gem_goes_to_the_gem_count_and_an_orb_to_experience()
    {
        var room = new EnemyRoom(playerAt: new Vector2(0, 0));
        var wallet = Wallet();
        // Both pickups lie on the same spot under the player, so one wait collects both. The
        // wallet's coin count must stay 0 although the gem is also a Coin_Script with a CoinValue.
        MakePickup<Coin_Script>(new Vector2(0, 0.3f), c => { c.isGem = true; c.CoinValue = 2; });
        MakePickup<XpOrb_Script>(new Vector2(0, 0.3f), o => o.xpValue = 3);
        room.Host.StepSeconds(0.6f);
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(2, wallet.Gems);
        Assert.Equal(3, room.Player.xp);
    }

    [Fact]
    public void Coins_and_food_expire_with_a_root_that_holds_nothing_else_and_orbs_stay()
    {
        // The player stands far from all three pickups, so whatever disappears has expired and was
        // not taken.
        var room = new EnemyRoom(playerAt: new Vector2(-10, 0));
        var coin = MakePickup<Coin_Script>(new Vector2(5, 0.3f), c => c.despawnTime = 2);
        var food = MakePickup<Healing_Object_Script>(new Vector2(6, 0.3f), f => f.despawnTime = 2);
        var orb = MakePickup<XpOrb_Script>(new Vector2(7, 0.3f));
        var coinRoot = coin.Transform.Parent!.GameObject;
        // A root that carries another part of the drop keeps it when the food expires.
        var foodRoot = food.Transform.Parent!.GameObject;
        // This extra child is what makes the food's root differ from the coin's: the food's own
        // object goes at 2 s, but the root stays because it still holds something.
        var keepsake = new GameObject("Other part", foodRoot.Transform);
        room.Host.StepSeconds(1.9f);
        Assert.True(coin.GameObject.IsAlive && food.GameObject.IsAlive);
        room.Host.StepSeconds(0.2f);
        Assert.False(coin.GameObject.IsAlive);
        Assert.False(food.GameObject.IsAlive);
        Assert.False(coinRoot.IsAlive); // an empty body left behind would stay in the room for good
        Assert.True(foodRoot.IsAlive && keepsake.IsAlive);
        // By now about 42 s have passed, far beyond the 2 s given to the coin and the food.
        room.Host.StepSeconds(40f);
        Assert.True(orb.GameObject.IsAlive);
    }

    [Fact]
    public void Food_is_eaten_only_on_a_fresh_touch_after_its_delay()
    {
        var room = new EnemyRoom(playerAt: new Vector2(0, 0));
        var player = room.Player;
        player.maxHealth = 6;
        var food = MakePickup<Healing_Object_Script>(new Vector2(0, 0.3f), f => f.healingAmount = 2);
        // This step lets the food meet the player before its delay is over, which uses up the
        // touch. Health is lowered only afterwards, so nothing done in the first step can
        // overwrite the 3.
        room.Host.Step();
        player.currentHealth = 3;
        room.Host.StepSeconds(1f);
        Assert.True(food.GameObject.IsAlive); // it was touched too early and is still under the player

        // Moving out and stepping ends the old contact; without those steps the return would not
        // count as a new entry. Back on the food, health goes from 3 to 3 + 2 = 5.
        player.Transform.Position = new Vector2(-3, 0);
        room.Host.StepSeconds(0.2f);
        player.Transform.Position = new Vector2(0, 0);
        room.Host.StepSeconds(0.2f);
        Assert.False(food.GameObject.IsAlive);
        Assert.Equal(5, player.currentHealth);
    }

    [Theory]
    // health, max, healing, extra?, bonus → health, max, xp
    [InlineData(6, 6, 2, false, 0, 6, 6, 8)]   // full: four times the healing as experience
    [InlineData(5, 6, 3, false, 0, 6, 6, 0)]   // never above the maximum
    [InlineData(2, 6, 2, false, 0, 4, 6, 0)]
    [InlineData(6, 6, 0, true, 2, 8, 8, 0)]    // extra health raises both
    public void Food_heals_turns_into_experience_or_raises_the_maximum(int health, int max, int healing, bool extra, int bonus,
        int healthAfter, int maxAfter, int xpAfter)
    {
        // The player starts outside the food and waits 0.6 s there, so the later move to the
        // origin is a fresh touch after the delay. In the second row 5 + 3 would be 8, is held at
        // 6, and the surplus gives no experience; in the first row 2 healing at full health gives
        // 4 × 2 = 8.
        var room = new EnemyRoom(playerAt: new Vector2(-3, 0));
        var player = room.Player;
        MakePickup<Healing_Object_Script>(new Vector2(0, 0.3f), f =>
        {
            f.healingAmount = healing;
            f.canGiveExtraHealth = extra;
            f.bonusHealth = bonus;
        });
        room.Host.Step();
        player.maxHealth = max;
        player.currentHealth = health;
        room.Host.StepSeconds(0.6f);
        player.Transform.Position = Vector2.Zero;
        room.Host.StepSeconds(0.1f);
        Assert.Equal(healthAfter, player.currentHealth);
        Assert.Equal(maxAfter, player.maxHealth);
        Assert.Equal(xpAfter, player.xp);
    }

    /// <summary>
    /// Builds a chest whose trigger is 1.5 wide, so it reaches 0.75 to each side of the given
    /// point. Arrow and isBreakable are filled in after the component is attached, so the host must
    /// step before a test relies on the chest's reaction to them.
    /// </summary>
    private static Chest_Script MakeChest(Vector2 at, bool breakable = false)
    {
        var go = new GameObject("Chest");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.5f, 1.5f);
        box.IsTrigger = true;
        var chest = go.AddComponent<Chest_Script>();
        chest.isBreakable = breakable;
        chest.Arrow = new GameObject("Arrow", go.Transform);
        return chest;
    }

    [Fact]
    public void The_first_chest_reached_keeps_the_claim_until_the_player_leaves_it()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-10, 0));
        var coin = room.Counting("coin");
        // The triggers span -0.75 to 0.75 and 0.45 to 1.95 in x. That makes -0.5 a place in the
        // first alone, 0.6 a place in both and 1.6 a place in the second alone.
        var first = MakeChest(new Vector2(0, 0.5f));
        var second = MakeChest(new Vector2(1.2f, 0.5f));
        first.lootTable.Add(new LootItem(coin, 100));
        room.Host.Step();
        // The arrow object is created active, so finding it inactive after one step shows that the
        // chest hides it.
        Assert.False(first.Arrow!.ActiveSelf);

        room.Player.Transform.Position = new Vector2(-0.5f, 0);
        room.Host.Step(3);
        Assert.True(first.canOpen);
        Assert.True(first.Arrow.ActiveSelf);
        room.Player.Transform.Position = new Vector2(0.6f, 0); // inside both
        room.Host.Step(3);
        Assert.False(second.canOpen);

        // Leaving the second (which never had it) leaves the first one's claim alone.
        room.Player.Transform.Position = new Vector2(-0.5f, 0);
        room.Host.Step(3);
        Assert.True(first.canOpen && Player_Controller.isSelecting);

        // Walking on from the first into the second alone: the second waits for a fresh entry.
        room.Player.Transform.Position = new Vector2(0.6f, 0);
        room.Host.Step(3);
        // Stepping to 1.6 leaves the first chest and frees the claim. The second was already
        // touched at 0.6 while the claim was taken, and staying inside it does not make it ask
        // again, so nobody holds the claim here.
        room.Player.Transform.Position = new Vector2(1.6f, 0);
        room.Host.Step(3);
        Assert.False(first.canOpen || second.canOpen || Player_Controller.isSelecting);
        room.Player.Transform.Position = new Vector2(5f, 0);
        room.Host.Step(3);
        room.Player.Transform.Position = new Vector2(-0.5f, 0);
        room.Host.Step(3);
        Assert.True(first.canOpen);

        first.Interact(room.Player);
        Assert.True(first.isOpen);
        Assert.False(first.canOpen || Player_Controller.isSelecting || first.Arrow.ActiveSelf);
        // The loot is counted after both Interact and OpenChest have run, so the pair together may
        // drop it only once.
        first.OpenChest();
        Assert.Equal(1, room.CountMade("coin"));

        // Once open it ignores the player for good.
        first.Interact(room.Player);
        // Leaving and coming back is the fresh entry that would win the claim for a closed chest;
        // an open one must not take it or drop again.
        room.Player.Transform.Position = new Vector2(-5f, 0);
        room.Host.Step(3);
        room.Player.Transform.Position = new Vector2(-0.5f, 0);
        room.Host.Step(3);
        Assert.False(first.canOpen || Player_Controller.isSelecting);
        Assert.Equal(1, room.CountMade("coin"));
    }

    [Fact]
    public void A_breakable_chest_never_reacts_to_the_player()
    {
        var room = new EnemyRoom(playerAt: new Vector2(0, 0));
        var coin = room.Counting("coin");
        var chest = MakeChest(new Vector2(0, 0.5f), breakable: true);
        chest.lootTable.Add(new LootItem(coin, 100));
        room.Host.Step(5);
        Assert.False(chest.canOpen || Player_Controller.isSelecting || chest.Arrow!.ActiveSelf);
        // The flag is forced on so that Interact cannot be refused merely because nothing is
        // selected; the breakable chest has to refuse by itself.
        Player_Controller.isSelecting = true;
        chest.Interact(room.Player);
        Assert.False(chest.isOpen);
        Assert.Equal(0, room.CountMade("coin"));
    }

    [Fact]
    public void Chest_interaction_types_are_open_and_none()
    {
        var room = new EnemyRoom();
        var chest = MakeChest(Vector2.Zero);
        Assert.Equal(InteractableScriptType.Open, chest.GetInteractTypeOne());
        Assert.Equal(InteractableScriptType.None, chest.GetInteractTypeTwo());
        // The room is wanted for being set up before the chest is made, and the discard marks the
        // variable as used.
        _ = room;
    }
}
