namespace MergeSquad.Engine.Audio;

/// <summary>
/// A sound the game can play. There are no sound files: the window synthesises the samples from
/// <see cref="Kind"/> and <see cref="Variant"/> (a merge chime rises with the level it reaches) and keeps its
/// handle for them in <see cref="DeviceData"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string kind, int variant = 0, string? name = null)
    {
        Kind = kind;
        Variant = variant;
        Name = name ?? (variant == 0 ? kind : $"{kind}-{variant}");
        Length = SoundKinds.LengthOf(kind);
    }

    public string Name { get; }

    /// <summary>What to synthesise: one of <see cref="SoundKinds"/>.</summary>
    public string Kind { get; }

    /// <summary>A step within the kind (the level a merge reached, the level of a new fighter).</summary>
    public int Variant { get; }

    /// <summary>Seconds the clip lasts.</summary>
    public float Length { get; }

    /// <summary>The sound device's own handle for the samples, set when it made them.</summary>
    public object? DeviceData { get; set; }

    public override string ToString() => Name;
}
