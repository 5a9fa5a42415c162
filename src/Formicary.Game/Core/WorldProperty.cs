namespace Formicary.Game.Core;

/// <summary>The three world properties a player buys levels of.</summary>
public enum WorldProperty
{
    None = 0,
    Speed = 1,
    Count = 2,
    Power = 3,
}
