using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Animation;

/// <summary>
/// A small state-machine stand-in over a <see cref="Puppet"/>: an integer parameter picks the looping
/// clip ("State": 0 and 1 idle, 2 walk, 3 idle ready to strike, 9 die), and a trigger plays a one-shot
/// clip ("Attack") before returning to the state's clip. Parameters apply on the next late update.
/// </summary>
public class Animator : Behaviour
{
    readonly Dictionary<string, int> _ints = new();
    readonly HashSet<string> _triggers = new();
    int _appliedState = int.MinValue;

    public Puppet? Puppet { get; set; }

    /// <summary>State value to looping clip; a value missing here plays "idle". "die" plays once and holds.</summary>
    public Dictionary<int, string> StateClips { get; } = new() { [0] = "idle", [1] = "idle", [2] = "walk", [3] = "idle", [9] = "die" };
    /// <summary>Trigger name to one-shot clip.</summary>
    public Dictionary<string, string> TriggerClips { get; } = new() { ["Attack"] = "attack" };
    public string StateParameter { get; set; } = "State";

    protected internal override void Awake() => Puppet ??= Node.GetBehaviourInChildren<Puppet>();

    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);

    string StateClip => StateClips.GetValueOrDefault(GetInteger(StateParameter), "idle");

    protected internal override void LateUpdate()
    {
        if (Puppet == null) return;
        int state = GetInteger(StateParameter);
        if (state != _appliedState)
        {
            _appliedState = state;
            var clip = StateClip;
            Puppet.SetAnimation(0, clip, loop: clip != "die");
        }
        foreach (var t in _triggers.ToArray())
        {
            if (!TriggerClips.TryGetValue(t, out var clip)) continue;
            _triggers.Remove(t);
            if (StateClip == "die") continue;
            Puppet.SetAnimation(0, clip, loop: false);
            Puppet.AddAnimation(0, StateClip, loop: true);
        }
    }
}
