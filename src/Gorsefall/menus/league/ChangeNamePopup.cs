/*
 * Checks the typed name and either shows the first failed rule as a toast, leaving the popup open,
 * or stores the name and closes.
 */
using Gorsefall.Engine.UI;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>Renames the player: at least three characters, and not the name already in use.</summary>
public class ChangeNamePopup : CustomPopup
{
    public const int MinLength = 3;
    public const string EmptyText = "Please enter a name", TooShortText = "Name must be at least 3 characters",
        SameText = "You’re already using this name";

    public TextInput? inputField;

    public override void Open()
    {
        base.Open();
        if (inputField != null) inputField.Text = "";
    }

    public void OnSetName()
    {
        var name = inputField?.Text;
        var user = SaveLoadManager.GetSavable<UserData>();
        // The first match wins: no text gives the empty message, "Al" the length one. Testing for
        // null first also keeps the length check from failing on a missing input field.
        var refusal = string.IsNullOrEmpty(name) ? EmptyText
            : name.Length < MinLength ? TooShortText
            : name == user?.GetUsername() ? SameText
            : null;
        if (refusal != null)
        {
            UiBus.Notify(ObserverEvent.UI.OnToast, refusal);
            return;
        }
        user?.ChangeName(name!);
        Close();
    }
}
