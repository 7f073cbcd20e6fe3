using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Content.Menu;
using Blackout.Game.Data;
using Blackout.Game.Lobby;
using Blackout.Game.SDK.Analytics;
using Blackout.Game.Tests.Economy;
using Blackout.Game.Tests.Support;

namespace Blackout.Game.Tests.Shop;

/// <summary>
/// The shop as the menu builds it, over the real services host (100 INGAME_MONEY to start; Survivor 0,
/// Doctor 100, Mechanic 150, Hunter 200, Nurse 250, Punk 300). The catalogue leaves the last three out
/// and adds a "Ghost" the economy does not sell.
/// </summary>
public abstract class ShopFixture : EconomyFixture
{
    protected ShopFixture() : this(null) { }

    /// <inheritdoc cref="EconomyFixture(LoopbackServices)"/>
    protected ShopFixture(LoopbackServices? cloud) : base(cloud)
    {
        Prefs.Use(new PrefsStore(null));
        AnalyticsInit.Activate(Analytics, new AnalyticsSettings("5f0c7a7e-2b1d-4c3e-9a51-8d2f6b4e9c10"));
        Canvas = Ui.CreateCanvas();
    }

    protected static readonly string[] CatalogueNames = ["Survivor", "Doctor", "Ghost", "Mechanic"];

    internal static CharactersData CatalogueForTests { get; } = new(CatalogueNames.Select(n => KeyValuePair.Create(n, new Template("Model/" + n, _ => { }))));

    protected static CharactersData Catalogue => CatalogueForTests;

    protected Canvas Canvas { get; }

    protected RecordingAnalytics Analytics { get; } = new();

    /// <summary>A signed-in economy, the shop opened, and the first refresh with its balance reads done.</summary>
    protected (PlayerEconomy Economy, CharacterWindowUI Window) OpenedShop(params string[] owned)
    {
        var economy = SignedInEconomy();
        foreach (var item in owned) Complete(economy.Services!.Economy.AddInventoryItemAsync(item));
        var window = ShopBuilder.Build(Canvas.Transform, Catalogue);
        window.OpenWindow();
        Complete(economy.Refresh());
        StepUntil(() => window.PlayerBalance is not null);
        return (economy, window);
    }

    protected static CharacterUI Card(CharacterWindowUI window, string name) => window.Cards![name];

    public override void Dispose()
    {
        try
        {
            // Balance reads of the cards may still be out: they come back before the cards go.
            Settle();
        }
        finally
        {
            // The economy's teardown ends the cards and windows, with their static subscriptions.
            AnalyticsEventManager.Service = null;
            base.Dispose();
        }
    }

    protected sealed class RecordingAnalytics : IAnalyticsService
    {
        public List<(string Name, string? Json)> Events { get; } = [];
        public void Activate(AnalyticsConfiguration configuration) { }
        public void ReportEvent(string name, string? parametersJson) => Events.Add((name, parametersJson));
    }
}
