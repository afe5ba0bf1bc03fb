/*
 * Checks a puppet's animation tracks and how it draws its parts. The constructor builds a humanoid
 * and logs clip events and completions as text. Timing tests set or queue clips, move time with
 * Advance or the host, and compare the log. Drawing tests call QuadsOf and watch the quad count
 * next to the static picture and texel counters, which show when parts are painted into pictures
 * and when those are given back. Those counters are not tied to one puppet, so picture counts are
 * taken as differences from a starting value.
 */
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tests.Animation;

public sealed class PuppetTests : IDisposable
{
    readonly TestHost _host = new();
    readonly Puppet _puppet;
    readonly List<string> _log = new();

    public PuppetTests()
    {
        _puppet = new Node("hero").AddBehaviour<Puppet>();
        _puppet.BuildHumanoid(Palette.Crimson, Palette.Parchment, Color.White);
        // Events and completions go into one list so that a test can also check their order.
        _puppet.AnimationEvent += name => _log.Add("event:" + name);
        _puppet.Complete += e => _log.Add("complete:" + e.Animation);
    }

    public void Dispose()
    {
        _host.Dispose();
        // Drawn headless, the recipe sprites the parts use were painted and keep their texels: later tests start clean.
        Sprites.ClearCache();
    }

    [Fact]
    public void AttackRaisesItsEventOnceAtTheFixedPoint()
    {
        _puppet.SetAnimation(0, "attack", false);
        // The attack event lies near 0.3 s: nothing at 0.29 s, raised by 0.31 s. The further
        // second runs past the end and must add the completion without a second event.
        _puppet.Advance(0.29f);
        Assert.Empty(_log);
        _puppet.Advance(0.02f);
        Assert.Equal(["event:Attack"], _log);
        _puppet.Advance(1f);
        Assert.Equal(["event:Attack", "complete:attack"], _log);
    }

    [Fact]
    public void AFrameLongerThanTheClipStillRaisesTheEvent()
    {
        _puppet.SetAnimation(0, "attack", false);
        // One step jumps over both the event time and the end of the clip; both must still be
        // reported, event first.
        _puppet.Advance(5f);
        Assert.Equal(["event:Attack", "complete:attack"], _log);
    }

    [Fact]
    public void LoopingClipsRaiseEveryLoop()
    {
        _puppet.SetAnimation(0, "attack", true);
        // The clip lasts 0.6 s, so 1.81 s is three full loops and a sliver. The fourth event would
        // come at about 2.1 s, hence exactly three of each.
        _puppet.Advance(0.6f * 3 + 0.01f);
        Assert.Equal(3, _log.Count(l => l == "event:Attack"));
        Assert.Equal(3, _log.Count(l => l == "complete:attack"));
    }

    [Fact]
    public void DelayAndTimeScalesStretchTheClip()
    {
        var e = _puppet.SetAnimation(0, "attack", false);
        e.Delay = 0.1f;
        e.TimeScale = 0.5f;
        _puppet.TimeScale = 2f; // the two scales cancel: the delay and the clip run at real speed
        _puppet.Advance(0.1f); // the delay is used up
        _puppet.Advance(0.29f);
        Assert.Empty(_log);
        _puppet.Advance(0.02f);
        Assert.Equal(["event:Attack"], _log);
    }

    [Fact]
    public void QueuedClipFollowsWhenTheCurrentOneEnds()
    {
        _puppet.SetAnimation(0, "behit", false);
        var idle = _puppet.AddAnimation(0, "idle", true);
        // The hit clip is still current at 0.3 s and over by 0.41 s, when the queued entry itself,
        // not a copy, becomes current.
        _puppet.Advance(0.3f);
        Assert.Equal("behit", _puppet.GetCurrent(0)!.Animation);
        _puppet.Advance(0.11f);
        Assert.Same(idle, _puppet.GetCurrent(0));
    }

    [Fact]
    public void AddOnAnEmptyTrackPlaysAfterItsDelay()
    {
        var e = _puppet.AddAnimation(1, "attack", false, 0.5f);
        Assert.Same(e, _puppet.GetCurrent(1));
        // The entry is current at once but waits: 0.5 s of delay plus 0.3 s into the clip puts the
        // event at about 0.8 s, between the checks at 0.75 s and 0.85 s.
        _puppet.Advance(0.75f);
        Assert.Empty(_log);
        _puppet.Advance(0.1f);
        Assert.Equal(["event:Attack"], _log);
    }

