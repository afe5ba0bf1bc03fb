/*
 * Holds the ladder of one objective, whose steps ObjectiveData reads as cumulative targets with
 * rewards.
 */
using Meta;
using Objective;

namespace RemoteSettings.Objective;

public class ObjectiveConfig
{
    public ObjectiveType type;
    public List<StepConfig> steps = null!;
    /// <summary>
    /// Added to the last target for each step beyond it; zero or less ends the ladder there.
    /// </summary>
    public int infiniteIncrementValue;

    public ObjectiveConfig() { }

    public ObjectiveConfig(ObjectiveType type, int infiniteIncrementValue, params (int target, Reward reward)[] steps)
    {
        this.type = type;
        this.infiniteIncrementValue = infiniteIncrementValue;
        this.steps = steps.Select(s => new StepConfig { targetProgress = s.target, reward = s.reward }).ToList();
    }

    public class StepConfig
    {
        public int targetProgress;
        public Reward reward = null!;
    }
}
