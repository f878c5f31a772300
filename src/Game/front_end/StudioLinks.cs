using System.Text.Json.Serialization;
using Engine;
using GloamKnights.Foundation.Content;

namespace GloamKnights.FrontEnd;

/// <summary>The studio's pages that the menus link to (<c>data/links.json</c>); the defaults when the file cannot
/// be used.</summary>
[DataFile(FilePath)]
public sealed class StudioLinks : IValidatable
{
    public const string FilePath = "data/links.json";

    [JsonRequired] public string SupportUrl = "https://gloamknights.example.com/soporte";
    [JsonRequired] public string WebsiteUrl = "https://gloamknights.example.com/";
    [JsonRequired] public string SoundtrackUrl = "https://gloamknights.example.com/soundtrack";
    [JsonRequired] public string AppStoreUrl = "https://gloamknights.example.com/ios";
    [JsonRequired] public string PlayStoreUrl = "https://gloamknights.example.com/android";

    /// <summary>The links of a runtime: the data file on first use (defaults when it cannot be read).</summary>
    public static StudioLinks Of(Runtime runtime)
    {
        var links = runtime.GetService<StudioLinks>();
        if (links is null)
        {
            links = DataFile.Load<StudioLinks>(FilePath) ?? new StudioLinks();
            runtime.SetService(links);
        }
        return links;
    }

    public static StudioLinks Current => Of(Runtime.Current);

    public void Validate(DataCheck check)
    {
        foreach (var (field, value) in new[]
        {
            ("supportUrl", SupportUrl), ("websiteUrl", WebsiteUrl), ("soundtrackUrl", SoundtrackUrl), ("appStoreUrl", AppStoreUrl), ("playStoreUrl", PlayStoreUrl),
        })
            check.Require(Online.OnlineSettings.IsWebAddress(value), field, "must be an http or https address");
    }
}
