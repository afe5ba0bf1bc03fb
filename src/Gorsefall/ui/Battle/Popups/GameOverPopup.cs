using System.Globalization;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;

namespace UI;

/// <summary>The end of a single run: victory or defeat, the chapter, the wave reached, the time played and the rewards (already granted).</summary>
public class GameOverPopup : CustomPopup
{
    public const string MenuScene = "MetaScene";

    public Sprite? victoryCrown, defeatCrown, victoryRibbon, defeatRibbon;
    public Image? crownImage, ribbonImage;
    /// <summary>The crown's tint for a victory and for a defeat.</summary>
    public Color victoryTint = Color.White, defeatTint = Color.White;
    /// <summary>The glow behind the crown, in the result's colour.</summary>
    public Image? glowImage;
    public Color victoryGlow = Color.Clear, defeatGlow = Color.Clear;
    public Label? ribbonTmp, chapterTmp, encounterTmp, timeTmp;
    public Node? rewardsParent;
    /// <summary>The rewards' heading, and the panel that drops the rewards' block (<see cref="rewardsBlockHeight"/>)
    /// when a run ends without any: no heading over an empty band.</summary>
    public Node? rewardsTitle, panelRt;
    public float rewardsBlockHeight;
    /// <summary>The reward tile template; the reward references' tile when unset.</summary>
    public Func<Node>? rewardItemTemplate;
    /// <summary>Where continue leads.</summary>
    public string continueScene = MenuScene;

    private bool _continued;

    public bool Win { get; private set; }

    public void Initialize(bool win, IEnumerable<Reward> rewards)
    {
        Win = win;
        var host = BattlePopups.Host;
        if (crownImage != null)
        {
            crownImage.Sprite = win ? victoryCrown : defeatCrown;
            crownImage.Color = win ? victoryTint : defeatTint;
        }
        if (glowImage != null) glowImage.Color = win ? victoryGlow : defeatGlow;
        if (ribbonImage != null) ribbonImage.Sprite = win ? victoryRibbon : defeatRibbon;
        if (ribbonTmp != null) ribbonTmp.Text = win ? "Victory" : "Defeat";
        // A won run has already advanced the stage, so both show the chapter just played.
        var stage = host?.CurrentStage ?? 0;
        if (chapterTmp != null) chapterTmp.Text = string.Format(CultureInfo.InvariantCulture, "Chapter {0}", win ? stage : stage + 1);
        var wave = host?.CurrentEncounterIndex ?? 0;
        if (encounterTmp != null)
            encounterTmp.Text = string.Format(CultureInfo.InvariantCulture, "<color=#80ED7D>You Reached</color> Wave {0}", win ? wave : wave + 1);
        if (timeTmp != null)
            timeTmp.Text = "Time Passed <color=#80ED7D>" + FormatTime(host?.LevelSeconds ?? 0) + "</color>";
        if (rewardsParent == null) return;
        var tiles = new List<Node>();
        foreach (var reward in rewards)
        {
            if (reward.amount <= 0) continue;
            var template = rewardItemTemplate ?? RewardItemReferences.Instance.RewardItemTemplate;
            var node = Node.Instantiate(template, rewardsParent);
            node.GetBehaviour<RewardItem>()?.Initialize(reward);
            tiles.Add(node);
        }
        FitRow(rewardsParent, tiles);
        if (tiles.Count == 0 && rewardsTitle is { ActiveSelf: true })
        {
            rewardsTitle.SetActive(false);
            rewardsParent.SetActive(false);
            if (panelRt != null) PopupLook.GrowPanel(panelRt, -rewardsBlockHeight);
        }
    }

    private float _rowWidth;

    /// <summary>A row of more tiles than fit shrinks as a whole to the row's width, so none runs past the panel.</summary>
    private void FitRow(Node row, List<Node> tiles)
    {
        if (_rowWidth <= 0) _rowWidth = row.SizeDelta.X;
        var spacing = row.GetBehaviour<HorizontalLayoutGroup>()?.Spacing ?? 0;
        var wanted = tiles.Sum(t => t.SizeDelta.X * t.LocalScale.X) + spacing * Math.Max(0, tiles.Count - 1);
        var scale = wanted > _rowWidth ? _rowWidth / wanted : 1;
        // The row takes the tiles' own width (centred on its place), then shrinks to the width it had.
        row.SizeDelta = row.SizeDelta with { X = Math.Max(_rowWidth, wanted) };
        row.LocalScale = new System.Numerics.Vector2(scale, scale);
    }

    /// <summary>The standard time-span form: hh:mm:ss, d.hh:mm:ss beyond a day.</summary>
    public static string FormatTime(double seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds))).ToString("c", CultureInfo.InvariantCulture);

    public void OnContinue()
    {
        if (_continued) return;
        _continued = true;
        BattlePopups.Host?.LoadScene(continueScene);
        Close();
    }
}
