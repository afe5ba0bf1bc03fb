/*
 * Plays the change of league badge after a promotion and closes itself at the end. Open must run
 * before InitAndPlay, since it records the banner's resting place that the drop returns to.
 * InitAndPlay resets the parts to their start, then builds one sequence with two local helpers:
 * Step reserves time at the end and With places tweens at the start of that time. ShowLeague sets
 * the badge first for the old league and later for the new one. Loops that have no end run as
 * separate tweens, tied to the popup's node.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI.Meta;

/// <summary>
/// The promotion celebration: the old league's badge pulses, a banner drops in with a bouncing arrow, the badge
/// shrinks and pops back as the new league's, light rays spin behind it, then the popup closes itself.
/// </summary>
public class LeagueUpPopup : CustomPopup
{
    public Node? banner;
    public CanvasGroup? bannerCg;
    public Node? upArrow;
    public Image? leagueIcon;
    public Node? leagueIconTransform;
    public Label? leagueName;
    public CanvasGroup? lightCg;
    public Node? lightRt;

    public float showCurrentPulse = 0.25f;
    public float holdCurrent = 0.35f;
    public float bannerDrop = 0.4f;
    public float arrowBounce = 0.5f;
    public float iconPop = 0.32f;
    public float nameReveal = 0.22f;
    public float afterHold = 0.6f;
    public float bannerYOffset = 120;
    public float arrowBounceHeight = 36;
    public float iconIntroScale = 1.08f;
    public float oldIconShrink = 0.85f;
    public int namePunchVibrato = 8;
    public float namePunchElasticity = 0.8f;
    public float lightIntroScale = 0.85f;
    public float lightPopScale = 1.35f;
    public float lightAlpha = 0.6f;
    public float lightSpinSeconds = 6;
    public float lightPulseScale = 1.08f;
    public float lightPulseSeconds = 0.9f;
    public float arrowLoopAmplitude = 14;
    public float arrowLoopSeconds = 0.9f;

    private Vector2 _bannerStartPos;

    /// <summary>The league the badge shows now.</summary>
    public int ShownLeague { get; private set; } = -1;

    public LeagueUpPopup()
    {
        destroyOnClose = true;
        // A short animation that closes itself: a tap on the dim layer must not cut it off.
        closeWhenClickedFader = false;
    }

    public override void Open()
    {
        // Read before the animation moves the banner; InitAndPlay offsets from this value, not
        // from the current position.
        if (banner != null) _bannerStartPos = banner.AnchoredPosition;
        base.Open();
    }

    /// <summary>
    /// With the default values the steps and the hold end at 0.25, 0.6, 1.0, 1.25, 1.65, 1.97 and
    /// about 2.1 seconds, and the closing callback comes at about 2.7.
    /// </summary>
    public Sequence InitAndPlay(int fromLeague, int toLeague)
    {
        banner?.SetActive(true);
        upArrow?.SetActive(true);
        ShowLeague(fromLeague);
        if (leagueName != null) leagueName.Color = leagueName.Color.WithAlpha(1);
        if (leagueIconTransform != null) leagueIconTransform.LocalScale = Vector2.One;
        if (banner != null)
        {
            // Canvas y runs down: the banner starts above its place.
            banner.AnchoredPosition = _bannerStartPos - new Vector2(0, bannerYOffset);
            banner.LocalScale = Vector2.One;
        }
        if (bannerCg != null) bannerCg.Alpha = 0;
        if (upArrow != null) upArrow.AnchoredPosition = Vector2.Zero;
        if (lightCg != null) lightCg.Alpha = 0;
        if (lightRt != null)
        {
            lightRt.LocalScale = new Vector2(lightIntroScale, lightIntroScale);
            lightRt.LocalRotation = 0;
        }

        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        // Each step starts where the one before ended; the tweens of one step run together.
        var step = 0f;
        // The appended interval gives the step its length even when a part is null and adds no
        // tween, so the later steps keep their times.
        void Step(float length)
        {
            step = seq.Duration;
            seq.AppendInterval(length);
        }
        void With(Tween tween) => seq.Insert(step, tween);

        Step(showCurrentPulse);
        if (leagueIconTransform != null) With(leagueIconTransform.PunchScale(iconIntroScale - 1, showCurrentPulse, 6, 0.9f));
        if (leagueIcon != null) With(leagueIcon.Node.PunchScale(0.06f, showCurrentPulse, 6, 0.9f));
        seq.AppendInterval(holdCurrent);

        // The step lasts as long as the longer of its movements: 0.4 for the banner against 0.25
        // for the arrow's rise.
        Step(Math.Max(bannerDrop, arrowBounce * 0.5f));
        if (banner != null) With(banner.AnchorMoveYTo(_bannerStartPos.Y, bannerDrop).SetEase(Ease.OutBack, 1.2f));
        if (bannerCg != null) With(bannerCg.FadeTo(1, bannerDrop * 0.6f));
        if (upArrow != null) With(upArrow.AnchorMoveYTo(-arrowBounceHeight, arrowBounce * 0.5f).SetEase(Ease.OutQuad));

        Step(arrowBounce * 0.5f);
        if (upArrow != null) With(upArrow.AnchorMoveYTo(0, arrowBounce * 0.5f).SetEase(Ease.InOutBack));

        var arrow = upArrow;
        // Started from a callback since a loop with no end has no finite length to append; it
        // begins when the arrow is back at zero and swings 14 units up and back.
        if (arrow != null)
            seq.AppendCallback(() => arrow.AnchorMoveYTo(-arrowLoopAmplitude, arrowLoopSeconds).SetRelative().SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable));
        Step(0.4f);
        if (leagueIconTransform != null) With(leagueIconTransform.ScaleTo(oldIconShrink, 0.4f).SetEase(Ease.OutSine));

        Step(iconPop);
        if (leagueIconTransform != null) With(leagueIconTransform.ScaleTo(1, iconPop).SetEase(Ease.InSine));
        if (leagueName != null)
        {
            With(leagueName.FadeTo(1, nameReveal));
            With(leagueName.Node.PunchScale(0.08f, nameReveal, namePunchVibrato, namePunchElasticity));
        }
        // The light fades to 0.6 and swells from 0.85 to 1.35 within the first 0.19 seconds of
        // this 0.32 second step.
        if (lightCg != null) With(lightCg.FadeTo(lightAlpha, iconPop * 0.6f));
        if (lightRt != null) With(lightRt.ScaleTo(lightPopScale, iconPop * 0.6f).SetEase(Ease.OutBack, 1.2f));

        // Appended after the pop, so the new sprite, colour and name appear once the badge is back
        // at full size.
        seq.AppendCallback(() =>
        {
            ShowLeague(toLeague);
            // The shake runs beside the sequence; it does not hold it.
            leagueIcon?.Node.ShakeAnchorPos(0.5f, new Vector2(20, 20), 20, 90, true).SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        });
        Step(iconPop * 0.4f);
        if (lightRt != null) With(lightRt.ScaleTo(1, iconPop * 0.4f).SetEase(Ease.OutBack, 1.05f));

        var light = lightRt;
        if (light != null)
        {
            seq.AppendCallback(() =>
            {
                // A full turn is added to the current angle, so each restart lands on the same
                // picture and the spin shows no jump.
                Tweens.To(() => light.LocalRotation, r => light.LocalRotation = r, light.LocalRotation + 360, lightSpinSeconds)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
                // The step before has brought the light back to scale 1, so the pulse swings
                // between 1 and 1.08.
                light.ScaleTo(lightPulseScale, lightPulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
                    .SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
            });
        }
        seq.AppendInterval(afterHold);
        // Appended, not the completion: a caller's own completion callback stays its own.
        seq.AppendCallback(Close);
        return seq;
    }

    private void ShowLeague(int league)
    {
        ShownLeague = league;
        var refs = PvpReferences.Instance;
        // A league outside the list leaves name, sprite and colour as they were; a list of five
        // accepts 0 to 4.
        if (league < 0 || league >= refs.leagueInfos.Count) return;
        if (leagueName != null) leagueName.Text = refs.GetLeagueName(league);
        if (leagueIcon != null)
        {
            leagueIcon.Sprite = refs.GetLeagueIcon(league);
            // The badges share one emblem; the league's colour is what tells them apart.
            leagueIcon.Color = refs.GetLeagueColor(league);
        }
    }
}
