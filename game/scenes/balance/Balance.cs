/*
 * Turns the balance file into one read-only object and refuses it if its numbers do not fit
 * together. Load parses the JSON, then runs Check, which gathers every problem it finds and leaves
 * throwing to Load. Check tests the lists first, then the references from levels to enemy
 * templates, and hands passes, selling and bosses to CheckLongGame. Properties missing from the
 * file keep the defaults given here; for lists that is an empty array, which the checks report
 * where at least one entry is required.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The designer's numbers for the game scenes, read from data/balance.json: money, prices, the wheel,
/// the squad's and the enemies' templates, the levels and the environments.
/// </summary>
public sealed record Balance
{
    /// <summary>
    /// Names match whatever their case, so startMoney fills StartMoney. A name with no matching
    /// property is an error, which turns a misspelt setting into a message instead of a silent
    /// default.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public const string FileName = "balance.json";

    public int StartMoney { get; init; }

    public int ExtraMoney { get; init; }

    public int[] MeleePrices { get; init; } = [];

    public int[] RangedPrices { get; init; } = [];

    public int[] WheelPieces { get; init; } = [];

    /// <summary>How the power figures before a fight weigh a fighter's numbers.</summary>
    public PowerBalance Power { get; init; } = new();

    /// <summary>The house advertisement's caps on interstitials; none when the file names none.</summary>
    public HouseAdCaps AdCaps { get; init; } = HouseAdCaps.None;

    public FighterStats[] Melee { get; init; } = [];

    public FighterStats[] Ranged { get; init; } = [];

    /// <summary>
    /// Templates by enemy kind; the position in the array is the strength level. Keys must match
    /// the Kind of a placement or boss exactly, as the case-insensitive option covers property
    /// names and not dictionary keys.
    /// </summary>
    public Dictionary<string, FighterStats[]> Enemies { get; init; } = [];

    public LevelBalance[] Levels { get; init; } = [];

    public EnvironmentBalance[] Environments { get; init; } = [];

    public PassBalance Passes { get; init; } = new();

    public BossBalance Bosses { get; init; } = new();

    public SellBalance Selling { get; init; } = new();

    public static string DefaultPath => Path.Combine(GameData.Folder, FileName);

    /// <summary>Reads and checks the file. A mistake in it is the designer's to fix, so it stops the game with a clear message.</summary>
    public static Balance Load(string path)
    {
        Balance balance;
        try
        {
            balance = JsonSerializer.Deserialize<Balance>(File.ReadAllText(path), Json)
                ?? throw new InvalidDataException("the file is empty");
        }
        catch (JsonException e)
        {
            // Adds the path to the parser's message and keeps the first exception as the inner
            // one. Failures to open or read the file are not caught here and reach the caller
            // unchanged.
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        var problems = balance.Check();
        // The problems are joined into one message, so several mistakes can be mended in one go.
        return problems.Count == 0 ? balance : throw new InvalidDataException($"{path}: {string.Join("; ", problems)}");
    }

    public static Balance LoadDefault() => Load(DefaultPath);

    /// <summary>Everything that would make the game misbehave rather than merely play badly.</summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        if (StartMoney < 0)
        {
            problems.Add("startMoney is negative");
        }

        CheckPrices(problems, nameof(MeleePrices), MeleePrices);
        CheckPrices(problems, nameof(RangedPrices), RangedPrices);
        if (WheelPieces.Length == 0 || WheelPieces.Any(a => a < 1))
        {
            problems.Add("wheelPieces needs at least one piece, each 1 or more");
        }

        // One weight may be zero but not both, since every fighter's power would then be zero.
        if (Power.Health < 0f || Power.DamagePerSecond < 0f || Power.Health + Power.DamagePerSecond <= 0f)
        {
            problems.Add("power needs a positive weight, none negative");
        }

        if (AdCaps.GraceLevels < 0 || AdCaps.MinutesBetweenInterstitials < 0f || AdCaps.ResultCardSeconds < 0f)
        {
            problems.Add("adCaps takes no negative numbers");
        }

        CheckStats(problems, "melee", Melee);
        CheckStats(problems, "ranged", Ranged);
        foreach (var (kind, levels) in Enemies)
        {
            CheckStats(problems, $"enemies.{kind}", levels);
        }

        if (Levels.Length == 0)
        {
            problems.Add("no levels");
        }

        for (var i = 0; i < Levels.Length; i++)
        {
            if (Levels[i].Enemies.Length == 0)
            {
                problems.Add($"level {i} has no enemies");
            }

            foreach (var enemy in Levels[i].Enemies)
            {
                // A placement's level is an index into its kind's templates: with three templates,
                // 0 to 2 are valid. The kind is looked up first because the range depends on it.
                if (!Enemies.TryGetValue(enemy.Kind, out var stats))
                {
                    problems.Add($"level {i}: no enemy kind '{enemy.Kind}'");
                }
                else if (enemy.Level < 0 || enemy.Level >= stats.Length)
                {
                    problems.Add($"level {i}: {enemy.Kind} has no level {enemy.Level}");
                }
            }
        }

        // Starting at 0 leaves no early level without an environment.
        if (Environments.Length == 0 || Environments[0].Level != 0)
        {
            problems.Add("the first environment must start at level 0");
        }

        for (var i = 1; i < Environments.Length; i++)
        {
            // Equal levels pass; only a drop is reported, once for each: 0, 5, 3, 1 gives the
            // message twice.
            if (Environments[i].Level < Environments[i - 1].Level)
            {
                problems.Add("environments must be listed by rising level");
            }
        }

        CheckLongGame(problems);
        return problems;
    }

    private void CheckLongGame(List<string> problems)
    {
        // Written as a negated comparison because NaN fails every comparison and is rejected this
        // way. Infinity would pass the test for 1 or more, so it has its own check. The factors
        // are raised to higher powers pass by pass: 1.2 becomes 1.44 on the third.
        if (!(Passes.HealthFactor >= 1f) || !(Passes.DamageFactor >= 1f) || !float.IsFinite(Passes.HealthFactor) || !float.IsFinite(Passes.DamageFactor))
        {
            problems.Add("passes: the factors must be 1 or more");
        }

        if (!(Selling.Share >= 0f && Selling.Share <= 1f))
        {
            problems.Add("selling.share must lie between 0 and 1");
        }

        // Zero turns bosses off, and the order may then be empty; any positive number needs at
        // least one boss to choose from.
        if (Bosses.Every < 0 || (Bosses.Every > 0 && Bosses.Order.Length == 0))
        {
            problems.Add("bosses: every must not be negative, and bosses need an order");
        }

        if (!(Bosses.Scale > 0f))
        {
            problems.Add("bosses.scale must be positive");
        }

        // The order is checked even when bosses are off, so turning them on later cannot bring up
        // an unknown enemy.
        for (var i = 0; i < Bosses.Order.Length; i++)
        {
            var boss = Bosses.Order[i];
            if (!Enemies.TryGetValue(boss.Kind, out var stats))
            {
                problems.Add($"bosses.order[{i}]: no enemy kind '{boss.Kind}'");
            }
            else if (boss.Level < 0 || boss.Level >= stats.Length)
            {
                problems.Add($"bosses.order[{i}]: {boss.Kind} has no level {boss.Level}");
            }

            // Health and damage are factors on the template's numbers. A health factor of zero
            // would leave a boss with no health, while zero damage is allowed.
            if (!(boss.Health > 0f) || !(boss.Damage >= 0f))
            {
                problems.Add($"bosses.order[{i}] needs a positive health factor and no negative damage factor");
            }
        }
    }

    private static void CheckPrices(List<string> problems, string name, int[] prices)
    {
        // A price of zero is accepted, so a fighter may be free.
        if (prices.Length == 0 || prices.Any(p => p < 0))
        {
            problems.Add($"{name} needs at least one price, none negative");
        }
    }

    /// <summary>
    /// Checks one fighter's or enemy's templates, level by level. The name only labels the
    /// messages, so a bad third entry of the melee list is reported as melee[2].
    /// </summary>
    private static void CheckStats(List<string> problems, string name, FighterStats[] levels)
    {
        if (levels.Length == 0)
        {
            problems.Add($"{name} has no levels");
        }

        for (var i = 0; i < levels.Length; i++)
        {
            var s = levels[i];
            // Speed and cooldown must be above zero because a fighter has to reach its target and
            // damage per second divides by the cooldown. Damage, approach distance and hit money
            // may be zero.
            if (s.Health <= 0 || s.Damage < 0 || s.Speed <= 0 || s.AttackCooldown <= 0 || s.ApproachDistance < 0 || s.HitMoney < 0)
            {
                problems.Add($"{name}[{i}] needs positive health, speed and cooldown, and no negative damage, reach or money");
            }
        }
    }
}
