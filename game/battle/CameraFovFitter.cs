using System.Numerics;
using MergeSquad.Engine;

/// <summary>Once, widens or narrows its camera's view so a view designed for one screen shape fits the screen it runs on.</summary>
public sealed class CameraFovFitter : Component
{
    public Vector2 targetResolution = new(1280f, 720f);
    public float targetFov = 60f;

    private Camera _camera = null!;

    protected override void OnFirstFrame()
    {
        _camera = GetComponent<Camera>()!;
        _camera.FieldOfView = targetResolution.X / targetResolution.Y / _camera.Aspect * targetFov;
    }
}
