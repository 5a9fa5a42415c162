namespace Formicary.Engine.UI;

/// <summary>A widget part that takes the mouse wheel while the pointer is over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}
