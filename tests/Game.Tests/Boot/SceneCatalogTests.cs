using GloamKnights.Boot;
using GloamKnights.Foundation;

namespace Game.Tests.Boot;

public class SceneCatalogTests
{
    [Fact]
    public void The_title_is_scene_zero_and_every_named_scene_is_in_the_catalogue()
    {
        var names = SceneCatalog.Scenes.Select(s => s.Name).ToList();
        Assert.Equal(GameScenes.Title, names[0]);
        Assert.Equal(GameScenes.Ingame, names[1]);
        Assert.Contains(GameScenes.Cutscene, names);
        Assert.Contains(GameScenes.SkinEditor, names);
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
