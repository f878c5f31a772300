namespace Engine.Physics;

/// <summary>
/// The 32 named physics layers and bit masks over them. Layer 0 is "Default"; the game names the rest at
/// start-up. A mask has bit <c>n</c> set for layer <c>n</c>.
/// </summary>
public struct LayerMask
{
    /// <summary>Number of layers.</summary>
    public const int LayerCount = 32;

    private static readonly string[] names = CreateDefaultNames();

    /// <summary>The mask's bits.</summary>
    public int Value;

    /// <summary>A mask with the given bits.</summary>
    public LayerMask(int value) { Value = value; }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when layer <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (Value & (1 << layer)) != 0;

    private static string[] CreateDefaultNames()
    {
        var n = new string[LayerCount];
        for (int i = 0; i < LayerCount; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer ("" for an unnamed or out-of-range layer).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? names[layer] : "";

    /// <summary>Names (or renames) a layer. An empty name frees it. Layer 0 stays "Default".</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 1 or >= LayerCount)
        {
            Log.Warning($"Layer {layer} cannot be renamed (layers 1-{LayerCount - 1} can)");
            return;
        }
        name ??= "";
        if (name.Length > 0)
        {
            int existing = NameToLayer(name);
            if (existing >= 0 && existing != layer)
            {
                Log.Warning($"Layer name '{name}' is already used by layer {existing}; layer {layer} keeps '{names[layer]}'");
                return;
            }
        }
        names[layer] = name;
    }

    /// <summary>A mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer < 0) { Log.Warning($"Layer mask asks for unknown layer '{n}'"); continue; }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Restores the built-in names (tests use this to start clean).</summary>
    public static void ResetNames()
    {
        var d = CreateDefaultNames();
        Array.Copy(d, names, LayerCount);
    }
}
