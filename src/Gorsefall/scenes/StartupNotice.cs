/*
 * Puts one line over whichever scene is showing, by building a canvas under a root node that
 * outlives scene loads. NodeName is the key by which a later call to Show finds that root again.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Scenes;

/// <summary>A strip across the top of every scene with one line the player must know (the data folder is read-only).</summary>
public static class StartupNotice
{
    public const string NodeName = "StartupNotice";

    public static Label? Show(string? line)
    {
        if (string.IsNullOrEmpty(line)) return null;
        var existing = SceneManager.PersistentScene.FindRoot(NodeName);
        // A strip that is still alive is handed back with its old text, and the new line is
        // dropped. A destroyed one is passed over and built anew.
        if (existing is { IsDestroyed: false }) return existing.GetBehaviourInChildren<Label>();
        var node = new Node(NodeName);
        SceneManager.DontDestroyOnLoad(node);
        var canvas = node.AddBehaviour<Canvas>();
        canvas.SortingLayer = StartupWiring.OverlayLayer;
        canvas.SortOrder = 2000;
        var strip = UiKit.Rect(node, "Strip", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080, 120), new Vector2(0.5f, 0));
        var back = strip.AddBehaviour<Image>();
        back.Color = Palette.Night.WithAlpha(0.88f);
        back.RaycastTarget = false;
        var label = UiKit.Text(strip, "Line", line, UiKit.SmallSize, Palette.Gold);
        label.RichText = false;
        return label;
    }
}
