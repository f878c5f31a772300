/*
 * Holds the validation that weapon, shield and armour records run first, before checking the
 * fields peculiar to them.
 */
using GloamKnights.Foundation.Content;

namespace GloamKnights.Player.Equipment;

/// <summary>The checks every equipment record shares.</summary>
internal static class EquipmentCheck
{
    /// <summary>
    /// Callers pass their own field names because these differ: a shield's tier is weaponTier, an
    /// armour's armorTier.
    /// </summary>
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
