using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// While a fighter is lifted, its twins on the board (the fighters it can merge with) light up in their own
/// colour, so the player sees where a drop makes a stronger fighter. Sits beside the board's pointer input.
/// </summary>
public sealed class TwinHighlight : Component
{
    public Color TwinColor = Color.FromHex("#52D273");
    public float TwinOutlineWidth = 0.04f;

    private readonly List<(OutlineHighlight Outline, Color Colour, float Width)> _lit = new(12);
    private NewCameraRaycastController _input = null!;
    private NewGirlsLevelUpController _roster = null!;
    private SingleDragableCharacter? _lifted;

    /// <summary>How many twins are lit now.</summary>
    public int LitCount => _lit.Count;

    protected override void OnFirstFrame()
    {
        _input = GetComponent<NewCameraRaycastController>()!;
        _roster = GetComponent<NewGirlsLevelUpController>()!;
    }

    protected override void OnFrame()
    {
        var lifted = _input.SelectedCharacter;
        if (lifted == _lifted)
        {
            return;
        }

        Unlight();
        _lifted = lifted;
        if (lifted is null)
        {
            return;
        }

        foreach (var place in _roster._places)
        {
            if (!place.IsTaken || place.CharacterOnPlace is not { IsAlive: true } other || other == lifted || !place.CanMerge(lifted)
                || other.GetComponent<OutlineHighlight>() is not { } outline)
            {
                continue;
            }

            _lit.Add((outline, outline.OutlineColor, outline.OutlineWidth));
            outline.OutlineColor = TwinColor;
            outline.OutlineWidth = TwinOutlineWidth;
            outline.Enabled = true;
        }
    }

    private void Unlight()
    {
        foreach (var (outline, colour, width) in _lit)
        {
            if (!outline.IsAlive)
            {
                continue;
            }

            outline.OutlineColor = colour;
            outline.OutlineWidth = width;
            outline.Enabled = false;
        }

        _lit.Clear();
    }
}
