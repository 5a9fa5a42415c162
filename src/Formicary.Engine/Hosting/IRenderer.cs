namespace Formicary.Engine;

/// <summary>Draws the loaded scenes at the end of a frame.</summary>
public interface IRenderer
{
    void Render();
}
