using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Scenes;

/// <summary>One numbered clip of the sound player; fighter templates name their sound by this number.</summary>
[DesignerRecord]
public sealed class Audio
{
    public int Index;
    public AudioClip? Clip;
}
