using Gorsefall.Engine.Scenes;
using Savables;

namespace UI;

/// <summary>The rate-us prompt: five stars, a rate button once one is pressed, then a thank-you view.</summary>
public class RateUsPopup : CustomPopup
{
    public Node? content, thankYouContent;
    public Node[] stars = [];
    public Node? buttonGo;
    /// <summary>Stands where the rate button comes, until a star is pressed.</summary>
    public Node? hintGo;
    private int _starCount;
    private Action? _closeAction;

    public int StarCount => _starCount;

    public void Initialize(Action? closeAction) => _closeAction = closeAction;

    public void OnStarPressed(int count)
    {
        buttonGo?.SetActive(true);
        hintGo?.SetActive(false);
        _starCount = count;
        for (int i = 0; i < stars.Length; i++) stars[i].SetActive(i < count);
    }

    public void OnRatePressed()
    {
        if (_starCount == 5 && !ExternalLinks.TryOpen(ExternalLinks.StoreAppUrl) && ExternalLinks.OpenLinksEnabled)
            ExternalLinks.TryOpen(ExternalLinks.StoreWebUrl);
        SaveLoadManager.GetSavable<UserData>()?.OnRated();
        content?.SetActive(false);
        thankYouContent?.SetActive(true);
    }

    public override void Close()
    {
        base.Close();
        _closeAction?.Invoke();
    }
}
