/*
 * Checks how text markup such as <Highlight,2%> becomes rich text, how player text is shielded
 * from it, and how colours, card backgrounds, rarity names and reward entries are looked up.
 * Expected strings take their colours from UIReferences itself, so a palette change doesn't break
 * them. Markup runs first and RichText.Parse second, and the tests that check what the player
 * reads follow that order. UIReferences is a shared instance, unloaded before and after each test.
 */
using Gameplay.Champions;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.UI;
using Meta;
using UI;

namespace Gorsefall.Tests.Interface;

public sealed class MarkupAndReferenceTests : IDisposable
{
    public MarkupAndReferenceTests() => UIReferences.Unload();

    public void Dispose() => UIReferences.Unload();

    private static UIReferences R => UIReferences.Instance;
    private static string Hex(Color c) => c.ToHexRgba();

    /// <summary>
    /// Static test data is read without a test object, so the constructor's Unload has not run on
    /// its behalf.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var kw = Hex(R.KeywordColor);
        var hl = Hex(R.TextHighlightColor);
        // A number in the tag picks a rarity colour, and spaces around it are ignored. Tag names
        // are case-sensitive, and unknown ones stay as typed. Text after the first comma is kept
        // whole, so the dialog case keeps its second comma.
        return new TheoryData<string, string>
        {
            { "<Keyword,Stealth>", $"<u color=#{kw}><color=#{kw}>Stealth</color></u>" },
            { "Gain <Highlight,2%> crit.", $"Gain <color=#{hl}>2%</color> crit." },
            { "<2,Sword>", $"<color=#{Hex(R.GetRarityColor(2))}>Sword</color>" },
            { "< 4 ,Mace>", $"<color=#{Hex(R.GetRarityColor(4))}>Mace</color>" },
            { "<Bold,Sword>", "<Bold,Sword>" },
            { "<highlight,X>", "<highlight,X>" },
            { "<Highlight,1> and <Negative,2>", $"<color=#{hl}>1</color> and <color=#{Hex(R.TextHighlightColorRed)}>2</color>" },
            { "<b>Bold</b> then <Highlight,X>", $"<b>Bold</b> then <color=#{hl}>X</color>" },
            { "a < <Highlight,X>", $"a < <color=#{hl}>X</color>" },
            { "<Highlight,1><Negative,2>", $"<color=#{hl}>1</color><color=#{Hex(R.TextHighlightColorRed)}>2</color>" },
            { "<Dialog,Hello, there>", $"<color=#{Hex(R.EventDialogColor)}><i>Hello, there</i></color>" },
            { "no tags at all", "no tags at all" },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_turns_known_tags_into_rich_text_and_leaves_the_rest(string input, string expected) =>
        Assert.Equal(expected, UIReferences.GetColorParsedString(input));

    /// <summary>
    /// The two expanders are separate code and can drift apart. Comparing plain text catches a tag
    /// that just one of them knows, but not a difference in colour.
    /// </summary>
    [Theory]
    [InlineData("<b>Bold</b> then <Highlight,X>")]
    [InlineData("a < <Keyword,Stealth> b")]
    [InlineData("<Highlight,1><3,Sword>< 4 ,Mace>")]
    [InlineData("<Bold,Sword> <highlight,x> <Multiple,x2>")]
    [InlineData("<Dialog,Hi, you> <Keywordish,Armor>")]
    public void The_battle_model_and_the_interface_expand_the_same_tags(string input)
    {
        var model = RichText.Parse(new Gameplay.DefaultCardTextStyle().ColorParsed(input));
        var ui = RichText.Parse(UIReferences.GetColorParsedString(input));
        Assert.Equal(ui.PlainText, model.PlainText);
    }

    [Theory]
    [InlineData("<Keyword,Stealth>")]
    [InlineData("<b>Bob</b>")]
    [InlineData("a,><Highlight,X>")]
    [InlineData("<color=red>Evil</color>")]
    [InlineData("x</noparse><b>y")]
    public void Escaped_player_text_is_left_alone_by_markup_and_rich_text(string name)
    {
        // The names contain game tags, rich text tags and a stray noparse end tag; each must come
        // out letter for letter.
        var line = "Welcome back, " + UIReferences.EscapePlayerText(name) + "!";
        var parsed = RichText.Parse(UIReferences.GetColorParsedString(line));
        Assert.Equal("Welcome back, " + name + "!", parsed.PlainText);
        // Plain text alone would miss a tag that was swallowed as styling, so the styles of the
        // whole line are checked too.
        Assert.All(parsed.Styles, s => Assert.False(s.Bold || s.Underline || s.Color != null));
    }

    [Fact]
    public void Colour_strings_are_eight_upper_case_hex_digits_and_styles_are_exact()
    {
        // A channel of 0.5 is 127.5 of 255 and rounds up to 80 in hex.
        Assert.Equal("<color=#FF8000FF>x</color>", UIReferences.GetColorString("x", new Color(1, 0.5f, 0, 1)));
        // Channels outside 0 to 1 are clamped: 2 becomes FF and an alpha of -1 becomes 00.
        Assert.Equal("<color=#FFFFFF00>x</color>", UIReferences.GetColorString("x", new Color(2, 1, 1, -1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => UIReferences.GetColorString("x", (ColorType)42));
    }

    [Fact]
    public void Look_ups_past_the_end_give_the_last_entry()
    {
        Assert.Equal(R.GetRarityColor(R.rarityColors.Length - 1), R.GetRarityColor(50));
        var lastBoard = Sprites.Get(R.cardRarityBgsBattlefield[^1]);
        // The two flags choose the table: true, false reads the battlefield backgrounds, and
        // false, true the consumable ones.
        Assert.Same(lastBoard, R.GetUnitBg(R.RarityCount + 3, true, false));
        Assert.Same(Sprites.Get(R.cardRarityBgsConsumable[1]), R.GetUnitBg(1, false, true));
        Assert.Equal("S-Grade", ChampionReferences.GetRarityName(ChampionRarity.Rarity4));
        // Unlike the colour and background look-ups, an undefined champion rarity throws instead
        // of falling back to the last entry.
        Assert.Throws<ArgumentOutOfRangeException>(() => ChampionReferences.GetRarityName((ChampionRarity)7));
    }

    [Fact]
    public void Champion_copies_use_the_gold_entry_and_other_balances_their_own()
    {
        var refs = RewardItemReferences.Instance;
        // Same, not Equal: the champion copy balance must return the very object that Gold
        // returns.
        Assert.Same(refs.GetReference(BalanceType.Gold), refs.GetReference(BalanceType.ChampAttackRare2));
        Assert.Equal("Gem", refs.GetReference(BalanceType.Gem).title);
    }
}
