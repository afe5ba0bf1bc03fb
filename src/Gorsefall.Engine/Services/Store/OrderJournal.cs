using System.Text.Json;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Services.Store;

/// <summary>
/// The store's own record of its orders, kept in the data folder as a real store keeps them on its servers: an
/// order written here survives a crash or a restart of the game and is reported again at the next start.
/// Every change is written at once, atomically.
/// </summary>
public sealed class OrderJournal
{
    public const string FileName = "store_orders.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    private readonly string _path;
    private readonly List<StoreOrder> _orders;

    public OrderJournal(string path)
    {
        _path = path;
        _orders = Read(path);
    }

    public IReadOnlyList<StoreOrder> Orders => _orders;

    public StoreOrder? Find(string id) => _orders.Find(o => o.Id == id);

    /// <summary>Records a new order; when the file cannot be written the journal stays as it was and the error is thrown.</summary>
    public void Add(StoreOrder order)
    {
        _orders.Add(order);
        try
        {
            Write();
        }
        catch
        {
            _orders.Remove(order);
            throw;
        }
    }

    /// <summary>Moves an order on; when the file cannot be written the order keeps its state and the error is thrown.</summary>
    public void SetState(StoreOrder order, OrderState state)
    {
        var stored = Find(order.Id) ?? throw new InvalidOperationException("Unknown order " + order.Id);
        var before = stored.State;
        stored.State = state;
        try
        {
            Write();
        }
        catch
        {
            stored.State = before;
            throw;
        }
        order.State = state;
    }

    private void Write() => AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_orders, Options));

    private static List<StoreOrder> Read(string path)
    {
        if (!File.Exists(path)) return new List<StoreOrder>();
        try
        {
            return JsonSerializer.Deserialize<List<StoreOrder>>(File.ReadAllText(path)) ?? new List<StoreOrder>();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // A damaged journal is kept aside for inspection; the store starts with no open orders.
            Log.Error("[LocalStore] Order journal unreadable, starting empty: " + e.Message);
            try { File.Copy(path, path + ".bad", overwrite: true); } catch (IOException) { }
            return new List<StoreOrder>();
        }
    }
}
