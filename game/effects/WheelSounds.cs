using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The wheel's voice: a soft tick each time a piece passes the pointer, quickening and slowing with the wheel,
/// and a coin when it stops. Through the sound player, so the sound setting holds here too.
/// </summary>
public sealed class WheelSounds : Component
{
    public PrizeWheel Wheel = null!;

    public AudioClip Tick = new(SoundKinds.Click);

    public AudioClip Landed = new(SoundKinds.Coin);

    private int _lastPiece = -1;
    private int _lastLanded = -1;

    protected override void OnFrame()
    {
        var piece = Wheel.PieceAtPointer;
        if (Wheel.IsSpinning && piece != _lastPiece && _lastPiece >= 0)
        {
            AudioManager.Instance?.PlayClip(Tick, -1);
        }

        _lastPiece = piece;
        if (Wheel.LandedIndex != _lastLanded)
        {
            _lastLanded = Wheel.LandedIndex;
            if (_lastLanded >= 0)
            {
                AudioManager.Instance?.PlayClip(Landed, -1);
            }
        }
    }
}
