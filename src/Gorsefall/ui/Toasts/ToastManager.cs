using CustomUtility;
using ObserverSystem;

namespace UI;

/// <summary>Shows the text toast and the power toast when the bus asks; silent while disabled (not subscribed).</summary>
public class ToastManager : Singleton<ToastManager>
{
    public Toast? toast;
    public ApToast? apToast;

    protected override void OnEnable()
    {
        UiBus.Subscribe<string>(ObserverEvent.UI.OnToast, OnToast);
        UiBus.Subscribe<double, double>(ObserverEvent.UI.OnApToast, OnApToast);
    }

    protected override void OnDisable()
    {
        UiBus.Unsubscribe<string>(ObserverEvent.UI.OnToast, OnToast);
        UiBus.Unsubscribe<double, double>(ObserverEvent.UI.OnApToast, OnApToast);
    }

    public void OnToast(string text) => toast?.Initialize(text, Node);

    public void OnApToast(double oldAp, double newAp) => apToast?.Initialize(oldAp, newAp, Node);
}
