using Engine;
using GloamKnights.Foundation;

namespace GloamKnights.Ads;

/// <summary>
/// The opening loading screen's run-long flags. The screen itself (its bar and the app-open ad) comes with the
/// title scene; pop-ups and the ad service only ever read <see cref="IsShowingUnpassed"/>.
/// </summary>
public class FakeLoadingScreen : Behaviour
{
    public static FakeLoadingScreen? instance;
    /// <summary>The loading screen has not run yet in this run of the application.</summary>
    public static bool isFirstOpen = true;
    /// <summary>Set when the loading screen closes.</summary>
    public static bool hasPassedLoadingScreen;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A loading screen lives and has not closed yet: pop-ups are dropped meanwhile.</summary>
    public static bool IsShowingUnpassed => instance && !hasPassedLoadingScreen;
    static FakeLoadingScreen() => Singleton.ClearWhenRunEnds(() =>
    {
        instance = null;
        isFirstOpen = true;
        hasPassedLoadingScreen = false;
    });
}
