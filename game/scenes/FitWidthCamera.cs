using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// On a screen narrower than it is tall the camera widens its view, so the board still fits across: the same
/// scene serves a landscape window and a portrait one.
/// </summary>
public sealed class FitWidthCamera : Component
{
    /// <summary>Vertical field of view on a screen at least as wide as it is tall.</summary>
    public float LandscapeFieldOfView = 45f;

    public float MaxFieldOfView = 78f;

    private Camera? _camera;

    protected override void OnCreate() => _camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (_camera is null)
        {
            return;
        }

        var aspect = _camera.Aspect;
        var fov = LandscapeFieldOfView;
        if (aspect < 1f)
        {
            var tanHalf = MathF.Tan(LandscapeFieldOfView * 0.5f * MathUtil.Deg2Rad) / aspect;
            fov = MathF.Min(MaxFieldOfView, 2f * MathF.Atan(tanHalf) * MathUtil.Rad2Deg);
        }

        _camera.FieldOfView = fov;
    }
}
