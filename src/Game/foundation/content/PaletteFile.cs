using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace GloamKnights.Foundation.Content;

/// <summary>
/// The game's palette (<c>palette.json</c>): the art tools draw with it and the skin editor offers its atlas. The game
/// reads it at start like every data file, so a damaged palette is reported with its field before anyone paints.
/// </summary>
[DataFile(FilePath)]
public sealed class PaletteFile : IValidatable
{
    public const string FilePath = "palette.json";

    public string about = "";
    /// <summary>Name of the colour art outlines use.</summary>
    [JsonRequired] public string outline = "";
    [JsonRequired] public List<PaletteColor> colors = new();
    /// <summary>Colours the atlas offers besides the palette's own.</summary>
    public List<PaletteColor> atlasExtras = new();
    [JsonRequired] public PaletteAtlas atlas = new();

    public void Validate(DataCheck check)
    {
        check.Require(colors.Count > 0, "colors", "the palette has no colours");
        check.ValidateEach(colors, "colors");
        check.ValidateEach(atlasExtras, "atlasExtras");
        var names = new HashSet<string>(StringComparer.Ordinal);
        var all = colors.Select((c, i) => (c, field: $"colors[{i}]")).Concat(atlasExtras.Select((c, i) => (c, field: $"atlasExtras[{i}]")));
        foreach (var (c, field) in all)
            check.Require(names.Add(c.name), field + ".name", $"'{c.name}' is named twice");
        check.Require(colors.Any(c => c.name == outline), "outline", $"'{outline}' is not a colour of the palette");
        var atlasCheck = check.In("atlas");
        atlasCheck.Picture("image", atlas.image);
        atlasCheck.RequireRange(atlas.columns, 1, 64, "columns");
        atlasCheck.RequireRange(atlas.rows, 1, 64, "rows");
        atlasCheck.Require(atlas.colors.Count == atlas.columns * atlas.rows, "colors",
            $"holds {atlas.colors.Count} colours for a {atlas.columns} × {atlas.rows} grid");
        for (int i = 0; i < atlas.colors.Count; i++)
            atlasCheck.Require(names.Contains(atlas.colors[i]), $"colors[{i}]", $"'{atlas.colors[i]}' is not a palette or extra colour");
    }
}

public sealed class PaletteColor : IValidatable
{
    private static readonly Regex Hex = new("^#[0-9a-fA-F]{6}$", RegexOptions.CultureInvariant);

    [JsonRequired] public string name = "";
    [JsonRequired] public string hex = "";
    /// <summary>Default legend character of this colour in art files.</summary>
    [JsonPropertyName("char")] public string legend = "";
    public string ramp = "";

    public void Validate(DataCheck check)
    {
        check.RequireText(name, "name");
        check.Require(Hex.IsMatch(hex), "hex", $"'{hex}' is not a colour written #rrggbb");
        check.Require(legend.Length <= 1, "char", $"'{legend}' is more than one character");
    }
}

public sealed class PaletteAtlas
{
    [JsonRequired] public string image = "";
    [JsonRequired] public int columns;
    [JsonRequired] public int rows;
    [JsonRequired] public List<string> colors = new();
}
