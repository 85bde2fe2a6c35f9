using System.Numerics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Tweens;

namespace MergeSquad.Engine.UI;

/// <summary>
/// A prize wheel: pieces of equal size laid clockwise from the top under a fixed pointer. A spin turns it a few
/// whole turns and eases out onto a piece, then hands that piece to the end-of-spin handler. It turns in game
/// time, so it waits while the game is paused.
/// </summary>
public sealed class PrizeWheel : Widget
{
    /// <summary>How far above its centre the pointer over the rim reaches, in radii: it stands out of the rectangle.</summary>
    public const float PointerReach = 1.19f;

    public List<WheelPiece> Pieces = [];

    public float SpinSeconds = 4f;

    /// <summary>Whole turns before the wheel settles.</summary>
    public int Turns = 5;

    /// <summary>How far the labels sit from the middle, as a share of the radius.</summary>
    public float LabelRadius = 0.66f;

    public Color RimColor = new(0.99f, 0.86f, 0.3f);

    /// <summary>Turn of the wheel in degrees, clockwise.</summary>
    public float Angle;

    private Random _random = new();
    private Action<WheelPiece>? _onSpinEnd;
    private float _startAngle;
    private float _endAngle;
    private float _elapsed;
    private int _target = -1;

    public bool IsSpinning => _target >= 0;

    /// <summary>The piece the last spin stopped on (drawn lit up), or −1 before the first spin ends.</summary>
    public int LandedIndex { get; private set; } = -1;

    /// <summary>Degrees of one piece.</summary>
    public float PieceDegrees => Pieces.Count == 0 ? 360f : 360f / Pieces.Count;

    /// <summary>The piece under the pointer at the wheel's present turn, or −1 for a wheel without pieces.</summary>
    public int PieceAtPointer
    {
        get
        {
            if (Pieces.Count == 0)
            {
                return -1;
            }

            var under = Wrap(-Angle);
            return Math.Min(Pieces.Count - 1, (int)(under / PieceDegrees));
        }
    }

    /// <summary>The handler called when a spin ends, with the piece the wheel stopped on; it replaces the last one.</summary>
    public void SetSpinEndHandler(Action<WheelPiece>? handler) => _onSpinEnd = handler;

    /// <summary>Makes the choice of pieces repeatable.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>Spins onto a piece chosen at random; a wheel that spins already, or has no pieces, ignores it.</summary>
    public void Spin()
    {
        if (Pieces.Count > 0)
        {
            SpinTo(_random.Next(Pieces.Count));
        }
    }

    /// <summary>Spins onto the piece at <paramref name="index"/>.</summary>
    public void SpinTo(int index)
    {
        if (IsSpinning || Pieces.Count == 0)
        {
            return;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Pieces.Count);

        // Somewhere inside the piece rather than dead on its middle, so it does not look rigged; never on an edge.
        var w = PieceDegrees;
        var within = ((float)_random.NextDouble() - 0.5f) * w * 0.6f;
        var landing = Wrap(-(((index + 0.5f) * w) + within));
        _startAngle = Angle;
        _endAngle = Angle + (Math.Max(0, Turns) * 360f) + Wrap(landing - Wrap(Angle));
        _elapsed = 0f;
        _target = index;
        LandedIndex = -1;
    }

    protected internal override void OnFrame()
    {
        PlaceLabels();
        if (!IsSpinning)
        {
            return;
        }

        _elapsed += Time.FrameDeltaTime;
        var t = SpinSeconds <= 0f ? 1f : Math.Clamp(_elapsed / SpinSeconds, 0f, 1f);
        Angle = float.Lerp(_startAngle, _endAngle, EaseOut(t));
        if (t < 1f)
        {
            return;
        }

        Angle = Wrap(_endAngle);
        PlaceLabels();
        var piece = Pieces[_target];
        LandedIndex = _target;
        _target = -1;

        // The won amount jumps out once, so the eye finds it before the money moves.
        if (!MotionPreference.IsReduced(Host))
        {
            piece.Label?.Transform.ScaleTo(1.5f, 0.18f).SetLoops(2, LoopType.Yoyo);
        }
        _onSpinEnd?.Invoke(piece);
    }

    protected internal override void OnFirstFrame() => PlaceLabels();

    /// <summary>Fast at first, then a long slow settle, as a wheel that was flung and runs down.</summary>
    private static float EaseOut(float t)
    {
        var u = 1f - t;
        return 1f - (u * u * u * u);
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    private void PlaceLabels()
    {
        if (Layout is not { } layout)
        {
            return;
        }

        var radius = Math.Min(layout.Size.X, layout.Size.Y) * 0.5f * LabelRadius;
        for (var i = 0; i < Pieces.Count; i++)
        {
            if (Pieces[i].Label?.Layout is not { } label)
            {
                continue;
            }

            // Clockwise from the top: x goes with the sine, y with the cosine.
            var a = (((i + 0.5f) * PieceDegrees) + Angle) * (MathF.PI / 180f);
            label.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
        }
    }
}
