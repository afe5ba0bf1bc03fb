/*
 * Shows progress through a run as a strip whose container slides left one step per encounter, with
 * a fixed array of nodes reused by index modulo N. Initialize lays out the window and then catches
 * up to the wanted index; UpdateIndex and Move take it further, and Move picks one of three
 * animations by how many encounters remain. The running step is kept in _moveSequence and
 * completed before the next one starts, because its end callback hides or recycles a node.
 * EnemyEvents carries the death notice that shakes the current node.
 */
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The run's encounters at the top of the battle screen: a sliding window of nodes reused in rotation, then dots
/// and the final encounter's node. One step of 208 px per completed encounter.
/// </summary>
public sealed class ProgressBar : Behaviour, IEncounterProgressView
{
    public const float StepWidth = 208;

    public Node? rt;
    public ProgressNode[] nodes = [];
    public ProgressNode? finalNode;
    public Node? nodeContainerRt;
    public Node? dotsGo;
    public CanvasGroup? cg;
    private int _currentIndex;
    private Sequence? _moveSequence;
    private List<Encounter> _encounters = [];

    /// <summary>The encounter manager's current index: the strip never runs past it.</summary>
    public Func<int> ManagerIndex { get; set; } = () => EncounterManager.Instance?.CurrentEncounterIndex ?? 0;

    private int N => nodes.Length;
    // Once the window reaches the end the final node stands for the last encounter.
    private ProgressNode FirstNode =>
        finalNode != null && _encounters.Count >= N && _currentIndex == _encounters.Count - 1 ? finalNode : nodes[_currentIndex % N];
    private ProgressNode LastNode => nodes[(_currentIndex + N - 1) % N];

    public int CurrentIndex => _currentIndex;
    /// <summary>
    /// Found by index modulo N, so nodes must not be empty when this is read.
    /// </summary>
    public ProgressNode CurrentNode => FirstNode;

    protected override void OnEnable() => EnemyEvents.EnemyDeath += OnEnemyDeath;

    protected override void OnDisable()
    {
        EnemyEvents.EnemyDeath -= OnEnemyDeath;
        _moveSequence?.Kill();
        _moveSequence = null;
    }

    /// <summary>
    /// Copies the list, so later changes to the caller's list do not reach the strip. With no
    /// encounters or no nodes it stops before touching the display.
    /// </summary>
    public void Initialize(IReadOnlyList<Encounter> encounters, int currentIndex)
    {
        _encounters = encounters.ToList();
        _currentIndex = 0;
        var e = _encounters.Count;
        if (e == 0 || N == 0) return;
        if (e >= N)
        {
            for (int k = 0; k < N; k++) Place(nodes[k], k, _encounters[k]);
            // The node entering the window waits small behind the window's last slot, outside the container.
            var entering = nodes[N - 1];
            entering.Node.LocalScale = new Vector2(0.2f, 0.2f);
            MoveOut(entering);
            // This is a position in the strip's own space, as the node has just left the
            // container: with four nodes it is 2 * 208 = 416, the third slot.
            entering.Node.AnchoredPosition = new Vector2((N - 2) * StepWidth, 0);
            if (finalNode != null)
            {
                finalNode.Node.SetActive(true);
                finalNode.Initialize(_encounters[e - 1]);
            }
            dotsGo?.SetActive(true);
            SetTrack((N - 1) * StepWidth);
        }
        else
        {
            for (int k = 0; k < N; k++)
            {
                nodes[k].Node.SetActive(k < e);
                if (k < e) Place(nodes[k], k, _encounters[k]);
            }
            finalNode?.Node.SetActive(false);
            dotsGo?.SetActive(false);
            SetTrack((e - 1) * StepWidth);
        }
        cg?.FadeTo(1, 0.2f).SetLink(Node, LinkBehaviour.KillOnDisable);
        _moveSequence = FirstNode.ActivationSequence().SetLink(Node, LinkBehaviour.KillOnDisable);
        AdvanceTo(currentIndex);
    }

