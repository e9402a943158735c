namespace SkerryDash.Text;

/// <summary>The static game-data tables; the value indexes the caches, the name forms the resource names.</summary>
public enum FileName
{
    storeData = 0,
}

/// <summary>Columns of the store table, in the order of its header.</summary>
public enum storeData
{
    item_key,
    basic_cost,
    fairystone,
    herosoul,
    egg2,
    egg3,
    giftbox,
    sClerk,
    purchaseable_count,
}
