using System.Text.Json.Serialization;
using Engine.Rendering;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Player.Equipment;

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
