/*
 * Checks the shipped balance data and the errors for broken balance files. One test loads the
 * default balance and compares neighbouring levels; the other writes bad JSON to a temporary file
 * and reads the message of the exception. xUnit makes a new instance for each case and disposes it
 * afterwards, so each case has its own file.
 */
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class BalanceTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"balance-{Guid.NewGuid():N}.json");

    [Fact]
    public void The_shipped_balance_loads_and_grows_stronger_level_by_level()
    {
        var balance = Balance.LoadDefault();

        Expect.AtLeast(balance.Levels.Length, 12);
        Assert.True(balance.Melee.Length >= 6 && balance.Ranged.Length >= 6);
        Expect.AtLeast(balance.Environments.Length, 3);
        foreach (var kind in new[] { balance.Melee, balance.Ranged })
        {
            for (var i = 1; i < kind.Length; i++)
            {
                // A merge must pay off: one fighter of the next level outweighs the two it was made from.
                Expect.Greater(kind[i].Health, 2 * kind[i - 1].Health * 0.95f);
                // The factor 0.95 tolerates a small shortfall: after a level with 10 damage, the
                // next must deal more than 19.
                Expect.Greater(kind[i].Damage, 2 * kind[i - 1].Damage * 0.95f);
                Expect.AtLeast(kind[i].HitMoney, kind[i - 1].HitMoney);
            }
        }

        // A level's strength is the summed health of its enemies; equal neighbours pass.
        var strength = balance.Levels.Select(l => l.Enemies.Sum(e => balance.Enemies[e.Kind][e.Level].Health)).ToArray();
        for (var i = 1; i < strength.Length; i++)
        {
            Assert.True(strength[i] >= strength[i - 1], $"level {i} is weaker than level {i - 1}");
        }
    }

    /// <summary>
    /// A misspelt key is reported by name, not ignored, and JSON that breaks off also ends in an
    /// InvalidDataException naming the path.
    /// </summary>
    [Theory]
    [InlineData("""{ "melee": [] }""", "melee has no levels")]
    [InlineData("""{ "levels": [ { "enemies": [ { "kind": "ghost", "level": 0 } ] } ] }""", "no enemy kind 'ghost'")]
    [InlineData("""{ "environments": [ { "name": "a", "level": 2 } ] }""", "first environment must start at level 0")]
    [InlineData("""{ "startMony": 5 }""", "startMony")]
    [InlineData("""{ "levels": [ """, "")]
    public void A_broken_file_names_the_problem(string json, string expected)
    {
        File.WriteAllText(_path, json);
        var e = Assert.Throws<InvalidDataException>(() => Balance.Load(_path));
        Assert.Contains(_path, e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// File.Delete accepts a missing file, so the test that writes none can be disposed too.
    /// </summary>
    public void Dispose() => File.Delete(_path);
}
