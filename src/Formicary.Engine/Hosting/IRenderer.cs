namespace Formicary.Engine.Hosting;

/// <summary>Draws the loaded scenes at the end of a frame.</summary>
public interface IRenderer
{
    void Render();
}
