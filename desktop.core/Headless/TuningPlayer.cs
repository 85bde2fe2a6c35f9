using System.Globalization;
using System.Text;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;

namespace MergeSquad.Desktop.Core.Headless;

/// <summary>
/// A player who merges sensibly, for tuning the long game headless: before every fight it spends its money on
/// fighters (about one ranged for every two melee, by strength), merges every pair of twins, and on a full board
/// without twins sells its weakest fighter to make room for a twin; then it fights, and after a loss tries the
/// same level again with what the loss earned. After a win it spins the bonus wheel (the one advertisement it
/// watches unasked for; <see cref="SpinsWheel"/>), and when the money is short it takes the free fighter the
/// shop offers for an advertisement up to <see cref="AdFightersPerAttempt"/> times before a fight. It plays the
/// real game scene, through its components and controls.
/// </summary>
public sealed class TuningPlayer
{
    private const float FrameTime = 1f / 60f;
    private const float MaxFightSeconds = 240f;

    /// <summary>The last level (as the player counts them) to play.</summary>
    public int LastLevel { get; init; } = 60;

    /// <summary>Losses in a row on one level after which the player gives up.</summary>
    public int MaxAttempts { get; init; } = 8;

    /// <summary>The fight speed chosen (1 or 2).</summary>
    public int FightSpeed { get; init; } = 1;

    /// <summary>The share of the squad's strength the player keeps ranged.</summary>
    public float RangedShare { get; init; } = 1f / 3f;

    /// <summary>Whether the player spins the bonus wheel after a win.</summary>
    public bool SpinsWheel { get; init; } = true;

    /// <summary>How many fighters the player takes for an advertisement before a fight, when the money is short.</summary>
    public int AdFightersPerAttempt { get; init; } = 1;

    /// <summary>Called with each fight as it ends.</summary>
    public Action<TuningFight>? FightEnded { get; init; }

