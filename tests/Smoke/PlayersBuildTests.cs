/*
 * Opens the built game's assembly as data, listing type and reference names from its metadata
 * without loading it, then runs the same build with --bench and expects a refusal that names the
 * command to use instead.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Smoke;

/// <summary>The executable a player gets holds the game, not the developers' measuring tools.</summary>
public sealed class PlayersBuildTests
{
    [Fact]
    public void The_game_carries_no_frame_benchmark_and_says_where_it_went()
    {
        using var stream = File.OpenRead(BuiltGame.DllPath);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        var types = metadata.TypeDefinitions.Select(t => metadata.GetString(metadata.GetTypeDefinition(t).Name)).ToList();
        var references = metadata.AssemblyReferences.Select(r => metadata.GetString(metadata.GetAssemblyReference(r).Name)).ToList();
        // A name that must be present shows the list was really read; with an empty list the
        // absence check below would pass too.
        Assert.Contains("SceneRenderer", types);
        Assert.DoesNotContain(types, t => t is "LevelBench" or "FrameBench" or "FloorRecording" or "BareLoop");
        Assert.DoesNotContain("MergeSquad.WindowBench", references);

        var (code, output) = BuiltGame.Run("dotnet", [], ["--bench"], TimeSpan.FromSeconds(60), "the game did not answer --bench");
        Assert.Equal(2, code);
        Assert.Contains("dotnet run -c Release --project desktop.bench", output, StringComparison.Ordinal);
    }
}
