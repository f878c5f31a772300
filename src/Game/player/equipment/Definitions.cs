using System.Text.Json.Serialization;
using Engine.Rendering;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Player.Equipment;

/// <summary>Rarity bounds shared by every kind of equipment: the stands tint tiers 1 to 5.</summary>
public static class EquipmentTiers
{
    public const int Lowest = 1, Highest = 5;
}

/// <summary>A weapon as authored in <c>data/equipment.json</c>. Read-only at run time and shared by reference.</summary>
public sealed class WeaponBase : IValidatable
{
    /// <summary>Frame of the equipment sheet: on the stand, in its info panel and in the player's hand.</summary>
    [JsonRequired] public string image = "";
    [JsonIgnore] public Sprite? weaponImage;
    [JsonRequired] public string weaponName = "";
    public string description = "";
    public int cost;
    [JsonRequired] public int damage;
    [JsonRequired] public int weaponType;
    [JsonRequired] public int weaponTier;

    [JsonIgnore] public Sprite? WeaponImage => weaponImage;
    [JsonIgnore] public string WeaponName => weaponName;
    [JsonIgnore] public string Description => description;
    [JsonIgnore] public int Cost => cost;
    [JsonIgnore] public int Damage => damage;
    [JsonIgnore] public int WeaponType => weaponType;
    [JsonIgnore] public int WeaponTier => weaponTier;

    public void PickUpWeapon(Player_Controller player) => player.EquipWeapon(this);

    public void Validate(DataCheck check)
    {
        EquipmentCheck.Common(check, image, weaponName, "weaponName", description, cost, weaponTier, "weaponTier");
        check.RequireRange(damage, 1, 999, "damage");
        check.RequireRange(weaponType, 0, EquipmentCatalog.WeaponTypes - 1, "weaponType");
    }
}

/// <summary>A shield as authored in <c>data/equipment.json</c>.</summary>
public sealed class ShieldBase : IValidatable
{
    [JsonRequired] public string image = "";
    [JsonIgnore] public Sprite? shieldImage;
    [JsonRequired] public string shieldName = "";
    public string description = "";
    public int cost;
    public int durability;
    /// <summary>The shield's rarity (the field keeps the weapons' name).</summary>
    [JsonRequired] public int weaponTier;

    [JsonIgnore] public Sprite? ShieldImage => shieldImage;
    [JsonIgnore] public string ShieldName => shieldName;
    [JsonIgnore] public string Description => description;
    [JsonIgnore] public int Cost => cost;
    [JsonIgnore] public int Durability => durability;
    [JsonIgnore] public int WeaponTier => weaponTier;

    public void PickUpShield(Player_Controller player) => player.EquipShield(this);

    public void Validate(DataCheck check)
    {
        EquipmentCheck.Common(check, image, shieldName, "shieldName", description, cost, weaponTier, "weaponTier");
        check.RequireRange(durability, 1, 99, "durability");
    }
}

/// <summary>An armour as authored in <c>data/equipment.json</c>: worn over the body and shown on its stand.</summary>
public sealed class ArmorBase : IValidatable
{
    /// <summary>Frame worn over the player's body (same size and pivot as the body).</summary>
    [JsonRequired] public string image = "";
    /// <summary>Frame shown on the stand.</summary>
    [JsonRequired] public string icon = "";
    [JsonIgnore] public Sprite? armorImage;
    [JsonIgnore] public Sprite? armorIcon;
    [JsonRequired] public string armorName = "";
    public string description = "";
    public int cost;
    /// <summary>Health points added to the maximum (two make a heart).</summary>
    public int extraHearts;
    public int regenPerLevel;
    [JsonRequired] public int armorTier;

    [JsonIgnore] public Sprite? ArmorImage => armorImage;
    [JsonIgnore] public Sprite? ArmorIcon => armorIcon;
    [JsonIgnore] public string ArmorName => armorName;
    [JsonIgnore] public string Description => description;
    [JsonIgnore] public int Cost => cost;
    [JsonIgnore] public int ExtraHearts => extraHearts;
    [JsonIgnore] public int RegenPerLevel => regenPerLevel;
    [JsonIgnore] public int ArmorTier => armorTier;

    public void EquipArmor(Player_Controller player) => player.EquipArmor(this);

    public void Validate(DataCheck check)
    {
        EquipmentCheck.Common(check, image, armorName, "armorName", description, cost, armorTier, "armorTier");
        check.Frame("icon", EquipmentCatalog.SheetIndex, icon);
        check.RequireRange(extraHearts, 0, 20, "extraHearts");
        check.RequireRange(regenPerLevel, 0, 20, "regenPerLevel");
    }
}

/// <summary>A pet as authored in <c>data/equipment.json</c>. Its name is also the key of its ownership setting.</summary>
public sealed class PetBase : IValidatable
{
    [JsonRequired] public int petData;
    /// <summary>Frame in the pet menu and beside the player.</summary>
    [JsonRequired] public string icon = "";
    [JsonIgnore] public Sprite? petIcon;
    [JsonRequired] public string petName = "";
    public string description = "";
    /// <summary>Price in gems; 0 or less is free.</summary>
    public int cost;
    public int extraDamage;
    public float speedBoost;
    public int extraHealth;

    [JsonIgnore] public int PetData => petData;
    [JsonIgnore] public Sprite? PetIcon => petIcon;
    [JsonIgnore] public string PetName => petName;
    [JsonIgnore] public string Description => description;
    [JsonIgnore] public int Cost => cost;
    [JsonIgnore] public int ExtraDamage => extraDamage;
    [JsonIgnore] public float SpeedBoost => speedBoost;
    [JsonIgnore] public int ExtraHealth => extraHealth;

    public void EquipPet(Player_Controller player) => player.EquipPet(this);

    public void Validate(DataCheck check)
    {
        check.Frame("icon", EquipmentCatalog.SheetIndex, icon);
        check.RequireText(petName, "petName");
        check.Text("petName", petName);
        check.Text("description", description);
        check.RequireRange(cost, -1, 100000, "cost");
        check.RequireRange(petData, 0, 99, "petData");
        check.RequireRange(extraDamage, 0, 999, "extraDamage");
        check.RequireRange(speedBoost, 0f, 10f, "speedBoost");
        check.RequireRange(extraHealth, 0, 20, "extraHealth");
    }
}

/// <summary>The checks every equipment record shares.</summary>
internal static class EquipmentCheck
{
    public static void Common(DataCheck check, string image, string name, string nameField, string description, int cost, int tier, string tierField)
    {
        check.Frame("image", EquipmentCatalog.SheetIndex, image);
        check.RequireText(name, nameField);
        check.Text(nameField, name);
        check.Text("description", description);
        check.RequireRange(cost, 0, 100000, "cost");
        check.RequireRange(tier, EquipmentTiers.Lowest, EquipmentTiers.Highest, tierField);
    }
}
