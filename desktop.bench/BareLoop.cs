using System.Diagnostics;
using System.Numerics;
using MergeSquad.Engine.Rendering;
using Raylib_cs;
using EngineColor = MergeSquad.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;
using RayMaterial = Raylib_cs.Material;

namespace MergeSquad.Desktop.Bench;

/// <summary>
/// The yardstick of the frame benchmarks: given shapes at their transforms, each drawn with the window library's
/// plain draw call and default material over the same sky — no engine tick, no scene walk, no lighting, no
/// merging and no interface.
/// </summary>
internal static class BareLoop
{
    /// <summary>Frame times in milliseconds of <paramref name="frames"/> frames, after <paramref name="warmUp"/> untimed ones.</summary>
    public static double[] Measure(Camera camera, IReadOnlyList<(GpuMesh Mesh, Matrix4x4 Model, Vector4 Color)> shapes, int frames, int warmUp, out int drawCalls)
    {
        var items = new (GpuMesh Mesh, Matrix4x4 Transform, RayColor Color)[shapes.Count];
        for (var i = 0; i < shapes.Count; i++)
        {
            var (mesh, model, c) = shapes[i];
            items[i] = (mesh, Matrix4x4.Transpose(model), SceneRenderer.ToRay(new EngineColor(c.X, c.Y, c.Z, c.W)));
        }

        var material = Raylib.LoadMaterialDefault();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var viewProjection = SceneRenderer.ViewProjection(
            camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip, (float)width / height, out _);
        var times = new double[frames];
        var sky = SceneRenderer.ToRay(camera.Background);
        var ground = SceneRenderer.ToRay(EngineColor.Lerp(camera.Background, EngineColor.White, 0.5f));
        for (var pass = 0; pass < 2; pass++)
        {
            var count = pass == 0 ? warmUp : frames;
            for (var f = 0; f < count; f++)
            {
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RayColor.SkyBlue);
                Raylib.DrawRectangleGradientV(0, 0, width, height, sky, ground);
                Rlgl.DrawRenderBatchActive();
                var projection = Rlgl.GetMatrixProjection();
                var modelView = Rlgl.GetMatrixModelview();
                Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewProjection));
                Rlgl.EnableDepthTest();
                for (var i = 0; i < items.Length; i++)
                {
                    var (mesh, transform, color) = items[i];
                    SetColor(ref material, color);
                    Raylib.DrawMesh(mesh.Mesh, material, transform);
                }

                Rlgl.DisableDepthTest();
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(modelView);
                Raylib.EndDrawing();
                if (pass == 1)
                {
                    times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }
        }

        drawCalls = items.Length + 1;
        return times;
    }

    /// <summary>The value below which a share <paramref name="p"/> of the values lie (nearest rank).</summary>
    public static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    private static unsafe void SetColor(ref RayMaterial material, RayColor color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
}
