using RL = Raylib_cs;

namespace Ostrel.Engine.Raylib.World;

/// <summary>
/// Draws screen-space text at one chosen depth of the 3-D view, so the depth test against the meshes
/// already drawn hides the parts of a label that something nearer covers, while the text itself stays
/// flat and upright on the screen.
/// </summary>
internal sealed class LabelDepthShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float depth;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = depth * gl_Position.w;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly int _depth;

    public LabelDepthShader()
    {
        Shader = RL.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _depth = RL.Raylib.GetShaderLocation(Shader, "depth");
    }

    public RL.Shader Shader { get; }

    /// <summary>
    /// The normalised depth (-1 near .. 1 far) that raylib's perspective gives a point
    /// <paramref name="distance"/> in front of a camera with these clip planes.
    /// </summary>
    public static float NormalisedDepth(float distance, float near, float far)
    {
        var d = Math.Clamp(distance, near, far);
        return ((far + near) / (far - near)) - (2f * far * near / ((far - near) * d));
    }

    /// <summary>Sets the depth of what is drawn next; the batch so far is drawn first, at the depth it was given.</summary>
    public void SetDepth(float normalisedDepth)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.SetShaderValue(Shader, _depth, normalisedDepth, RL.ShaderUniformDataType.Float);
    }

    public void Dispose() => RL.Raylib.UnloadShader(Shader);
}
