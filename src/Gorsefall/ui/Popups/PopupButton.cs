using DefaultNamespace;
using ObserverSystem;

namespace UI;

/// <summary>A button that opens a popup template; it never opens a second popup of the same type.</summary>
public class PopupButton : CustomButton
{
    public bool instantiate = true;
    public PopupTemplate? popupToOpen;
    public bool requireInternet;
    private bool _onClickAdded;

    public const string NoInternetToast = "No internet connection";

    protected override void Awake()
    {
        // Only the opening action is bound: a popup button's editor click list is not forwarded.
        _woke = true;
        _onClick = new Gorsefall.Engine.UI.UIEvent();
        if (requireInternet && !ServerTime.IsOnline())
        {
            UiBus.Notify(ObserverEvent.UI.OnToast, NoInternetToast);
            return;
        }
        if (popupToOpen == null || _onClickAdded) return;
        _onClickAdded = true;
        var template = popupToOpen;
        AddOnClick(() =>
        {
            var manager = PopupManager.Instance;
            if (manager == null || manager.GetPopup(template.PopupType) != null) return;
            manager.OpenPopup(template, instantiate);
        });
    }
}
