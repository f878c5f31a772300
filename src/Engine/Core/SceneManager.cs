/*
 * Forwards each call to the scene system of the current runtime: plain loads are applied at the
 * end of the frame, while async ones return an operation to poll or yield.
 */
namespace Engine;

/// <summary>Static shortcuts for scene loading.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Runtime.Current.Scenes.ActiveScene;
    public static void LoadScene(string name) => Runtime.Current.Scenes.Load(name);
    public static void LoadScene(int buildIndex) => Runtime.Current.Scenes.Load(buildIndex);
    public static SceneLoadOperation LoadSceneAsync(string name) => Runtime.Current.Scenes.LoadAsync(name);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Runtime.Current.Scenes.LoadAsync(buildIndex);
}
