using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib.Ui;

/// <summary>
/// The interface's shaders, one per material: the vertex colour alone or tinting a texel of the atlas,
/// with square corners or corners rounded pixel by pixel from the distance to the edge of the rounded
/// rectangle (the ramp of <see cref="Formicary.Engine.UI.UiMesh.Coverage"/>). A software rasteriser
/// pays for a texture read or a distance on every pixel, whether the pixel needs it or not, so a plain
/// panel is drawn by a shader that does neither.
/// </summary>
internal sealed unsafe class UiShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform vec2 screenSize;
        out vec2 uv;
        flat out vec4 tint;
        out vec2 local;
        flat out vec2 halfSize;
        flat out float radius;
        void main()
        {
            gl_Position = vec4(vertexPosition.x / screenSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / screenSize.y * 2.0, 0.0, 1.0);
            uv = vertexTexCoord;
            tint = vertexColor;
            local = vertexTangent.xy;
            halfSize = vertexTangent.zw;
            radius = vertexPosition.z;
        }
        """;

    const string FragmentSource = """
        in vec2 uv;
        flat in vec4 tint;
        in vec2 local;
        flat in vec2 halfSize;
        flat in float radius;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 c = texture(texture0, uv) * tint;
        #else
            vec4 c = tint;
        #endif
        #ifdef ROUNDED
            vec2 q = abs(local) - halfSize + vec2(radius);
            float d = length(max(q, vec2(0.0))) + min(max(q.x, q.y), 0.0) - radius;
            c.a *= clamp(0.5 - d, 0.0, 1.0);
        #endif
            finalColor = c;
        }
        """;

    readonly Shader[] shaders = new Shader[4];
    readonly int[] screenSize = new int[4];
    readonly int[] texture = new int[4];

    public UiShader()
    {
        for (var m = 0; m < shaders.Length; m++)
        {
            var material = (UiMaterialKind)m;
            var defines = "#version 330\n" + (material.HasFlag(UiMaterialKind.Textured) ? "#define TEXTURED\n" : "") + (material.HasFlag(UiMaterialKind.Rounded) ? "#define ROUNDED\n" : "");
            shaders[m] = RL.LoadShaderFromMemory(VertexSource, defines + FragmentSource);
            screenSize[m] = RL.GetShaderLocation(shaders[m], "screenSize");
            texture[m] = RL.GetShaderLocation(shaders[m], "texture0");
        }
    }

    /// <summary>Makes a material's shader current for a screen of this size, reading texture slot 0.</summary>
    public void Begin(UiMaterialKind material, float width, float height)
    {
        var m = (int)material;
        Rlgl.EnableShader(shaders[m].Id);
        var size = new System.Numerics.Vector2(width, height);
        Rlgl.SetUniform(screenSize[m], &size, (int)ShaderUniformDataType.Vec2, 1);
        var slot = 0;
        if (texture[m] >= 0) Rlgl.SetUniform(texture[m], &slot, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    public void Dispose()
    {
        foreach (var s in shaders) RL.UnloadShader(s);
    }
}
