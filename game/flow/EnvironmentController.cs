using MergeSquad.Engine.Reactive;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using R3;

/// <summary>
/// Shows the environment of the level being played and fills the progress bar between the current
/// environment's icon and the next one's. Both use the level index reduced modulo the number of environments.
/// </summary>
public sealed class EnvironmentController : Component
{
    public MainGameController MainGameController = null!;
    public Slider ProgressBar = null!;
    public Image IconLast = null!;
    public Image IconNext = null!;

    /// <summary>Listed by rising threshold, starting at 0; the last one reached wins.</summary>
    public LevelEnvironment[] Environments = [];

    protected override void OnFirstFrame() =>
        MainGameController.CurrentLevel.Subscribe(UpdateEnvironmentForLevel).AddTo(this);

    private void UpdateEnvironmentForLevel(int levelIndex)
    {
        var count = Environments.Length;
        var reduced = ((levelIndex % count) + count) % count;
        var chosen = -1;
        for (var i = 0; i < count; i++)
        {
            if (Environments[i].level <= reduced)
            {
                chosen = i;
            }
        }

        // With no threshold reached (none at 0), the first environment stands in, with an empty bar.
        var fallback = chosen < 0;
        chosen = Math.Max(chosen, 0);
        ApplyEnvironment(chosen);
        UpdateUI(reduced, chosen, fallback);
    }

    private void ApplyEnvironment(int index)
    {
        foreach (var environment in Environments)
        {
            environment.environmentObject.SetActive(false);
        }

        Environments[index].environmentObject.SetActive(true);
    }

    private void UpdateUI(int reduced, int index, bool fallback)
    {
        var count = Environments.Length;
        float progress;
        if (fallback)
        {
            progress = 0f;
        }
        else if (index + 1 == count)
        {
            progress = 1f;
        }
        else
        {
            var from = Environments[index].level;
            var to = Environments[index + 1].level;
            progress = from == to ? 0f : Math.Clamp((float)(reduced - from) / (to - from), 0f, 1f);
        }

        ProgressBar.Value = progress;
        IconLast.Sprite = Environments[index].icon;
        IconNext.Sprite = Environments[(index + 1) % count].icon;
    }
}
