using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// The light a world shader needs for a frame: the main directional light (or a plain one when the
/// scene has none), the ambient from sky to ground, the haze in the camera's clear colour and the
/// shade where things meet the floor.
/// </summary>
/// <param name="Toward">The direction the light travels.</param>
/// <param name="FogRange">Depths where the haze starts and where it is thickest.</param>
/// <param name="Contact">The floor's height, how far up the shade reaches, and how dark it is at the floor.</param>
internal readonly record struct WorldLighting(Vector3 Toward, Vector3 Light, Vector3 Sky, Vector3 Ground, Vector3 Fog, Vector2 FogRange, Vector3 Contact)
{
    public static WorldLighting Of(Camera camera)
    {
        var light = DirectionalLight.Main;
        Vector3 toward, lightColor, sky, ground;
        var contact = new Vector3(0f, 0.6f, 0.25f);
        if (light != null)
        {
            contact = new Vector3(light.FloorHeight, light.ContactHeight, light.ContactShade);
            toward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, light.Transform.Rotation));
            lightColor = Rgb(light.Color) * light.Intensity;
            sky = Rgb(light.AmbientSky);
            ground = Rgb(light.AmbientGround);
        }
        else
        {
            toward = Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f));
            lightColor = new Vector3(0.75f);
            sky = new Vector3(0.55f);
            ground = new Vector3(0.35f);
        }
        var far = camera.FarClip;
        return new WorldLighting(toward, lightColor, sky, ground, Rgb(camera.ClearColor), new Vector2(far * 0.55f, far), contact);
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
