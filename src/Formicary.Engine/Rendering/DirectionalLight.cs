using Formicary.Engine.Core;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.Rendering;

/// <summary>
/// Sunlight along the transform's +Z, with a soft ambient that fades from the sky colour on surfaces
/// facing up to the ground colour on surfaces facing down.
/// </summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 0.75f;

    public Color AmbientSky = new(0.58f, 0.58f, 0.62f);

    public Color AmbientGround = new(0.36f, 0.31f, 0.28f);

    /// <summary>Height of the floor things stand on; their sides darken towards it.</summary>
    public float FloorHeight;

    /// <summary>How far above the floor that darkening reaches, in world units.</summary>
    public float ContactHeight = 0.6f;

    /// <summary>How much darker a side is where it meets the floor (0 none, 1 black).</summary>
    public float ContactShade = 0.25f;

    /// <summary>The first enabled light, or none: the backend then uses a default from above.</summary>
    public static DirectionalLight? Main
    {
        get
        {
            var lights = EngineContext.Current.Draw.Lights;
            return lights.Count > 0 ? lights[0] : null;
        }
    }

    protected override void OnEnable()
    {
        var lights = context!.Draw.Lights;
        if (!lights.Contains(this)) lights.Add(this);
    }

    protected override void OnDisable() => context!.Draw.Lights.Remove(this);
}
