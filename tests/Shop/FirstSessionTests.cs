/*
 * Simulates a twelve minute first session and checks how often advertisements interrupt it. The
 * scripted player repeats one level after another: buy, merge, fight, read the result card, then
 * continue or retry. It acts through the fixture's pointer, and game time moves only in its frame
 * loop, which also notes a card when it first appears. The test then compares those notes with the
 * shipped caps: the grace levels, the spacing between interstitials, and one rewarded card for
 * each of two wheel spins.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using Xunit.Abstractions;

namespace MergeSquad.Tests.Shop;

/// <summary>
/// A new player's first session, played as a plain player would (buy what the coins allow, merge every pair,
/// fight, read the result, go on) with the house advertisements and the caps the game ships.
/// </summary>
public sealed class FirstSessionTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;
    private static readonly HouseAdCaps Caps = GameContent.Default.Balance.AdCaps;

    [Fact]
    public void A_first_session_sees_no_interstitial_in_its_first_levels_and_then_one_every_few_minutes_at_most()
    {
        using var player = new ScriptedPlayer(minutes: 12f);
        player.Play();

        foreach (var (at, levelsWon, kind) in player.Shown)
        {
            output.WriteLine($"{at / 60.0:0.0} min, {levelsWon} levels won: {kind}");
        }

        var interstitials = player.Shown.Where(s => s.Kind == AdKind.Interstitial).ToList();
        output.WriteLine($"{player.LevelsWon} levels won and {player.Fights} fights in {player.Seconds / 60.0:0.0} min: {interstitials.Count} interstitials, {player.Declined} requests declined");

        // Without levels won beyond the grace, the checks below would have little to test, so a
        // player who gets stuck fails here first.
        Assert.True(player.LevelsWon >= Caps.GraceLevels + 2, $"the scripted player should get past the grace levels ({player.LevelsWon} won)");
        Assert.All(interstitials, s => Assert.True(s.LevelsWon >= Caps.GraceLevels, $"an interstitial at {s.LevelsWon} levels won"));
        for (var i = 1; i < interstitials.Count; i++)
        {
            Assert.True(interstitials[i].At - interstitials[i - 1].At >= Caps.SecondsBetweenInterstitials, "two interstitials closer than the caps allow");
        }

        // The first interstitial has to wait a whole spacing too, so the count cannot pass the
        // number of whole spacings played. If the spacing were 180 s, a session of 730 s would
        // allow 4.
        Assert.InRange(interstitials.Count, 1, (int)(player.Seconds / Caps.SecondsBetweenInterstitials));
        Assert.Equal(2, player.Shown.Count(s => s.Kind == AdKind.Rewarded));
    }

    /// <summary>Plays from an empty store through the pointer, and notes every advertisement that came up.</summary>
    private sealed class ScriptedPlayer : IDisposable
    {
        private readonly GameSceneFixture _fixture = new();
        private readonly HouseAdProvider _ads;
        private readonly float _seconds;
        private bool _cardWasUp;

        private readonly float _pace;

        /// <param name="minutes">How long the session lasts.</param>
        /// <param name="pace">How much longer than the quickest the player looks and thinks before each step.</param>
        public ScriptedPlayer(float minutes, float pace = 1f)
        {
            _seconds = minutes * 60f;
            _pace = pace;
            // The provider is registered before Play loads the scene, so the game's requests meet
            // the house caps from the start.
            _ads = new HouseAdProvider(_fixture.Game.Host, HouseAdTimings.Normal, Caps);
            _fixture.Game.Host.Services.Set<IAdProvider>(_ads);
        }

        public List<(double At, int LevelsWon, AdKind Kind)> Shown { get; } = [];

        public int LevelsWon => _fixture.Store.GetInt(SaveFormat.AbsoluteLevel);

        public int Fights { get; private set; }

        public int Declined => _ads.InterstitialsDeclined;

        public double Seconds => _fixture.Game.Time.RealTime;

        public void Play()
        {
            _fixture.Load();
            // The time is checked only between levels, so a session can run past its length by
            // part of a level. The test therefore counts with the seconds actually played.
            while (Seconds < _seconds)
            {
                PlayLevel();
            }
        }

        public void Dispose() => _fixture.Dispose();

        private void PlayLevel()
        {
            Think(3f);
            // A merge frees a place, which may allow another purchase, so buying and merging
            // alternate for three rounds.
            for (var round = 0; round < 3; round++)
            {
                while (BuyOne())
                {
                    Think(1f);
                }

                while (MergeOne())
                {
                    Think(1.5f);
                }
            }

            var fight = _fixture.Button("Fight");
            Act(() => fight.IsVisible);
            _fixture.Press(fight);
            Fights++;
            // The fight gets a second to begin; if IsFighting were read too early, the loop would
            // end at once.
            Wait(1f);
            while (_fixture.Fight.IsFighting)
            {
                Wait(0.5f);
            }

            // The card comes up two seconds later; the player reads it, and twice in the session spins the wheel.
            Wait(2f);
            Think(3f);
            var won = PanelAnimationGraph.IsShown(_fixture.Scene.FindObject("WinScreen")!.GetComponent<AnimationController>()!);
            // The pattern reads as "is (4 or 7)", so both numbers also require a win. A lost fight
            // at 4 levels won does not spin again, which keeps the rewarded cards at two.
            if (won && LevelsWon is 4 or 7)
            {
                var spin = _fixture.Button("Spin");
                Act(() => spin.IsVisible && spin.Interactable);
                _fixture.Press(spin);
                Wait(1f);
                // The condition is already met, so this waits only for the spin's rewarded card to
                // run out and be closed.
                Act(() => true);
                Wait(3f);
            }

            var next = _fixture.Button(won ? "Continue" : "Retry");
            Act(() => next.IsVisible && next.Interactable);
            _fixture.Press(next);
            Wait(1f);
        }

        private bool BuyOne()
        {
            if (!Enumerable.Range(0, 12).Any(i => !_fixture.Place(i).IsTaken))
            {
                return false;
            }

            // About one ranged fighter to two melee ones.
            var squad = Enumerable.Range(0, 12).Select(_fixture.FighterOn).Where(f => f is not null).ToList();
            // With no fighters 0 < 0 fails and a melee one is bought; with one melee 0 < 1 picks a
            // ranged one. After that the next ranged one comes at three melee, since 2 < 3. If the
            // preferred kind cannot be bought, the loop tries the other.
            var wantRanged = squad.Count(f => f!.IsRanged) * 2 < squad.Count(f => !f!.IsRanged);
            foreach (var name in wantRanged ? new[] { "BuyRanged", "BuyMelee" } : ["BuyMelee", "BuyRanged"])
            {
                var shop = _fixture.Game.Find<BuyController>();
                var price = name == "BuyMelee" ? shop.CurrentMeleePrice : shop.CurrentRangedPrice;
                var button = _fixture.Button(name);
                if (button.IsVisible && button.Interactable && _fixture.Wallet.MoneyAmount >= price)
                {
                    Act(() => true);
                    _fixture.Press(button);
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Drags the first matching pair together and returns, because the merge changes the board
        /// and the search must start afresh. A pair needs the same level and kind, and fighters at
        /// level 5 are left alone.
        /// </summary>
        private bool MergeOne()
        {
            for (var i = 0; i < 12; i++)
            {
                for (var j = i + 1; j < 12; j++)
                {
                    if (_fixture.FighterOn(i) is { } a && _fixture.FighterOn(j) is { } b && a.GirlLevel == b.GirlLevel && a.IsRanged == b.IsRanged && a.GirlLevel < 5)
                    {
                        Act(() => true);
                        _fixture.Drag(i, j);
                        return true;
                    }
                }
            }

            return false;
        }

        /// <summary>Waits for what the player waits for, first sitting out any advertisement on screen.</summary>
        private void Act(Func<bool> ready)
        {
            // Gives up after 3000 frames, 100 seconds at this frame time, and returns without
            // failing, so the caller's press follows either way.
            for (var i = 0; i < 3000 && (_ads.IsShowing || !ready()); i++)
            {
                // A rewarded card stays until its close button is pressed, which counts only after
                // the countdown. An interstitial closes by itself and is just waited out.
                if (_ads.Card is { Kind: AdKind.Rewarded, CountdownDone: true } card)
                {
                    _fixture.Press(card.CloseButton);
                }

                Wait(Frame);
            }
        }

        private void Think(float seconds) => Wait(seconds * _pace);

        private void Wait(float seconds)
        {
            // Rounds to whole frames and takes at least one, so 0.5 s is 15 frames.
            var frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
            for (var i = 0; i < frames; i++)
            {
                _fixture.Game.Step(1, Frame);
                var up = _ads.IsShowing;
                // Only the change from no card to a card is noted, so a card that stays up for
                // many frames is listed once, with the time and levels won at its first frame.
                if (up && !_cardWasUp)
                {
                    Shown.Add((Seconds, LevelsWon, _ads.Card!.Kind));
                }

                _cardWasUp = up;
            }
        }
    }
}
