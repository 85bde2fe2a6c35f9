using System.Numerics;

namespace MergeSquad.Desktop.Core.Merging;

/// <summary>
/// The lights of a frame, worked out per vertex: a wrapped warm key that never leaves a hard black side, a cool
/// fill, sky and ground ambient, a soft rim toward the camera, and haze toward the horizon with distance.
/// </summary>
public readonly struct LightingContext(in SceneLighting lighting, Vector3 cameraPosition)
{
    private readonly Vector3 _keyDirection = Vector3.Normalize(lighting.KeyDirection);
    private readonly Vector3 _fillDirection = Vector3.Normalize(lighting.FillDirection);
    private readonly SceneLighting _lighting = lighting;
    private readonly Vector3 _camera = cameraPosition;

    public Vector3 CameraPosition => _camera;

    public Vector3 Shade(Vector3 world, Vector3 normal, Vector3 albedo, Vector3 emission, float unlit)
    {
        var toCamera = _camera - world;
        var distance = toCamera.Length();
        Vector3 color;
        if (unlit >= 0.999f)
        {
            color = albedo;
        }
        else
        {
            var key = SmoothStep(-0.25f, 0.75f, Vector3.Dot(normal, _keyDirection));
            var fill = Math.Clamp((Vector3.Dot(normal, _fillDirection) + 0.4f) / 1.4f, 0f, 1f);
            var ambient = Vector3.Lerp(_lighting.GroundAmbient, _lighting.SkyAmbient, (normal.Y * 0.5f) + 0.5f);
            var light = ambient + (_lighting.KeyColor * key) + (_lighting.FillColor * fill);
            var facing = distance > 1e-5f ? Math.Clamp(Vector3.Dot(normal, toCamera) / distance, 0f, 1f) : 1f;
            var edge = 1f - facing;
            var rim = edge * edge * edge * 0.35f;
            var lit = (albedo * light) + (_lighting.SkyAmbient * rim);
            color = Vector3.Lerp(lit, albedo, unlit);
        }

        color += emission;
        var haze = SmoothStep(_lighting.FogRange.X, _lighting.FogRange.Y, distance) * 0.55f;
        return Vector3.Lerp(color, _lighting.FogColor, haze);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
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
