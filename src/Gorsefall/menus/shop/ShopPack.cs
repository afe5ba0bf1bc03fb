using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using RemoteSettings.Shop;

namespace UI.Meta;

/// <summary>A pack of the shop, shown from its configuration once its first frame comes.</summary>
public abstract class ShopPack<T> : Behaviour where T : PackConfig
{
    public Label? titleTmp, amountTmp, costTmp;
    public T? Config { get; protected set; }

    protected override void Start()
    {
        base.Start();
        LoadConfig();
        Initialize();
    }

    protected virtual void LoadConfig() { }

    /// <summary>A pack without a configuration has nothing to sell: it is hidden.</summary>
    protected virtual void Initialize()
    {
        if (Config == null)
        {
            Node.SetActive(false);
            return;
        }
        if (titleTmp != null) titleTmp.Text = Config.title;
    }

    public virtual void OnClick() { }

    protected static ShopConfig ShopConfig => RemoteConfigManager.GetConfig<ShopConfig>() ?? new ShopConfig();
}
