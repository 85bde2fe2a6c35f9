using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Widens or narrows its camera's view so a view designed for one screen shape fits the screen it runs on. With
/// boxes to keep in view it also widens the view until every box lies whole inside the part of the screen the
/// interface leaves free (the margins, and the bars and buttons above and below the boxes), and fits again
/// whenever the window changes shape.
/// </summary>
public sealed class CameraFovFitter : Component
{
    public Vector2 targetResolution = new(1280f, 720f);
    public float targetFov = 60f;

    /// <summary>World boxes that must stay whole in view (the board with its fighters, the ground the enemies stand on).</summary>
    public ViewBox[] KeepInView = [];

    /// <summary>Fractions of the screen's width and height kept clear at the left, top, right and bottom.</summary>
    public Vector4 InterfaceMargins;

    /// <summary>
    /// The interface's pieces over the view (its bars, its buttons): one above the boxes pushes them down, one
    /// below pushes them up, wherever the layout puts it for the window's shape.
    /// </summary>
    public LayoutRect[] InterfaceRects = [];

    public float MaxFieldOfView = 110f;

    private Camera _camera = null!;
    private float _fittedAspect = float.NaN;
    private float _fittedLayout = float.NaN;
    private float _lastLayout = float.NaN;
    private Vector3 _fittedPosition;
    private Quaternion _fittedRotation;

    /// <summary>Fits the view to the screen's present shape and the camera's present pose.</summary>
    public void Refit()
    {
        var aspect = _camera.Aspect;
        _fittedAspect = aspect;
        _fittedLayout = LayoutSignature();
        _fittedPosition = _camera.Transform.Position;
        _fittedRotation = _camera.Transform.Rotation;
        _camera.FieldOfView = FieldOfViewFor(_fittedPosition, _fittedRotation, aspect);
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
        if (InterfaceRects.Length > 0)
        {
            // The pieces that lie across the boxes' width count; the width narrows as the view widens, so a few
            // rounds settle it.
            for (var round = 0; round < 3; round++)
            {
                var margins = MarginsAround(position, rotation, aspect, needed);
                var again = FieldOfViewToContain(position, rotation, aspect, KeepInView, margins);
                if (again <= needed + 0.01f)
                {
                    break;
                }

                needed = again;
            }
        }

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
            for (var corner = 0; corner < 8; corner++)
            {
                var local = Vector3.Transform(box.Corner(corner) - position, inverse);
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

    /// <summary>The margins, grown to clear every piece of the interface that lies across the boxes at this view.</summary>
    private Vector4 MarginsAround(Vector3 position, Quaternion rotation, float aspect, float fov)
    {
        var width = (float)Math.Max(1, _camera.PixelWidth);
        var height = (float)Math.Max(1, _camera.PixelHeight);
        var (left, right) = HorizontalSpan(position, rotation, aspect, fov);
        var margins = InterfaceMargins;
        foreach (var piece in InterfaceRects)
        {
            if (piece is not { IsShown: true })
            {
                continue;
            }

            var rect = piece.ScreenRect;
            if (rect.Width <= 0f || rect.Right / width < left || rect.Left / width > right)
            {
                continue;
            }

            if (rect.Center.Y > height * 0.5f)
            {
                margins.Y = MathF.Max(margins.Y, 1f - (rect.Bottom / height));
            }
            else
            {
                margins.W = MathF.Max(margins.W, rect.Top / height);
            }
        }

        // Never so much that nothing is left between them.
        margins.Y = MathF.Min(margins.Y, 0.45f);
        margins.W = MathF.Min(margins.W, 0.45f);
        return margins;
    }

    /// <summary>Where across the screen (0 at the left, 1 at the right) the boxes reach at the given view.</summary>
    private (float Left, float Right) HorizontalSpan(Vector3 position, Quaternion rotation, float aspect, float fov)
    {
        var inverse = Quaternion.Inverse(rotation);
        var tanHalf = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
        var left = 1f;
        var right = 0f;
        foreach (var box in KeepInView)
        {
            for (var corner = 0; corner < 8; corner++)
            {
                var local = Vector3.Transform(box.Corner(corner) - position, inverse);
                if (local.Z <= 1e-3f)
                {
                    continue;
                }

                var x = ((local.X / (local.Z * tanHalf * aspect)) + 1f) * 0.5f;
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
            }
        }

        return (left, right);
    }

    protected override void OnFirstFrame()
    {
        _camera = GetComponent<Camera>()!;
        Refit();
    }

    protected override void OnFrame()
    {
        if (KeepInView.Length == 0)
        {
            return;
        }

        if (_camera.Aspect != _fittedAspect)
        {
            Refit();
            return;
        }

        // The interface slides into its place after the view was first fitted: once it has come to rest (the same
        // two frames running) somewhere new, fit again — only while the camera still stands where it was fitted,
        // so a fight's camera, flying off as the shop slides away, keeps its view.
        var layout = LayoutSignature();
        var settled = layout == _lastLayout;
        _lastLayout = layout;
        if (settled && layout != _fittedLayout && _camera.Transform.Position == _fittedPosition && _camera.Transform.Rotation == _fittedRotation)
        {
            Refit();
        }
    }

    /// <summary>A number that changes whenever a piece of the interface moves, resizes, shows or hides.</summary>
    private float LayoutSignature()
    {
        var signature = 0f;
        for (var i = 0; i < InterfaceRects.Length; i++)
        {
            var piece = InterfaceRects[i];
            if (piece is not { IsShown: true })
            {
                continue;
            }

            var rect = piece.ScreenRect;
            signature += (i + 1) * ((rect.X * 3f) + (rect.Y * 5f) + (rect.Width * 7f) + (rect.Height * 11f) + 1f);
        }

        return signature;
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
