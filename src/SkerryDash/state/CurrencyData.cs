using SkerryDash.Drive;
using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// The gold wallet over the "currency_data" category: one tamper-checked 64-bit balance (a secure value
/// of the save document) with change events. Never saves.
/// </summary>
[StaticState]
public sealed class CurrencyData : DataBase
{
    public static readonly string category = "currency_data";
    public static readonly string gold_key = "gold";

    static long _gold;
    static DataBase.DataLongDelegate? _goldValueChange, _goldAdd;

    public static void ResetStatics()
    {
        _gold = -1;
        _goldValueChange = null;
        _goldAdd = null;
    }

    static CurrencyData() => ResetStatics();

    /// <summary>Raised with the new balance after every add and reduce.</summary>
    public static event DataBase.DataLongDelegate? GoldValueChangeEvent
    {
        add => _goldValueChange += value;
        remove => _goldValueChange -= value;
    }

    /// <summary>Raised with the amount added, after <see cref="GoldValueChangeEvent"/>.</summary>
    public static event DataBase.DataLongDelegate? GoldAddEvent
    {
        add => _goldAdd += value;
        remove => _goldAdd -= value;
    }

    /// <summary>The balance. A negative cache means not read yet (a balance below 0 is re-read each time).</summary>
    public static long gold
    {
        get
        {
            if (_gold < 0) _gold = SaveData.getSecureLong(category, gold_key);
            return _gold;
        }
        set
        {
            _gold = value;
            SaveData.setSecureLong(category, gold_key, _gold);
        }
    }

    public static void addGold(long amount)
    {
        gold = SaturatingAdd(gold, amount);
        _goldValueChange?.Invoke(gold);
        _goldAdd?.Invoke(amount);
    }

    /// <summary>Takes gold without a lower bound: a purchase tests <see cref="checkGold"/> first.</summary>
    public static void reduceGold(long amount)
    {
        gold = SaturatingAdd(gold, amount == long.MinValue ? long.MaxValue : -amount);
        _goldValueChange?.Invoke(gold);
    }

    public static bool checkGold(long amount) => gold >= amount;

    /// <summary>Sets the balance, without events, in developer mode only.</summary>
    public static void SetGoldForTest(long amount)
    {
        if (GameControl.current is { isDevMode: true }) gold = amount;
    }

    // A balance near the 64-bit limit stays at the limit instead of wrapping round to a negative one.
    static long SaturatingAdd(long a, long b)
    {
        long sum = unchecked(a + b);
        if (((a ^ sum) & (b ^ sum)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }
}
