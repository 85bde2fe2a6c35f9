using System.Numerics;
using Raylib_cs;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// The one shader of the world: soft warm key light, cool fill, sky and ground ambient, a rim, distance haze,
/// and the emission of the hit flash; plus flat modes for outlines, soft discs (shadows, particles) and the
/// glow of a board place. If it does not compile the renderer falls back to the library's default shader.
/// </summary>
public sealed class WorldShader : IDisposable
{
    public const int ModeLit = 0;
    public const int ModeFlat = 1;
    public const int ModeSoftDisc = 2;
    public const int ModeGlowTile = 3;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 2) in vec3 inNormal;
        layout(location = 8) in vec4 inModel0;
        layout(location = 9) in vec4 inModel1;
        layout(location = 10) in vec4 inModel2;
        layout(location = 11) in vec4 inModel3;
        layout(location = 12) in vec4 inColor;
        layout(location = 13) in vec4 inEmission;
        layout(location = 14) in vec4 inParams;

        uniform mat4 uViewProj;
        uniform float uOutline;

        out vec3 vWorld;
        out vec3 vNormal;
        out vec3 vLocal;
        out vec4 vColor;
        out vec4 vEmission;
        out vec4 vParams;

        void main()
        {
            mat4 model = mat4(inModel0, inModel1, inModel2, inModel3);
            mat3 m = mat3(model);
            // Normals take the inverse of each axis' scale (no shear in our transforms).
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (inNormal / max(scale2, vec3(1e-8))));
            vec4 world = model * vec4(inPosition, 1.0);
            world.xyz += n * uOutline;
            vWorld = world.xyz;
            vNormal = n;
            vLocal = inPosition;
            vColor = inColor;
            vEmission = inEmission;
            vParams = inParams;
            gl_Position = uViewProj * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec3 vLocal;
        in vec4 vColor;
        in vec4 vEmission;
        in vec4 vParams;

        uniform int uMode;
        uniform vec3 uCameraPos;
        uniform vec3 uKeyDir;
        uniform vec3 uKeyColor;
        uniform vec3 uFillDir;
        uniform vec3 uFillColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;

        out vec4 outColor;

        void main()
        {
            if (uMode == 1)
            {
                outColor = vColor;
                return;
            }

            if (uMode == 2)
            {
                float d = length(vLocal.xz) * 2.0;
                float a = 1.0 - smoothstep(vParams.y, 1.0, d);
                outColor = vec4(vColor.rgb + vEmission.rgb * (1.0 - d), vColor.a * a);
                return;
            }

            if (uMode == 3)
            {
                // A rounded square: a bright rim with a faint fill inside.
                vec2 q = abs(vLocal.xz * 2.0) - vec2(0.72);
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - 0.2;
                float rim = 1.0 - smoothstep(0.0, 0.07, abs(d + 0.05));
                float inside = (1.0 - smoothstep(-0.02, 0.02, d)) * vParams.y;
                outColor = vec4(vColor.rgb, vColor.a * max(rim, inside));
                return;
            }

            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing)
            {
                n = -n;
            }

            vec3 v = normalize(uCameraPos - vWorld);
            float keyDot = dot(n, uKeyDir);
            // Wrapped and softly banded: friendly, never a hard black terminator.
            float key = smoothstep(-0.25, 0.75, keyDot);
            float fill = clamp((dot(n, uFillDir) + 0.4) / 1.4, 0.0, 1.0);
            vec3 ambient = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
            vec3 light = ambient + uKeyColor * key + uFillColor * fill;
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * 0.35;
            vec3 h = normalize(uKeyDir + v);
            float spec = pow(clamp(dot(n, h), 0.0, 1.0), 40.0) * 0.18 * step(0.0, keyDot);
            vec3 lit = vColor.rgb * light + (uSkyAmbient * rim) + vec3(spec);
            vec3 col = mix(lit, vColor.rgb, vParams.x) + vEmission.rgb;
            float haze = smoothstep(uFogRange.x, uFogRange.y, length(uCameraPos - vWorld)) * 0.55;
            outColor = vec4(mix(col, uFogColor, haze), vColor.a);
        }
        """;

    private readonly int _viewProj;
    private readonly int _outline;
    private readonly int _mode;
    private readonly int _cameraPos;
    private readonly int _keyDir;
    private readonly int _keyColor;
    private readonly int _fillDir;
    private readonly int _fillColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _fogColor;
    private readonly int _fogRange;

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            return;
        }

        _viewProj = Raylib.GetShaderLocation(Shader, "uViewProj");
        _outline = Raylib.GetShaderLocation(Shader, "uOutline");
        _mode = Raylib.GetShaderLocation(Shader, "uMode");
        _cameraPos = Raylib.GetShaderLocation(Shader, "uCameraPos");
        _keyDir = Raylib.GetShaderLocation(Shader, "uKeyDir");
        _keyColor = Raylib.GetShaderLocation(Shader, "uKeyColor");
        _fillDir = Raylib.GetShaderLocation(Shader, "uFillDir");
        _fillColor = Raylib.GetShaderLocation(Shader, "uFillColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "uSkyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "uGroundAmbient");
        _fogColor = Raylib.GetShaderLocation(Shader, "uFogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "uFogRange");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Makes the shader current and sets what stays the same for the whole frame.</summary>
    public void Begin(in Matrix4x4 viewProjection, Vector3 cameraPosition, in SceneLighting lighting)
    {
        Rlgl.EnableShader(Shader.Id);

        // Our instance matrices are read column by column, so the uniform goes in transposed as well.
        Rlgl.SetUniformMatrix(_viewProj, Matrix4x4.Transpose(viewProjection));
        SetVec3(_cameraPos, cameraPosition);
        SetVec3(_keyDir, Vector3.Normalize(lighting.KeyDirection));
        SetVec3(_keyColor, lighting.KeyColor);
        SetVec3(_fillDir, Vector3.Normalize(lighting.FillDirection));
        SetVec3(_fillColor, lighting.FillColor);
        SetVec3(_skyAmbient, lighting.SkyAmbient);
        SetVec3(_groundAmbient, lighting.GroundAmbient);
        SetVec3(_fogColor, lighting.FogColor);
        SetVec2(_fogRange, lighting.FogRange);
        SetMode(ModeLit, 0f);
    }

    public unsafe void SetMode(int mode, float outline)
    {
        Rlgl.SetUniform(_mode, &mode, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_outline, &outline, (int)ShaderUniformDataType.Float, 1);
    }

    public static void End() => Rlgl.DisableShader();

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    private static unsafe void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static unsafe void SetVec2(int location, Vector2 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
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
