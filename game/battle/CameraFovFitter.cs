using System.Numerics;
using MergeSquad.Engine;

/// <summary>
/// Widens or narrows its camera's view so a view designed for one screen shape fits the screen it runs on. With
/// boxes to keep in view it also widens the view until every box lies whole inside the part of the screen the
/// interface leaves free, and fits again whenever the window changes shape.
/// </summary>
public sealed class CameraFovFitter : Component
{
    public Vector2 targetResolution = new(1280f, 720f);
    public float targetFov = 60f;

    /// <summary>World boxes that must stay whole in view (the board with its fighters, the ground the enemies stand on).</summary>
    public ViewBox[] KeepInView = [];

    /// <summary>Fractions of the screen's width and height the interface covers at the left, top, right and bottom.</summary>
    public Vector4 InterfaceMargins;

    public float MaxFieldOfView = 110f;

    private Camera _camera = null!;
    private float _fittedAspect = float.NaN;

    /// <summary>Fits the view to the screen's present shape and the camera's present pose.</summary>
    public void Refit()
    {
        var aspect = _camera.Aspect;
        _fittedAspect = aspect;
        _camera.FieldOfView = FieldOfViewFor(_camera.Transform.Position, _camera.Transform.Rotation, aspect);
    }

    /// <summary>The field of view this fitter gives a camera at the given pose on a screen of the given width over height.</summary>
    public float FieldOfViewFor(Vector3 position, Quaternion rotation, float aspect)
    {
        var designed = targetResolution.X / targetResolution.Y / aspect * targetFov;
        if (KeepInView.Length == 0)
        {
            return designed;
        }

        // The designed view holds for the shapes the view was made for (a landscape view on landscape screens,
        // a portrait one on portrait screens); beyond them it would widen far past what the boxes need.
        var targetAspect = targetResolution.X / targetResolution.Y;
        var sameShape = (targetAspect > 1f) == (aspect > 1f);
        var needed = FieldOfViewToContain(position, rotation, aspect, KeepInView, InterfaceMargins);
        var fov = sameShape ? MathF.Max(designed, needed) : needed;
        return MathF.Min(fov, MaxFieldOfView);
    }

    /// <summary>
    /// The narrowest vertical field of view, in degrees, that shows every corner of the boxes inside the screen less
    /// its margins, for an eye at <paramref name="position"/> turned by <paramref name="rotation"/>. Corners behind
    /// the eye cannot be brought into view and are left out.
    /// </summary>
    public static float FieldOfViewToContain(Vector3 position, Quaternion rotation, float aspect, ReadOnlySpan<ViewBox> boxes, Vector4 margins)
    {
        var inverse = Quaternion.Inverse(rotation);

        // The free part of the screen in normalised device coordinates, −1 to 1 each way, y up.
        var left = (margins.X * 2f) - 1f;
        var top = 1f - (margins.Y * 2f);
        var right = 1f - (margins.Z * 2f);
        var bottom = (margins.W * 2f) - 1f;
        var tanHalf = 0f;
        foreach (var box in boxes)
        {
            var half = box.Size * 0.5f;
            for (var corner = 0; corner < 8; corner++)
            {
                var offset = new Vector3(
                    (corner & 1) == 0 ? -half.X : half.X,
                    (corner & 2) == 0 ? -half.Y : half.Y,
                    (corner & 4) == 0 ? -half.Z : half.Z);
                var local = Vector3.Transform(box.Center + offset - position, inverse);
                if (local.Z <= 1e-3f)
                {
                    continue;
                }

                var x = local.X / local.Z / aspect;
                var y = local.Y / local.Z;
                tanHalf = MathF.Max(tanHalf, Need(x, left, right));
                tanHalf = MathF.Max(tanHalf, Need(y, bottom, top));
            }
        }

        return 2f * MathF.Atan(tanHalf) * MathUtil.Rad2Deg;
    }

    protected override void OnFirstFrame()
    {
        _camera = GetComponent<Camera>()!;
        Refit();
    }

    protected override void OnFrame()
    {
        if (KeepInView.Length > 0 && _camera.Aspect != _fittedAspect)
        {
            Refit();
        }
    }

    /// <summary>How large tan(fov / 2) must be for a point at <paramref name="slope"/> (its offset over its depth) to land between the limits.</summary>
    private static float Need(float slope, float low, float high)
    {
        if (slope > 0f)
        {
            return high > 0f ? slope / high : float.PositiveInfinity;
        }

        return low < 0f ? slope / low : (slope < 0f ? float.PositiveInfinity : 0f);
    }
}
