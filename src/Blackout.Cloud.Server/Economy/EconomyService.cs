/*
 * Reads and changes players' balances and inventory and answers with views. Methods that take a
 * request body validate it first, then hand a lambda to the Database's transaction; the private
 * helpers receive that connection and transaction, so their statements commit together. Balances
 * are read through BalanceAsync, which also creates a missing row, before SetBalanceAsync writes
 * them. A grant that carries an id is looked up in economy_grants before acting and recorded there
 * afterwards. In memory, calls share only configuration that the constructor sets up.
 */
using System.Data.Common;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Blackout.Cloud.Server.Storage;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server.Economy;

/// <summary>
/// The virtual economy: configuration from settings, balances and inventory in SQLite. A balance row is
/// created with the starting balance on first use. A purchase checks, spends and grants in one immediate
/// transaction: concurrent purchases queue on the write lock, so the second sees the first's balance.
/// </summary>
public sealed class EconomyService
{
    /// <summary>
    /// Bounds both a balance after an increment and the size of one increment. Held as a long so
    /// that adding two values of up to 2147483647 gives at most 4294967294 and is compared with the
    /// limit instead of wrapping.
    /// </summary>
    public const long MaxBalance = int.MaxValue;

    private readonly Database _database;
    private readonly TimeProvider _time;
    private readonly EconomySettings _settings;
    private readonly Dictionary<string, EconomyItemSettings> _items;
    private readonly Dictionary<string, EconomyItemSettings> _purchases;

    public EconomyService(Database database, TimeProvider time, IOptions<CloudSettings> settings)
    {
        _database = database;
        _time = time;
        _settings = settings.Value.Economy;
        // ToDictionary throws on a duplicate id, so such a configuration fails here, when the
        // service is constructed. Ids match case-sensitively.
        _items = _settings.EffectiveItems.ToDictionary(i => i.Id, StringComparer.Ordinal);
        // Keyed by the purchase id that Config publishes, so an item "knife" is bought as
        // "knife_PURCHASE". The suffix must stay the same in both places, or clients would send
        // ids that this lookup does not find.
        _purchases = _settings.EffectiveItems.ToDictionary(i => i.Id + "_PURCHASE", StringComparer.Ordinal);
        Config = new EconomyConfigView(
            [new CurrencyDefinitionView(EconomySettings.CurrencyId, "In-game money", "CURRENCY", _settings.StartingBalance)],
            [.. _settings.EffectiveItems.Select(i => new InventoryItemDefinitionView(i.Id, i.Name ?? i.Id, "INVENTORY_ITEM"))],
            [.. _settings.EffectiveItems.Select(i => new VirtualPurchaseDefinitionView(
                i.Id + "_PURCHASE", (i.Name ?? i.Id) + " purchase", "VIRTUAL_PURCHASE",
                [new ResourceAmount(EconomySettings.CurrencyId, i.Price)],
                [new ResourceAmount(i.Id, 1)]))]);
    }

    public EconomyConfigView Config { get; }

    /// <summary>
    /// Pages by a cursor: the client passes the previous page's Next as after and gets the rows
    /// with a higher seq.
    /// </summary>
    public async Task<InventoryPage> InventoryAsync(string playerId, string? after, int? limit)
    {
        var count = Require.InRange(limit ?? 20, "limit", 1, 100);
        await using var c = await _database.OpenAsync();
        long afterSeq = 0;
        // The player_id condition means another player's item id is refused like an unknown one,
        // and does not serve as a cursor.
        if (!string.IsNullOrEmpty(after))
            afterSeq = await c.ScalarAsync<long?>("SELECT seq FROM inventory WHERE id = $id AND player_id = $p", null, ("$id", after), ("$p", playerId))
                ?? throw ServiceException.BadRequest("'after' is not an item of this inventory.");
        // Asks for one row more than the page holds, to learn whether another page follows without
        // a second query.
        var rows = await c.QueryAsync(
            "SELECT id, item_id, created FROM inventory WHERE player_id = $p AND seq > $after ORDER BY seq LIMIT $n",
            ReadItem, null, ("$p", playerId), ("$after", afterSeq), ("$n", count + 1));
        string? next = null;
        if (rows.Count > count)
        {
            // With a limit of 20 and 21 rows read, the 21st is dropped and the 20th becomes the
            // cursor, so the next page starts at the dropped row. With exactly 20 rows read, next
            // stays null.
            rows.RemoveAt(count);
            next = rows[^1].PlayersInventoryItemId;
        }
        return new InventoryPage(rows, next);
    }

