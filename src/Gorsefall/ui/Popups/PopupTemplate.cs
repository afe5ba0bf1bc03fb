using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>
/// A popup template: the factory that builds it and the popup type it builds (what a popup button tests before
/// opening a second one). <see cref="Kept"/> is the live popup a non-instantiating opener reopens.
/// </summary>
public sealed class PopupTemplate(Type popupType, Func<Node> build)
{
    public Type PopupType { get; } = popupType;
    public Func<Node> Build { get; } = build;
    public CustomPopup? Kept { get; set; }

    public static PopupTemplate Of<T>(Func<Node> build) where T : CustomPopup => new(typeof(T), build);

    public static implicit operator Func<Node>(PopupTemplate t) => t.Build;
}
