namespace Formicary.Engine.Tweening;

/// <summary>Something whose opacity can be tweened.</summary>
public interface IFadable
{
    float Alpha { get; set; }
}
