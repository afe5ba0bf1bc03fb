using System.Globalization;

namespace Gameplay;

/// <summary>
/// A buff on one stat. Records are shared, never copied: the same record may sit in several holders
/// and in save records, and a later change of its value is seen by all of them.
/// </summary>
public class StatBuff : Buff
{
    public StatType StatType;
    public StatCalculationType CalculationType;
    public double Value;
    public string? AdditiveGroupId;

    public bool IsDebuff() => StatType == StatType.HealReduction || Value < 0;

    public string GetValueString(double value)
    {
        if (CalculationType == StatCalculationType.Multiplier)
        {
            var percent = string.IsNullOrEmpty(AdditiveGroupId) ? (value - 1) * 100 : value * 100;
            return Text(percent) + "%";
        }
        return value < 1 ? Text(value * 100) + "%" : Text(value);
    }

    public string GetDescription(double ownedValue, bool isDraft, bool ignore)
    {
        var h = CardTextStyle.Highlight;
        var g = CardTextStyle.HighlightGreen;
        if (!ignore && ownedValue != 0 && isDraft)
        {
            return "Gain <color=#" + h + ">" + GetValueString(ownedValue) + "</color> <color=#" + g + ">-> "
                + GetValueString(Value + ownedValue) + " </color> " + Stat.GetStatName(StatType);
        }
        var c = !ignore && ownedValue == 0 && isDraft ? g : h;
        return "Gain <color=#" + c + ">" + GetValueString(Value) + "</color> " + Stat.GetStatName(StatType);
    }

    // Round-trip text so 0.1 * 100 shows as 10 rather than 10.000000000000002.
    private static string Text(double v) => Math.Round(v, 10).ToString(CultureInfo.InvariantCulture);
}
