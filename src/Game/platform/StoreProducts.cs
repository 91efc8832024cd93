namespace Homestead.Game.Platform;

/// <summary>A product of the in-app store as the purchase sheet shows it.</summary>
public sealed record StoreProduct(string Id, string Title, string Price, int Coins)
{
    /// <summary>False for what is bought once and then owned (the removal of ads).</summary>
    public bool Consumable { get; init; } = true;
}

/// <summary>The store's catalogue: five coin packs and the removal of ads.</summary>
public static class StoreProducts
{
    public static readonly IReadOnlyList<StoreProduct> All =
    [
        new("cp_1", "100 coins", "$0.99", 100),
        new("cp_2", "300 coins", "$1.99", 300),
        new("cp_3", "800 coins", "$4.99", 800),
        new("cp_4", "1500 coins", "$7.99", 1500),
        new("cp_5", "2000 coins", "$9.99", 2000),
        new("remove_ads", "Remove ads", "$2.99", 0) { Consumable = false },
    ];

    public static StoreProduct? Find(string? id) => All.FirstOrDefault(p => p.Id == id);
}
