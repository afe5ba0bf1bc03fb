using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Services.Store;
using Gorsefall.Engine.Storage;
using Savables;

namespace IAP;

/// <summary>The purchase front: builds the store adapter over the local store once the store can start, and
/// forwards the screens' purchase requests and price lookups to it.</summary>
public class IAPManager : Singleton<IAPManager>
{
    private IAPService? _iapService;
    private LocalStore? _store;

    /// <summary>The confirmation dialog of the window, set by the interface layer; headless runs answer from a script.</summary>
    public static IPurchaseDecider? Dialog { get; set; }

    public IAPService? Service => _iapService;
    public LocalStore? Store => _store;

    /// <summary>The script a headless store answers from.</summary>
    public StoreScript? Script { get; private set; }

    protected override void OnAwake()
    {
        base.OnAwake();
        dontDestroyOnLoad = true;
        try
        {
            _store = CreateStore();
            _iapService = new IAPService(_store);
        }
        catch (Exception e)
        {
            // Without a store the game still plays; purchases answer false.
            Log.Exception(e, "The store could not start");
            _iapService = null;
        }
    }

    private LocalStore CreateStore()
    {
        var catalogue = LocalStore.LoadCatalogue();
        var journal = new OrderJournal(DataFolder.Combine(OrderJournal.FileName));
        if (GameHost.Current is { IsHeadless: false })
            return new LocalStore(catalogue, journal, new DialogDecider());
        Script = StoreScript.FromDataFolder();
        return new LocalStore(catalogue, journal, Script);
    }

    protected override void Update() => _store?.Tick();

    public void OnPurchaseClicked(string productId, string iapType, Action<bool>? callback)
    {
        if (_iapService == null)
        {
            Log.Error("IAP Service is not initialized");
            // A screen waiting for the answer must not wait for ever.
            callback?.Invoke(false);
            return;
        }
        _iapService.OnPurchaseClicked(productId, iapType, callback);
    }

    public string GetLocalizedString(string iapId) => _iapService?.GetLocalizedString(iapId) ?? "";

    /// <summary>Asks the window's dialog; with no dialog in the scene the purchase is cancelled.</summary>
    private sealed class DialogDecider : IPurchaseDecider
    {
        public void Decide(StoreProduct product, Action<PurchaseDecision> answer)
        {
            if (Dialog is { } dialog) dialog.Decide(product, answer);
            else
            {
                Log.Error("No purchase dialog in this scene");
                answer(PurchaseDecision.Cancel);
            }
        }
    }
}
