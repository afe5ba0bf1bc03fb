/*
 * Shows the talent group on sale and animates its progress bar. A button press buys through the
 * saved talent data, and OnTalentBought then redraws that button and tweens the bar. When the bar
 * has filled, OnBarFilled lets power toasts through again and, if OnTalentGroupComplete has
 * flagged the group, grants the gems, shows the next talents and plays the change of group.
 * Progress is always derived from the total number of purchases, modulo 12.
 */
using CustomUtility;
using System.Globalization;
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Meta;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>
/// Sells permanent bonuses for gold, a group at a time: each group takes 12 purchases, with a gold bonus after the
/// 6th and 50 gems after the 12th, shown on a bar with two markers.
/// </summary>
public class TalentsPanel : Panel
{
    public const double GroupGems = 50;

    public TalentButton[] talentButtons = [];
    public Label? talentLevelTmp, tooltip1LevelTmp, tooltip2LevelTmp;
    public RewardItem? goldReward, chestReward;
    public Node? reward1Check, reward2Check;
    public Image? barSlider;
    public Node? tooltip1, tooltip2;

    private Sequence? _barSequence;
    private Tween? _sliderTween;
    /// <summary>
    /// Raised by the group-complete event and consumed by OnBarFilled, so the gems and the new
    /// buttons wait for the bar.
    /// </summary>
    private bool _talentGroupComplete;
    /// <summary>
    /// Blocks input from the group's completion until its bar has filled; the change of group then
    /// takes a block of its own.
    /// </summary>
    private InputBlockLease? _groupBlock;

    public bool IsGroupCompleting => _talentGroupComplete;

    private static TalentData Talents => SaveLoadManager.GetSavable<TalentData>()!;

    /// <summary>The bar's value after <paramref name="c"/> purchases of a group: 0.05 at none, 0.33 at the 6th (gold marker), 0.66 at the 12th (gem marker).</summary>
    public static float BarValue(int c) => c <= 6
        ? 0.05f + 0.28f * Math.Clamp(c / 6f, 0, 1)
        : 0.33f + 0.33f * Math.Clamp((c - 6) / 6f, 0, 1);

    protected override void OnEnable()
    {
        UiBus.Subscribe<int, double>(ObserverEvent.Talent.OnTalentBought, OnTalentBought);
        UiBus.Subscribe(ObserverEvent.Talent.OnTalentGroupComplete, OnTalentGroupComplete);
    }

    protected override void OnDisable()
    {
        UiBus.Unsubscribe<int, double>(ObserverEvent.Talent.OnTalentBought, OnTalentBought);
        UiBus.Unsubscribe(ObserverEvent.Talent.OnTalentGroupComplete, OnTalentGroupComplete);
    }

    protected override void OnDestroy()
    {
        // A panel left mid-animation hands its blocks back; the toasts must not stay held either.
        _groupBlock?.Release();
        // TalentButton holds the toasts back and the bar's completion restores them, so a tween
        // cut short here has to restore them itself.
        if (_sliderTween is { IsActive: true }) PowerManager.Instance?.ToggleToast(true);
    }

    protected override void Start() => Initialize();

    public void Initialize()
    {
        goldReward?.Initialize(new Reward(BalanceType.Gold, Talents.GetGoldReward(), false));
        chestReward?.Initialize(new Reward(BalanceType.Gem, GroupGems, false));
        InitializeBar();
        UpdateTalentButtons();
    }

    private void SetMarkerLevels(int n)
    {
        // Integer division rounds down to the start of the group: 17 purchases give 12, so the
        // markers read 18 and 24.
        var start = n / 12 * 12;
        if (tooltip1LevelTmp != null) tooltip1LevelTmp.Text = Language.FormatNumber(start + 6, 2, true);
        if (tooltip2LevelTmp != null) tooltip2LevelTmp.Text = Language.FormatNumber(start + 12, 2, true);
    }

    public void InitializeBar()
    {
        var n = Talents.GetTotalBoughtTalentCount();
        SetMarkerLevels(n);
        if (talentLevelTmp != null) talentLevelTmp.Text = n.ToString(CultureInfo.InvariantCulture);
        // A just finished group counts as 0 here, so the panel opens on the next group and the gem
        // check can start hidden.
        var c = n % 12;
        if (barSlider != null) barSlider.FillAmount = BarValue(c);
        reward1Check?.SetActive(c > 5);
        reward2Check?.SetActive(false);
    }

