/*
 * Holds one fixed list of component types, in the form ComponentRegistry.Register takes.
 */
using Formicary.Engine.Audio;
using Formicary.Engine.Rendering;
using Formicary.Engine.UI;

namespace Formicary.Engine.Resources;

/// <summary>The engine's own component types, registered in every host.</summary>
public static class EngineComponents
{
    /// <summary>
    /// Each entry must be a concrete, non-generic Component other than a Transform, or
    /// ComponentRegistry.Register throws.
    /// </summary>
    public static readonly IReadOnlyList<Type> All = new[]
    {
        typeof(Animator), typeof(Camera), typeof(DirectionalLight), typeof(Effect), typeof(MeshRenderer), typeof(Trail),
        typeof(SoundSource),
        typeof(Button), typeof(Canvas), typeof(Image), typeof(Label), typeof(RectMask), typeof(ScreenFill),
        typeof(ScrollView), typeof(TextInput), typeof(Toggle),
    };
}