    [Fact]
    public void SetAnimationReplacesAndEndsTheQueue()
    {
        var ended = new List<string>();
        var a = _puppet.SetAnimation(0, "attack", false);
        var b = _puppet.AddAnimation(0, "idle", true);
        a.End += e => ended.Add(e.Animation);
        b.End += e => ended.Add(e.Animation);
        _puppet.SetAnimation(0, "die", false);
        // Replacing a track ends the playing entry first and then the queued one, though that
        // never got to play. Neither counts as completed, so the log below holds the new clip's
        // completion alone.
        Assert.Equal(["attack", "idle"], ended);
        _puppet.Advance(2f);
        Assert.Equal(["complete:die"], _log);
        Assert.Equal(1f, _puppet.GetCurrent(0)!.AnimationTime); // held on its last pose
    }

    [Fact]
    public void UnknownAnimationIsAnErrorNamingIt()
    {
        var ex = Assert.Throws<ArgumentException>(() => _puppet.SetAnimation(0, "dance", true));
        Assert.Contains("dance", ex.Message);
    }

    [Fact]
    public void PlaysOnGameTimeAndFreezesAtTimeScaleZero()
    {
        _puppet.SetAnimation(0, "attack", false);
        Gorsefall.Engine.Time.GameTime.TimeScale = 0;
        // The host feeds the puppet game time, so sixty steps at scale 0 bring no event, while the
        // same sixty at scale 1 carry the clip past it.
        _host.Step(60);
        Assert.Empty(_log);
        Gorsefall.Engine.Time.GameTime.TimeScale = 1;
        _host.Step(60);
        Assert.Contains("event:Attack", _log);
    }

    [Fact]
    public void DrawingEmitsEveryVisiblePartHeadless()
    {
        _puppet.SetAnimation(0, "idle", true);
        Renderer.BeginFrame();
        _puppet.Draw(new DrawContext(System.Numerics.Matrix3x2.Identity, default, 1, 1));
        Assert.True(Renderer.QuadCount >= _puppet.Parts.Count);
        _puppet.Alpha = 0;
        Renderer.BeginFrame();
        _puppet.Draw(new DrawContext(System.Numerics.Matrix3x2.Identity, default, 1, 1));
        Assert.Equal(0, Renderer.QuadCount);
    }

