using Engine;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>One line of a loot table: what to create and the chance in percent (0 never, 100 or more always).</summary>
[Serializable]
public class LootItem
{
    public Template? item;
    public int dropChance;

    public LootItem() { }
    public LootItem(Template? item, int dropChance)
    {
        this.item = item;
        this.dropChance = dropChance;
    }
}

/// <summary>The loot roll that enemies, bosses, chests and breakables share.</summary>
public static class LootTable
{
    /// <summary>Rolls every entry on its own, in list order, and creates what came up at <paramref name="position"/>.</summary>
    public static List<GameObject> Roll(IReadOnlyList<LootItem>? table, Vector2 position)
    {
        var dropped = new List<GameObject>();
        if (table is null) return dropped;
        for (int i = 0; i < table.Count; i++)
        {
            var entry = table[i];
            if (entry is null) continue;
            // The draw happens for every entry, even an empty one, so a seed always gives the same drops.
            int draw = GameRandom.Range(0, 100);
            if (draw >= entry.dropChance) continue;
            if (entry.item is null)
            {
                Log.Warning($"A loot entry with {entry.dropChance}% has no item to drop");
                continue;
            }
            dropped.Add(EngineObject.Instantiate(entry.item, position, 0f));
        }
        return dropped;
    }
}
