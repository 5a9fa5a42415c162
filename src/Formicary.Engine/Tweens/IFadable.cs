namespace Formicary.Engine;

/// <summary>Something whose opacity can be tweened.</summary>
public interface IFadable
{
    float Alpha { get; set; }
}
