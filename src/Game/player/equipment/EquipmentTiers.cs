namespace GloamKnights.Player.Equipment;

/// <summary>Rarity bounds shared by every kind of equipment: the stands tint tiers 1 to 5.</summary>
public static class EquipmentTiers
{
    public const int Lowest = 1, Highest = 5;
}
