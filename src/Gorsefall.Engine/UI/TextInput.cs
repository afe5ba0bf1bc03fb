/*
 * Edits a string from the keyboard state that UISystem gathers each frame, with the static Focused
 * naming the one field that receives it. A click calls Focus, which first ends the edit in any
 * other field; Update then applies backspace, typed characters and submit, in that order. Edits
 * pass through the Text setter, which limits and stores the text, refreshes the labels and raises
 * OnValueChanged. Enter, a press elsewhere or disabling the field calls Unfocus, which raises
 * OnEndEdit.
 */
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.UI;

/// <summary>
/// A single-line text field: a click focuses it, typed characters append, backspace deletes, Enter
/// submits and leaves it, a press elsewhere leaves it. Shows <see cref="Placeholder"/> while empty.
/// </summary>
public class TextInput : Graphic, IPointerClickHandler
{
    string _text = "";

    internal static TextInput? Focused { get; set; }

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }
    public int CharacterLimit { get; set; } = 32;
    public bool Interactable { get; set; } = true;
    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => Focused == this;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            // A limit of zero or less means no limit.
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            // Typing into a full field ends here, so it raises no event.
            if (value == _text) return;
            _text = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    public TextInput() => Color = Graphics.Color.Clear;

    public void Focus()
    {
        if (Focused != null && Focused != this) Focused.Unfocus();
        Focused = this;
        Refresh();
    }

    public void Unfocus()
    {
        if (Focused != this) return;
        // Cleared before OnEndEdit runs, so a listener that disables this field cannot end the
        // same edit twice.
        Focused = null;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && CanvasGroup.IsInteractable(Node)) Focus();
    }

    protected internal override void OnDisable() => Unfocus();

    protected internal override void Update()
    {
        if (!IsFocused) return;
        if (UISystem.PointerWentDown && UISystem.Hovered != Node && !IsChild(UISystem.Hovered))
        {
            Unfocus();
            return;
        }
        var typed = UISystem.TypedText;
        string next = _text;
        // Backspace acts on the old text first: "ab" with backspace and "c" in one frame becomes
        // "ac".
        if (UISystem.BackspacePressed && next.Length > 0) next = next[..^1];
        foreach (var ch in typed)
            if (!char.IsControl(ch)) next += ch;
        Text = next;
        if (UISystem.SubmitPressed)
        {
            OnSubmit.Invoke(_text);
            Unfocus();
            return;
        }
        Refresh();
    }

    bool IsChild(Scenes.Node? n)
    {
        for (var p = n; p != null; p = p.Parent) if (p == Node) return true;
        return false;
    }

    void Refresh()
    {
        // The caret blinks once a second: time 3.2 gives 6, even, so shown; 3.7 gives 7, so
        // hidden.
        bool caret = IsFocused && (int)(GameTime.UnscaledTime * 2) % 2 == 0;
        if (TextLabel != null) TextLabel.Text = _text + (caret ? "|" : "");
        // Focus hides the placeholder even while the text is empty.
        if (Placeholder != null) Placeholder.Node.SetActive(_text.Length == 0 && !IsFocused);
    }

    public override void Draw(in Graphics.DrawContext context) { }
}
