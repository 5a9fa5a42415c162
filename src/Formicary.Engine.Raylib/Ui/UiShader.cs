using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib.Ui;

/// <summary>
/// The interface's shader: a texel of the atlas tinted by the vertex colour, or the colour alone where
/// the texture coordinate is negative (a plain shape reads no texture), its corners rounded pixel by
/// pixel from the distance to the edge of its rounded rectangle, the same ramp as
/// <see cref="Formicary.Engine.UI.UiMesh.Coverage"/>. Pixels of square shapes and glyphs skip the test.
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
        out vec4 tint;
        out vec4 shape;
        out float radius;
        void main()
        {
            gl_Position = vec4(vertexPosition.x / screenSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / screenSize.y * 2.0, 0.0, 1.0);
            uv = vertexTexCoord;
            tint = vertexColor;
            shape = vertexTangent;
            radius = vertexPosition.z;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        in vec4 shape;
        in float radius;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = tint;
            if (uv.x >= 0.0) c *= texture(texture0, uv);
            if (radius > 0.0)
            {
                vec2 q = abs(shape.xy) - shape.zw + vec2(radius);
                float d = length(max(q, vec2(0.0))) + min(max(q.x, q.y), 0.0) - radius;
                c.a *= clamp(0.5 - d, 0.0, 1.0);
            }
            finalColor = c;
        }
        """;

    readonly Shader shader;
    readonly int screenSize;
    readonly int texture;

    public UiShader()
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        screenSize = RL.GetShaderLocation(shader, "screenSize");
        texture = RL.GetShaderLocation(shader, "texture0");
    }

    /// <summary>Makes the shader current for a screen of this size, reading texture slot 0.</summary>
    public void Begin(float width, float height)
    {
        Rlgl.EnableShader(shader.Id);
        var size = new System.Numerics.Vector2(width, height);
        Rlgl.SetUniform(screenSize, &size, (int)ShaderUniformDataType.Vec2, 1);
        var slot = 0;
        Rlgl.SetUniform(texture, &slot, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    public void Dispose() => RL.UnloadShader(shader);
}
