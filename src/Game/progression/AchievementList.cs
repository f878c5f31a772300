using GloamKnights.Foundation.Content;

namespace GloamKnights.Progression;

/// <summary>
/// The achievements ("logros"), in list order (<c>data/achievements.json</c>). The game unlocks them by display
/// name; each is stored under its picture's name, so two entries must not share a picture.
/// </summary>
[DataFile(FilePath)]
public sealed class AchievementList : IValidatable
{
    public const string FilePath = "data/achievements.json";
    /// <summary>The sprite sheet of the achievement pictures.</summary>
    public const string Sheet = "sprites/ui/achievements.json";

    /// <summary>The names the game's own code unlocks (waves survived, bosses beaten); the list must have each.</summary>
    public static readonly IReadOnlyList<string> NamesUnlockedByTheGame = new[]
    {
        "10 Oleadas", "15 Oleadas", "25 Oleadas", "50 Oleadas", "100 Oleadas",
        "Derrota a Orvek", "Derrota al Jefe Bombardero", "Derrota a Grimsel", "Derrota a Tavro", "Derrota a Brulwick",
        "Derrota a Halden", "Derrota a Merrowin", "Derrota a Pelvo", "Derrota a Dorrin", "Derrota a Fenn",
    };

    public required List<AchievementEntry> Achievements { get; init; }

    public void Validate(DataCheck check)
    {
        check.ValidateEach(Achievements, "achievements");
        var pictures = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Achievements.Count; i++)
        {
            var image = Achievements[i]?.Image;
            if (string.IsNullOrEmpty(image)) continue;
            if (pictures.TryGetValue(image, out int first))
                check.Problem($"achievements[{i}].image", $"'{image}' is already the picture of achievements[{first}]; both would be stored, and unlocked, as one");
            else pictures[image] = i;
        }
        foreach (var name in NamesUnlockedByTheGame)
            check.Require(Achievements.Exists(a => a?.AchName == name), "achievements", $"has no entry '{name}', which the game unlocks");
    }

    /// <summary>The list, or null (logged, with the file and field) when the file cannot be used.</summary>
    public static AchievementList? Load(ContentProblems? problems = null) => DataFile.Load<AchievementList>(FilePath, problems);
}

/// <summary>One achievement: the name it is shown and unlocked by, a description, and its picture (a frame of
/// <see cref="AchievementList.Sheet"/>, whose name is also its stored identity).</summary>
public sealed class AchievementEntry : IValidatable
{
    public required string AchName;
    public string Description = "";
    public required string Image;

    public void Validate(DataCheck check)
    {
        if (check.RequireText(AchName, "achName"))
        {
            check.Defines("achievement", "achName", AchName);
            check.Text("achName", AchName);
        }
        check.Text("description", Description);
        if (check.RequireText(Image, "image")) check.Frame("image", AchievementList.Sheet, Image);
    }
}
