using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using Raylib_cs;
using EngineColor = MergeSquad.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;
using Transform = MergeSquad.Engine.Scenes.Transform;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// Draws a scene's world through its main camera: a sky gradient, every shape merged by pass into a few draws
/// with one lit shader, outlines as inverted hulls, soft blob shadows, the glow of board places, particles as
/// billboards and world texts turned to the camera. This class walks the scene into the frame's content; the
/// view (<see cref="SceneView"/>), the passes (<see cref="BatchedPasses"/>, or <see cref="FallbackPasses"/>
/// without the shader) and the texts (<see cref="WorldTexts"/>) do the rest. The generated meshes are wound for
/// the engine's left-handed world, so nothing is mirrored anywhere.
/// </summary>
public sealed class SceneRenderer : ISceneDrawer
{
    private readonly MeshSlots _slots = new();
    private readonly List<MeshRenderer> _hierarchy = new(2048);
    private readonly SceneView _view = new();
    private readonly WorldTexts _texts = new();
    private FrameContent? _content;
    private BatchedPasses? _batched;
    private FallbackPasses? _fallback;
    private WorldShader? _shader;
    private MergedBatch? _merged;
    private StaticScenery? _static;
    private float _groundLevel;
    private bool _loaded;
    private bool _fullDetail;

    // The kept scenery while the scene is walked: portraits, drawn between frames, keep nothing.
    private StaticScenery? _keeping;

    /// <summary>The kept scenery: shapes that joined since the scene began, and times it was laid out afresh.</summary>
    public (int Joined, int Relaid) SceneryChanges => _static?.Changes ?? default;

    /// <summary>Shapes and triangles in the kept scenery now.</summary>
    public (int Shapes, int Triangles) Scenery => _static is { } s ? (s.MemberCount, s.Triangles) : default;

    /// <summary>Draw calls of the last frame (sky and texts included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Shapes, shadows, sprites and particles drawn in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Of the last frame, the time spent walking the scene's drawables.</summary>
    public double CollectMilliseconds { get; private set; }

    /// <summary>Of the last frame, the time spent handing vertices to the driver.</summary>
    public double DriverMilliseconds { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>False when the lighting shader did not compile and the library's default shader draws instead.</summary>
    public bool UsesLightingShader => _shader?.IsValid ?? false;

    /// <summary>
    /// The busiest frame's world is copied into this recording whenever a frame with more to draw than any before
    /// it comes (the floor of the frame benchmark); null, nothing is copied.
    /// </summary>
    public IPassRecorder? BusiestRecording { get; set; }

    /// <summary>Instances of the frame last copied into <see cref="BusiestRecording"/>.</summary>
    public int RecordedInstances { get; set; }

    /// <summary>The lighting shader, for drawing a recording as the renderer would.</summary>
    public WorldShader? Shader => _shader;

    /// <summary>
    /// Whether a world frame sets the rasteriser going on its sky, on its kept scenery and on its solid shapes, while
    /// this thread prepares the rest (see <see cref="RasteriserKick"/>); off, everything waits for the swap.
    /// </summary>
    public bool KicksRasteriser { get; set; } = true;

    /// <summary>Whether the big passes are merged on threads beside this one (see <see cref="MergeCrew"/>); off, all on this one.</summary>
    public bool MergesBeside
    {
        get => _merged?.MergesBeside ?? false;
        set
        {
            if (_merged is { } merged)
            {
                merged.MergesBeside = value;
            }
        }
    }

    /// <summary>The view and projection of the last frame drawn.</summary>
    public Matrix4x4 LastViewProjection => _view.ViewProjection;

    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        _shader = new WorldShader();
        _fallback = new FallbackPasses();
        _merged = new MergedBatch(MergeCrew.HelpersFor(Environment.ProcessorCount));
        _content = new FrameContent(_slots);
        if (_shader.IsValid)
        {
            _batched = new BatchedPasses(_shader, _merged);
            _batched.Rehearse();
            _static = new StaticScenery();
            _static.Rehearse(_shader);
        }
    }

    /// <summary>Draws only the world texts of the scene, as the last view shows them.</summary>
    public void DrawTextsOf(MergeSquad.Engine.Scenes.Scene scene, Font font)
    {
        if (scene.FindSystem<Renderables>() is { } renderables && Camera.MainOf(scene) is { } camera)
        {
            _texts.Draw(renderables, camera, _view, font);
        }
    }

