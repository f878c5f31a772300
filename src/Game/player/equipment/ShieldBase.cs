/*
 * Carries one shield's authored data from JSON to the player: fields take the file's values,
 * properties expose them, PickUpShield equips this same object and Validate reports bad values.
 */
using System.Text.Json.Serialization;
using Engine.Rendering;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Player.Equipment;

/// <summary>A shield as authored in <c>data/equipment.json</c>.</summary>
public sealed class ShieldBase : IValidatable
{
    [JsonRequired] public string image = "";
    [JsonIgnore] public Sprite? shieldImage;
    [JsonRequired] public string shieldName = "";
    public string description = "";
    public int cost;
    /// <summary>
    /// Optional to the JSON reader but not to Validate: left out, it loads as 0, below the minimum
    /// of 1, and is reported.
    /// </summary>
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
        // Covers the fields shields share with weapons, so only durability is checked here.
        EquipmentCheck.Common(check, image, shieldName, "shieldName", description, cost, weaponTier, "weaponTier");
        check.RequireRange(durability, 1, 99, "durability");
    }
}