    /// <summary>
    /// Grants without payment and without an ownership check, so a player can hold several of one
    /// item this way.
    /// </summary>
    public Task<InventoryItemView> AddItemAsync(string playerId, AddInventoryItemRequest? request)
    {
        var itemId = Require.Text(Require.Present(request, "body").ItemId, "itemId", 64);
        if (!_items.ContainsKey(itemId))
            throw ServiceException.NotFound("item_not_found", $"No inventory item '{itemId}' in the configuration.");
        var grantId = GrantId(request!.GrantId);
        return _database.InTransactionAsync(async (c, t) =>
        {
            // A resend answers with the row the first grant made, whatever item it names now. An
            // id first used by IncrementAsync has no inventory row, so the lookup comes back empty
            // and the call ends in a conflict.
            if (grantId is not null && await GrantedBeforeAsync(c, t, playerId, grantId) is { } earlier)
                return (await c.QueryAsync("SELECT id, item_id, created FROM inventory WHERE id = $id", ReadItem, t, ("$id", earlier))).SingleOrDefault()
                    ?? throw ServiceException.Conflict("grant_reused", $"Grant '{grantId}' was not an item grant.");
            var granted = await GrantAsync(c, t, playerId, itemId);
            // Recorded in the same transaction as the grant: were they separate, a failure between
            // them would let a resend grant the item twice.
            if (grantId is not null) await RecordGrantAsync(c, t, playerId, grantId, granted.PlayersInventoryItemId);
            return granted;
        });
    }

    /// <summary>
    /// Runs in a transaction although it only reports, because BalanceAsync may insert the starting
    /// balance.
    /// </summary>
    public async Task<BalancesView> BalancesAsync(string playerId) =>
        new([new BalanceView(EconomySettings.CurrencyId, await _database.InTransactionAsync((c, t) => BalanceAsync(c, t, playerId)))]);

    public Task<BalanceView> IncrementAsync(string playerId, string currencyId, IncrementBalanceRequest? request)
    {
        CheckCurrency(currencyId);
        var amount = Require.Present(Require.Present(request, "body").Amount, "amount");
        if (amount < -MaxBalance || amount > MaxBalance)
            throw ServiceException.BadRequest($"'amount' must be between {-MaxBalance} and {MaxBalance}.");
        var grantId = GrantId(request!.GrantId);
        return _database.InTransactionAsync(async (c, t) =>
        {
            // A resend gets the balance as it stands now, which later changes may have moved away
            // from the first answer.
            if (grantId is not null && await GrantedBeforeAsync(c, t, playerId, grantId) is not null)
                return new BalanceView(currencyId, await BalanceAsync(c, t, playerId));
            // The amount may be negative, so this also spends: 100 with -150 gives -50 and is
            // refused below, while -100 leaves exactly 0 and passes.
            var balance = await BalanceAsync(c, t, playerId) + amount;
            if (balance < 0)
                throw ServiceException.Conflict("insufficient_balance", "The balance cannot go below zero.");
            if (balance > MaxBalance)
                throw ServiceException.Conflict("balance_limit", $"The balance cannot exceed {MaxBalance}.");
            await SetBalanceAsync(c, t, playerId, balance);
            if (grantId is not null) await RecordGrantAsync(c, t, playerId, grantId, null);
            return new BalanceView(currencyId, balance);
        });
    }

    /// <summary>Spends the purchase's cost and grants its item, or refuses with nothing changed.</summary>
    public Task<PurchaseResult> PurchaseAsync(string playerId, PurchaseRequest? request)
    {
        var id = Require.Text(Require.Present(request, "body").Id, "id", 80);
        if (!_purchases.TryGetValue(id, out var item))
            throw ServiceException.NotFound("purchase_not_found", $"No virtual purchase '{id}' in the configuration.");
        return _database.InTransactionAsync(async (c, t) =>
        {
            // Counts items from AddItemAsync as well as bought ones, so an item that was granted
            // cannot be purchased afterwards.
            var owned = await c.ScalarAsync<long>("SELECT COUNT(*) FROM inventory WHERE player_id = $p AND item_id = $i", t, ("$p", playerId), ("$i", item.Id));
            if (owned > 0)
                throw ServiceException.Conflict("already_owned", $"The player already owns '{item.Id}'.");
            var balance = await BalanceAsync(c, t, playerId);
            if (balance < item.Price)
                throw ServiceException.Conflict("insufficient_balance", $"'{id}' costs {item.Price} {EconomySettings.CurrencyId}; the balance is {balance}.");
            // Both refusals come before this first change to the balance. A balance equal to the
            // price is enough and leaves 0.
            await SetBalanceAsync(c, t, playerId, balance - item.Price);
            var granted = await GrantAsync(c, t, playerId, item.Id);
            return new PurchaseResult([new ResourceAmount(EconomySettings.CurrencyId, item.Price)], [granted]);
        });
    }

