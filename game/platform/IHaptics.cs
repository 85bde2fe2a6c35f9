/// <summary>Short vibration pulses of the device, where it has a motor.</summary>
public interface IHaptics
{
    void MediumImpact();
}
