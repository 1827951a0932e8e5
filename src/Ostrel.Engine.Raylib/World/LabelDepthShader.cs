using RL = Raylib_cs;

namespace Ostrel.Engine.Raylib.World;

/// <summary>
/// Draws screen-space text at a chosen depth of the 3-D view, so the depth test against the meshes
/// already drawn hides the parts of a label that something nearer covers, while the text itself stays
/// flat and upright on the screen. The depth rides in the vertices' z, scaled up so that the tiny step
/// raylib adds to the z of each 2-D shape is lost in it; every label goes in one batch.
/// </summary>
internal sealed class LabelDepthShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position.z = vertexPosition.z / 1000.0 * gl_Position.w;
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

    /// <summary>Vertex z per unit of normalised depth; the shader divides it out again.</summary>
    private const float DepthScale = 1000f;

    public LabelDepthShader() => Shader = RL.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);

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

    /// <summary>What is drawn until <see cref="EndDepth"/> lies at this depth.</summary>
    public static void BeginDepth(float normalisedDepth)
    {
        RL.Rlgl.PushMatrix();
        RL.Rlgl.Translatef(0f, 0f, normalisedDepth * DepthScale);
    }

    public static void EndDepth() => RL.Rlgl.PopMatrix();

    public void Dispose() => RL.Raylib.UnloadShader(Shader);
}
