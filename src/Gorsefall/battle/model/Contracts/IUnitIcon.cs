using Gameplay.Units;
using Gorsefall.Engine.UI;

namespace Gameplay;

/// <summary>The card icon widget inside a card view (level background, effect-value badges); the interface layer builds it.</summary>
public interface IUnitIcon
{
    /// <summary>The card's picture; buff flights copy it.</summary>
    Image? Icon { get; }
    void Initialize(Unit unit, bool showDot, bool inGrid);
    void UpdateState();
    void UpdateEffectValue(bool playAnimation);
}