    private void Place(ProgressNode node, int k, Encounter encounter)
    {
        node.Node.SetActive(true);
        if (nodeContainerRt != null && node.Node.Parent != nodeContainerRt) node.Node.SetParent(nodeContainerRt, false);
        node.Node.AnchoredPosition = new Vector2(k * StepWidth, 0);
        node.Node.LocalScale = Vector2.One;
        node.Initialize(encounter);
    }

    private void SetTrack(float width)
    {
        if (rt == null) return;
        rt.SizeDelta = new Vector2(Math.Max(0, width), rt.SizeDelta.Y);
    }

    private void AdvanceTo(int index)
    {
        var target = Math.Min(index, ManagerIndex());
        // Each Move first completes the one before it, so in a catch-up over several steps only
        // the last is seen animating.
        while (_currentIndex < target)
        {
            var before = _currentIndex;
            Move();
            // Move leaves the index alone when there are no nodes; without this break the loop
            // would never end.
            if (_currentIndex == before) break;
        }
    }

    public void UpdateIndex(int index) => AdvanceTo(index);

    public void ReinitializeFirstNode()
    {
        // The index can equal the count once Move has stepped past the last encounter.
        if (_currentIndex >= _encounters.Count) return;
        FirstNode.Initialize(_encounters[_currentIndex]);
        FirstNode.ActivationSequence().SetLink(Node, LinkBehaviour.KillOnDisable);
    }

    void IEncounterProgressView.Move() => Move();

    /// <summary>
    /// Works from r, the encounters left including the current one. Above N the window slides and
    /// recycles a node, at N the final node joins the row, below N the row runs out. With N = 4 and
    /// six encounters, indices 0 and 1 recycle, 2 brings in the final node, and 3 and 4 shrink the
    /// track to 208 and 0. The result is an empty sequence when the manager is not ahead.
    /// </summary>
    public Sequence Move()
    {
        var c = _currentIndex;
        if (c >= ManagerIndex() || N == 0) return Tweens.Sequence();
        var e = _encounters.Count;
        var r = e - c;
        // Must come before the changes below: the node that the previous step recycles in its
        // callback is this step's l.
        CompleteRunning();
        var f = nodes[c % N];
        var l = nodes[(c + N - 1) % N];
        _currentIndex = c + 1;
        var next = nodes[(c + 1) % N];
        var containerX = (c + 1) * -StepWidth;

        if (r == N)
        {
            // This node holds the last encounter, which the final node shows from here on, so it
            // is hidden to avoid showing it twice.
            l.Node.SetActive(false);
            if (finalNode != null && nodeContainerRt != null) finalNode.Node.SetParent(nodeContainerRt, true);
            MoveOut(f);
            var seq = Tweens.Sequence();
            if (rt != null) seq.Insert(0, rt.AnchorMoveXTo(rt.AnchoredPosition.X, 1f));
            seq.Insert(0, f.Node.ScaleTo(0.2f, 1f));
            seq.Insert(0, next.Node.ScaleTo(1f, 1f));
            seq.Insert(0, next.ActivationSequence());
            if (nodeContainerRt != null) seq.Insert(0, nodeContainerRt.AnchorMoveXTo(containerX, 1f));
            seq.InsertCallback(0.35f, () => dotsGo?.SetActive(false));
            if (rt != null) seq.Insert(0, rt.SizeTo(new Vector2((N - 2) * StepWidth, rt.SizeDelta.Y), 1f));
            seq.OnComplete(() => f.Node.SetActive(false));
            return Keep(seq);
        }
        if (r < N)
        {
            // The index has already advanced, but after the last encounter there is no node left
            // to slide to.
            if (r < 2) return _moveSequence ?? Tweens.Sequence();
            MoveOut(f);
            var seq = Tweens.Sequence();
            var activated = r == 2 && e >= N && finalNode != null ? finalNode : next;
            seq.Insert(0, activated.ActivationSequence());
            // After this step r - 1 encounters remain, with r - 2 gaps between them.
            if (rt != null) seq.Insert(0, rt.SizeTo(new Vector2((r - 2) * StepWidth, rt.SizeDelta.Y), 1f));
            seq.Insert(0, f.Node.ScaleTo(0.2f, 1f));
            if (nodeContainerRt != null) seq.Insert(0, nodeContainerRt.AnchorMoveXTo(containerX, 1f));
            seq.OnComplete(() => f.Node.SetActive(false));
            return Keep(seq);
        }
        {
            l.Node.LocalScale = new Vector2(0.2f, 0.2f);
            MoveOut(f);
            var seq = Tweens.Sequence();
            if (nodeContainerRt != null) seq.Insert(0, nodeContainerRt.AnchorMoveXTo(containerX, 1f));
            seq.Insert(0, f.Node.ScaleTo(0.2f, 1f));
            seq.Insert(0, next.Node.ScaleTo(1f, 1f));
            seq.Insert(0, next.ActivationSequence());
            seq.Insert(0, l.Node.ScaleTo(1f, 1f));
            seq.OnComplete(() =>
            {
                // Recycle the finished node as the one entering at the next step.
                f.InitializeType();
                if (nodeContainerRt != null)
                {
                    // l is full size now and must slide with the row from the next step on; f
                    // joins only so that its position can be set in container space. With N = 4
                    // and c = 0 that is 624, and the container at -208 brings it to 416, the
                    // figure Initialize uses.
                    l.Node.SetParent(nodeContainerRt, true);
                    f.Node.SetParent(nodeContainerRt, true);
                }
                // It waits behind the window's last slot, outside the container, until it grows in.
                f.Node.AnchoredPosition = new Vector2((c + N - 1) * StepWidth, 0);
                MoveOut(f);
                f.Node.LocalScale = new Vector2(0.2f, 0.2f);
                // The index is in range because this branch has r > N, so c + N is below the
                // count.
                f.Initialize(_encounters[c + N]);
            });
            return Keep(seq);
        }
    }

