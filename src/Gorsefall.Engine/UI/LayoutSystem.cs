using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>Runs layout groups and content size fitters, deepest first so parents see their children's final sizes.</summary>
internal static class LayoutSystem
{
    static readonly List<Behaviour> Items = new();

    public static void Register(Behaviour b)
    {
        if (!Items.Contains(b)) Items.Add(b);
    }

    public static void Unregister(Behaviour b) => Items.Remove(b);

    public static void Clear() => Items.Clear();

    static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    public static void Run() => Rebuild(Items.ToList());

    public static void Rebuild(IEnumerable<Behaviour> items)
    {
        var ordered = items.Where(b => b.IsActiveAndEnabled).Select(b => (b, d: Depth(b.Node))).OrderByDescending(t => t.d).ToList();
        // Two passes: a parent that resizes a child (say, to full width) changes how the child wraps.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var (b, _) in ordered)
            {
                if (b is LayoutGroup g) g.CalculateLayout();
                else if (b is ContentSizeFitter f)
                {
                    f.Node.GetBehaviour<LayoutGroup>()?.CalculateLayout();
                    f.Fit();
                }
            }
            foreach (var (b, _) in ordered.AsEnumerable().Reverse())
                if (b is LayoutGroup g) g.SetLayout();
        }
    }
}

/// <summary>Lays out a subtree now, instead of after this frame's late update.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(Node root)
    {
        var items = new List<Behaviour>();
        items.AddRange(root.GetBehavioursInChildren<LayoutGroup>());
        items.AddRange(root.GetBehavioursInChildren<ContentSizeFitter>());
        LayoutSystem.Rebuild(items);
    }
}
