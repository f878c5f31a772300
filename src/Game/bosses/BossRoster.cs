using Engine;
using Engine.Audio;

namespace GloamKnights.Bosses;

// The ten bosses. Each class only adds the attacks its animation calls; timing, order and phases live in its graph
// (content/animations/bosses/<name>.json).

/// <summary>A hooded cult leader between two altars: casts, then calls a follower to one of them.</summary>
public class Boss_Orvek_Script : SoundingBoss
{
    public Template? ocultist;
    public Template? magic;
    public float throwForce = 6f;
    public Transform?[] ocultistSpawn = new Transform?[2];

    public override string AchievementName => "Derrota a Orvek";
    public void LanzarProyectil() => Throw(magic, throwForce);
    public void SummonOcultist() => SummonAt(ocultist, ocultistSpawn, TwoWay(1));
}

/// <summary>The bomber chief, a miner who plants a bomb at his feet and runs.</summary>
public class Boss_Dynamite_Script : BossBehaviour
{
    public Template? TNT;

    public override string AchievementName => "Derrota al Jefe Bombardero";
    public void SummonTNT()
    {
        MakeAt(TNT, BossPosition);
    }
}

/// <summary>The crystal sorcerer: shards, blasts at his staff, crystals left standing, and heals.</summary>
public class Boss_Grimsel_Script : SoundingBoss
{
    public Template? projectileTemplate;
    public Template? explotionTemplate;
    public Template? cristalTemplate;
    public Transform? weaponPoint;
    public float throwForce = 4f;

    public override string AchievementName => "Derrota a Grimsel";
    public void LanzarProyectil() => Throw(projectileTemplate, throwForce);
    public void CrearExplosion() { if (weaponPoint is not null) MakeAt(explotionTemplate, weaponPoint.Position); }
    public void CrearCristal() => MakeAt(cristalTemplate, Transform.Position);
    public void Heal(int healAmount) => HealBoss(healAmount);
}

/// <summary>The ape king: calls monkeys from the vines and shakes rocks down.</summary>
public class Boss_Tavro_Script : BossBehaviour
{
    public Template? monkey;
    public Template? rock;
    public Transform?[] monkeySpawn = new Transform?[3];

    public override string AchievementName => "Derrota a Tavro";
    public void SummonMonkey() => SummonAt(monkey, monkeySpawn, TwoWay(2));
    public void SummonRocks() => SummonAt(rock, monkeySpawn, GameRandom.Range(0, 3));
}

/// <summary>The bog candle-keeper: wicklings and falling water, and a second phase from half health.</summary>
public class Boss_Brulwick_Script : BossBehaviour
{
    public Template? wickling;
    public Template? waterBall;
    public Transform?[] wicklingSpawn = new Transform?[3];

    public override string AchievementName => "Derrota a Brulwick";
    public void SummonWickling() => SummonAt(wickling, wicklingSpawn, TwoWay(2));
    public void SummonWaterBall() => SummonAt(waterBall, wicklingSpawn, GameRandom.Range(0, 3));

    public override void Update()
    {
        DeathCheck();
        // Half health or less switches the graph to its second phase for good, even after a heal.
        if (boss is null || anim is null || !anim) return;
        if (boss.maxHealth / 2 >= boss.currentHealth && !anim.GetBool("IsHalfHP")) anim.SetBool("IsHalfHP", true);
    }
}

/// <summary>A fallen knight, a mirror of the player: guards, then bursts at his blade, and mends himself.</summary>
public class Boss_Halden_Script : SoundingBoss
{
    public Template? explotionTemplate;
    public Transform? weaponPoint;

    public override string AchievementName => "Derrota a Halden";
    public void CrearExplosion() { if (weaponPoint is not null) MakeAt(explotionTemplate, weaponPoint.Position); }
    public void Heal(int healAmount) => HealBoss(healAmount);
}

/// <summary>A queen on her dais who sends her guards down.</summary>
public class Boss_Merrowin_Script : SoundingBoss
{
    public Template? guard;
    public Transform?[] guardSpawn = new Transform?[2];

    public override string AchievementName => "Derrota a Merrowin";
    public void SummonGuard() => SummonAt(guard, guardSpawn, TwoWay(1));
}

/// <summary>A charging brute: his body is the attack; stunned against a wall, he licks his wounds.</summary>
public class Boss_Pelko_Script : SoundingBoss
{
    public override string AchievementName => "Derrota a Pelvo";
    public void Heal(int healAmount) => HealBoss(healAmount);
}

/// <summary>An alchemist who throws his brews and drinks them: one heals him, the other poisons him.</summary>
public class Boss_Dorrin_Script : SoundingBoss
{
    public Template? projectileTemplate;
    public float throwForce = 4f;

    public override string AchievementName => "Derrota a Dorrin";
    public void LanzarProyectil() => Throw(projectileTemplate, throwForce);
    public void Heal(int healAmount) => HealBoss(healAmount);

    /// <summary>A swig of the wrong brew: a hit on himself (none inside his window after a hit), and he chokes on it.</summary>
    public void PoisonDamage(int poisonDamage)
    {
        boss?.TakeDamage(poisonDamage, boss.Transform.Position);
        if (anim is not null && anim) anim.SetTrigger("Poison");
    }
}

/// <summary>A bard whose notes fly in the rhythm of his music.</summary>
public class Boss_Fennick_Script : SoundingBoss
{
    public Template? music;
    public float throwForce = 5f;

    public override string AchievementName => "Derrota a Fenn";
    public void LanzarProyectil() => Throw(music, throwForce);
}
