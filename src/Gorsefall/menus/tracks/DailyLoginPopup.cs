/*
 * Calls TryReset on the login data first, so that the tiles then read the state it leaves.
 */
using Savables;

namespace UI.Meta;

/// <summary>The seven-day login calendar.</summary>
public class DailyLoginPopup : CustomPopup
{
    public DailyLoginItem[] items = [];

    public override void Open()
    {
        SaveLoadManager.GetSavable<DailyLoginData>()?.TryReset();
        base.Open();
        for (var i = 0; i < items.Length; i++) items[i].Initialize(i);
    }
}