    private Sequence Keep(Sequence seq)
    {
        _moveSequence = seq.SetLink(Node, LinkBehaviour.KillOnDisable);
        return seq;
    }

    private void CompleteRunning()
    {
        // Completing first brings the step to its end values and runs its callback; otherwise a
        // node could stay half scaled and never be recycled.
        _moveSequence?.Complete();
        _moveSequence?.Kill();
        _moveSequence = null;
    }

    /// <summary>Takes a node out of the sliding container, keeping where it stands on screen.</summary>
    private void MoveOut(ProgressNode node)
    {
        if (node.Node.Parent == Node) return;
        node.Node.SetParent(Node, true);
        node.Node.SetSiblingIndex(1);
    }

    public void OnEnemyDeath()
    {
        CompleteRunning();
        if (N == 0) return;
        var node = FirstNode;
        _moveSequence = Tweens.Sequence()
            .Append(node.Node.ShakeAnchorPos(0.2f, new Vector2(20, 20), 50, 90))
            .SetLink(Node, LinkBehaviour.KillOnDisable);
        node.OnEnemyDeath();
    }

    public void Reset()
    {
        // Runs first because the recycling callback reads _encounters, which is emptied below.
        CompleteRunning();
        _currentIndex = 0;
        foreach (var n in nodes)
        {
            n.Node.SetActive(true);
            n.Node.LocalScale = Vector2.One;
        }
        if (finalNode != null)
        {
            finalNode.Node.SetActive(true);
            finalNode.Node.LocalScale = Vector2.One;
        }
        dotsGo?.SetActive(true);
        if (nodeContainerRt != null) nodeContainerRt.AnchoredPosition = Vector2.Zero;
        if (rt != null)
        {
            rt.SizeDelta = new Vector2(416, rt.SizeDelta.Y);
            rt.AnchoredPosition = new Vector2(-106, rt.AnchoredPosition.Y);
        }
        if (cg != null) cg.Alpha = 0;
        _encounters = [];
    }
}

/// <summary>The enemy manager's death notice as the strip hears it; the scene forwards the manager's event.</summary>
public static class EnemyEvents
{
    /// <summary>
    /// A static event keeps its subscribers alive, which is why ProgressBar removes its handler in
    /// OnDisable.
    /// </summary>
    public static event Action? EnemyDeath;
    public static void RaiseEnemyDeath() => EnemyDeath?.Invoke();
}
