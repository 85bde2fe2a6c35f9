using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The sounds of the board and the result: a pop for a new fighter, a chime that rises with the level for a
/// merge, a fanfare for a win and a low tone for a loss. They go through the sound player, so the sound setting
/// silences them like every other clip.
/// </summary>
public sealed class GameSounds : Component
{
    public NewGirlsLevelUpController Roster = null!;

    private static readonly AudioClip Pop = new(SoundKinds.Pop);
    private static readonly AudioClip Win = new(SoundKinds.Win);
    private static readonly AudioClip Lose = new(SoundKinds.Lose);
    private static readonly AudioClip[] Merges = [.. Enumerable.Range(0, SoundKinds.Variants).Select(level => new AudioClip(SoundKinds.Merge, level))];

    protected override void OnEnabled()
    {
        Roster.GirlAdded += OnAdded;
        Roster.GirlMerged += OnMerged;
        MainGameController.OnLevelWin += OnWin;
        MainGameController.OnLevelLose += OnLose;
    }

    protected override void OnDisabled()
    {
        Roster.GirlAdded -= OnAdded;
        Roster.GirlMerged -= OnMerged;
        MainGameController.OnLevelWin -= OnWin;
        MainGameController.OnLevelLose -= OnLose;
    }

    private static void Play(AudioClip clip) => AudioManager.Instance?.PlayClip(clip, -1);

    private void OnAdded(NewSingleCharacter fighter) => Play(Pop);

    private void OnMerged(NewSingleCharacter fighter) => Play(Merges[Math.Clamp(fighter.GirlLevel, 0, Merges.Length - 1)]);

    private void OnWin() => Play(Win);

    private void OnLose() => Play(Lose);
}
