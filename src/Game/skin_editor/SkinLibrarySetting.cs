using Engine;

namespace GloamKnights.SkinEditor;

/// <summary>
/// Which library the skin files we write name for their classes. The format leaves it free and our own reader
/// ignores it, but another program reading skins with its platform's stock formatter looks the classes up in
/// exactly that library; a player sharing skins with such a program sets it to that program's library, without a
/// rebuild: <c>--skin-library NAME</c> on the command line, else the <see cref="Variable"/> environment variable,
/// else the game's own name.
/// </summary>
public static class SkinLibrarySetting
{
    public const string Variable = "GLOAMKNIGHTS_SKIN_LIBRARY";
    /// <summary>A library name is a short line; anything longer is a mistake, not a name.</summary>
    public const int MaxLength = 1024;

    /// <summary>Takes the command line's value (may be null) or the environment's; a bad value is logged and the
    /// default kept.</summary>
    public static void Configure(string? commandLine)
    {
        string? chosen = commandLine ?? Environment.GetEnvironmentVariable(Variable);
        string from = commandLine is not null ? "--skin-library" : Variable;
        if (string.IsNullOrEmpty(chosen)) { BinaryFormat.LibraryName = BinaryFormat.DefaultLibraryName; return; }
        if (!IsUsable(chosen))
        {
            Log.Warning($"Skin files: the library name from {from} is empty, too long or has control characters; writing \"{BinaryFormat.DefaultLibraryName}\"");
            BinaryFormat.LibraryName = BinaryFormat.DefaultLibraryName;
            return;
        }
        BinaryFormat.LibraryName = chosen;
        Log.Info($"Skin files name the library \"{chosen}\" (from {from})");
    }

    public static bool IsUsable(string name) =>
        name.Trim().Length > 0 && name.Length <= MaxLength && !name.Any(char.IsControl);
}
