using Gorsefall.Engine.Scenes;

namespace Gorsefall.Tests.Foundation;

/// <summary>Nodes made by a test, destroyed when it ends so no scene object leaks into the next test.</summary>
internal static class TestNodes
{
    private static readonly List<Node> Made = new();

    public static Node Track(Node node)
    {
        Made.Add(node);
        return node;
    }

    public static void DestroyAll()
    {
        foreach (var node in Made)
        {
            if (!node.IsDestroyed)
                Node.Destroy(node);
        }
        Made.Clear();
    }
}
