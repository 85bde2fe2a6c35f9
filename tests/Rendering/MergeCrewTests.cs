using System.Numerics;
using MergeSquad.Desktop.Core.Geometry;
using MergeSquad.Desktop.Core.Merging;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Tests.Rendering;

/// <summary>
/// A pass merged by the crew beside the render thread must send the very triangles, in the very order, that one
/// thread merging it alone sends: the parts are cut through the middle of a mesh's instances and between meshes,
/// and the crew is used again and again with passes of other sizes, as frame after frame uses it.
/// </summary>
public sealed class MergeCrewTests
{
    private static readonly LightingContext Light = new(SceneLighting.Default(new Vector3(0.8f, 0.85f, 0.9f)), new Vector3(0f, 6f, -9f));

    private static readonly MeshGeometry Sphere = MeshGeometry.Create(MeshShape.Sphere, 0f);
    private static readonly MeshGeometry Box = MeshGeometry.Create(MeshShape.Box, 0f);
    private static readonly MeshGeometry Torus = MeshGeometry.Create(MeshShape.Torus, 0.3f, MeshDetail.Coarse);

    public static TheoryData<string, MergeKind> Passes() => new()
    {
        // One mesh with many instances: every cut falls inside it.
        { "sphere:120", MergeKind.Lit },
        // Many meshes of few instances: cuts fall between them, and some meshes have none.
        { "box:3,sphere:2,torus:0,box:1,torus:7,sphere:9,box:40,torus:5,sphere:1,box:2,sphere:30", MergeKind.Lit },
        // The outline keeps the faces turned away, so its parts fill differently.
        { "sphere:25,torus:25,box:25", MergeKind.Outline },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_pass_merged_beside_the_render_thread_sends_what_one_thread_sends(string pass, MergeKind kind)
    {
        using var crew = new MergeCrew(helpers: 3);
        var items = Build(pass, seed: pass.Length);

        var sent = MergeWithCrew(crew, items, kind, out var parts);

        Assert.True(parts > 1, $"the pass went out in {parts} part(s): the cutting was not tried");
        Assert.Equal(MergeAlone(items, kind), sent);
    }

    [Fact]
    public void The_crew_used_frame_after_frame_with_passes_that_grow_and_shrink_stays_exact()
    {
        using var crew = new MergeCrew(helpers: 3);
        var random = new Random(7);
        for (var frame = 0; frame < 60; frame++)
        {
            var pass = string.Join(",", Enumerable.Range(0, random.Next(1, 12)).Select(_ => $"{(random.Next(3) switch { 0 => "box", 1 => "sphere", _ => "torus" })}:{random.Next(0, 40)}"));
            var items = Build(pass, seed: frame);
            var corners = items.Sum(i => i.Batch.Count * i.Geometry.PositionArray.Length);

            var sent = MergeWithCrew(crew, items, MergeKind.Lit, out var parts);

            if (corners < MergeCrew.ParallelFromVertices)
            {
                Assert.Equal(0, parts);
            }
            else
            {
                Assert.Equal(MergeAlone(items, MergeKind.Lit), sent);
            }
        }
    }

    [Fact]
    public void A_small_pass_or_a_crew_of_none_is_left_to_the_render_thread()
    {
        using var none = new MergeCrew(helpers: 0);
        using var crew = new MergeCrew(helpers: 3);

        Assert.Equal(0, MergeCount(none, Build("sphere:200", seed: 1)));
        Assert.Equal(0, MergeCount(crew, Build("box:4,sphere:3", seed: 2)));
    }

    private static int MergeCount(MergeCrew crew, List<(MeshGeometry Geometry, InstanceBatch Batch)> items)
    {
        MergeWithCrew(crew, items, MergeKind.Lit, out var parts);
        return parts;
    }

    /// <summary>The triangles the crew sends, each corner as its position and packed colour, in the order sent; 0 parts when it declined.</summary>
    private static List<(Vector3, ulong)> MergeWithCrew(MergeCrew crew, List<(MeshGeometry Geometry, InstanceBatch Batch)> items, MergeKind kind, out int parts)
    {
        crew.Begin();
        foreach (var (geometry, batch) in items)
        {
            crew.Queue(geometry, batch);
        }

        var sent = new List<(Vector3, ulong)>();
        var count = 0;
        var merged = crew.Merge(kind, Light, buffer =>
        {
            count++;
            Corners(buffer, sent);
        });
        parts = merged ? count : 0;
        return sent;
    }

    private static List<(Vector3, ulong)> MergeAlone(List<(MeshGeometry Geometry, InstanceBatch Batch)> items, MergeKind kind)
    {
        var buffer = new MergeBuffer();
        var sent = new List<(Vector3, ulong)>();
        foreach (var (geometry, batch) in items)
        {
            for (var i = 0; i < batch.Count; i++)
            {
                if (!buffer.Fits(geometry))
                {
                    Corners(buffer, sent);
                    buffer.Clear();
                }

                buffer.Add(geometry, batch.Items[i], kind, Light);
            }
        }

        Corners(buffer, sent);
        return sent;
    }

    private static void Corners(MergeBuffer buffer, List<(Vector3, ulong)> into)
    {
        for (var k = 0; k < buffer.IndexCount; k++)
        {
            ref readonly var v = ref buffer.Vertices[buffer.Indices[k]];
            into.Add((v.Position, v.Color));
        }
    }

    /// <summary>"mesh:count,..." as batches of instances turned, sized and coloured at random, so that culling keeps different faces of each.</summary>
    private static List<(MeshGeometry Geometry, InstanceBatch Batch)> Build(string pass, int seed)
    {
        var random = new Random(seed);
        var items = new List<(MeshGeometry, InstanceBatch)>();
        foreach (var entry in pass.Split(','))
        {
            var (name, count) = (entry.Split(':')[0], int.Parse(entry.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
            var geometry = name switch { "box" => Box, "sphere" => Sphere, _ => Torus };
            var batch = new InstanceBatch();
            for (var i = 0; i < count; i++)
            {
                var turn = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 6f, random.NextSingle() * 6f);
                var model = Matrix4x4.CreateScale(0.2f + random.NextSingle(), 0.2f + random.NextSingle(), 0.2f + random.NextSingle())
                    * Matrix4x4.CreateFromQuaternion(turn)
                    * Matrix4x4.CreateTranslation((random.NextSingle() * 16f) - 8f, random.NextSingle() * 2f, (random.NextSingle() * 16f) - 8f);
                var color = new Vector4(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1f);
                batch.Add(model, color, Vector4.Zero, new Vector4(FirstParameter(random), 0f, 0f, 0f));
            }

            items.Add((geometry, batch));
        }

        return items;

        // Now and then an unlit shape, and for the outline a width.
        static float FirstParameter(Random random) => random.Next(5) == 0 ? 1f : 0.04f;
    }
}
