using System.Globalization;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;

namespace MergeSquad.Desktop.Core.Headless;

/// <summary>
/// What must hold after every frame, whatever the player does: each place holds at most one fighter and each
/// fighter stands on one place; the money is never below 0; a fight reports exactly one result; the board a
/// scene rebuilds from the store is the board saved before the load; every saved place value names a template.
/// </summary>
public sealed class GameInvariants
{
    /// <summary>The tutorial's saved flag for its free fighter (the stored format, as the tutorial keeps it).</summary>
    private const string FreeFighterGivenKey = SaveFormat.TutorialFreeFighterGiven;

    /// <summary>Far longer than any level's fight takes; a fight still on after it will never end.</summary>
    private const double LongestFightSeconds = 90.0;

    private readonly ResultCounter _results = new();
    private readonly List<string> _placeKeys = [];
    private readonly Dictionary<NewSinglePlace, SingleDragableCharacter> _standing = [];
    private Dictionary<string, int>? _savedBoard;
    private bool _savedFreeFighterGiven;
    private bool _checkRebuild;
    private bool _wasFighting;
    private double _fightStartedAt;
    private GameHost? _host;

    /// <summary>Watches a host from its first frame on (a new host after a restart, too).</summary>
    public void Attach(GameHost host)
    {
        _host = host;
        host.Services.Set<IAnalytics>(_results);
        host.SceneLoaded += OnSceneLoaded;
        _wasFighting = false;
        _results.Count = 0;
    }

    public void Detach()
    {
        if (_host is not null)
        {
            _host.SceneLoaded -= OnSceneLoaded;
            _host = null;
        }
    }

    /// <summary>Before a frame: when the frame will load a scene (or the game is about to be started again), the saved board is noted.</summary>
    public void BeforeFrame(GameHost host)
    {
        if (host.IsSceneLoadPending && _savedBoard is null && _placeKeys.Count > 0)
        {
            NoteSavedBoard(host.Store);
        }
    }

    /// <summary>The game is about to be closed and started again on the same store.</summary>
    public void BeforeRestart(GameHost host)
    {
        if (_placeKeys.Count > 0)
        {
            NoteSavedBoard(host.Store);
        }
    }

    /// <summary>After a frame: the first broken rule, or null.</summary>
    public string? AfterFrame(GameHost host)
    {
        var scene = host.ActiveScene;
        var roster = scene?.FindObjectOfType<NewGirlsLevelUpController>();
        if (scene is null || roster is null)
        {
            return null;
        }

        return CheckBoard(scene, roster)
            ?? CheckSavedPlaces(host.Store, roster)
            ?? CheckMoney(scene)
            ?? CheckFight(scene)
            ?? CheckRebuild(host.Store, roster);
    }

    private static string Describe(int level, bool ranged) => (ranged ? "ranged " : "melee ") + level.ToString(CultureInfo.InvariantCulture);

    private static string? Decode(int value, NewGirlsLevelUpController roster)
    {
        if (PlaceValue.IsEmpty(value))
        {
            return null;
        }

        var ranged = PlaceValue.KindOf(value) == GirlType.Ranged;
        var level = PlaceValue.LevelOf(value);
        return level < (ranged ? roster.GirlsRanged : roster.Girls).Length ? Describe(level, ranged) : null;
    }

    private static string? CheckSavedPlaces(IKeyValueStore store, NewGirlsLevelUpController roster)
    {
        foreach (var place in roster._places)
        {
            var value = store.GetInt(place.SaveKey, PlaceValue.Empty);
            if (!PlaceValue.IsEmpty(value) && Decode(value, roster) is null)
            {
                return $"place {place.Name} is saved as {value}, which names no fighter template";
            }
        }

        return null;
    }

