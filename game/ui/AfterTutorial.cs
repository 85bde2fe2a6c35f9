using MergeSquad.Engine.Scenes;

/// <summary>
/// Shows controls only once the tutorial is done. "Merge all" and the sell slot would do for a new player what
/// the tutorial is teaching by hand, and their places are where its captions stand.
/// </summary>
public sealed class AfterTutorial : Component
{
    public SceneObject[] Objects = [];

    private TutorialController? _tutorial;

    protected override void OnCreate() => _tutorial = GetComponent<TutorialController>();

    protected override void OnFrame()
    {
        var shown = _tutorial is not { IsComplete: false };
        foreach (var obj in Objects)
        {
            if (obj.ActiveSelf != shown)
            {
                obj.SetActive(shown);
            }
        }
    }
}
