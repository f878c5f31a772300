/*
 * Start launches a single check that shows the debug console only if it is still hidden, the
 * device is online after one second, and the remote value, read once RequestAdInfo is initialized,
 * is "1".
 */
using System.Collections;
using Engine;
using Engine.UI;
using GloamKnights.Foundation;

namespace GloamKnights.Online;

/// <summary>The studio's remote switch for the on-screen debug console ("ShowDebugConsole-Android" = "1").</summary>
public class ShowDebugUtility : Behaviour
{
    public const string RemoteKey = "ShowDebugConsole-Android";
    public static ShowDebugUtility? instance;
    static ShowDebugUtility() => Singleton.ClearWhenRunEnds(() => instance = null);
    public DebugConsole? debugUtility;

    public override void Awake() => instance = this;

    public override void Start() => StartCoroutine(Check());

    private IEnumerator Check()
    {
        if (!debugUtility) { Log.Warning("DEBUG CONSOLE DESTROYED"); yield break; }
        if (debugUtility!.Visible) yield break;
        yield return new WaitForSeconds(1f);
        // Connectivity is tested only once; the wait below has no time limit and polls every frame
        // until initialization.
        if (!InternetChecker.IsConnected) { Log.Info("No internet connection"); yield break; }
        while (RequestAdInfo.Instance is not { initialized: true }) yield return null;
        yield return null;
        if (!RequestAdInfo.TryGetRemote(RemoteKey, out var value)) { Log.Info("No info about showing debug console"); yield break; }
        // The match is exact: "true" or "01" leaves the console hidden.
        if (value != "1") yield break;
        Log.Info("Showing debug console");
        // Checked again because the console may have been destroyed during the waits above.
        if (!debugUtility) { Log.Warning("DEBUG CONSOLE DESTROYED"); yield break; }
        debugUtility!.GameObject.SetActive(true);
        debugUtility.Show();
    }
}
