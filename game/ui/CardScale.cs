using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Draws a panel's card at the player's interface scale, about its centre. Smaller is always allowed; larger only
/// as far as the window has room for the whole card with a margin, so a large scale never pushes a card off screen
/// (on a window the card already fills, it stays as it is).
/// </summary>
public sealed class CardScale : Component
{
    public LayoutRect Card = null!;

    /// <summary>Canvas units kept free on each side of a grown card.</summary>
    public float Margin = 16f;

    private WindowSettings? _settings;
    private float _applied = 1f;

    /// <summary>The scale the card is drawn at now.</summary>
    public float Applied => _applied;

    protected override void OnFrame()
    {
        _settings ??= Host.Services.TryGet<WindowSettings>();
        if (_settings is null || Card.Canvas is not { } canvas || !canvas.TryGetRoot(out var root, out var pixels) || pixels <= 0f)
        {
            return;
        }

        var wanted = _settings.InterfaceScale;
        var k = wanted;
        if (wanted > 1f)
        {
            var roomX = ((root.Width / pixels) - (2f * Margin)) / Math.Max(1f, Card.Size.X);
            var roomY = ((root.Height / pixels) - (2f * Margin)) / Math.Max(1f, Card.Size.Y);
            k = Math.Max(1f, Math.Min(wanted, Math.Min(roomX, roomY)));
        }

        if (k == _applied)
        {
            return;
        }

        _applied = k;
        Card.Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
