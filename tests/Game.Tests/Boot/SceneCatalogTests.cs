/*
 * Checks that the scene catalogue and the game's own scene list agree, and how a value from a data
 * file becomes a scene name.
 */
using GloamKnights.Boot;
using GloamKnights.Foundation;

namespace Game.Tests.Boot;

public class SceneCatalogTests
{
    [Fact]
    public void The_title_is_scene_zero_and_every_named_scene_is_in_the_catalogue()
    {
        var names = SceneCatalog.Scenes.Select(s => s.Name).ToList();
        // The catalogue has to begin with the game's scenes in the same order, because a scene may
        // be given by its number; further scenes may only follow after them.
        Assert.Equal(GameScenes.All, names.Take(GameScenes.All.Count));
        Assert.Equal(GameScenes.Title, names[0]);
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData("Ingame", "Ingame")]
    [InlineData("0", "MainMenu")]
    [InlineData("3", "SkinEditor")]
    [InlineData("4", null)]      // past the game's scenes: a development room is no place for the story to go
    [InlineData("-1", null)]
    [InlineData("Nowhere", null)]
    [InlineData("", null)]
    public void A_data_file_names_a_game_scene_by_name_or_number(string value, string? scene)
    {
        Assert.Equal(scene, GameScenes.Resolve(value));
    }
}
