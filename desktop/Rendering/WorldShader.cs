using System.Numerics;
using Raylib_cs;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// The one shader of the world. Vertices arrive in world space with their colour already lit (see
/// <see cref="MergedBatch"/> and <see cref="LightingContext"/>), so it only places them; two flat modes cut out
/// the soft discs of shadows and particles and the glow of a board place. If it does not compile the renderer falls back to the library's default shader.
/// </summary>
public sealed class WorldShader : IDisposable
{
    public const int ModeLit = 0;
    public const int ModeFlat = 1;
    public const int ModeSoftDisc = 2;
    public const int ModeGlowTile = 3;

    /// <summary>The shapes: only a colour to carry, as every value handed from corner to pixel costs a software rasteriser.</summary>
    private const string PlainVertexSource = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 3) in vec4 inColor;

        uniform mat4 uViewProj;

        out vec4 vColor;

        void main()
        {
            // Colours arrive as fractions of 2, so that a lit colour can go over 1.
            vColor = inColor * 2.0;
            gl_Position = uViewProj * vec4(inPosition, 1.0);
        }
        """;

    private const string PlainFragmentSource = """
        #version 330
        in vec4 vColor;

        out vec4 outColor;

        void main()
        {
            outColor = vColor;
        }
        """;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 3) in vec4 inColor;
        layout(location = 1) in vec4 inLocal;

        uniform mat4 uViewProj;

        out vec4 vColor;
        out vec3 vLocal;

        void main()
        {
            // Colours arrive as fractions of 2, so that a lit colour can go over 1.
            vColor = inColor * 2.0;
            // x and z on the quad arrive moved into a byte's 0-1.
            vLocal = vec3(inLocal.xy - 0.5, inLocal.z);
            gl_Position = uViewProj * vec4(inPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 vColor;
        in vec3 vLocal;

        uniform int uMode;

        out vec4 outColor;

        void main()
        {
            if (uMode == 2)
            {
                // A soft round spot: shadows and particles.
                float d = length(vLocal.xy) * 2.0;
                outColor = vec4(vColor.rgb, vColor.a * (1.0 - smoothstep(vLocal.z, 1.0, d)));
                return;
            }

            if (uMode == 3)
            {
                // A rounded square: a bright rim with a faint fill inside.
                vec2 q = abs(vLocal.xy * 2.0) - vec2(0.72);
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - 0.2;
                float rim = 1.0 - smoothstep(0.0, 0.07, abs(d + 0.05));
                float inside = (1.0 - smoothstep(-0.02, 0.02, d)) * vLocal.z;
                outColor = vec4(vColor.rgb, vColor.a * max(rim, inside));
                return;
            }

            outColor = vColor;
        }
        """;

    private readonly int _viewProj;
    private readonly int _plainViewProj;
    private readonly int _mode;
    private Matrix4x4 _uploadedViewProjection;

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Plain = Raylib.LoadShaderFromMemory(PlainVertexSource, PlainFragmentSource);
        var fallback = Rlgl.GetShaderIdDefault();
        IsValid = Shader.Id != 0 && Shader.Id != fallback && Plain.Id != 0 && Plain.Id != fallback;
        if (!IsValid)
        {
            return;
        }

        _viewProj = Raylib.GetShaderLocation(Shader, "uViewProj");
        _plainViewProj = Raylib.GetShaderLocation(Plain, "uViewProj");
        _mode = Raylib.GetShaderLocation(Shader, "uMode");
    }

    /// <summary>The program of the flat shapes (soft discs, board glows).</summary>
    public Shader Shader { get; }

    /// <summary>The program of the lit shapes and outlines.</summary>
    public Shader Plain { get; }

    public bool IsValid { get; }

    /// <summary>Makes the plain program current with the frame's view and projection.</summary>
    public void Begin(in Matrix4x4 viewProjection)
    {
        // System.Numerics keeps rows where the shader reads columns.
        _uploadedViewProjection = Matrix4x4.Transpose(viewProjection);
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_viewProj, _uploadedViewProjection);
        Rlgl.EnableShader(Plain.Id);
        Rlgl.SetUniformMatrix(_plainViewProj, _uploadedViewProjection);
    }

    /// <summary>Switches to the program of a mode: the plain one for lit shapes and outlines, else the flat one.</summary>
    public unsafe void SetMode(int mode)
    {
        if (mode is ModeLit or ModeFlat)
        {
            Rlgl.EnableShader(Plain.Id);
            return;
        }

        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniform(_mode, &mode, (int)ShaderUniformDataType.Int, 1);
    }

    public static void End() => Rlgl.DisableShader();

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
            Raylib.UnloadShader(Plain);
        }
    }
}

/// <summary>The lights of a frame, in the engine's world space; directions point toward the light.</summary>
public readonly record struct SceneLighting(
    Vector3 KeyDirection,
    Vector3 KeyColor,
    Vector3 FillDirection,
    Vector3 FillColor,
    Vector3 SkyAmbient,
    Vector3 GroundAmbient,
    Vector3 FogColor,
    Vector2 FogRange)
{
    /// <summary>Late-afternoon sun from behind the player's left shoulder, a cool sky from the right.</summary>
    public static SceneLighting Default(Vector3 fogColor) => new(
        KeyDirection: new Vector3(-0.45f, 0.8f, -0.4f),
        KeyColor: new Vector3(0.66f, 0.56f, 0.42f),
        FillDirection: new Vector3(0.6f, 0.3f, 0.5f),
        FillColor: new Vector3(0.16f, 0.22f, 0.32f),
        SkyAmbient: new Vector3(0.36f, 0.40f, 0.50f),
        GroundAmbient: new Vector3(0.30f, 0.26f, 0.24f),
        FogColor: fogColor,
        FogRange: new Vector2(18f, 60f));
}
