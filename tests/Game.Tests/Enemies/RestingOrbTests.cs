/*
 * Drops twenty experience orbs from the registered template onto a tiled floor, lets the
 * simulation run, and checks that each body sleeps while its pickup collider touches nothing. The
 * knight starts far to the left, so he cannot disturb them. He is then moved beside the first orb,
 * which must vanish and raise his experience while the last one stays.
 */
using Engine;
using Engine.Physics;
using Game.Tests.Player;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using GloamKnights.World.Collectibles;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

/// <summary>Orbs of the real template come to rest on the floor, sleep, and keep no contacts while they wait (a long
/// wave run leaves hundreds of them); the knight still takes one by walking into it.</summary>
public sealed class RestingOrbTests : IDisposable
{
    public void Dispose() => FreshHost.CloseLast();

    [Fact]
    public void Resting_orbs_sleep_and_touch_nothing_until_the_knight_takes_one()
    {
        Log.ToConsole = false;
        var host = FreshHost.Create();
        Player_Controller? knight = null;
        var orbs = new List<XpOrb_Script>();
        host.LoadScene("orbs", _ =>
        {
            GameLayers.Name();
            // Registration has to come before the Instantiate calls below, which look the knight
            // and the orbs up among these templates.
            TemplateCatalog.RegisterAll(Runtime.Current.Templates);
            var solid = new bool[40, 1];
            for (int x = 0; x < 40; x++) solid[x, 0] = true;
            new GameObject("Floor") { Layer = GameLayers.GroundLayer }.AddComponent<TileCollider2D>().SetCells(solid, new Vector2(0, -1));
            knight = Runtime.Current.Templates.Instantiate(PlayerTemplates.PlayerTemplate, new Vector2(3, 0))!.GetComponent<Player_Controller>();
            // Close together, as a crowd drops them.
            for (int i = 0; i < 20; i++)
                orbs.Add(Runtime.Current.Templates.Instantiate(PickupTemplates.XpOrb, new Vector2(20 + i * 0.3f, 0.5f))!
                    .GetComponentInChildren<XpOrb_Script>()!);
        });
        // Long enough for the orbs to fall from y = 0.5, settle against their neighbours and fall
        // asleep.
        host.StepSeconds(4f);

        foreach (var orb in orbs)
        {
            Assert.True(orb.GetComponentInParent<Rigidbody2D>()!.IsSleeping, $"orb {orbs.IndexOf(orb)} is still awake");
            Assert.False(orb.GetComponent<Collider2D>()!.IsTouchingLayers(), $"orb {orbs.IndexOf(orb)}'s area keeps a contact while it rests");
        }

        // Counts each level as 10 points, so a level-up that resets xp still raises the total:
        // level 1 with 9 xp gives 19, level 2 with 0 gives 20.
        int xp = knight!.xp + knight.xpLevel * 10;
        knight.Transform.Position = orbs[0].Transform.Position - new Vector2(0.3f, 0);
        host.Step(5);
        Assert.False(orbs[0].GameObject.IsAlive, "the orb the knight stands in was not taken");
        Assert.True(knight.xp + knight.xpLevel * 10 > xp, "taking the orb gave no experience");
        // The last orb was dropped 19 × 0.3 = 5.7 units from the first, out of the knight's reach,
        // so a pickup must not clear the whole row.
        Assert.True(orbs[^1].GameObject.IsAlive);
    }
}
