using Engine;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Enemies;
using GloamKnights.Bosses;
using GloamKnights.Player;
using GloamKnights.Scenes;
using Microsoft.Xna.Framework;

namespace Game.Tests.Bosses;

/// <summary>One boss arena as the game builds it (its map, the player, the HUD with the boss bar), headless.</summary>
internal sealed class BossArena : IDisposable
{
    public HeadlessHost Host { get; }
    public Player_Controller Player => Player_Controller.Instance!;
    public BossActivator_Script Activator { get; }
    public GameObject BossObject { get; }

    public BossArena(string map, int seed = 7)
    {
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        Host = new HeadlessHost(1f / 60f, seed);
        PlayerPrefs.Initialize(null);
        Host.LoadScene("BossArena", scene => IngameScene.Build(scene, "levels/" + map + ".tmj"));
        Host.Step();
        Activator = GameObject.FindObjectOfType<BossActivator_Script>()!;
        BossObject = Activator.boss!;
    }

    public BossBehaviour Boss => BossObject.GetComponent<BossBehaviour>()!;
    public Boss_Script Body => Boss.boss!;
    public BossBar_Manager Bar => BossBar_Manager.Instance!;

    /// <summary>Puts the player in the entry area and lets the boss wake.</summary>
    public void Enter()
    {
        Player.Transform.Position = Activator.Transform.Position;
        Host.StepUntil(() => Activator.isInBattle, 120);
        Host.Step();
    }

    /// <summary>Keeps the player alive, whatever the boss does.</summary>
    public void Heal()
    {
        Player.maxHealth = 100;
        Player.currentHealth = 100;
    }

    public void Dispose()
    {
        Host.Runtime.Scenes.Register("closed", _ => { });
        Host.Runtime.Scenes.LoadNow("closed");
        Host.Step();
    }
}

/// <summary>Sits next to a boss class and counts the animation events that reach it (the animation calls every
/// component of the object that has the operation).</summary>
public sealed class EventCounter : Behaviour
{
    public readonly Dictionary<string, int> Calls = new();
    private void Count(string name) => Calls[name] = Calls.TryGetValue(name, out int n) ? n + 1 : 1;
    public void SelectSide() => Count(nameof(SelectSide));
    public void ActivateDamageOnContact() => Count(nameof(ActivateDamageOnContact));
    public void DeactivateDamageOnContact() => Count(nameof(DeactivateDamageOnContact));
    public void StartMusic() => Count(nameof(StartMusic));
    public void GiveLoot() => Count(nameof(GiveLoot));
    public void PlaySound(int index) { _ = index; Count(nameof(PlaySound)); }
    public void LanzarProyectil() => Count(nameof(LanzarProyectil));
    public void SummonOcultist() => Count(nameof(SummonOcultist));
    public void SummonTNT() => Count(nameof(SummonTNT));
    public void SummonMonkey() => Count(nameof(SummonMonkey));
    public void SummonRocks() => Count(nameof(SummonRocks));
    public void SummonWickling() => Count(nameof(SummonWickling));
    public void SummonWaterBall() => Count(nameof(SummonWaterBall));
    public void SummonGuard() => Count(nameof(SummonGuard));
    public void CrearExplosion() => Count(nameof(CrearExplosion));
    public void CrearCristal() => Count(nameof(CrearCristal));
    public void Heal(int amount) { _ = amount; Count(nameof(Heal)); }
    public void PoisonDamage(int amount) { _ = amount; Count(nameof(PoisonDamage)); }
    public void Slam() => Count(nameof(Slam));
}