    /// <summary>
    /// Reads by position, so each query that uses it must select id, item_id, created in that
    /// order, with created in Unix milliseconds.
    /// </summary>
    private static InventoryItemView ReadItem(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)));

    // A device resends a grant whose answer it never got; the id it chose makes the resend a no-op.
    private static string? GrantId(string? grantId) => grantId is null ? null : Require.Id(grantId, "grantId");

    // The earlier grant's inventory row (empty for a currency grant), or null when the grant is new.
    private static async Task<string?> GrantedBeforeAsync(DbConnection c, DbTransaction t, string playerId, string grantId) =>
        (await c.QueryAsync("SELECT COALESCE(inventory_id, '') FROM economy_grants WHERE player_id = $p AND grant_id = $g",
            r => r.GetString(0), t, ("$p", playerId), ("$g", grantId))).SingleOrDefault();

    /// <summary>
    /// A null inventoryId marks a currency grant, which has no inventory row to point to.
    /// </summary>
    private Task<int> RecordGrantAsync(DbConnection c, DbTransaction t, string playerId, string grantId, string? inventoryId) =>
        c.ExecuteAsync("INSERT INTO economy_grants (player_id, grant_id, inventory_id, created) VALUES ($p, $g, $i, $now)", t,
            ("$p", playerId), ("$g", grantId), ("$i", inventoryId), ("$now", _time.GetUtcNow().ToUnixTimeMilliseconds()));

    private static void CheckCurrency(string currencyId)
    {
        if (currencyId != EconomySettings.CurrencyId)
            throw ServiceException.NotFound("currency_not_found", $"No currency '{currencyId}' in the configuration.");
    }

    /// <summary>
    /// The insert does nothing when the row exists, so a changed starting balance reaches only
    /// players who have no row yet. Because the row exists afterwards, SetBalanceAsync can be a
    /// plain update; without this call first, it could match no row and lose the change.
    /// </summary>
    private async Task<long> BalanceAsync(DbConnection c, DbTransaction t, string playerId)
    {
        await c.ExecuteAsync("INSERT INTO balances (player_id, currency_id, balance) VALUES ($p, $c, $b) ON CONFLICT DO NOTHING", t,
            ("$p", playerId), ("$c", EconomySettings.CurrencyId), ("$b", _settings.StartingBalance));
        return await c.ScalarAsync<long>("SELECT balance FROM balances WHERE player_id = $p AND currency_id = $c", t, ("$p", playerId), ("$c", EconomySettings.CurrencyId));
    }

    private static Task<int> SetBalanceAsync(DbConnection c, DbTransaction t, string playerId, long balance) =>
        c.ExecuteAsync("UPDATE balances SET balance = $b WHERE player_id = $p AND currency_id = $c", t,
            ("$b", balance), ("$p", playerId), ("$c", EconomySettings.CurrencyId));

    /// <summary>
    /// Does not check the item id or ownership; callers resolve the id against the configuration
    /// first.
    /// </summary>
    private async Task<InventoryItemView> GrantAsync(DbConnection c, DbTransaction t, string playerId, string itemId)
    {
        var id = Ids.New();
        // One value is both stored and returned, so the answer carries the same millisecond that
        // ReadItem later gives for this row.
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        await c.ExecuteAsync("INSERT INTO inventory (id, player_id, item_id, created) VALUES ($id, $p, $i, $now)", t,
            ("$id", id), ("$p", playerId), ("$i", itemId), ("$now", now));
        return new InventoryItemView(id, itemId, DateTimeOffset.FromUnixTimeMilliseconds(now));
    }
}
