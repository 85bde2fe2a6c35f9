/*
 * Holds the scene builders in registration order and finds them by linear search. Add keeps both
 * keys unique, so a lookup by index or by name has one possible answer.
 */
namespace MergeSquad.Engine.Scenes;

/// <summary>The scenes of the build: a builder for each, by build index and by name.</summary>
public sealed class SceneRegistry
{
    private readonly List<SceneEntry> _entries = [];

    public IReadOnlyList<SceneEntry> Entries => _entries;

    /// <summary>Registers the builder that fills a fresh scene with its objects.</summary>
    public SceneRegistry Add(int buildIndex, string name, Action<Scene> build)
    {
        foreach (var e in _entries)
        {
            // Either key clashing is enough: after (0, "A"), both (0, "B") and (1, "A") are
            // refused, and the list stays unchanged.
            if (e.BuildIndex == buildIndex || e.Name == name)
            {
                throw new InvalidOperationException($"A scene with build index {buildIndex} or name '{name}' is already registered.");
            }
        }

        _entries.Add(new SceneEntry(buildIndex, name, build));
        return this;
    }

    /// <summary>
    /// Throws for an unknown index rather than returning null, so callers need no null check.
    /// </summary>
    public SceneEntry Get(int buildIndex)
    {
        foreach (var e in _entries)
        {
            if (e.BuildIndex == buildIndex)
            {
                return e;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has that build index.");
    }

    /// <summary>
    /// Names match exactly, including case.
    /// </summary>
    public SceneEntry Get(string name)
    {
        foreach (var e in _entries)
        {
            if (e.Name == name)
            {
                return e;
            }
        }

        throw new ArgumentException($"No scene is named '{name}'.", nameof(name));
    }
}

public sealed record SceneEntry(int BuildIndex, string Name, Action<Scene> Build);
