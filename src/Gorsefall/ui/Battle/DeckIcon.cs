using System.Globalization;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The deck button with the count of cards waiting in the deck; dealt cards fly out of it.</summary>
public sealed class DeckIcon : Behaviour
{
    public Node? rt;
    public CustomButton? button;
    public Label? unitCount;

    public void UpdateUnitCount(int count)
    {
        if (unitCount != null) unitCount.Text = count.ToString("0", CultureInfo.InvariantCulture);
    }

    public CustomButton? GetButton() => button;
    public Node GetRt() => rt ?? Node;
}
