using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Rendering;

/// <summary>The cameras of a scene that are switched on, in the order they came on.</summary>
internal sealed class SceneCameras : SceneSystem
{
    private readonly List<Camera> _enabled = [];

    public IReadOnlyList<Camera> Enabled => _enabled;

    public void Add(Camera camera) => _enabled.Add(camera);

    public void Remove(Camera camera) => _enabled.Remove(camera);
}
