/*
 * Wraps ordered comparisons in assertions whose message gives both the bound and the actual value,
 * taking the result from the sign of actual.CompareTo(bound), so the actual value must come first.
 */
namespace MergeSquad.Tests.Harness;

/// <summary>Comparisons that say both sides when they fail, where a bare Assert.True would only say "False".</summary>
internal static class Expect
{
    public static void Greater<T>(T actual, T than)
        where T : IComparable<T> =>
        Assert.True(actual.CompareTo(than) > 0, $"expected more than {than}, was {actual}");

    /// <summary>
    /// Equal values pass here and in AtMost, but fail in Greater and Less.
    /// </summary>
    public static void AtLeast<T>(T actual, T floor)
        where T : IComparable<T> =>
        Assert.True(actual.CompareTo(floor) >= 0, $"expected at least {floor}, was {actual}");

    public static void Less<T>(T actual, T than)
        where T : IComparable<T> =>
        Assert.True(actual.CompareTo(than) < 0, $"expected less than {than}, was {actual}");

    public static void AtMost<T>(T actual, T ceiling)
        where T : IComparable<T> =>
        Assert.True(actual.CompareTo(ceiling) <= 0, $"expected at most {ceiling}, was {actual}");
}
