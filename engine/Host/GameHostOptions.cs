/*
 * Holds the choices a host is started with, settable only while the object is being initialised;
 * the scene registry must be given, the rest may be left out.
 */
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.Text;

namespace MergeSquad.Engine.Host;

public sealed class GameHostOptions
{
    public required SceneRegistry Scenes { get; init; }

    /// <summary>The progress store; an in-memory one when not given.</summary>
    public IKeyValueStore? Store { get; init; }

    public GameLog? Log { get; init; }

    public Localization? Localization { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>
    /// False when left out of the initialiser.
    /// </summary>
    public bool RethrowExceptions { get; init; }
}