    public List<TuningFight> Play()
    {
        var fights = new List<TuningFight>();
        var store = new MemoryStore();
        store.SetInt(SaveFormat.FightSpeed, FightSpeed);
        using var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = store,
            Log = new GameLog(echoToConsole: false),
            RethrowExceptions = true,
        });
        host.Services.Set<IAdProvider>(new WatchedAds());
        host.LoadScene(SceneOpener.DesktopSceneIndex);
        host.ApplyPendingSceneLoad();
        Step(host, 0.5f);

        var level = 1;
        var attempt = 1;
        while (level <= LastLevel)
        {
            var scene = host.ActiveScene!;
            var wallet = scene.FindObjectOfType<MoneyController>()!;
            Shop(host, scene, RangedShare, AdFightersPerAttempt);
            var before = wallet.MoneyAmount;
            var squad = Describe(scene);
            var flow = scene.FindObjectOfType<MainGameController>()!;
            var fight = scene.FindObjectOfType<NewFightController>()!;
            var boss = scene.FindObjectOfType<LongGameController>()!.Boss is not null;
            bool? won = null;
            flow.FightEnded += w => won = w;
            flow.StartGame();
            var seconds = 0f;
            while (won is null && seconds < MaxFightSeconds)
            {
                host.Tick(FrameTime);
                seconds += FrameTime;
            }

            Step(host, 2.5f);
            if (won == true && SpinsWheel)
            {
                var wheel = scene.FindObjectOfType<PrizeWheel>()!;
                wheel.SetSeed(level);
                scene.FindObject("Spin")!.GetComponent<Button>()!.Click();
                Step(host, wheel.SpinSeconds + 0.5f);
            }

            var result = new TuningFight(level, attempt, boss, squad, before, wallet.MoneyAmount - before, won == true, seconds);
            fights.Add(result);
            FightEnded?.Invoke(result);
            if (won == true)
            {
                level++;
                attempt = 1;
            }
            else if (++attempt > MaxAttempts)
            {
                break;
            }

            flow.RestartScene();
            Step(host, 0.6f);
        }

        return fights;
    }

    /// <summary>
    /// Fights one level (as the player counts them) with a squad written as <see cref="Describe"/> writes it, on
    /// the board's places in order, at a fight speed.
    /// </summary>
    public static FightOutcome Fight(int level, string squad, int fightSpeed, float frameTime = FrameTime)
    {
        var store = new MemoryStore();
        foreach (var key in SaveFormat.TutorialKeys)
        {
            store.SetInt(key, SaveFormat.Set);
        }

        store.SetInt(SaveFormat.AbsoluteLevel, level - 1);
        store.SetInt(SaveFormat.LevelIndex, (level - 1) % GameContent.Default.Balance.Levels.Length);
        store.SetInt(SaveFormat.FightSpeed, fightSpeed);
        var place = -1;
        foreach (var fighter in squad.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (++place >= 0 && fighter == ".")
            {
                continue;
            }

            var level0 = int.Parse(fighter.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture);
            store.SetInt(SaveFormat.PlaceKey(place), PlaceValue.Pack(level0, fighter[0] == 'r'));
        }

        using var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = store,
            Log = new GameLog(echoToConsole: false),
            RethrowExceptions = true,
        });
        host.LoadScene(SceneOpener.DesktopSceneIndex);
        host.ApplyPendingSceneLoad();
        Step(host, 0.2f);
        var flow = host.ActiveScene!.FindObjectOfType<MainGameController>()!;
        bool? won = null;
        flow.FightEnded += w => won = w;
        flow.StartGame();
        var seconds = 0f;
        for (; won is null && seconds < MaxFightSeconds; seconds += frameTime)
        {
            host.Tick(frameTime);
        }

        var fight = host.ActiveScene!.FindObjectOfType<NewFightController>()!;
        return new FightOutcome(won, seconds, HealthLeft(fight.Allies), HealthLeft(fight.Enemies));
    }

    /// <summary>The health a squad written as <see cref="Describe"/> writes it starts a fight with.</summary>
    public static float SquadHealth(string squad)
    {
        var balance = GameContent.Default.Balance;
        var total = 0f;
        foreach (var fighter in squad.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (fighter != ".")
            {
                var level = int.Parse(fighter.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture);
                total += (fighter[0] == 'r' ? balance.Ranged : balance.Melee)[level].Health;
            }
        }

        return total;
    }

    /// <summary>The enemies' health at a level (as the player counts them), the pass and the boss included.</summary>
    public static float EnemyHealth(int level)
    {
        var balance = GameContent.Default.Balance;
        var pass = (level - 1) / balance.Levels.Length;
        var multiplier = LongGameController.Multiplier(balance.Passes.HealthFactor, pass);
        if (LongGameController.IsBossLevel(level, balance.Bosses.Every) && balance.Bosses.Order.Length > 0)
        {
            var boss = balance.Bosses.Order[((level / balance.Bosses.Every) - 1) % balance.Bosses.Order.Length];
            return balance.Enemies[boss.Kind][boss.Level].Health * boss.Health * multiplier;
        }

        var total = 0f;
        foreach (var enemy in balance.Levels[(level - 1) % balance.Levels.Length].Enemies)
        {
            total += balance.Enemies[enemy.Kind][enemy.Level].Health * multiplier;
        }

        return total;
    }

    private static float HealthLeft(IReadOnlyList<NewSingleCharacter> side)
    {
        var total = 0f;
        foreach (var fighter in side)
        {
            total += fighter.IsDead ? 0f : fighter.Health;
        }

        return total;
    }

    /// <summary>The squad on the board, place by place: "m3 r2 . m0" (melee or ranged and the level, "." for an empty place).</summary>
    public static string Describe(Scene scene)
    {
        var places = scene.FindObjectOfType<NewGirlsLevelUpController>()!._places;
        var text = new StringBuilder();
        var last = 0;
        for (var i = 0; i < places.Length; i++)
        {
            if (i > 0)
            {
                text.Append(' ');
            }

            if (places[i].IsTaken && places[i].CharacterOnPlace is { IsAlive: true } f)
            {
                text.Append(f.IsRanged ? 'r' : 'm').Append(f.GirlLevel.ToString(CultureInfo.InvariantCulture));
                last = text.Length;
            }
            else
            {
                text.Append('.');
            }
        }

        return text.ToString(0, last);
    }

    private static void Step(GameHost host, float seconds)
    {
        for (var t = 0f; t < seconds; t += FrameTime)
        {
            host.Tick(FrameTime);
        }
    }

    private static void Shop(GameHost host, Scene scene, float rangedShare, int adFighters)
    {
        var shop = scene.FindObjectOfType<BuyController>()!;
        var wallet = scene.FindObjectOfType<MoneyController>()!;
        var roster = scene.FindObjectOfType<NewGirlsLevelUpController>()!;
        var merger = scene.FindObjectOfType<MergeAllController>()!;
        var slot = scene.FindObjectOfType<SellSlot>()!;
        for (var guard = 0; guard < 200; guard++)
        {
            MergeEverything(host, merger);
            var kind = WantedKind(roster, rangedShare);
            var price = kind == GirlType.Ranged ? shop.CurrentRangedPrice : shop.CurrentMeleePrice;
            if (wallet.MoneyAmount < price)
            {
                kind = kind == GirlType.Ranged ? GirlType.Melee : GirlType.Ranged;
                price = kind == GirlType.Ranged ? shop.CurrentRangedPrice : shop.CurrentMeleePrice;
                if (wallet.MoneyAmount < price)
                {
                    if (adFighters-- <= 0 || !roster.CanAddGirl())
                    {
                        return;
                    }

                    kind = WantedKind(roster, rangedShare);
                    var offers = scene.FindObjectOfType<MarketingController>()!;
                    if (kind == GirlType.Ranged)
                    {
                        offers.AdBuyRanged();
                    }
                    else
                    {
                        offers.AdBuyMelee();
                    }

                    host.Tick(FrameTime);
                    host.Tick(FrameTime);
                    continue;
                }
            }

            if (!roster.CanAddGirl())
            {
                // A full board without twins: the weakest fighter makes room for a level-0 twin of the kind bought.
                if (Weakest(roster, kind) is not { } weakest || !MakesTwin(roster, kind, weakest))
                {
                    return;
                }

                slot.Sell(weakest);
                host.Tick(FrameTime);
            }

            shop.BuyGirl(kind);
            host.Tick(FrameTime);
            host.Tick(FrameTime);
        }
    }

    private static void MergeEverything(GameHost host, MergeAllController merger)
    {
        merger.MergeAll();
        for (var i = 0; i < 300 && merger.IsMerging; i++)
        {
            host.Tick(FrameTime);
        }

        host.Tick(FrameTime);
    }

    /// <summary>The kind whose share of the squad's strength (level-0 fighters merged in) is short of its aim.</summary>
    private static GirlType WantedKind(NewGirlsLevelUpController roster, float rangedShare)
    {
        float melee = 0f, ranged = 0f;
        foreach (var place in roster._places)
        {
            if (place.IsTaken && place.CharacterOnPlace is { IsAlive: true } f)
            {
                if (f.IsRanged)
                {
                    ranged += 1 << f.GirlLevel;
                }
                else
                {
                    melee += 1 << f.GirlLevel;
                }
            }
        }

        return ranged < (melee + ranged + 1f) * rangedShare ? GirlType.Ranged : GirlType.Melee;
    }

    private static SingleDragableCharacter? Weakest(NewGirlsLevelUpController roster, GirlType buying)
    {
        SingleDragableCharacter? weakest = null;
        foreach (var place in roster._places)
        {
            if (place.IsTaken && place.CharacterOnPlace is { IsAlive: true } f
                && (weakest is null || f.GirlLevel < weakest.GirlLevel
                    || (f.GirlLevel == weakest.GirlLevel && f.IsRanged != (buying == GirlType.Ranged))))
            {
                weakest = f;
            }
        }

        return weakest;
    }

    /// <summary>Whether, with <paramref name="sold"/> gone, a bought level-0 fighter of the kind finds a twin.</summary>
    private static bool MakesTwin(NewGirlsLevelUpController roster, GirlType kind, SingleDragableCharacter sold)
    {
        foreach (var place in roster._places)
        {
            if (place.IsTaken && place.CharacterOnPlace is { IsAlive: true } f && f != sold
                && f.GirlLevel == 0 && f.IsRanged == (kind == GirlType.Ranged))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Advertisements watched to the end at once, as the tuning player's patience has it.</summary>
internal sealed class WatchedAds : IAdProvider
{
    public bool IsShowing => false;

    public void ShowInterstitial()
    {
    }

    public void ShowRewarded(Action rewardEarned) => rewardEarned();
}

/// <summary>How one fight ended: the winner (null when it did not end), its length in real seconds, and the health left on each side.</summary>
public sealed record FightOutcome(bool? Won, float Seconds, float SquadHealth, float EnemyHealth)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{(Won switch { true => "won", false => "lost", null => "no result" })} after {Seconds:0.00} s, squad {SquadHealth:0} and enemies {EnemyHealth:0} health left");
}

/// <summary>One fight of the tuning player: the level, the attempt, the squad, the money and the result.</summary>
public sealed record TuningFight(int Level, int Attempt, bool Boss, string Squad, int MoneyBefore, int Earned, bool Won, float Seconds)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"| {Level} | {Attempt} | {(Boss ? "boss" : string.Empty)} | {Squad} | {MoneyBefore} | {Earned} | {(Won ? "won" : "lost")} | {Seconds:0.0} |");
}
