/*
 * Carries one pet's authored data from JSON to the player. The public fields receive the file's
 * values, the get-only properties expose them to callers and are left out of the JSON, and
 * EquipPet hands this same object to the player. Validate reports unusable values to the DataCheck
 * it is given.
 */
using System.Text.Json.Serialization;
using Engine.Rendering;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Player.Equipment;

/// <summary>A pet as authored in <c>data/equipment.json</c>. Its name is also the key of its ownership setting.</summary>
public sealed class PetBase : IValidatable
{
    [JsonRequired] public int petData;
    /// <summary>Frame in the pet menu and beside the player.</summary>
    [JsonRequired] public string icon = "";
    /// <summary>
    /// Not part of the JSON, so it is null after reading until code assigns the picture.
    /// </summary>
    [JsonIgnore] public Sprite? petIcon;
    [JsonRequired] public string petName = "";
    public string description = "";
    /// <summary>Price in gems; 0 or less is free.</summary>
    public int cost;
    /// <summary>
    /// The three bonuses are optional in the file: one left out loads as 0, which Validate accepts.
    /// </summary>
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
        // The lower bound lets -1 through as a free price.
        check.RequireRange(cost, -1, 100000, "cost");
        check.RequireRange(petData, 0, 99, "petData");
        check.RequireRange(extraDamage, 0, 999, "extraDamage");
        check.RequireRange(speedBoost, 0f, 10f, "speedBoost");
        check.RequireRange(extraHealth, 0, 20, "extraHealth");
    }
}
