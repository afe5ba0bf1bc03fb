/*
 * Drives one encounter node through its life in battle: at rest it shows a one-based wave number
 * and a tinted type icon, ActivationSequence raises the icon and turns the number into a count of
 * enemies left, and OnEnemyDeath lowers that count. Initialize comes first, because it stores the
 * type and the event flag that the other steps read. The label, icon and active background are
 * optional, and a missing one only skips its own part.
 */
using System.Globalization;
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>One encounter on the progress strip: its type icon and wave number, raised when it is current.</summary>
public sealed class ProgressNode : Behaviour
{
    public Node? rt;
    public Label? waveTmp;
    public Node? bgRt;
    public Node? iconRt;
    public Image? bgImage;
    public Image? iconImage;
    public Image? activeBgImage;
    public Sprite?[] typeIcons = new Sprite?[5];
    private int _enemyCount;
    private int _currentEnemyCount;
    private bool _isEventEncounter;
    private EncounterType _encounterType;
    private Sequence? _seq;

    public EncounterType EncounterType => _encounterType;
    public int CurrentEnemyCount => _currentEnemyCount;
    public string Label => waveTmp?.Text ?? "";

    public static int EnemiesOf(EncounterType type) => type switch
    {
        EncounterType.Minion => 3,
        EncounterType.Elite => 2,
        _ => 1,
    };

    public void Initialize(Encounter encounter)
    {
        _encounterType = encounter.Type;
        if (waveTmp != null) waveTmp.Text = (encounter.Index + 1).ToString(CultureInfo.InvariantCulture);
        _isEventEncounter = encounter.Type == EncounterType.Event;
        InitializeType();
    }

    public void InitializeType()
    {
        // The total stays fixed while the current count falls, so an Elite encounter reads 2/2,
        // then 1/2 after one death.
        _enemyCount = _currentEnemyCount = EnemiesOf(_encounterType);
        if (iconImage != null)
        {
            // Types numbered 4 and above share the last icon, so typeIcons needs five entries.
            iconImage.Sprite = typeIcons[Math.Min((int)_encounterType, 4)];
            iconImage.Color = TypeColor(_encounterType);
        }
        // With y pointing down, an event icon rests 23 units higher than the others, at -100
        // against -77.
        if (iconRt != null) iconRt.AnchoredPosition = new Vector2(0, _isEventEncounter ? -100 : -77);
        if (activeBgImage != null) activeBgImage.Alpha = 0;
        if (waveTmp != null)
        {
            waveTmp.Node.AnchoredPosition = new Vector2(0, 47);
            waveTmp.Node.LocalScale = Vector2.One;
            waveTmp.Color = Color.White;
        }
    }

    public static Color TypeColor(EncounterType type) => type switch
    {
        EncounterType.Elite => Palette.Violet,
        EncounterType.Boss or EncounterType.MiniBossDeprecated => Palette.Crimson,
        EncounterType.Event => Palette.Sky,
        _ => Palette.Parchment,
    };

    // Canvas y points down: the design's "up" offsets are negated here.
    public Sequence ActivationSequence()
    {
        // Ends the earlier sequence first, so that two never move the same nodes at once.
        _seq?.Kill();
        var seq = Tweens.Sequence();
        if (activeBgImage != null) seq.Insert(0, activeBgImage.FadeTo(1, 0.2f));
        if (iconRt != null) seq.Insert(0, iconRt.AnchorMoveYTo(_isEventEncounter ? -71 : -110, 1f).SetEase(Ease.OutBack));
        if (waveTmp != null)
        {
            seq.Insert(0, waveTmp.Node.AnchorMoveYTo(25, 1f));
            seq.Insert(0, waveTmp.ColorTo(Color.White.WithAlpha(0.78f), 1f));
        }
        // The count replaces the wave number halfway through the one-second move. ShowCount reads
        // the fields when it runs, so earlier deaths are included. An event keeps its wave number
        // until OnEnemyDeath.
        if (!_isEventEncounter) seq.InsertCallback(0.5f, ShowCount);
        _seq = seq;
        return seq;
    }

    public void OnEnemyDeath()
    {
        _currentEnemyCount--;
        ShowCount();
    }

    private void ShowCount()
    {
        if (waveTmp != null) waveTmp.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _currentEnemyCount, _enemyCount);
    }

    public int GetEnemyCount() => _enemyCount;
}