    /// <summary>
    /// Lays out two buttons at -157 and 157, or moves them to -314 and 0 to make room for the
    /// third. The third is switched on before the loop initializes the buttons.
    /// </summary>
    public void UpdateTalentButtons()
    {
        var extra = Talents.HasExtraTalent();
        if (talentButtons.Length > 0) Place(talentButtons[0], extra ? -314 : -157);
        if (talentButtons.Length > 1) Place(talentButtons[1], extra ? 0 : 157);
        if (talentButtons.Length > 2) talentButtons[2].Node.SetActive(extra);
        foreach (var button in talentButtons) button.Initialize();
    }

    private static void Place(TalentButton button, float x) => button.Node.AnchoredPosition = new Vector2(x, button.Node.AnchoredPosition.Y);

    public TalentButton? GetTalentButton(int index) => index >= 0 && index < talentButtons.Length ? talentButtons[index] : null;

    public void OnTalentBought(int index, double goldBonus)
    {
        GetTalentButton(index)?.Initialize();
        // Only announces the gold bonus; the gold itself is not added here.
        if (goldBonus > 0) UiBus.Notify(ObserverEvent.Flow.OnFlow);
        var n = Talents.GetTotalBoughtTalentCount();
        if (talentLevelTmp != null) talentLevelTmp.Text = n.ToString(CultureInfo.InvariantCulture);
        var done = n % 12 == 0 && n > 0;
        // The 12th purchase has remainder 0 but must show a full group, so it counts as 12 and the
        // bar runs to 0.66; n = 13 gives 1.
        var c = done ? 12 : n % 12;
        reward1Check?.SetActive(c > 5);
        reward2Check?.SetActive(done);
        // A quick second purchase replaces the running tween, and the new one starts from the fill
        // reached so far.
        _sliderTween?.Kill();
        if (barSlider == null)
        {
            // Without a bar nothing would ever complete, so the follow-up runs at once; the group
            // flag must already be set by then.
            OnBarFilled();
            return;
        }
        var bar = barSlider;
        _sliderTween = Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, BarValue(c), 0.5f).SetLink(Node).OnComplete(OnBarFilled);
    }

    private void OnBarFilled()
    {
        PowerManager.Instance?.ToggleToast(true);
        if (!_talentGroupComplete) return;
        // Cleared before the grant, so one completed group pays its gems once even if another bar
        // fill follows.
        _talentGroupComplete = false;
        UpdateTalentButtons();
        new Reward(BalanceType.Gem, GroupGems, false).Gain(false, false);
        UiBus.Notify(ObserverEvent.Flow.OnFlow);
        _groupBlock?.Release();
        _groupBlock = null;
        PlayGroupCompleteSequence();
    }

    public void OnTalentGroupComplete()
    {
        // An earlier lease is returned before a new one is taken, so the field never loses track
        // of a block still held.
        _groupBlock?.Release();
        _groupBlock = UIManager.Instance?.Block();
        _talentGroupComplete = true;
    }

    /// <summary>
    /// Slides the finished group's markers away while the bar drains, then resets them for the next
    /// group and pops them in. Input stays blocked until the sequence completes.
    /// </summary>
    public void PlayGroupCompleteSequence()
    {
        var block = UIManager.Instance?.Block();
        // The slide distance is 2.5 times the gap between the markers: at x 100 and 300, both move
        // left by 500.
        var d = tooltip1 != null && tooltip2 != null ? (tooltip2.Position.X - tooltip1.Position.X) * 2.5f : 0;
        _barSequence?.Kill();
        var seq = Tweens.Sequence().SetLink(Node);
        if (barSlider != null)
        {
            var bar = barSlider;
            bar.FillAmount = 0.825f;
            // Drains to 0.05, the value BarValue gives for a group with no purchases.
            seq.Append(Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, 0.05f, 0.6f));
        }
        else seq.AppendInterval(0.6f);
        foreach (var marker in new[] { tooltip1, tooltip2 })
            if (marker != null) seq.Join(marker.MoveXTo(marker.Position.X - d, 0.6f));
        // Runs after the slide, so the markers are out of the way when their position, levels,
        // checks and gold reward change to the new group. The zero scale is the start of the
        // pop-in below.
        seq.AppendCallback(() =>
        {
            foreach (var marker in new[] { tooltip1, tooltip2 })
            {
                if (marker == null) continue;
                marker.LocalScale = Vector2.Zero;
                marker.AnchoredPosition = Vector2.Zero;
            }
            goldReward?.Initialize(new Reward(BalanceType.Gold, Talents.GetGoldReward(), false));
            reward1Check?.SetActive(false);
            reward2Check?.SetActive(false);
            SetMarkerLevels(Talents.GetTotalBoughtTalentCount());
        });
        if (tooltip1 != null) seq.Append(tooltip1.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack));
        if (tooltip2 != null) seq.Join(tooltip2.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetDelay(0.08f));
        seq.OnComplete(() => block?.Release());
        _barSequence = seq;
    }
}