    public void Draw(MergeSquad.Engine.Scenes.Scene scene, Font font)
    {
        var camera = Camera.MainOf(scene);
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
        DrawSky(camera?.Background ?? new EngineColor(0.55f, 0.78f, 0.93f), width, height);
        if (camera is null)
        {
            return;
        }

        if (KicksRasteriser)
        {
            // The sky covers every pixel: it is filled while the scene is walked and merged.
            Rlgl.DrawRenderBatchActive();
            RasteriserKick.Now();
        }

        _view.Set(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip, width, height);
        var renderables = scene.FindSystem<Renderables>();
        if (renderables is null)
        {
            return;
        }

        var collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _content!.Clear();
        _static?.BeginFrame(renderables);
        _keeping = _static;
        CollectScene(renderables);
        _keeping = null;
        _static?.EndCollect();
        CollectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;
        var recording = RecordThisFrame();
        Render(SceneLighting.Default(ToVector3(Fog(camera.Background))), _static);
        if (recording)
        {
            _merged!.Recording = null;
        }

        DrawCalls += _texts.Draw(renderables, camera, _view, font);
    }

    /// <summary>
    /// Draws the object the scene wants over the interface (the carried fighter) once more, whole and with its
    /// outline but without its shadow, through this frame's view. Only the depth is cleared first: the interface
    /// stays as drawn, and the fighter's own parts still hide one another as they do in the world.
    /// </summary>
    public void DrawOverInterface(MergeSquad.Engine.Scenes.Scene scene)
    {
        if (scene.FindSystem<Renderables>() is not { OverInterface: { IsAlive: true, ActiveInHierarchy: true } carried }
            || Camera.MainOf(scene) is not { } camera)
        {
            return;
        }

        _content!.Clear();
        _hierarchy.Clear();
        CollectMeshes(carried.Transform, _hierarchy);
        for (var i = 0; i < _hierarchy.Count; i++)
        {
            AddMesh(_hierarchy[i]);
        }

        _content.Shadows.Batch.Clear();
        if (carried.GetComponent<OutlineHighlight>() is { IsActiveAndEnabled: true } outline)
        {
            AddOutline(outline);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Render(SceneLighting.Default(ToVector3(Fog(camera.Background))), null);
    }

    /// <summary>Whether this frame, with more to draw than any recorded before it, is copied into the recording.</summary>
    private bool RecordThisFrame()
    {
        if (BusiestRecording is not { } recording || _merged is not { } merged)
        {
            return false;
        }

        var instances = _content!.InstanceCount() + (_static?.MemberCount ?? 0);
        if (instances <= RecordedInstances)
        {
            return false;
        }

        RecordedInstances = instances;
        recording.Begin(_view.ViewProjection);
        merged.Recording = recording;
        return true;
    }

    /// <summary>
    /// Draws one object hierarchy that need not be in a scene (a template) from the given viewpoint into the
    /// current target, on a cleared background; the portraits of the fighters are made this way.
    /// </summary>
    public void DrawHierarchy(SceneObject root, Vector3 eye, Vector3 target, float fieldOfView, int width, int height, in SceneLighting lighting)
    {
        var rotation = MathUtil.LookRotation(target - eye);
        _view.Set(eye, rotation, fieldOfView, 0.05f, 50f, width, height);
        _content!.Clear();
        _hierarchy.Clear();
        CollectMeshes(root.Transform, _hierarchy);

        // A portrait is seen up close: every part in full detail.
        _fullDetail = true;
        for (var i = 0; i < _hierarchy.Count; i++)
        {
            AddMesh(_hierarchy[i]);
        }

        _fullDetail = false;
        Render(lighting, null);
    }

    /// <summary>Where a world point lands in the last view, in pixels from the top left; z is the depth along the view.</summary>
    public Vector3 WorldToPixel(Vector3 world) => _view.WorldToPixel(world);

    /// <summary>The meshes and transforms of the last frame's shapes, for a comparison loop without this renderer.</summary>
    public void CopyLastShapes(List<(GpuMesh Mesh, Matrix4x4 Model, Vector4 Color)> results)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            for (var k = 0; k < slot.Opaque.Count; k++)
            {
                results.Add((slot.Mesh, slot.Opaque.Items[k].Model, slot.Opaque.Items[k].Color));
            }

            for (var k = 0; k < slot.Transparent.Count; k++)
            {
                results.Add((slot.Mesh, slot.Transparent.Items[k].Model, slot.Transparent.Items[k].Color));
            }
        }
    }

    /// <summary>Makes every template's meshes at every level of detail now (see <see cref="MeshSlots.Prepare"/>).</summary>
    public void PrepareMeshes(IEnumerable<SceneObject> templates) => _slots.Prepare(templates);

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        _slots.Dispose();
        _shader?.Dispose();
        _merged?.Dispose();
        _static?.Dispose();
        _loaded = false;
    }

    /// <summary>The view and projection of a left-handed camera looking along +Z into the library's clip space.</summary>
    public static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, float aspect, out Matrix4x4 view) =>
        SceneView.ViewProjectionOf(position, rotation, fieldOfView, near, far, aspect, out view);

    public static RayColor ToRay(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f, 0f, 255f));

    private void DrawSky(EngineColor background, int width, int height)
    {
        var top = EngineColor.Lerp(background, new EngineColor(0.32f, 0.52f, 0.86f), 0.15f) * 0.9f;
        var bottom = EngineColor.Lerp(background, EngineColor.White, 0.55f);
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRay(top), ToRay(bottom));
        DrawCalls++;
    }

    private static EngineColor Fog(EngineColor background) => EngineColor.Lerp(background, EngineColor.White, 0.45f);

    private void CollectScene(Renderables renderables)
    {
        _groundLevel = renderables.GroundLevel;
        var content = _content!;
        var meshes = renderables.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.IsActiveAndEnabled)
            {
                AddMesh(m);
            }
        }

        var outlines = renderables.Outlines;
        for (var i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            if (!outline.IsActiveAndEnabled)
            {
                continue;
            }

            AddOutline(outline);
        }

        var shadows = renderables.Shadows;
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (s.IsActiveAndEnabled)
            {
                content.Shadows.Add(s.Transform.Position, _groundLevel + s.GroundHeight, s.Radius, s.Opacity);
            }
        }

        var sprites = renderables.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.IsActiveAndEnabled)
            {
                content.AddSprite(s);
            }
        }

        var systems = renderables.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0)
            {
                content.Particles.Add(ps, _view);
            }
        }
    }

    /// <summary>The inverted hull of every opaque shape under the outlined object.</summary>
    private void AddOutline(OutlineHighlight outline)
    {
        _hierarchy.Clear();
        CollectMeshes(outline.Transform, _hierarchy);
        var color = FrameContent.ToVector(outline.OutlineColor);
        for (var k = 0; k < _hierarchy.Count; k++)
        {
            // A glow around the body (an aura) would make the hull a blob.
            var m = _hierarchy[k];
            if (m.Material.Color.A < 0.999f)
            {
                continue;
            }

            _slots.For(m).Outline.Add(Matrix4x4.CreateScale(m.Size) * m.Transform.LocalToWorld, color, Vector4.Zero, new Vector4(outline.OutlineWidth, 0f, 0f, 0f));
        }
    }

    private void AddMesh(MeshRenderer m)
    {
        var model = Matrix4x4.CreateScale(m.Size) * m.Transform.LocalToWorld;
        var color = FrameContent.ToVector(m.Material.Color);
        var emission = FrameContent.ToVector(m.Material.EffectiveEmission);
        var detail = _fullDetail ? MeshDetail.Fine : _view.DetailFor(model);
        if (detail is not { } d)
        {
            return;
        }

        var slot = _slots.For(m, d);
        if (_keeping is { } keeping && keeping.Keeps(m, model, color, emission != Vector4.Zero, slot))
        {
            AddShadowOf(m);
            return;
        }

        // Out of the view, a shape would still be lit, merged and handed to the driver only to be clipped; behind
        // the eye (the closing shot of a fight) it would even count as close, and go at full detail.
        if (!_view.InView(model, slot.Radius))
        {
            return;
        }

        var parameters = new Vector4(m.Lit ? 0f : 1f, 0f, 0f, 0f);
        if (color.W < 0.999f)
        {
            slot.Transparent.Add(model, color, emission, parameters);
        }
        else
        {
            slot.Opaque.Add(model, color, emission, parameters);
        }

        AddShadowOf(m);
    }

    private void AddShadowOf(MeshRenderer m)
    {
        if (m.CastShadows)
        {
            _content!.Shadows.AddUnder(m, _groundLevel);
        }
    }

    private static void CollectMeshes(Transform t, List<MeshRenderer> results)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { Enabled: true, IsDestroyed: false } m)
            {
                results.Add(m);
            }
        }

        for (var c = 0; c < t.ChildCount; c++)
        {
            CollectMeshes(t.GetChild(c), results);
        }
    }

    private void Render(in SceneLighting lighting, StaticScenery? scenery)
    {
        WorldPasses.BeginState();
        if (_batched is { } batched)
        {
            batched.Render(_content!, _view, lighting, scenery, KicksRasteriser && scenery is not null);
            var merged = batched.Merged;
            Instances += batched.Instances;
            DrawCalls += merged.DrawCalls;
            DriverMilliseconds = merged.SubmitMilliseconds;
            Triangles += merged.Triangles;
            if (scenery is { MemberCount: > 0 })
            {
                Instances += scenery.MemberCount;
                Triangles += scenery.Triangles;
                DriverMilliseconds += scenery.DrawMilliseconds;
            }
        }
        else
        {
            DrawCalls += _fallback!.Render(_content!, _view.ViewProjection);
        }
    }

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);
}
