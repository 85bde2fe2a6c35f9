using MergeSquad.Engine;

/// <summary>
/// Takes a one-off effect out of the scene once its particles are gone, so a long fight does not pile up the
/// spent bursts of every shot that landed.
/// </summary>
public sealed class RemoveWhenSpent : Component
{
    private ParticleSystem? _particles;

    protected override void OnCreate() => _particles = GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        if (_particles is { HasLiveParticles: false })
        {
            Destroy(SceneObject);
        }
    }
}
