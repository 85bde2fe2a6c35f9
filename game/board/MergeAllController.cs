using System.Collections;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Time;
using MergeSquad.Engine.UI;

/// <summary>
/// "Merge all": merges every pair of twins on the board, the lowest level first, each merge as a drag would make
/// it (the fighter on the earlier place stays and grows, the other's place is freed), round after round until no
/// twins are left, so four level-0 fighters end as one of level 2. It stops when a fighter is lifted or the board
/// closes for the fight.
/// </summary>
public sealed class MergeAllController : Component
{
    /// <summary>The control that starts it; it can be pressed while the board holds twins.</summary>
    public Button? MergeAllButton;

    /// <summary>Game seconds between two rounds, so each round's merges are seen (and the new fighters have claimed their places).</summary>
    public float RoundSeconds = 0.3f;

    private readonly List<NewSinglePlace> _pairs = [];
    private NewGirlsLevelUpController _roster = null!;
    private MainGameController? _flow;
    private NewCameraRaycastController? _boardInput;
    private FullBoardNotice? _notice;
    private bool _running;

    public bool IsMerging => _running;

    /// <summary>Bound to the control.</summary>
    public void MergeAll()
    {
        if (_running || !CanMergeNow() || !HasTwins())
        {
            return;
        }

        _running = true;
        StartRoutine(Rounds());
    }

    /// <summary>Whether two fighters on the board could merge.</summary>
    public bool HasTwins() => LowestTwinLevel() >= 0;

    protected override void OnCreate()
    {
        _roster = GetComponent<NewGirlsLevelUpController>()!;
        _flow = GetComponent<MainGameController>();
        _boardInput = GetComponent<NewCameraRaycastController>();
    }

    protected override void OnFirstFrame()
    {
        MergeAllButton?.AddListener(MergeAll);
        _notice = FindObjectOfType<FullBoardNotice>();
    }

    protected override void OnFrame()
    {
        if (MergeAllButton is not { } button)
        {
            return;
        }

        button.Interactable = !_running && CanMergeNow() && HasTwins();

        // Greyed over twins that stand at the top level: a press on it says why instead of doing nothing.
        var input = Host.Input;
        if (!button.Interactable && input.PointerPressed && button.IsVisible && button.ScreenRect.Contains(input.PointerPosition)
            && !_running && CanMergeNow() && HasTopLevelTwins())
        {
            _notice?.Tell(SingleDragableCharacter.TopLevelKey);
        }
    }

    /// <summary>Whether two resting fighters of one kind and level stand on the board at the top level, where they cannot merge.</summary>
    public bool HasTopLevelTwins()
    {
        var places = _roster._places;
        for (var i = 0; i < places.Length; i++)
        {
            if (Fighter(places[i]) is not { } a)
            {
                continue;
            }

            for (var j = i + 1; j < places.Length; j++)
            {
                if (Fighter(places[j]) is { } b && b.GirlLevel == a.GirlLevel && b.IsRanged == a.IsRanged && !places[i].CanMerge(b))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// While the board takes drags, and none is under way: a fight (started by the fight control or the F key)
    /// closes the board, and its fighters stand on no place.
    /// </summary>
    private bool CanMergeNow() => _flow is not { IsGameStarted: true } && _boardInput is { IsActivated: true, SelectedCharacter: null };

    private IEnumerator Rounds()
    {
        try
        {
            while (CanMergeNow() && MergeRound())
            {
                yield return new WaitSeconds(RoundSeconds);
            }
        }
        finally
        {
            _running = false;
        }
    }

    /// <summary>Merges every pair at the lowest level that has one, of both kinds; false when there was none.</summary>
    private bool MergeRound()
    {
        var level = LowestTwinLevel();
        if (level < 0)
        {
            return false;
        }

        foreach (var ranged in (ReadOnlySpan<bool>)[false, true])
        {
            _pairs.Clear();
            foreach (var place in _roster._places)
            {
                if (Fighter(place) is { } fighter && fighter.GirlLevel == level && fighter.IsRanged == ranged)
                {
                    _pairs.Add(place);
                }
            }

            for (var i = 0; i + 1 < _pairs.Count; i += 2)
            {
                var stays = _pairs[i];
                var goes = _pairs[i + 1];
                var merged = goes.CharacterOnPlace!;
                if (!stays.CanMerge(merged))
                {
                    continue;
                }

                goes.FreePlace();
                stays.UpgradeCharacter(merged);
            }
        }

        return true;
    }

    /// <summary>The lowest level at which two resting fighters of one kind could merge, or −1.</summary>
    private int LowestTwinLevel()
    {
        var lowest = -1;
        var places = _roster._places;
        for (var i = 0; i < places.Length; i++)
        {
            if (Fighter(places[i]) is not { } a || (lowest >= 0 && a.GirlLevel >= lowest))
            {
                continue;
            }

            for (var j = i + 1; j < places.Length; j++)
            {
                if (Fighter(places[j]) is { } b && b.GirlLevel == a.GirlLevel && b.IsRanged == a.IsRanged && places[i].CanMerge(b))
                {
                    lowest = a.GirlLevel;
                    break;
                }
            }
        }

        return lowest;
    }

    /// <summary>The fighter resting on a place: taken, still there, and not lifted.</summary>
    private static SingleDragableCharacter? Fighter(NewSinglePlace place) =>
        place.IsTaken && place.CharacterOnPlace is { IsAlive: true, IsPickedUp: false } fighter ? fighter : null;
}
