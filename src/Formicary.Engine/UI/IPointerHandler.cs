namespace Formicary.Engine.UI;

/// <summary>
/// A widget part that reacts to the pointer. The event system gives the pointer to every such component
/// of the first object, from the hit widget's own upwards, that holds one.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);

    void OnPointerUp(PointerEvent e);

    /// <summary>Down and up on the same widget with no drag in between.</summary>
    void OnPointerClick(PointerEvent e);
}
