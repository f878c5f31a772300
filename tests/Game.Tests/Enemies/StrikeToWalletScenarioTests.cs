using Engine;
using Engine.Physics;
using Engine.Storage;
using GloamKnights.World.Collectibles;
using GloamKnights.Enemies;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

/// <summary>One event from end to end: a strike kills an enemy, its loot drops a coin, the player takes it.</summary>
public class StrikeToWalletScenarioTests : RoomTest
{
    [Fact]
    public void A_strike_kills_an_enemy_whose_coin_the_player_takes_into_the_wallet_and_the_stored_settings()
    {
        var room = new EnemyRoom(seed: 77, playerAt: new Vector2(0, 0));
        PlayerPrefs.SetInt("PlayerCoins", 40);
        var wallet = new GameObject("Wallet").AddComponent<CoinHud_Script>();
        var coin = new Template("Coin", root =>
        {
            root.Tag = "Coin";
            var body = root.AddComponent<Rigidbody2D>();
            body.Constraints = RigidbodyConstraints2D.FreezeRotation;
            var solid = root.AddComponent<CircleCollider2D>();
            solid.Radius = 0.15f;
            solid.Offset = new Vector2(0, 0.15f);
            var pick = new GameObject("Pickup", root.Transform);
            var trigger = pick.AddComponent<CircleCollider2D>();
            trigger.Radius = 0.3f;
            trigger.IsTrigger = true;
            pick.AddComponent<Coin_Script>().CoinValue = 3;
        });
        var enemy = EnemyRoom.MakeEnemy(new Vector2(1.2f, 0), e =>
        {
            e.WeaponType = Enemy_Script.weaponType.Unarmed;
            e.minDistanceToFollow = 5; // it stands where it is
            e.lootTable.Add(new LootItem(coin, 60));
        });
        var player = room.Player;
        var sword = new GameObject("SwordPosition", player.Transform);
        sword.Transform.LocalPosition = new Vector2(0.55f, 0.5f);
        player.SwordPosition = sword.Transform;
        room.Host.StepSeconds(0.5f);
        Assert.Equal(40, wallet.Coins);

        // The strike window opens (the attack animation's event) and the blow lands on the enemy.
        player.canHurt = true;
        player.attackRange = 1f;
        room.Host.Step();
        player.canHurt = false;
        Assert.True(enemy.isDead);
        var dropped = GameObject.FindObjectsOfType<Coin_Script>();
        Assert.Single(dropped);

        // Walking onto it before its delay does nothing; standing on it afterwards takes it.
        var coinRoot = dropped[0].Transform.Parent!.GameObject;
        room.Host.Step(2);
        player.Transform.Position = coinRoot.Transform.Position;
        room.Host.StepSeconds(0.3f);
        Assert.True(coinRoot.IsAlive);
        room.Host.StepSeconds(0.3f);
        Assert.False(coinRoot.IsAlive);
        Assert.Equal(43, wallet.Coins);
        Assert.Equal(43, PlayerPrefs.GetInt("PlayerCoins"));
    }
}
