using Engine;
using Engine.Animation;
using Engine.Rendering;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Player.Equipment;

/// <summary>The file of every weapon, shield, armour and pet the game ships with.</summary>
[DataFile(EquipmentCatalog.DataPath)]
public sealed class EquipmentFile : IValidatable
{
    public required List<WeaponBase> Weapons { get; init; }
    public required List<ShieldBase> Shields { get; init; }
    public required List<ArmorBase> Armors { get; init; }
    public required List<PetBase> Pets { get; init; }

    public void Validate(DataCheck check)
    {
        check.ValidateEach(Weapons, "weapons");
        check.ValidateEach(Shields, "shields");
        check.ValidateEach(Armors, "armors");
        check.ValidateEach(Pets, "pets");
        // A pet's name is the key of its ownership setting: two Pets of one name would share it.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Pets.Count; i++)
            if (!names.Add(Pets[i].petName)) check.Problem($"pets[{i}].petName", $"\"{Pets[i].petName}\" is already the name of another pet");
    }
}

/// <summary>
/// The equipment roster, read once per run from <c>data/equipment.json</c> with its pictures from the
/// "items/equipment" sheet. A file that cannot be used gives an empty roster (logged); the game goes on.
/// </summary>
public static class EquipmentCatalog
{
    public const string DataPath = "data/equipment.json";
    public const string Sheet = "items/equipment";
    public const string SheetIndex = "sprites/items/equipment.json";
    /// <summary>Kinds of weapon the player's animation has a strike for: 0 sword, 1 spear, 2 axe.</summary>
    public const int WeaponTypes = 3;

    // Without a runtime (a tool reading the roster) the roster is read afresh each time.
    private sealed class RunRoster { public EquipmentFile? File; }

    public static IReadOnlyList<WeaponBase> Weapons => Load().Weapons;
    public static IReadOnlyList<ShieldBase> Shields => Load().Shields;
    public static IReadOnlyList<ArmorBase> Armors => Load().Armors;
    public static IReadOnlyList<PetBase> Pets => Load().Pets;

    public static WeaponBase? Weapon(string name) => Find(Weapons, w => w.weaponName == name);
    public static ShieldBase? Shield(string name) => Find(Shields, s => s.shieldName == name);
    public static ArmorBase? Armor(string name) => Find(Armors, a => a.armorName == name);
    public static PetBase? Pet(string name) => Find(Pets, p => p.petName == name);

    private static T? Find<T>(IReadOnlyList<T> list, Func<T, bool> match) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (match(list[i])) return list[i];
        return null;
    }

    /// <summary>The roster; pictures are looked up in the current runtime's sheet cache.</summary>
    public static EquipmentFile Load()
    {
        var runtime = Runtime.HasCurrent ? Runtime.Current : null;
        var roster = runtime?.GetService<RunRoster>();
        if (roster?.File is { } known) return known;
        var file = DataFile.Load<EquipmentFile>(DataPath);
        if (file is null) Log.Error($"{DataPath} cannot be used: the game has no Weapons, Shields, armours or Pets to offer");
        var loaded = file ?? new EquipmentFile { Weapons = new(), Shields = new(), Armors = new(), Pets = new() };
        runtime?.SetService(new RunRoster { File = loaded });
        AttachPictures(loaded);
        return loaded;
    }

    private static void AttachPictures(EquipmentFile file)
    {
        if (!Runtime.HasCurrent) return;
        var sheet = ContentFolders.Sheet(Sheet);
        if (sheet is null) return;
        foreach (var w in file.Weapons) w.weaponImage = sheet.Get(w.image);
        foreach (var s in file.Shields) s.shieldImage = sheet.Get(s.image);
        foreach (var a in file.Armors) { a.armorImage = sheet.Get(a.image); a.armorIcon = sheet.Get(a.icon); }
        foreach (var p in file.Pets) p.petIcon = sheet.Get(p.icon);
    }
}
