namespace SkerryDash.State;

/// <summary>Tuning values of the game economy; nothing in this game reads them.</summary>
public static class FormulaData
{
    public static readonly int GetFreeCoinValue = 50;
    public static readonly int CostumePrice = 1000;
    public static readonly int GoldBuyAmount = 3000;
    public static readonly int ADInterval = 600;
}
