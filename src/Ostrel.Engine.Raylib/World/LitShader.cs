using System.Numerics;
using RL = Raylib_cs;

namespace Ostrel.Engine.Raylib.World;

/// <summary>
/// One directional light with a soft wrap, a sky/ground ambient blend and a faint highlight, so that the
/// sides of a block read apart from its top without harsh black shadows.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // FaceShading repeats these sums in managed code for checks without a window; change both together.
    // Lighting is worked out per vertex: the blocks are flat-faced, so a face's vertices share its normal and
    // the result matches per-pixel lighting, while a software rasteriser shades each pixel with one lookup.
    internal const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        void main()
        {
            vec4 albedo = baseColor * vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (unlit == 1)
            {
                fragColor = vec4(albedo.rgb + emission, albedo.a);
                return;
            }

            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toLight = -normalize(lightDirection);
            float facing = dot(n, toLight);
            float diffuse = max((facing + 0.25) / 1.25, 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPosition - position);
            vec3 halfway = normalize(toEye + toLight);
            float highlight = pow(max(dot(n, halfway), 0.0), 40.0) * 0.18 * step(0.0, facing);
            vec3 lit = albedo.rgb * (ambient + lightColor * diffuse) + lightColor * highlight + emission;
            fragColor = vec4(lit, albedo.a);
        }
        """;

    internal const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _baseColor;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyColor;
    private readonly int _groundColor;
    private readonly int _viewPosition;

    public LitShader()
    {
        Shader = RL.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        var material = RL.Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
        _baseColor = RL.Raylib.GetShaderLocation(Shader, "baseColor");
        _emission = RL.Raylib.GetShaderLocation(Shader, "emission");
        _unlit = RL.Raylib.GetShaderLocation(Shader, "unlit");
        _lightDirection = RL.Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RL.Raylib.GetShaderLocation(Shader, "lightColor");
        _skyColor = RL.Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColor = RL.Raylib.GetShaderLocation(Shader, "groundColor");
        _viewPosition = RL.Raylib.GetShaderLocation(Shader, "viewPosition");
    }

    public RL.Shader Shader { get; }

    /// <summary>A raylib material that carries the shader; its own colour stays white.</summary>
    public RL.Material Material { get; }

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 skyColor, Vector3 groundColor, Vector3 viewPosition)
    {
        RL.Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _lightColor, lightColor, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _skyColor, skyColor, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _groundColor, groundColor, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, RL.ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Vector4 baseColor, Vector3 emission, bool unlit)
    {
        RL.Raylib.SetShaderValue(Shader, _baseColor, baseColor, RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(Shader, _emission, emission, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, RL.ShaderUniformDataType.Int);
    }

    // Unloading the material unloads the shader it carries.
    public void Dispose() => RL.Raylib.UnloadMaterial(Material);
}
