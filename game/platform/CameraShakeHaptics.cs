using MergeSquad.Engine.Host;
using MergeSquad.Engine.Rendering;

/// <summary>
/// A desktop has no vibration motor, so the pulse is felt through the eyes: the main camera shakes briefly.
/// With no scene or no camera nothing happens, as on a phone without a motor.
/// </summary>
public sealed class CameraShakeHaptics(GameHost host) : IHaptics
{
    public const float MediumSeconds = 0.22f;
    public const float MediumAmplitude = 0.09f;

    public void MediumImpact()
    {
        if (host.ActiveScene is not { } scene || Camera.MainOf(scene) is not { } camera)
        {
            return;
        }

        var shake = camera.GetComponent<CameraShake>() ?? camera.SceneObject.AddComponent<CameraShake>();
        shake.Shake(MediumSeconds, MediumAmplitude);
    }
}
