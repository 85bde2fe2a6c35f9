using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace MergeSquad.Tests.Game;

/// <summary>The catalogue of the saved progress stays whole, stays the one place its keys are spelt, and the README lists it.</summary>
public sealed class SaveFormatTests
{
    /// <summary>The files allowed to spell a key out: the catalogue, and the test that pins what earlier builds stored.</summary>
    private static readonly string[] SpellersOfKeys = ["game/common/SaveFormat.cs", "tests/Game/SavedProgressFormatTests.cs"];

    /// <summary>Keys that are also plain names of sprites and interface objects: only a store call's use of them counts.</summary>
    private static readonly string[] PlainWordKeys = [SaveFormat.Audio, SaveFormat.Vibration];

    [Fact]
    public void Every_key_is_listed_once_and_no_key_could_be_taken_for_a_place()
    {
        var constants = typeof(SaveFormat).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Order(StringComparer.Ordinal);
        var listed = SaveFormat.Entries.Select(e => e.Key).ToArray();

        Assert.Equal(constants, listed.Order(StringComparer.Ordinal));
        Assert.Equal(listed.Length, listed.Distinct(StringComparer.Ordinal).Count());
        var prefixes = SaveFormat.Entries.Where(e => e.IsPrefix).Select(e => e.Key).ToArray();
        Assert.All(SaveFormat.Entries.Where(e => !e.IsPrefix), e => Assert.DoesNotContain(prefixes, p => e.Key.StartsWith(p, StringComparison.Ordinal)));
    }

    [Fact]
    public void No_source_file_but_the_catalogue_spells_out_a_key()
    {
        var root = RepositoryRoot();
        var literal = new Regex(string.Join('|', SaveFormat.Entries.Where(e => !PlainWordKeys.Contains(e.Key)).Select(e =>
            "\"" + Regex.Escape(e.Key) + (e.IsPrefix ? "[^\"]*\"" : "\""))));
        var storeCall = new Regex(@"(GetInt|SetInt|HasKey)\(\s*""(" + string.Join('|', PlainWordKeys) + @")""|\[""(" + string.Join('|', PlainWordKeys) + @")""\]");
        var hits = new List<string>();
        // Every project, so one split off later (the launcher's core, the window's bench) is read as well.
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal) || relative.StartsWith("artifacts/", StringComparison.Ordinal) || SpellersOfKeys.Contains(relative))
            {
                continue;
            }

            var lines = File.ReadAllLines(path);
            for (var i = 0; i < lines.Length; i++)
            {
                if (literal.IsMatch(lines[i]) || storeCall.IsMatch(lines[i]))
                {
                    hits.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
                }
            }
        }

        Assert.True(hits.Count == 0, "keys of the saved progress spelt out; name them through SaveFormat instead:\n" + string.Join('\n', hits));
    }

    [Fact]
    public void The_readme_lists_every_key_as_the_catalogue_has_it()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")).ReplaceLineEndings("\n");
        var table = ReadmeTable();
        Assert.True(readme.Contains(table, StringComparison.Ordinal), "README.md's list of saved keys is not the catalogue's; put this table in its place:\n" + table);
    }

    /// <summary>The README's table of the saved progress, as the catalogue gives it.</summary>
    private static string ReadmeTable()
    {
        var text = new StringBuilder("| key | kept by | value | absent, it reads as |\n| --- | --- | --- | --- |\n");
        foreach (var entry in SaveFormat.Entries)
        {
            var key = entry.IsPrefix ? $"`{entry.Key}` + the place's name" : $"`{entry.Key}`";
            text.Append($"| {key} | {entry.Owner} | {entry.Meaning} | {entry.AbsentReadsAs} |\n");
        }

        return text.ToString();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MergeSquad.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no MergeSquad.slnx above " + AppContext.BaseDirectory);
    }
}
