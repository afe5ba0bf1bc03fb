/*
 * Adapts the battle model to the interfaces the board works with. Unit and Effect implement
 * IBoardUnit and IBoardEffect explicitly by forwarding to their own members, and UnitDefinition
 * wraps a UnitSetting. The board passes interface types, so the adapters turn them back into Unit
 * before calling the model.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using CustomUtility;
using Gameplay.Units;

// The battle model's card, effect and card definition as the board, the deck and the drafter see them.
namespace Gameplay.Units
{
    public partial class Unit : IBoardUnit
    {
        string IBoardUnit.ID => ID;
        bool IBoardUnit.Consumable => Consumable;
        int IBoardUnit.Repeat => Repeat;
        bool IBoardUnit.EffectUsedThisTurn => EffectUsedThisTurn;
        bool IBoardUnit.HasRemainingEffectsThisTurn => RemainingEffectsThisTurn.Count > 0;

        bool IBoardUnit.UniqueRandomFlag
        {
            get => UniqueRandomFlag;
            set => UniqueRandomFlag = value;
        }

        IUnitDefinition IBoardUnit.Definition => UnitDefinition.Of(Setting);
        IReadOnlyList<IBoardEffect> IBoardUnit.BoardEffects => Effects;

        /// <summary>
        /// Builds a new list on each read when there are triggered effects, so read it once and
        /// keep the result while looping, as PrepareTriggerEffectDictionary does.
        /// </summary>
        IReadOnlyList<BoardTriggeredEffect> IBoardUnit.BoardTriggeredEffects =>
            TriggeredEffects.Count == 0 ? [] : TriggeredEffects.Select(t => new BoardTriggeredEffect(t.Trigger, t.Effect)).ToList();

        Vector2Int IBoardUnit.Coord => GetCoord();
        bool IBoardUnit.IsMergeBase => GetMergeType() == MergeType.MergeBase;
        /// <summary>
        /// A target that is not a Unit gives false here, not an exception.
        /// </summary>
        bool IBoardUnit.CanMerge(IBoardUnit target) => target is Unit unit && CanMerge(unit);
        bool IBoardUnit.CanMergeWithJoker(IBoardUnit target) => target is Unit unit && CanMergeWithJoker(unit);
        /// <summary>
        /// Cast throws if a contributor is not a Unit, and ToList gives the merge base a list
        /// separate from the caller's.
        /// </summary>
        void IBoardUnit.SetAsMergeBase(List<IBoardUnit> contributors) => SetAsMergeBase(contributors.Cast<Unit>().ToList());
        bool IBoardUnit.HasAttackEffect => HasEffect<AttackEffect>();
    }
}

namespace Gameplay
{
    public abstract partial class Effect : IBoardEffect
    {
        bool IBoardEffect.IsAttack => this is AttackEffect;
        /// <summary>
        /// Unlike the merge tests on Unit, these casts throw for any other IBoardUnit.
        /// </summary>
        int IBoardEffect.GetRepeat(IBoardUnit unit) => GetRepeat((Unit)unit);
        Task IBoardEffect.Resolve(IBoardUnit unit) => Resolve((Unit)unit);
        Task IBoardEffect.AfterResolve(IBoardUnit unit) => AfterResolve((Unit)unit);
    }

    /// <summary>A card definition of the battle model as the deal, the deck and the drafter read it.</summary>
    public sealed class UnitDefinition : IUnitDefinition
    {
        /// <summary>
        /// Looks settings up by reference and holds them weakly, so a cached definition does not
        /// keep an unused setting alive.
        /// </summary>
        private static readonly ConditionalWeakTable<UnitSetting, UnitDefinition> Cache = new();

        private UnitDefinition(UnitSetting setting) => Setting = setting;

        public UnitSetting Setting { get; }

        /// <summary>One definition per setting, so every card of a setting reports the same definition.</summary>
        public static UnitDefinition Of(UnitSetting setting) => Cache.GetValue(setting, s => new UnitDefinition(s));

        public string GetId() => Setting.GetId();
        public int DealPriority => Setting.dealPriority;
        public IReadOnlyList<int> DealableRows => Setting.dealableRows;
        public int GetDraftWeight() => Setting.GetDraftWeight();
        public IBoardUnit GetUnit() => Setting.GetUnit();
    }
}
