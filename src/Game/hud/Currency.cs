namespace GloamKnights.Hud;

/// <summary>The wallet's two balances.</summary>
public enum Currency { Coins, Gems }
