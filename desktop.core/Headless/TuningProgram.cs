using System.Globalization;

namespace MergeSquad.Desktop.Core.Headless;

/// <summary>
/// <c>--tune</c>: the tuning player through the levels, one table row per fight, or with <c>--tune-squad</c> one
/// fight of one squad. Exits with 0 when the last fight asked for was won.
/// </summary>
public static class TuningProgram
{
    public static int Run(Options options, TextWriter output)
    {
        if (options.TuneLevels is not { } levels)
        {
            throw new ArgumentException("the options ask for no tuning run", nameof(options));
        }

        if (options.TuneSquad is { } squad)
        {
            // TUNE_FPS plays the fight at another frame rate, to see whether a result hangs on the step.
            var frameSeconds = 1f / float.Parse(Environment.GetEnvironmentVariable("TUNE_FPS") ?? "60", CultureInfo.InvariantCulture);
            var outcome = TuningPlayer.Fight(levels, squad, options.TuneSpeed, frameSeconds);
            output.WriteLine(outcome);
            return outcome.Won == true ? 0 : 1;
        }

        output.WriteLine("| level | attempt | boss | squad | money before | earned | result | seconds |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        var fights = new TuningPlayer
        {
            LastLevel = levels,
            FightSpeed = options.TuneSpeed,
            RangedShare = options.TuneRangedShare,
            AdFightersPerAttempt = options.TuneAds,
            FightEnded = output.WriteLine,
        }.Play();
        return fights.Count > 0 && fights[^1].Won && fights[^1].Level == levels ? 0 : 1;
    }
}
