using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.UI;

/// <summary>
/// A bar that shows a value between a minimum and a maximum (health, progress). The player does not drag it.
/// When it has a <see cref="Fill"/> image, that image's fill amount follows the value; otherwise the bar draws its
/// own fill in <see cref="FillColor"/>. <see cref="Widget.Color"/> is the colour of the empty track.
/// </summary>
public sealed class Slider : Widget
{
    [DesignerValue]
    private float _value = 1f;

    public float MinValue;

    public float MaxValue = 1f;

    public Image? Fill;

    public Color FillColor = new(0.36f, 0.85f, 0.35f);

    public float CornerRadius = 10f;

    // What the fill was last given and from what, as bits: a bar nobody has touched since needs no catching up.
    private Image? _syncedFill;
    private int _syncedValue;
    private int _syncedMin;
    private int _syncedMax;
    private int _syncedAmount;
    private bool _synced;

    public Slider()
    {
        Color = new Color(0.1f, 0.1f, 0.18f, 0.65f);
        RaycastTarget = false;
    }

    /// <summary>The value, kept between the minimum and the maximum.</summary>
    public float Value
    {
        get => Math.Clamp(_value, MinValue, Math.Max(MinValue, MaxValue));
        set
        {
            _value = value;
            SyncFill();
        }
    }

    /// <summary>Where the value lies between the minimum and the maximum, from 0 to 1.</summary>
    public float NormalizedValue => MaxValue - MinValue is var span && span > 1e-6f ? Math.Clamp((Value - MinValue) / span, 0f, 1f) : 0f;

    /// <summary>Where the interface keeps this bar among those it catches up each frame (-1: not kept).</summary>
    internal int KeptAt { get; set; } = -1;

    protected internal override void OnCreate()
    {
        SyncFill();
        Scene.FindSystem<InterfaceSystem>()?.Keep(this);
    }

    protected internal override void OnDestroyed() => Scene.FindSystem<InterfaceSystem>()?.Forget(this);

    /// <summary>Puts the value on the fill image; the interface also does it every frame, so a new maximum shows too.</summary>
    public void SyncFill()
    {
        if (Fill is not null)
        {
            Fill.FillAmount = NormalizedValue;
            _syncedAmount = BitConverter.SingleToInt32Bits(Fill.FillAmount);
        }

        _syncedFill = Fill;
        _syncedValue = BitConverter.SingleToInt32Bits(_value);
        _syncedMin = BitConverter.SingleToInt32Bits(MinValue);
        _syncedMax = BitConverter.SingleToInt32Bits(MaxValue);
        _synced = true;
    }

    /// <summary>Whether <see cref="SyncFill"/> would change nothing: value, range and fill as it left them.</summary>
    internal bool InSync =>
        _synced && ReferenceEquals(_syncedFill, Fill)
        && _syncedValue == BitConverter.SingleToInt32Bits(_value)
        && _syncedMin == BitConverter.SingleToInt32Bits(MinValue)
        && _syncedMax == BitConverter.SingleToInt32Bits(MaxValue)
        && (Fill is null || _syncedAmount == BitConverter.SingleToInt32Bits(Fill.FillAmount));
}
