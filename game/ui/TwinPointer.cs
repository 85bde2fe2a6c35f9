using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// Shows the merge with the tutorial's hand: from a fighter on the board to its twin (same kind, same level),
/// the way the player drags one onto the other. The hand hides while a fighter is held or no twins stand.
/// </summary>
public sealed class TwinPointer : Component
{
    public PointingHand Hand = null!;

    /// <summary>Height above a place's floor where a press picks its fighter (the body, not the feet).</summary>
    public float BodyHeight = 0.6f;

    private NewGirlsLevelUpController? _roster;
    private NewCameraRaycastController? _input;

    /// <summary>The places of the twins pointed at this frame, if any.</summary>
    public (NewSinglePlace From, NewSinglePlace To)? Twins { get; private set; }

    protected override void OnFirstFrame()
    {
        _roster = Scene.FindObjectOfType<NewGirlsLevelUpController>();
        _input = Scene.FindObjectOfType<NewCameraRaycastController>();
        Point();
    }

    protected override void OnFrame() => Point();

    private void Point()
    {
        Twins = FindTwins();
        var camera = Camera.MainOf(Scene);
        if (Twins is not { } twins || camera is null || _input?.SelectedCharacter is not null)
        {
            Hand.Hide();
            return;
        }

        var from = camera.WorldToScreenPoint(twins.From.CharacterPlace.Position + new Vector3(0f, BodyHeight, 0f));
        var to = camera.WorldToScreenPoint(twins.To.CharacterPlace.Position + new Vector3(0f, BodyHeight, 0f));
        Hand.DragBetween(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
    }

    private (NewSinglePlace, NewSinglePlace)? FindTwins()
    {
        var places = _roster?._places;
        if (places is null)
        {
            return null;
        }

        for (var i = 0; i < places.Length; i++)
        {
            if (places[i].CharacterOnPlace is not { } a || !places[i].IsTaken)
            {
                continue;
            }

            for (var j = i + 1; j < places.Length; j++)
            {
                if (places[j].IsTaken && places[j].CharacterOnPlace is { } b && b.GirlLevel == a.GirlLevel && b.IsRanged == a.IsRanged)
                {
                    return (places[i], places[j]);
                }
            }
        }

        return null;
    }
}
