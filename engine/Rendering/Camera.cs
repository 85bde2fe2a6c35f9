using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Rendering;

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

    /// <summary>
    /// Whether the world's own overlays (world-space canvases such as health bars, and world texts) show through
    /// this camera. A close shot turns them off: drawn at their world size, they would fill the view.
    /// </summary>
    public bool ShowsWorldOverlays = true;

    private float? _aspectOverride;

    /// <summary>Width over height of the view; the screen's unless set.</summary>
    public float Aspect
    {
        get => _aspectOverride ?? Host.Screen.AspectRatio;
        set => _aspectOverride = value;
    }

    public int PixelWidth => Host.Screen.Width;

    public int PixelHeight => Host.Screen.Height;

    /// <summary>The enabled main camera of the scene, if any (the first one switched on). Cheap: asked every frame.</summary>
    public static Camera? MainOf(Scene scene)
    {
        var cameras = scene.FindSystem<SceneCameras>()?.Enabled;
        if (cameras is null)
        {
            return null;
        }

        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsMain)
            {
                return cameras[i];
            }
        }

        return null;
    }

    /// <summary>From the world into the camera's own space (+Z ahead, +X right, +Y up); the camera's scale is ignored.</summary>
    public Matrix4x4 ViewMatrix => View(Transform.Position, Transform.Rotation);

    /// <summary>The world-to-clip matrix the window draws with, for the given width over height.</summary>
    public Matrix4x4 ViewProjectionMatrix(float aspect) =>
        ViewMatrix * Perspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>The view matrix of an eye at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var view);
        return view;
    }

    /// <summary>
    /// A perspective projection of the camera's space, looking along +Z, into clip space with depth from −1 at
    /// the near plane to +1 at the far one and no mirroring: the world stays left-handed all the way to the screen.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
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

    protected internal override void OnEnabled() => Scene.GetSystem<SceneCameras>().Add(this);

    protected internal override void OnDisabled() => Scene.FindSystem<SceneCameras>()?.Remove(this);
}
