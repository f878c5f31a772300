using System.Collections;
using System.Globalization;
using Engine;

namespace GloamKnights.Online;

/// <summary>Compares an installed version number with the remote "CurrentVer" once it starts.</summary>
public abstract class DoSomethingWithVersion : Behaviour
{
    public enum VersionResult { LessThanInternet = 0, EqualToInternet = 1, GreaterThanInternet = 2 }

    public const string RemoteVersionKey = "CurrentVer";

    /// <summary>The installed version, as text.</summary>
    public abstract string GetBundleVersion();

    /// <summary>Receives the comparison and the remote version.</summary>
    public abstract void OnVersionResult((VersionResult result, int remote) version);

    public override void Start() => StartCoroutine(RequestVersion(OnVersionResult));

    /// <summary>Waits for the remote table and delivers (result, remote version) to <paramref name="callback"/>;
    /// ends quietly offline, and with a log line when the table has no usable version.</summary>
    public IEnumerator RequestVersion(Action<(VersionResult, int)> callback)
    {
        yield return new WaitForSeconds(1f);
        if (!InternetChecker.IsConnected) { Log.Info("No internet connection"); yield break; }
        while (RequestAdInfo.Instance is not { initialized: true }) yield return null;
        if (!RequestAdInfo.TryGetRemote(RemoteVersionKey, out var text)
            || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int remote))
        {
            Log.Info("No version info");
            yield break;
        }
        if (!int.TryParse(GetBundleVersion(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int installed))
        {
            Log.Warning($"The installed version '{GetBundleVersion()}' is not a number; no version check");
            yield break;
        }
        var result = installed < remote ? VersionResult.LessThanInternet
            : installed > remote ? VersionResult.GreaterThanInternet
            : VersionResult.EqualToInternet;
        callback((result, remote));
    }
}
