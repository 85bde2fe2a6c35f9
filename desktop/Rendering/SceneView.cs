using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// The view a frame is drawn through: its matrices, the sides of the view for culling, and how large a shape
/// comes out on screen, which picks its level of detail. The engine's world is left-handed; the view and
/// projection built here keep it so (+X to the right of the screen, the camera looking along its +Z).
/// </summary>
public sealed class SceneView
{
    /// <summary>Shapes smaller than this on screen (pixels across) are drawn with their coarse mesh.</summary>
    private const float CoarseBelowPixels = 56f;

    /// <summary>Below this, with the coarsest mesh.</summary>
    private const float TinyBelowPixels = 22f;

    /// <summary>Below this a shape is not drawn at all: a sparkle in an eye at the back of a crowd.</summary>
    private const float HiddenBelowPixels = 3f;

    private readonly Plane[] _frustum = new Plane[5];
    private Matrix4x4 _viewProjection;
    private float _tanHalfFov;

    public Matrix4x4 ViewProjection => _viewProjection;

    public Vector3 Position { get; private set; }

    public Vector3 Right { get; private set; }

    public Vector3 Up { get; private set; }

    public Vector3 Forward { get; private set; }

    public int Width { get; private set; } = 1;

    public int Height { get; private set; } = 1;

    /// <summary>The tangent of half the vertical field of view.</summary>
    public float TanHalfFov => _tanHalfFov;

    /// <summary>The view and projection of a left-handed camera looking along +Z into the library's clip space.</summary>
    public static Matrix4x4 ViewProjectionOf(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, float aspect, out Matrix4x4 view)
    {
        view = Camera.View(position, rotation);
        return view * Camera.Perspective(fieldOfView, aspect, near, far);
    }

    public void Set(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _viewProjection = ViewProjectionOf(position, rotation, fieldOfView, near, far, (float)Width / Height, out _);
        Position = position;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _tanHalfFov = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        SetFrustum();
    }

    /// <summary>Where a world point lands in the view, in pixels from the top left; z is the depth along the view.</summary>
    public Vector3 WorldToPixel(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        if (clip.W <= 1e-5f)
        {
            return new Vector3(float.NaN, float.NaN, clip.W);
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * Width, (1f - ndcY) * 0.5f * Height, clip.W);
    }

    /// <summary>Whether a mesh of the given local radius, placed by <paramref name="model"/>, may show in the view.</summary>
    public bool InView(in Matrix4x4 model, float localRadius)
    {
        var centre = model.Translation;
        var radius = localRadius * MathF.Sqrt(LargestAxisSquared(model));
        for (var i = 0; i < _frustum.Length; i++)
        {
            if (Plane.DotCoordinate(_frustum[i], centre) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The detail a shape placed by <paramref name="model"/> is drawn at, or null when it is too small to draw.</summary>
    public MeshDetail? DetailFor(in Matrix4x4 model)
    {
        var pixels = PixelsAcross(model);
        if (pixels < HiddenBelowPixels)
        {
            return null;
        }

        return pixels < TinyBelowPixels ? MeshDetail.Tiny : pixels < CoarseBelowPixels ? MeshDetail.Coarse : MeshDetail.Fine;
    }

    /// <summary>About how many pixels the largest side of a shape spans; large for anything at or behind the eye.</summary>
    private float PixelsAcross(in Matrix4x4 model)
    {
        var extent = LargestAxisSquared(model);
        var depth = Vector3.Dot(model.Translation - Position, Forward);
        if (depth <= 0.01f)
        {
            return float.MaxValue;
        }

        return MathF.Sqrt(extent) / (depth * _tanHalfFov) * Height * 0.5f;
    }

    private static float LargestAxisSquared(in Matrix4x4 model) => MathF.Max(
        new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
        MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()));

    /// <summary>The sides of the view (left, right, bottom, top, near) as planes facing inward, from the clip-space bounds.</summary>
    private void SetFrustum()
    {
        var m = _viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = Plane.Normalize(new Plane(w + x));
        _frustum[1] = Plane.Normalize(new Plane(w - x));
        _frustum[2] = Plane.Normalize(new Plane(w + y));
        _frustum[3] = Plane.Normalize(new Plane(w - y));
        _frustum[4] = Plane.Normalize(new Plane(w + z));
    }
}
