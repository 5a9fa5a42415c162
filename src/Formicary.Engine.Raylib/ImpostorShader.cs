/*
 * Owns the shader program that draws the impostors' quads from the atlas. The constructor compiles
 * it and looks up its uniforms, Begin makes it current and sets the frame's camera, fog and
 * texture slot, and Cut sets the opacity threshold. The atlas itself is bound by the caller before
 * it draws.
 */
using System.Numerics;
using Formicary.Engine.Rendering.Batching;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib;

/// <summary>
/// Draws impostors' pictures: a texel of the atlas, its colour already multiplied by its opacity, hazed
/// by its depth as the world shader hazes a vertex. Texels thinner than a cut are left out.
/// </summary>
internal sealed unsafe class ImpostorShader : IDisposable
{
    /// <summary>
    /// The haze grows with clip-space w, the view depth under a perspective projection, and stops
    /// at 0.6 so a far picture keeps some of its own colour. With a fog range of 10 to 30, a w of
    /// 20 gives 0.5 x 0.6 = 0.3.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 viewProj;
        uniform vec2 fogRange;
        out vec2 uv;
        out float haze;
        void main()
        {
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
            uv = vertexTexCoord;
            haze = clamp((gl_Position.w - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * 0.6;
        }
        """;

    /// <summary>
    /// The fog colour is multiplied by the texel's opacity before mixing, because the texel's
    /// colour already is; unscaled fog would tint the see-through edges.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec2 uv;
        in float haze;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float alphaCut;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, uv);
            if (c.a < alphaCut) discard;
            finalColor = vec4(mix(c.rgb, fogColor * c.a, haze), c.a);
        }
        """;

    readonly Shader shader;
    readonly int viewProj, fogRange, fogColor, alphaCut, texture;

    public ImpostorShader()
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        viewProj = RL.GetShaderLocation(shader, "viewProj");
        fogRange = RL.GetShaderLocation(shader, "fogRange");
        fogColor = RL.GetShaderLocation(shader, "fogColor");
        alphaCut = RL.GetShaderLocation(shader, "alphaCut");
        texture = RL.GetShaderLocation(shader, "texture0");
    }

    /// <summary>
    /// Comes before Cut, since a uniform is set on the program in use.
    /// </summary>
    public void Begin(in Matrix4x4 viewProjection, in WorldLighting lighting)
    {
        Rlgl.EnableShader(shader.Id);
        // System.Numerics puts translation in the last row, for row vectors; the shader multiplies
        // a column vector, hence the transpose.
        Rlgl.SetUniformMatrix(viewProj, Matrix4x4.Transpose(viewProjection));
        var range = lighting.FogRange;
        Rlgl.SetUniform(fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        var fog = lighting.Fog;
        Rlgl.SetUniform(fogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
        var slot = 0;
        Rlgl.SetUniform(texture, &slot, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    /// <summary>Leaves out texels less opaque than this.</summary>
    public void Cut(float alpha) => Rlgl.SetUniform(alphaCut, &alpha, (int)ShaderUniformDataType.Float, 1);

    public void Dispose() => RL.UnloadShader(shader);
}
