/*
 * One priced economy item; a non-empty configured list of these replaces EconomySettings' defaults
 * entirely.
 */
namespace Blackout.Cloud.Server.Settings;

public sealed class EconomyItemSettings
{
    public string Id { get; set; } = "";

    public string? Name { get; set; }

    public long Price { get; set; }
}
