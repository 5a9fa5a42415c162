namespace Formicary.Engine.Hosting;

/// <summary>Turns the frame's input into events (the UI's event system) before any update runs.</summary>
public interface IInputHandler
{
    void Process();
}
