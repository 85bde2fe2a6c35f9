using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.UI;

/// <summary>One piece of a prize wheel: the amount it stands for, its colour and the label that shows the amount.</summary>
public sealed class WheelPiece
{
    public int Amount;

    public Color Color = Color.White;

    /// <summary>Kept over the middle of the piece as the wheel turns, upright.</summary>
    public TextLabel? Label;
}
