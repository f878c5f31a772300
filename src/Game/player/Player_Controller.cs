using Engine;
using GloamKnights.Foundation;
using GloamKnights.Player.Equipment;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>The player character: movement, jump, roll, strike, block, health, shield, experience and equipment.</summary>
public class Player_Controller : Behaviour
{
    private static Player_Controller? instance;
    public static Player_Controller? Instance => Singleton.Live(instance);

    /// <summary>One interactable has claimed the player's attention; the others keep quiet while it is set.</summary>
    public static bool isSelecting;

    public Interactable_Script? Interactable;

    public int maxHealth = 3;
    public int extraHearts;
    public int xp;
    public int xpLevel;
    public int attackDamage = 10;
    public int maxShield = 1;
    public int currentShield;
    public int currentHealth;
    public int regenPerLevel;
    public int WeaponType;
    public float speed = 5f;
    public float initialSpeed;

    public bool isDead;
    public bool isReviving;
    public bool IsRolling;
    public bool isBlocking;
    public bool isKnockbacked;
    public bool isInvulnerable;
    public bool hasRevived;
    public bool canBlock;
    public bool isAttacking;
    public bool lockAttackDirection;
    public bool canHurt;

    public WeaponBase? actualWeapon;
    public ShieldBase? actualShield;
    public ArmorBase? actualArmor;
    public PetBase? actualPet;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins)) return;
        currentHealth = maxHealth;
        currentShield = maxShield;
        initialSpeed = speed;
    }

    public void TakeDamage(int damage, Vector2 knockbackDirection) { }
    public void BlockDamage(int EnemyDamage) { }
    public void AddXP(int XP) { }
    public void PlaySound(int index) { }
    public void MakeInvulnerable(float time) { }
    public void EquipWeapon(WeaponBase weapon) { }
    public void EquipShield(ShieldBase shield) { }
    public void EquipArmor(ArmorBase armor) { }
    public void EquipPet(PetBase pet) { }
}
