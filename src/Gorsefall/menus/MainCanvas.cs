/*
 * Finds the Canvas on its own node during awake and exposes it through the singleton; until then
 * it is null.
 */
using CustomUtility;
using Gorsefall.Engine.UI;

namespace UI.Meta;

/// <summary>Gives access to the menu's canvas.</summary>
public class MainCanvas : Singleton<MainCanvas>
{
    public Canvas? Canvas { get; private set; }

    protected override void OnAwake()
    {
        base.OnAwake();
        Canvas = Node.GetBehaviour<Canvas>();
    }
}
