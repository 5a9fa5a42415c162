using System.Numerics;
using Formicary.Engine.Rendering.Batching;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib;

/// <summary>
/// The shader of the world: vertex colours lit by one directional light wrapped softly around the
/// shape, plus an ambient that fades from sky to ground. A vertex with a zero normal is unlit; normals need not be of unit length.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    // Lit per vertex: the pieces are flat-faced boxes, so this looks the same as per pixel and leaves
    // the pixel stage a plain copy, which a software renderer fills much faster.
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProj;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 contact;
        out vec4 fragColor;
        void main()
        {
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
            vec3 c = vertexColor.rgb;
            float len = length(vertexNormal);
            if (len > 1e-6)
            {
                vec3 n = vertexNormal / len;
                float wrap = max((dot(n, -lightDir) + 0.3) / 1.3, 0.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                c *= ambient + lightColor * wrap;
                // Sides close to the floor take less light from the sky: things sit on it, not above it.
                float low = 1.0 - clamp((vertexPosition.y - contact.x) / max(contact.y, 0.001), 0.0, 1.0);
                c *= 1.0 - contact.z * low * (1.0 - max(n.y, 0.0));
            }
            float fog = clamp((gl_Position.w - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(c, fogColor, fog * 0.6), vertexColor.a);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    readonly Shader shader;
    readonly int viewProj, lightDir, lightColor, skyColor, groundColor, fogColor, fogRange, contact;

    public WorldShader()
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        viewProj = RL.GetShaderLocation(shader, "viewProj");
        lightDir = RL.GetShaderLocation(shader, "lightDir");
        lightColor = RL.GetShaderLocation(shader, "lightColor");
        skyColor = RL.GetShaderLocation(shader, "skyColor");
        groundColor = RL.GetShaderLocation(shader, "groundColor");
        fogColor = RL.GetShaderLocation(shader, "fogColor");
        fogRange = RL.GetShaderLocation(shader, "fogRange");
        contact = RL.GetShaderLocation(shader, "contact");
    }

    public bool IsValid => shader.Id != 0 && viewProj >= 0;

    /// <summary>Makes the shader current with the frame's camera, light and haze.</summary>
    public void Begin(in Matrix4x4 viewProjection, in WorldLighting lighting)
    {
        Rlgl.EnableShader(shader.Id);
        // Numerics matrices are row-vector; raylib hands the transpose of what it is given to GL.
        Rlgl.SetUniformMatrix(viewProj, Matrix4x4.Transpose(viewProjection));
        SetVec3(lightDir, lighting.Toward);
        SetVec3(lightColor, lighting.Light);
        SetVec3(skyColor, lighting.Sky);
        SetVec3(groundColor, lighting.Ground);
        SetVec3(fogColor, lighting.Fog);
        var f = lighting.FogRange;
        Rlgl.SetUniform(fogRange, &f, (int)ShaderUniformDataType.Vec2, 1);
        SetVec3(contact, lighting.Contact);
    }

    static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => RL.UnloadShader(shader);
}
