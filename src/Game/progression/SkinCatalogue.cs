using GloamKnights.Foundation.Content;

namespace GloamKnights.Progression;

/// <summary>
/// The skins built into the game, in the selector's order (<c>data/skins.json</c>). The first is the default skin,
/// worn on a first run and whenever the stored skin name matches no skin. Each picture is a frame of a sprite sheet
/// with the size and pivot of the player's body.
/// </summary>
[DataFile(FilePath)]
public sealed class SkinCatalogue : IValidatable
{
    public const string FilePath = "data/skins.json";
    /// <summary>Where a skin's frame is looked up when its entry names no sheet.</summary>
    public const string DefaultSheet = "sprites/skins.json";
    public const int MaxPrice = 1_000_000;

    public required List<SkinEntry> Skins { get; init; }

    public void Validate(DataCheck check)
    {
        check.Require(Skins.Count > 0, "skins", "must list at least the default skin");
        check.ValidateEach(Skins, "skins");
    }

    /// <summary>The catalogue, or null (logged, with the file and field) when the file cannot be used.</summary>
    public static SkinCatalogue? Load(ContentProblems? problems = null) => DataFile.Load<SkinCatalogue>(FilePath, problems);
}

/// <summary>One built-in skin: its name (shown in the selector and its identity in the stored settings), its
/// picture and its price in coins (0 or less is free).</summary>
public sealed class SkinEntry : IValidatable
{
    public required string Name;
    public required string Sprite;
    /// <summary>The sprite sheet holding <see cref="Sprite"/>; empty means <see cref="SkinCatalogue.DefaultSheet"/>.</summary>
    public string Sheet = "";
    public int Price;

    public string SheetPath => string.IsNullOrEmpty(Sheet) ? SkinCatalogue.DefaultSheet : Sheet;

    public void Validate(DataCheck check)
    {
        if (check.RequireText(Name, "name"))
        {
            check.Defines("skin", "name", Name);
            check.Text("name", Name);
        }
        check.RequireRange(Price, 0, SkinCatalogue.MaxPrice, "price");
        if (check.RequireText(Sprite, "sprite")) check.Frame("sprite", SheetPath, Sprite);
    }
}
