using Engine.Rendering;

namespace GloamKnights.Player.Equipment;

/// <summary>A weapon as authored in the content.</summary>
public sealed class WeaponBase
{
    public Sprite? weaponImage;
    public string weaponName = "";
    public string description = "";
    public int cost;
    public int damage;
    public int weaponType;
    public int weaponTier;
}

/// <summary>A shield as authored in the content.</summary>
public sealed class ShieldBase
{
    public Sprite? shieldImage;
    public string shieldName = "";
    public string description = "";
    public int cost;
    public int durability;
    public int weaponTier;
}

/// <summary>An armour as authored in the content.</summary>
public sealed class ArmorBase
{
    public Sprite? armorImage;
    public Sprite? armorIcon;
    public string armorName = "";
    public string description = "";
    public int cost;
    public int extraHearts;
    public int regenPerLevel;
}

/// <summary>A pet as authored in the content.</summary>
public sealed class PetBase
{
    public string petName = "";
    public int extraDamage;
    public float speedBoost;
    public int extraHealth;
    public int petData;
}
