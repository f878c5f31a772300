namespace GloamKnights.Ads;

/// <summary>A rewarded offer that pays nothing itself (its window's own actions are the reward).</summary>
public class RewardedTicket : RewardedMoney
{
    public override void AddCurrency(int amount) { }
}
