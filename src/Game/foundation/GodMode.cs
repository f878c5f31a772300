using Engine;
using Engine.Storage;

namespace GloamKnights.Foundation;

/// <summary>The developer switch: while on, rewarded ads pay at once and the not-enough-money pop-up offers no ad.
/// It is stored, so it outlives the scene that set it.</summary>
public class GodMode : Behaviour
{
    public bool isOn;

    public override void Awake() => PlayerPrefs.SetInt(StoredKeys.GodMode, isOn ? 1 : 0);

    public static bool IsGodmodeOn() => PlayerPrefs.GetInt(StoredKeys.GodMode, 0) == 1;
}
