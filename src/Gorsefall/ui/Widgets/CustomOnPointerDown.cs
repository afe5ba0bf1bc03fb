using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>Runs its event on a press: no block test, no sound.</summary>
public class CustomOnPointerDown : Behaviour, IPointerDownHandler
{
    public UIEvent? onPointerDownEvent;

    public void OnPointerDown(PointerEventData e) => onPointerDownEvent?.Invoke();
}