    /// <summary>
    /// BeginFrame restarts the quad count, so the result is what this one draw emitted. Drawing
    /// also changes state the tests rely on: it paints pictures for parts that need them, and it
    /// lets the puppet notice whether its fade has moved since the last draw. Two calls in a row
    /// can therefore return different counts.
    /// </summary>
    static int QuadsOf(Puppet puppet, float scale = 1)
    {
        Renderer.BeginFrame();
        puppet.Draw(new DrawContext(System.Numerics.Matrix3x2.CreateScale(scale), default, 1, 1));
        return Renderer.QuadCount;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachBakedPartIsOneQuadAFlashLaysOneMoreAndAMovingFadeDrawsAsLayers(bool elite)
    {
        _puppet.Highlight = elite ? Palette.Gold : null;
        int pictures = Puppet.BakedPictures;
        Assert.Equal(_puppet.Parts.Count, QuadsOf(_puppet));
        // The number of parts that needed a picture. The rest are a single quad already and get
        // none.
        int baked = Puppet.BakedPictures - pictures;

        _puppet.BakeParts = false;
        int layered = QuadsOf(_puppet);
        Assert.True(layered > 3 * _puppet.Parts.Count, $"{layered} quads drawn as 9-slices");

        // The flash tints each baked part with its own coverage laid over it; parts that are one quad anyway tint it.
        _puppet.BakeParts = true;
        _puppet.SetAnimation(0, "behit", false);
        _puppet.Advance(0.05f);
        // Each baked part takes a second quad for the flash, the others do not: 12 parts with 10
        // of them baked would give 22.
        Assert.Equal(_puppet.Parts.Count + baked, QuadsOf(_puppet));
        _puppet.Advance(0.3f); // the flash is over
        Assert.Equal(_puppet.Parts.Count, QuadsOf(_puppet));

        // A fade is painted into the pictures once it holds; while it moves the parts draw layered, as they do when a
        // faded figure flashes.
        _puppet.Alpha = 0.5f;
        _puppet.BakeParts = false;
        int fading = QuadsOf(_puppet);
        // Changing alpha between two draws is what makes the fade count as moving. The first draw
        // at 0.4 must match the layered count measured above; the second sees the same alpha
        // again, so the parts are back to one quad each.
        _puppet.Alpha = 0.4f;
        _puppet.BakeParts = true;
        Assert.Equal(fading, QuadsOf(_puppet));
        Assert.Equal(_puppet.Parts.Count, QuadsOf(_puppet));
        _puppet.SetAnimation(0, "behit", false);
        _puppet.Advance(0.05f);
        _puppet.BakeParts = false;
        int fadedFlash = QuadsOf(_puppet);
        _puppet.BakeParts = true;
        Assert.Equal(fadedFlash, QuadsOf(_puppet));
    }

    [Theory]
    [InlineData(1.05f, false)] // the idle breath, a small tween: the picture is stretched
    [InlineData(0.8f, false)]
    [InlineData(1.5f, true)] // a resize: painted again at the new size, the old one given back
    [InlineData(0.5f, true)]
    public void APartShownAtAnotherSizeIsPaintedAgainOnlyWhenItWouldBlurOrAlias(float scale, bool repainted)
    {
        int pictures = Puppet.BakedPictures;
        QuadsOf(_puppet);
        long texels = Puppet.BakedTexels;
        int held = Puppet.BakedPictures - pictures;
        Assert.True(held > 0);
        QuadsOf(_puppet, scale);
        // The number of pictures stays the same in both cases, since a repainted picture takes the
        // place of the old one.
        Assert.Equal(held, Puppet.BakedPictures - pictures);
        // Texels grow with the area, so scale 1.5 should hold about 2.25 times as many; the margin
        // covers sizes rounded to whole texels. This compares the static total itself, so it needs
        // no other puppet to be holding pictures.
        if (repainted) Assert.InRange(Puppet.BakedTexels, texels * scale * scale * 0.8, texels * scale * scale * 1.25);
        else Assert.Equal(texels, Puppet.BakedTexels);
    }

    [Fact]
    public void PicturesAreGivenBackWhenPartsChangeAndWhenTheFigureIsHidden()
    {
        int before = Puppet.BakedPictures;
        long texels = Puppet.BakedTexels;
        QuadsOf(_puppet);
        int humanoid = Puppet.BakedPictures - before;
        int most = 0;
        // A new enemy every encounter: the same puppet rebuilt with other parts and looks.
        for (int encounter = 0; encounter < 60; encounter++)
        {
            var body = Color.FromHex(encounter % 3 == 0 ? "#5E8F3E" : "#8C2F39");
            // Even encounters build a monster and odd ones a humanoid, with glyphs, size and
            // highlight on other cycles. Encounter 4, for example, is a monster of size 1.4 with a
            // glyph and no highlight.
            if (encounter % 2 == 0) _puppet.BuildMonster(body, Color.White, encounter % 4 == 0 ? "☠" : null, 1 + encounter % 5 * 0.1f);
            else _puppet.BuildHumanoid(body, Palette.Parchment, Color.White, "⚔", encounter % 3 == 0 ? "◈" : null);
            _puppet.Highlight = encounter % 5 == 0 ? Palette.Gold : null;
            QuadsOf(_puppet);
            most = Math.Max(most, Puppet.BakedPictures - before);
        }
        // The peak must stay near what one figure needs; pictures left behind would pile up over
        // sixty rebuilds. The last encounter, 59, is a humanoid, so the upper bound counts a
        // humanoid's parts.
        Assert.InRange(most, humanoid - 2, _puppet.Parts.Count + 2);
        _puppet.BuildMonster(Color.White, Color.White);
        QuadsOf(_puppet);
        int monster = Puppet.BakedPictures - before;
        Assert.True(monster < _puppet.Parts.Count, "unoutlined circles and glyphs are one quad already: not baked");

        // Hiding the node gives the pictures back without a draw. Showing it again paints the same
        // number on the next draw, and destroying the node returns those as well.
        _puppet.Node.SetActive(false);
        Assert.Equal(before, Puppet.BakedPictures);
        Assert.Equal(texels, Puppet.BakedTexels);
        _puppet.Node.SetActive(true);
        QuadsOf(_puppet);
        Assert.Equal(monster, Puppet.BakedPictures - before);
        Node.Destroy(_puppet.Node);
        Assert.Equal(before, Puppet.BakedPictures);
    }
}
