using System.Numerics;

namespace MergeSquad.Desktop.Rendering;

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
