namespace Formicary.Game;

/// <summary>A table that can read its file again.</summary>
public interface IJsonTable
{
    void ReLoad();
}
