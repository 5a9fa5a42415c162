namespace Formicary.Game.Config;

/// <summary>A table that can read its file again.</summary>
public interface IJsonTable
{
    void ReLoad();
}
