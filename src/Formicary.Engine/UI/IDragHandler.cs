namespace Formicary.Engine.UI;

/// <summary>A widget part that follows the pointer once a press has moved far enough to be a drag.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}
