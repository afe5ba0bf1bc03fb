using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>A row of a recycling list: it fills itself from the element index it is given.</summary>
public class PooledScrollRectItem : Behaviour
{
    public Node? rt;
    protected int _index;

    public int Index => _index;
    public Node Rt => rt ?? Node;

    public virtual void Initialize(int index) => _index = index;

    public void ReInitialize() => Initialize(_index);
}
