using Engine.Storage;
using GloamKnights.Foundation;

namespace GloamKnights.Online;

/// <summary>One coin code published by the studio: the upper-case code and the coins it grants, once per device.</summary>
public sealed record CodeData(string code, int amount)
{
    /// <summary>The stored-setting key that marks the code as redeemed on this device.</summary>
    public string playerPrefId => StoredKeys.CodeUsed(code);

    /// <summary>Marks the code redeemed; true only the first time on this device.</summary>
    public bool TryUseCode()
    {
        if (PlayerPrefs.GetInt(playerPrefId, 0) != 0) return false;
        PlayerPrefs.SetInt(playerPrefId, 1);
        PlayerPrefs.Save();
        return true;
    }
}
