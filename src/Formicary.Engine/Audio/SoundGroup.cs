namespace Formicary.Engine.Audio;

/// <summary>Where a sound source is heard through: each group has its own volume in the mixer.</summary>
public enum SoundGroup
{
    Effects = 0,
    Music = 1,
}
