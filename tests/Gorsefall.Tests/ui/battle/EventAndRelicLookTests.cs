using Gameplay;
using Gorsefall.Engine.Graphics;
using UI;

namespace Gorsefall.Tests.Interface.Battle;

/// <summary>What the event choices and relic icons show against what their content says.</summary>
public sealed class EventAndRelicLookTests
{
    // The left choice is drawn on the blue half, the right one on the red.
    [Theory]
    [InlineData("Blue", 0)]
    [InlineData("Red", 1)]
    public void A_choice_named_for_a_colour_sits_on_the_half_of_that_colour(string colour, int side)
    {
        var named = new EventEncounterConfig().EventDatas.SelectMany(e => e.steps)
            .Where(s => s.buttons is { Length: 2 })
            .SelectMany(s => s.buttons!.Select((b, i) => (b.mainText, i)))
            .Where(x => x.mainText.Split(' ').Contains(colour, StringComparer.OrdinalIgnoreCase))
            .ToList();
        Assert.NotEmpty(named);
        Assert.All(named, x => Assert.True(x.i == side, $"\"{x.mainText}\" is drawn on the other colour's half"));
    }

    [Fact]
    public void Every_relic_is_drawn_with_the_glyph_and_colour_of_its_own_icon()
    {
        var icons = RelicIcon.LoadAll();
        foreach (var relic in RelicCatalogue.Load())
        {
            var icon = icons[relic.icon];
            Assert.True(ReferenceEquals(Sprites.Glyph(icon.glyph), PopupLook.RelicIcon(relic.icon)),
                $"{relic.id} is not drawn as its icon {icon.glyph}");
            Assert.Equal(Color.FromHex(icon.color), PopupLook.RelicTint(relic.icon));
        }
    }
}
