namespace Blackout.Cloud.Server.Settings;

/// <summary>The economy configuration: one currency "INGAME_MONEY", one item and one purchase per skin.</summary>
public sealed class EconomySettings
{
    public const string CurrencyId = "INGAME_MONEY";

    public long StartingBalance { get; set; } = 100;

    /// <summary>One entry per skin; ids are the skins' catalogue names. Bound from configuration; the defaults apply when the section has none.</summary>
    public List<EconomyItemSettings> Items { get; set; } = [];

    internal static IReadOnlyList<EconomyItemSettings> DefaultItems { get; } =
    [
        new() { Id = "Survivor", Name = "Survivor", Price = 0 },
        new() { Id = "Doctor", Name = "Doctor", Price = 100 },
        new() { Id = "Mechanic", Name = "Mechanic", Price = 150 },
        new() { Id = "Hunter", Name = "Hunter", Price = 200 },
        new() { Id = "Nurse", Name = "Nurse", Price = 250 },
        new() { Id = "Punk", Name = "Punk", Price = 300 },
    ];

    internal IReadOnlyList<EconomyItemSettings> EffectiveItems => Items.Count > 0 ? Items : DefaultItems;
}
