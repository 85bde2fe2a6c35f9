using System.Numerics;

/// <summary>A board's pointer input as the gamepad's cursor drives it: the new board's and the older one's.</summary>
public interface IPadBoard
{
    /// <summary>The board takes presses on its fighters now.</summary>
    bool IsActivated { get; }

    /// <summary>A fighter is lifted and follows the pointer.</summary>
    bool IsCarrying { get; }

    /// <summary>
    /// Where the pointer goes to hold the fighter lifted from <paramref name="from"/> (pressed at
    /// <paramref name="pressedAt"/>) over <paramref name="to"/>, or over <paramref name="point"/> on the screen
    /// where <paramref name="to"/> is no place (the sell slot).
    /// </summary>
    Vector2 CarryPoint(Vector2 pressedAt, IPadPlace from, IPadPlace? to, Vector2 point);
}
