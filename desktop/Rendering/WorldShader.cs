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

    /// <summary>
    /// The kept scenery: its colour is lit here, per corner, exactly as <see cref="LightingContext.Shade"/> lights
    /// the merged shapes on the CPU (without emission, which kept shapes never have).
    /// </summary>
    private const string StaticVertexSource = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 2) in vec4 inNormal;
        layout(location = 3) in vec4 inColor;

        uniform mat4 uViewProj;
        uniform vec3 uCamera;
        uniform vec3 uKeyDirection;
        uniform vec3 uKeyColor;
        uniform vec3 uFillDirection;
        uniform vec3 uFillColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;

        out vec4 vColor;

        void main()
        {
            vec3 n = normalize(inNormal.xyz * 2.0 - 1.0);
            float unlit = inNormal.w;
            vec3 albedo = inColor.rgb;
            vec3 toCamera = uCamera - inPosition;
            float distance = length(toCamera);
            vec3 color = albedo;
            if (unlit < 0.999)
            {
                float key = smoothstep(-0.25, 0.75, dot(n, uKeyDirection));
                float fill = clamp((dot(n, uFillDirection) + 0.4) / 1.4, 0.0, 1.0);
                vec3 ambient = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
                vec3 light = ambient + uKeyColor * key + uFillColor * fill;
                float facing = distance > 1e-5 ? clamp(dot(n, toCamera) / distance, 0.0, 1.0) : 1.0;
                float edge = 1.0 - facing;
                float rim = edge * edge * edge * 0.35;
                color = mix(albedo * light + uSkyAmbient * rim, albedo, unlit);
            }

            float haze = smoothstep(uFogRange.x, uFogRange.y, distance) * 0.55;
            vColor = vec4(mix(color, uFogColor, haze), inColor.a);
            gl_Position = uViewProj * vec4(inPosition, 1.0);
        }
        """;

    private readonly int _viewProj;
    private readonly int[] _staticLocations = new int[10];
    private readonly int _plainViewProj;
    private readonly int _mode;
    private Matrix4x4 _uploadedViewProjection;

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Plain = Raylib.LoadShaderFromMemory(PlainVertexSource, PlainFragmentSource);
        Static = Raylib.LoadShaderFromMemory(StaticVertexSource, PlainFragmentSource);
        var fallback = Rlgl.GetShaderIdDefault();
        IsValid = Shader.Id != 0 && Shader.Id != fallback && Plain.Id != 0 && Plain.Id != fallback && Static.Id != 0 && Static.Id != fallback;
        if (!IsValid)
        {
            return;
        }

        _viewProj = Raylib.GetShaderLocation(Shader, "uViewProj");
        _plainViewProj = Raylib.GetShaderLocation(Plain, "uViewProj");
        _mode = Raylib.GetShaderLocation(Shader, "uMode");
        string[] names = ["uViewProj", "uCamera", "uKeyDirection", "uKeyColor", "uFillDirection", "uFillColor", "uSkyAmbient", "uGroundAmbient", "uFogColor", "uFogRange"];
        for (var i = 0; i < names.Length; i++)
        {
            _staticLocations[i] = Raylib.GetShaderLocation(Static, names[i]);
        }
    }

    /// <summary>The program of the flat shapes (soft discs, board glows).</summary>
    public Shader Shader { get; }

    /// <summary>The program of the lit shapes and outlines.</summary>
    public Shader Plain { get; }

    /// <summary>The program of the kept scenery, which lights its corners itself.</summary>
    public Shader Static { get; }

    public bool IsValid { get; }

    /// <summary>Makes the scenery's program current with the frame's view, camera and lights.</summary>
    public unsafe void BeginStatic(in Matrix4x4 viewProjection, in SceneLighting lighting, Vector3 camera)
    {
        Rlgl.EnableShader(Static.Id);
        Rlgl.SetUniformMatrix(_staticLocations[0], Matrix4x4.Transpose(viewProjection));
        SetVector(1, camera);
        SetVector(2, Vector3.Normalize(lighting.KeyDirection));
        SetVector(3, lighting.KeyColor);
        SetVector(4, Vector3.Normalize(lighting.FillDirection));
        SetVector(5, lighting.FillColor);
        SetVector(6, lighting.SkyAmbient);
        SetVector(7, lighting.GroundAmbient);
        SetVector(8, lighting.FogColor);
        var range = lighting.FogRange;
        Rlgl.SetUniform(_staticLocations[9], &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    private unsafe void SetVector(int location, Vector3 value) =>
        Rlgl.SetUniform(_staticLocations[location], &value, (int)ShaderUniformDataType.Vec3, 1);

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
            Raylib.UnloadShader(Static);
        }
    }
}
