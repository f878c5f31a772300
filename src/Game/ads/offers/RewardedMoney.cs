using Engine;
using GloamKnights.Hud;

namespace GloamKnights.Ads;

/// <summary>A window that pays coins for a watched rewarded video: it shows itself while the ad runs and hides
/// when the ad sequence ends.</summary>
public class RewardedMoney : Behaviour
{
    public const string RewardTitle = "FELICIDADES!", RewardMessage = "Ganaste {0} MONEDAS!", RewardButton = "OK!", RewardSound = "levelUp";

    /// <summary>Coins paid per watched video.</summary>
    public int quantity = 50;

    public void ShowRewardedAd()
    {
        GameObject.SetActive(true);
        int amount = quantity;
        AdsManagement.ShowRewardedAd(() => AddCurrency(amount), () => GameObject.SetActive(false));
    }

    public virtual void AddCurrency(int amount)
    {
        CoinHud_Script.Instance?.AddCoins(amount);
        PopUpManager.ShowSimplePopUp(RewardTitle, RewardMessage.Replace("{0}", amount.ToString(System.Globalization.CultureInfo.InvariantCulture)), RewardButton, RewardSound);
    }
}
