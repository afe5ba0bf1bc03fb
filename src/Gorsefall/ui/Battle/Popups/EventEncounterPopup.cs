/*
 * Runs the event popup's opening and collects the story beneath it. Initialize splits the pictures
 * into the event's own and a pool of others, fills the slots and starts one sequence that drives
 * the spins, the slowdown, the bounce and the entry of title, hero and description. Near the end
 * of the spins that sequence calls onSlotsSettled, so the handler must be set by then. Each story
 * step then comes in through CreateDescriptionItem, whose item calls back into
 * UpdateScrollPosition as it grows.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Meta;
using ObserverSystem;

namespace UI;

/// <summary>
/// The event encounter's popup: a slot machine of event pictures that stops on this event's picture, the title
/// banner, the hero's figure and the story, one description item per step, scrolled to the end as they come.
/// </summary>
public class EventEncounterPopup : CustomPopup
{
    /// <summary>
    /// At 0.05 each, the spins fill the sequence's first 0.70, and the fixed times in
    /// PlaySlotMachine (0.35, 0.3485 and 0.685) are chosen to fit that. Changing this count means
    /// changing them too.
    /// </summary>
    public const int Spins = 14;
    /// <summary>The next picture sits this far above the shown one.</summary>
    public const float SlotHeight = 728;

    public CanvasGroup? mainContainerCg;
    public ScrollView? scrollRect;
    public Func<Node>? descriptionItemTemplate;
    public Node? descriptionParent;
    public Label? titleTmp;
    public Node? characterContainerRt;
    public Node? characterParent;
    /// <summary>Builds the selected hero's figure under the given parent.</summary>
    public Func<Node, Node>? heroFigureTemplate;
    public Node? slotContainer;
    public List<Image> slotImages = new();
    public Node? titleBannerRt;
    public CanvasGroup? titleCanvasGroup;
    public CanvasGroup? descCg;
    /// <summary>Runs when the slot machine has settled: the event manager's first step.</summary>
    public Action? onSlotsSettled;

    /// <summary>
    /// Null when there is no picture besides the event's own; the slots then stay dark until the
    /// last spin.
    /// </summary>
    private UniqueRandom<EventPicture>? _spriteRandom;
    private Tween? _scrollTween;
    private Sequence? _slotSequence;
    /// <summary>
    /// Index 0 is the picture in the window, index 1 the one waiting above it.
    /// </summary>
    private readonly List<EventPicture?> _shown = [null, null];

    /// <summary>The picture each slot image shows (null: none).</summary>
    public IReadOnlyList<EventPicture?> ShownPictures => _shown;
    /// <summary>
    /// Goes up as each spin ends, so it reaches Spins when the last one is done.
    /// </summary>
    public int SpinCount { get; private set; }
    public Sequence? SlotSequence => _slotSequence;

    /// <summary>The pictures under "EventEncounters/Images"; tests and tools may replace them.</summary>
    public static Func<IReadOnlyList<EventPicture>> Pictures { get; set; } = () => EventPicture.LoadAll();

    public void Initialize(string eventId, string title)
    {
        if (titleCanvasGroup != null) titleCanvasGroup.Alpha = 0;
        if (titleTmp != null) titleTmp.Text = title;
        if (characterParent != null && heroFigureTemplate != null) heroFigureTemplate(characterParent);
        // Puts the figure low at the start; the sequence later raises it to 240.
        if (characterContainerRt != null) characterContainerRt.AnchoredPosition = new Vector2(400, 900);

        var all = Pictures();
        EventPicture? target = null;
        var others = new List<EventPicture>();
        foreach (var p in all)
        {
            // The event's own picture stays out of the pool, so it cannot turn up before the last
            // spin. If none matches, the target stays null and the machine stops on an empty slot.
            if (p.id == eventId) target = p;
            else others.Add(p);
        }
        if (target != null) others.RemoveAll(p => p.id == eventId);
        _spriteRandom = others.Count > 0 ? new UniqueRandom<EventPicture>(ListUtility.Shuffle(others), false) : null;
        for (var i = 0; i < slotImages.Count; i++) Show(i, _spriteRandom?.Next());
        PlaySlotMachine(target);
    }

    private void Show(int slot, EventPicture? picture)
    {
        // Recorded before the image is looked up, because the spin copies slot 1 to slot 0 from
        // this list even when there are no images.
        if (slot < _shown.Count) _shown[slot] = picture;
        if (slot >= slotImages.Count) return;
        var image = slotImages[slot];
        var glyph = image.Node.Find("Glyph")?.GetBehaviour<Image>();
        if (picture == null)
        {
            image.Color = Palette.Night;
            if (glyph != null) glyph.Color = Color.Clear;
            return;
        }
        // Colours that cannot be parsed fall back to gold for the accent and to the dark panel
        // colour for the background, which otherwise takes on 12% of the accent.
        var accent = Color.TryParse(picture.accent, out var a) ? a : Palette.Gold;
        image.Color = Color.TryParse(picture.background, out var b) ? Color.Lerp(b, accent, 0.12f) : Palette.PanelDark;
        if (glyph == null) return;
        glyph.Sprite = PopupLook.EventGlyph(picture.glyph);
        glyph.Color = accent.Shade(0.15f);
    }

    /// <summary>
    /// Each spin loads slot 1, slides the strip down by one picture, copies slot 1 into slot 0 and
    /// puts the strip back at zero. Both slots hold the same picture at that moment, so the jump
    /// back is not seen and two images are enough for any number of spins.
    /// </summary>
    private void PlaySlotMachine(EventPicture? target)
    {
        _slotSequence?.Kill();
        var strip = slotContainer;
        // Disabling the popup kills the sequence, and if that happens before 0.685, onSlotsSettled
        // does not run.
        var seq = Tweens.Sequence().SetEase(Ease.Linear).SetLink(Node, LinkBehaviour.KillOnDisable);
        SpinCount = 0;
        for (var k = 1; k <= Spins; k++)
        {
            // Declared inside the loop so each callback keeps its own value; the callbacks run
            // long after k has moved on.
            var last = k == Spins;
            seq.AppendCallback(() => Show(1, last ? target : _spriteRandom?.Next()));
            if (strip != null) seq.Append(strip.AnchorMoveYTo(SlotHeight, 0.05f).SetEase(Ease.Linear));
            else seq.AppendInterval(0.05f);
            seq.AppendCallback(() =>
            {
                SpinCount++;
                PlaySound("EventSpin");
                Show(0, _shown[1]);
                if (strip != null) strip.AnchoredPosition = Vector2.Zero;
            });
        }
        // The last spins slow down hard, then the strip settles with a small bounce.
        seq.Insert(0.35f, Tweens.To(() => seq.TimeScale, v => seq.TimeScale = v, 0.04f, 0.3485f).SetEase(Ease.Linear));
        // The slowdown starts at 0.35, after seven spins, and ends at 0.6985, just before this
        // callback at 0.70. Without the reset the bounce would play at 0.04 of its speed.
        seq.AppendCallback(() =>
        {
            seq.TimeScale = 1;
            PlaySound("EventSpinEnd");
        });
        // Two yoyo loops move the strip 30 away and back, 0.25 each way.
        if (strip != null) seq.Append(strip.AnchorMoveYTo(30, 0.25f).SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo));
        seq.AppendCallback(() =>
        {
            Show(0, _shown[1]);
            if (strip != null) strip.AnchoredPosition = Vector2.Zero;
        });
        // Falls inside the last spin, which runs from 0.65 to 0.70, so the banner, the hero and
        // the first story step start just before the end sound and the bounce.
        seq.InsertCallback(0.685f, () =>
        {
            if (titleBannerRt != null) titleBannerRt.PunchScale(0.12f, 0.3f, 2, 0.5f).SetLink(titleBannerRt);
            if (titleCanvasGroup != null) titleCanvasGroup.FadeTo(1, 0.1f).SetLink(Node);
            if (descCg != null) descCg.FadeTo(1, 0.1f).SetLink(Node);
            if (characterContainerRt != null)
                characterContainerRt.AnchorMoveTo(new Vector2(400, 240), 0.5f).SetEase(Ease.OutBack).SetLink(characterContainerRt);
            onSlotsSettled?.Invoke();
        });
        if (mainContainerCg != null) seq.Insert(0, mainContainerCg.FadeTo(1, 0.5f));
        _slotSequence = seq;
    }

    private static void PlaySound(string id) => ObserverService.Instance?.Notify(ObserverEvent.Sound.OnPlaySound, id);

    /// <summary>
    /// Returns null when the template or the parent is not wired, so callers have to allow for a
    /// step without an item.
    /// </summary>
    public EventDescriptionItem? CreateDescriptionItem(string text, List<Reward>? rewards, List<Unit>? units, List<string>? statTypes, List<BaseRelic>? relics)
    {
        if (descriptionItemTemplate == null || descriptionParent == null) return null;
        var item = Node.Instantiate<EventDescriptionItem>(descriptionItemTemplate, descriptionParent);
        item.Initialize(UpdateScrollPosition, text, rewards, units, statTypes, relics);
        return item;
    }

    /// <summary>Scrolls the list to its end; a newer request replaces a running one.</summary>
    public void UpdateScrollPosition(float duration)
    {
        if (scrollRect == null) return;
        // The new content has to be measured first, or the scroll would aim at the end of the old,
        // shorter list.
        if (scrollRect.Content != null) LayoutRebuilder.ForceRebuildLayoutImmediate(scrollRect.Content);
        _scrollTween?.Kill();
        _scrollTween = scrollRect.VerticalScrollTo(0, duration).SetEase(Ease.OutQuad).SetLink(scrollRect.Node, LinkBehaviour.KillOnDisable);
    }

    public Tween? ScrollTween => _scrollTween;
}