    private static string? CheckMoney(Scene scene)
    {
        var wallet = scene.FindObjectOfType<MoneyController>();
        return wallet is not null && wallet.MoneyAmount < 0 ? $"the money is {wallet.MoneyAmount}" : null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        _results.Count = 0;
        _wasFighting = false;
        var roster = scene.FindObjectOfType<NewGirlsLevelUpController>();
        if (roster is null)
        {
            return;
        }

        if (_placeKeys.Count == 0)
        {
            foreach (var place in roster._places)
            {
                _placeKeys.Add(place.SaveKey);
            }

            // The first game scene of a run: its places have read the store already and only cleared values
            // that name no template, which count as empty either way.
            NoteSavedBoard(scene.Host.Store);
        }

        _checkRebuild = _savedBoard is not null;
    }

    private void NoteSavedBoard(IKeyValueStore store)
    {
        _savedBoard = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in _placeKeys)
        {
            _savedBoard[key] = store.GetInt(key, PlaceValue.Empty);
        }

        _savedFreeFighterGiven = store.GetInt(FreeFighterGivenKey) == 1;
    }

    private string? CheckBoard(Scene scene, NewGirlsLevelUpController roster)
    {
        _standing.Clear();
        foreach (var fighter in scene.FindObjectsOfType<SingleDragableCharacter>())
        {
            if (!fighter.IsAlive || fighter.SittingPlace is not { } place)
            {
                continue;
            }

            if (_standing.TryGetValue(place, out var other))
            {
                return $"place {place.Name} holds two fighters, {other.Name} and {fighter.Name}";
            }

            _standing[place] = fighter;
        }

        foreach (var place in roster._places)
        {
            if (!place.IsTaken)
            {
                continue;
            }

            var occupant = place.CharacterOnPlace;
            if (occupant is null || !occupant.IsAlive)
            {
                return $"place {place.Name} is taken by a fighter that is gone";
            }

            if (occupant.SittingPlace != place)
            {
                return $"fighter {occupant.Name} stands on {occupant.SittingPlace?.Name ?? "no place"} and on {place.Name}";
            }
        }

        return null;
    }

    private string? CheckFight(Scene scene)
    {
        var fight = scene.FindObjectOfType<NewFightController>();
        if (fight is null)
        {
            return null;
        }

        if (_results.Count > 1)
        {
            return $"the fight reported {_results.Count} results";
        }

        if (_wasFighting && !fight.IsFighting && _results.Count != 1)
        {
            return "the fight ended without a result";
        }

        if (fight.IsFighting && !_wasFighting)
        {
            _fightStartedAt = scene.Host.Time.Time;
        }

        _wasFighting = fight.IsFighting;
        var length = scene.Host.Time.Time - _fightStartedAt;
        return fight.IsFighting && length > LongestFightSeconds
            ? string.Create(CultureInfo.InvariantCulture, $"the fight has gone on for {length:0} s of game time")
            : null;
    }

    private string? CheckRebuild(IKeyValueStore store, NewGirlsLevelUpController roster)
    {
        if (!_checkRebuild || _savedBoard is null)
        {
            return null;
        }

        _checkRebuild = false;
        var saved = _savedBoard;
        _savedBoard = null;
        var freeFighterAllowed = !_savedFreeFighterGiven && store.GetInt(FreeFighterGivenKey) == 1;
        foreach (var place in roster._places)
        {
            var expected = saved.TryGetValue(place.SaveKey, out var value) ? Decode(value, roster) : null;
            var actual = place.IsTaken && place.CharacterOnPlace is { } occupant ? Describe(occupant.GirlLevel, occupant.IsRanged) : null;
            if (expected == actual)
            {
                continue;
            }

            // The tutorial's free fighter arrives with the first frame, on a place that was empty.
            if (expected is null && actual == Describe(0, ranged: false) && freeFighterAllowed)
            {
                freeFighterAllowed = false;
                continue;
            }

            return $"place {place.Name} was saved as {expected ?? "empty"} and came back as {actual ?? "empty"}";
        }

        return null;
    }

    /// <summary>Counts the ends of fights as the level flow reports them to analytics.</summary>
    private sealed class ResultCounter : IAnalytics
    {
        public int Count { get; set; }

        public void ProgressionEvent(ProgressionStatus status, string eventName)
        {
            if (status is ProgressionStatus.Complete or ProgressionStatus.Fail)
            {
                Count++;
            }
        }
    }
}
