using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// A squad fighter's level, shown beside its feet while the board is open, so two that can merge are found at a
/// glance; the fight puts it away. At the top level of its kind the plate turns gold: that fighter merges no
/// further. A lifted fighter's badge goes while it hangs: dragged over the board it would lie on the badges of the
/// fighters it passes, and its twins light up anyway.
/// </summary>
/// <remarks>
/// Over the head a badge was drawn on the fighter of the row behind, and a full board's badges stacked into columns
/// nobody could tell apart. Low beside the feet it falls in the gap between two columns, where no figure of the rows
/// in front reaches, on the side toward the middle of the view: the view's perspective spreads the rows in front
/// outward, over the outer side. The two middle columns face the same gap, which is too narrow for two badges side by
/// side: there the left one sits low and the right one high, each nearer its own fighter.
/// </remarks>
public sealed class LevelBadge : Component
{
    /// <summary>How far the badge stands to the side of the feet, toward the camera, and above the tile.</summary>
    public float Aside = 0.36f;
    public float Toward = 0.3f;
    public float Height = 0.22f;

    /// <summary>
    /// A fighter nearer than this to the middle of the view shares its gap with the neighbour across the middle: its
    /// badge stands further aside, toward the gap's middle, and half of this stagger below or above.
    /// </summary>
    public float SharedGapReach = BoardLayout.Spacing;
    public float SharedAside = 0.5f;
    public float Stagger = 0.38f;

    /// <summary>The plate of a fighter at the top level of its kind, which merges no further.</summary>
    public Color TopLevelPlate = Color.FromHex("#E8A317");

    private WorldText? _text;
    private MainGameController? _flow;
    private SingleDragableCharacter? _fighter;
    private Camera? _camera;
    private Vector3 _placedFor = new(float.NaN);
    private bool _shown = true;

    public bool IsShown => _shown;

    protected override void OnCreate() => _text = GetComponent<WorldText>();

    protected override void OnFirstFrame()
    {
        _flow = FindObjectOfType<MainGameController>();
        _fighter = Transform.Parent?.SceneObject.GetComponent<SingleDragableCharacter>();
        _camera = Camera.MainOf(Scene);
        if (_text is not null && _fighter is not null && FindObjectOfType<NewGirlsLevelUpController>() is { } roster
            && _fighter.GirlLevel + 1 >= (_fighter.IsRanged ? roster.GirlsRanged : roster.Girls).Length)
        {
            _text.Background = TopLevelPlate;
        }

        PlaceBeside();
    }

    protected override void OnFrame()
    {
        var show = _flow is not { IsGameStarted: true } && _fighter is not { IsPickedUp: true };
        if (show)
        {
            PlaceBeside();
        }

        if (show == _shown || _text is null)
        {
            return;
        }

        _shown = show;
        _text.Alpha = show ? 1f : 0f;
    }

    /// <summary>Sets the badge beside the feet on the side toward the view's middle; again only when the fighter has moved.</summary>
    private void PlaceBeside()
    {
        var fighter = Transform.Parent;
        if (fighter is null || _camera is null || fighter.Position == _placedFor)
        {
            return;
        }

        _placedFor = fighter.Position;
        var view = _camera.Transform;
        var toCamera = view.Position - fighter.Position;
        toCamera.Y = 0f;
        toCamera = toCamera.LengthSquared() > 1e-6f ? Vector3.Normalize(toCamera) : -Vector3.UnitX;
        var right = view.Right;
        right.Y = 0f;
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitZ;
        var lateral = Vector3.Dot(fighter.Position - view.Position, right);
        var side = lateral > 0f ? -1f : 1f;
        var shared = MathF.Abs(lateral) < SharedGapReach;
        var aside = shared ? SharedAside : Aside;
        var height = shared ? Height - (side * Stagger * 0.5f) : Height;
        var offset = (toCamera * Toward) + (right * (side * aside)) + new Vector3(0f, height, 0f);
        Transform.LocalPosition = fighter.InverseTransformDirection(offset);
    }
}
