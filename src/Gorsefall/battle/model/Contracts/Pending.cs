// Stand-ins for types other areas own, written to their agreed names until their branches land.
// Delete each block when the owning area's type reaches main.
using System.Text.Json.Serialization;

namespace Gameplay.Heroes
{
    public interface IUnitSettingDefinition { string GetId(); }
}

namespace Gameplay.Champions
{
    [JsonConverter(typeof(JsonStringEnumConverter<ChampionRarity>))]
    public enum ChampionRarity { Rarity1 = 0, Rarity2 = 1, Rarity3 = 2, Rarity4 = 3 }

    public interface IChampionSetting
    {
        Meta.BalanceType BalanceType { get; }
        ChampionRarity Rarity { get; }
        string Title { get; }
        string GetId();
    }
}


namespace CustomUtility
{
    public static class Language
    {
        private static readonly string[] Suffixes = ["", "K", "M", "B", "T", "Q"];

        public static string FormatNumber(double value, int digits, bool noDecimalsWhenNoSuffix)
        {
            var a = Math.Abs(value);
            var index = 0;
            while (a >= 1000) { a /= 1000; index++; }
            var w = Math.Floor(a).ToString("0", System.Globalization.CultureInfo.InvariantCulture).Length;
            var d = Math.Max(0, (noDecimalsWhenNoSuffix && index == 0 ? 0 : digits) - w);
            var p = Math.Pow(10, d);
            a = Math.Floor(a * p) / p;
            var text = a.ToString("F" + d, System.Globalization.CultureInfo.InvariantCulture);
            if (d > 0) text = text.TrimEnd('0').TrimEnd('.');
            return (value < 0 ? "-" : "") + text + (index < Suffixes.Length ? Suffixes[index] : "?");
        }
    }
}




