using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Finds where a camera of a given rotation and lens must stand so that every point added lands inside a part of
/// the screen, as near as it can: the points' extents along the view's right and up axes against their depth.
/// A value type fed point by point, so a frame's fit allocates nothing.
/// </summary>
public struct ViewFit
{
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Vector3 _forward;

    // The safe part of the screen as slopes of the view: x / depth from kx0 to kx1, y / depth from ky0 to ky1.
    private readonly float _kx0;
    private readonly float _kx1;
    private readonly float _ky0;
    private readonly float _ky1;
    private float _maxAx;
    private float _minBx;
    private float _maxAy;
    private float _minBy;
    private float _minDepth;
    private int _count;

    /// <param name="rotation">The camera's rotation (it looks along its +Z).</param>
    /// <param name="fieldOfView">Vertical field of view in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    /// <param name="safe">The part of the screen the points must land in, in fractions of it from the bottom left.</param>
    public ViewFit(Quaternion rotation, float fieldOfView, float aspect, Rect safe)
    {
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var tanV = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var tanH = tanV * aspect;
        _kx0 = ((safe.Left * 2f) - 1f) * tanH;
        _kx1 = ((safe.Right * 2f) - 1f) * tanH;
        _ky0 = ((safe.Bottom * 2f) - 1f) * tanV;
        _ky1 = ((safe.Top * 2f) - 1f) * tanV;
        _maxAx = _maxAy = float.NegativeInfinity;
        _minBx = _minBy = float.PositiveInfinity;
        _minDepth = float.PositiveInfinity;
        _count = 0;
    }

    public readonly int Count => _count;

    public void Add(Vector3 point)
    {
        var px = Vector3.Dot(point, _right);
        var py = Vector3.Dot(point, _up);
        var pz = Vector3.Dot(point, _forward);
        _maxAx = MathF.Max(_maxAx, px - (_kx1 * pz));
        _minBx = MathF.Min(_minBx, px - (_kx0 * pz));
        _maxAy = MathF.Max(_maxAy, py - (_ky1 * pz));
        _minBy = MathF.Min(_minBy, py - (_ky0 * pz));
        _minDepth = MathF.Min(_minDepth, pz);
        _count++;
    }

    /// <summary>
    /// The camera position that fits every point added, no nearer than <paramref name="nearest"/> (along the
    /// view) to the nearest of them; false when no point was added or the safe part has no width or height.
    /// </summary>
    public readonly bool TrySolve(float nearest, out Vector3 position)
    {
        position = default;
        var spanX = _kx1 - _kx0;
        var spanY = _ky1 - _ky0;
        if (_count == 0 || !(spanX > 1e-4f) || !(spanY > 1e-4f))
        {
            return false;
        }

        // The camera stands at s·right + t·up − d·forward. A point fits across when s lies in
        // [A − kx1·d, B − kx0·d]; that range is open for every pair of points once d reaches the value below.
        var d = MathF.Max((_maxAx - _minBx) / spanX, (_maxAy - _minBy) / spanY);
        d = MathF.Max(d, nearest - _minDepth);
        var s = 0.5f * ((_maxAx - (_kx1 * d)) + (_minBx - (_kx0 * d)));
        var t = 0.5f * ((_maxAy - (_ky1 * d)) + (_minBy - (_ky0 * d)));
        position = (_right * s) + (_up * t) - (_forward * d);
        return float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z);
    }
}
