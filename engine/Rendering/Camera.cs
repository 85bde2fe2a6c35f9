using System.Numerics;

namespace MergeSquad.Engine;

/// <summary>
/// A perspective camera looking along its object's +Z, with +X to the right of the screen and +Y up. Screen
/// points are in pixels from the bottom left; the aspect ratio follows the host's screen unless set.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 500f;

    /// <summary>Whether this is the camera the scene is drawn through.</summary>
    public bool IsMain = true;

    public Color Background = new(0.55f, 0.78f, 0.93f);

    private float? _aspectOverride;

    /// <summary>Width over height of the view; the screen's unless set.</summary>
    public float Aspect
    {
        get => _aspectOverride ?? Host.Screen.AspectRatio;
        set => _aspectOverride = value;
    }

    public int PixelWidth => Host.Screen.Width;

    public int PixelHeight => Host.Screen.Height;

    /// <summary>The enabled main camera of the scene, if any.</summary>
    public static Camera? MainOf(Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.GetComponent<Camera>() is { IsMain: true, Enabled: true } camera)
            {
                return camera;
            }
        }

        return null;
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var width = Math.Max(1, PixelWidth);
        var height = Math.Max(1, PixelHeight);
        var ndcX = ((screenPoint.X / width) * 2f) - 1f;
        var ndcY = ((screenPoint.Y / height) * 2f) - 1f;
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var direction = Transform.TransformDirection(local);
        return new Ray(Transform.Position + (Vector3.Normalize(direction) * NearClip), direction);
    }

    /// <summary>Where a world point lands on the screen (pixels from the bottom left); z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, 0f);
        }

        var ndcX = local.X / (local.Z * tanHalf * Aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, local.Z);
    }
}
