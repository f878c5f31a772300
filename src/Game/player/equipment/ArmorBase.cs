using System.Text.Json.Serialization;
using Engine.Rendering;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Player.Equipment;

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
