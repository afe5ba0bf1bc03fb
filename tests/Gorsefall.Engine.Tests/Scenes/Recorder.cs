using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tests.Scenes;

/// <summary>Writes every lifecycle call to a journal as "Label.Callback" (label defaults to the node's name).</summary>
public class Recorder : Behaviour
{
    /// <summary>The journal of recorders woken before their own journal is set.</summary>
    public static List<string> Default = [];

    public List<string>? Journal;
    public string? Label;
    public Action<Recorder>? OnUpdate;

    private List<string> J => Journal ?? Default;
    private string L => Label ?? Node.Name;

    protected internal override void Awake() => J.Add($"{L}.Awake");
    protected internal override void OnEnable() => J.Add($"{L}.OnEnable");
    protected internal override void Start() => J.Add($"{L}.Start");

    protected internal override void Update()
    {
        J.Add($"{L}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => J.Add($"{L}.LateUpdate");
    protected internal override void OnDisable() => J.Add($"{L}.OnDisable");
    protected internal override void OnDestroy() => J.Add($"{L}.OnDestroy");

    public static Recorder On(Node node, List<string> journal, string label)
    {
        var r = node.AddBehaviour<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }
}
