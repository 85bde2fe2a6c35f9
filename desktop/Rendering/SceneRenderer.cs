using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using Raylib_cs;
using EngineColor = MergeSquad.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;
using RayMaterial = Raylib_cs.Material;
using Transform = MergeSquad.Engine.Scenes.Transform;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// Draws a scene's world through its main camera: a sky gradient, every shape merged by pass into a few draws
/// with one lit shader, outlines as inverted hulls, soft blob shadows, the glow of board places, particles as billboards and
/// world texts turned to the camera. The engine's world is left-handed; the view and projection built here keep
/// it so (+X to the right of the screen, the camera looking along its +Z) and the generated meshes are wound to
/// match, so nothing is mirrored anywhere.
/// </summary>
public sealed class SceneRenderer : ISceneDrawer
{
    private const float ShadowLift = 0.02f;

    private float _groundLevel;

    /// <summary>Shapes smaller than this on screen (pixels across) are drawn with their coarse mesh.</summary>
    private const float CoarseBelowPixels = 56f;

    /// <summary>Below this, with the coarsest mesh.</summary>
    private const float TinyBelowPixels = 22f;

    /// <summary>Below this a shape is not drawn at all: a sparkle in an eye at the back of a crowd.</summary>
    private const float HiddenBelowPixels = 3f;

    private readonly Dictionary<MeshKey, MeshSlot> _slotsByKey = [];
    private readonly List<MeshSlot> _slots = [];
    private readonly List<MeshRenderer> _hierarchy = new(2048);
    private readonly Utf8Scratch _utf8 = new();
    // The fight of the largest level draws some 30 shadows and 350 glowing sparks at its busiest: with room for
    // more from the start, these batches do not grow (and copy themselves) in the middle of a fight.
    private readonly InstanceBatch _shadows = new(128);
    private readonly InstanceBatch _sprites = new(64);
    private readonly InstanceBatch _particles = new(1024);
    private readonly InstanceBatch _glowParticles = new(1024);
    private MergedBatch? _merged;
    private WorldShader? _shader;
    private RayMaterial _fallbackMaterial;
    private MeshSlot? _quad;
    private Matrix4x4 _view;
    private Matrix4x4 _viewProjection;
    private readonly Plane[] _frustum = new Plane[5];
    private Vector3 _cameraPosition;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private Vector3 _cameraForward;
    private float _tanHalfFov;
    private int _viewWidth;
    private int _viewHeight;
    private bool _loaded;
    private bool _fullDetail;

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

    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        _shader = new WorldShader();
        _fallbackMaterial = Raylib.LoadMaterialDefault();
        _merged = new MergedBatch();
        _quad = SlotFor(new MeshKey(MeshShape.Quad, 0));
        RehearsePasses();
    }

    /// <summary>
    /// The busiest frame's world is copied into this recording whenever a frame with more to draw than any before
    /// it comes (the floor of the frame benchmark); null, nothing is copied.
    /// </summary>
    public FloorRecording? BusiestRecording { get; set; }

    /// <summary>Instances of the frame last copied into <see cref="BusiestRecording"/>.</summary>
    public int RecordedInstances { get; set; }

    /// <summary>The lighting shader, for drawing a recording as the renderer would.</summary>
    internal WorldShader? Shader => _shader;

    /// <summary>The view and projection of the last frame drawn.</summary>
    public Matrix4x4 LastViewProjection => _viewProjection;

    /// <summary>Draws only the world texts of the scene, as the last view shows them.</summary>
    public void DrawTextsOf(MergeSquad.Engine.Scenes.Scene scene, Font font)
    {
        if (scene.FindSystem<Renderables>() is { } renderables && Camera.MainOf(scene) is { } camera)
        {
            DrawTexts(renderables, camera, font);
        }
    }

    /// <summary>
    /// Every chunk of the merged batch drawn from once in every pass's state, at start-up: the driver's first use of
    /// a buffer, and of each pass's blend, cull and depth state with each, is paid here rather than in a fight.
    /// </summary>
    private void RehearsePasses()
    {
        if (_shader is not { IsValid: true } shader || _merged is not { } merged)
        {
            return;
        }

        merged.Rehearse(draw =>
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            shader.Begin(Matrix4x4.Identity);
            Rlgl.DisableColorBlend();
            draw();
            Rlgl.SetCullFace(0);
            draw();
            Rlgl.SetCullFace(1);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            draw();
            Rlgl.DisableBackfaceCulling();
            shader.SetMode(WorldShader.ModeSoftDisc);
            draw();
            shader.SetMode(WorldShader.ModeGlowTile);
            draw();
            Rlgl.SetBlendMode(BlendMode.Additive);
            shader.SetMode(WorldShader.ModeSoftDisc);
            draw();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            WorldShader.End();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
        });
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

        SetView(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip, width, height);
        var renderables = scene.FindSystem<Renderables>();
        if (renderables is null)
        {
            return;
        }

        var collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginCollect();
        CollectScene(renderables);
        CollectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;
        var recording = RecordThisFrame();
        Render(SceneLighting.Default(ToVector3(Fog(camera.Background))));
        if (recording)
        {
            _merged!.Recording = null;
        }
        DrawTexts(renderables, camera, font);
    }

    /// <summary>Whether this frame, with more to draw than any recorded before it, is copied into the recording.</summary>
    private bool RecordThisFrame()
    {
        if (BusiestRecording is not { } recording || _merged is not { } merged)
        {
            return false;
        }

        var instances = _shadows.Count + _sprites.Count + _particles.Count + _glowParticles.Count;
        for (var i = 0; i < _slots.Count; i++)
        {
            instances += _slots[i].Opaque.Count + _slots[i].Transparent.Count + _slots[i].Outline.Count;
        }

        if (instances <= RecordedInstances)
        {
            return false;
        }

        RecordedInstances = instances;
        recording.Clear();
        recording.ViewProjection = _viewProjection;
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
        SetView(eye, rotation, fieldOfView, 0.05f, 50f, width, height);
        BeginCollect();
        _hierarchy.Clear();
        CollectMeshes(root.Transform, _hierarchy);

        // A portrait is seen up close: every part in full detail.
        _fullDetail = true;
        for (var i = 0; i < _hierarchy.Count; i++)
        {
            AddMesh(_hierarchy[i]);
        }

        _fullDetail = false;
        Render(lighting);
    }

    /// <summary>Where a world point lands in the last view, in pixels from the top left; z is the depth along the view.</summary>
    public Vector3 WorldToPixel(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        if (clip.W <= 1e-5f)
        {
            return new Vector3(float.NaN, float.NaN, clip.W);
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * _viewWidth, (1f - ndcY) * 0.5f * _viewHeight, clip.W);
    }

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

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        foreach (var slot in _slots)
        {
            slot.Mesh.Dispose();
        }

        _slots.Clear();
        _slotsByKey.Clear();
        _shader?.Dispose();
        _merged?.Dispose();
        _loaded = false;
    }

    /// <summary>The view and projection of a left-handed camera looking along +Z into the library's clip space.</summary>
    public static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, float aspect, out Matrix4x4 view)
    {
        view = Camera.View(position, rotation);
        return view * Camera.Perspective(fieldOfView, aspect, near, far);
    }

    private void SetView(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, int width, int height)
    {
        _viewWidth = Math.Max(1, width);
        _viewHeight = Math.Max(1, height);
        _viewProjection = ViewProjection(position, rotation, fieldOfView, near, far, (float)_viewWidth / _viewHeight, out _view);
        _cameraPosition = position;
        _cameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        _cameraUp = Vector3.Transform(Vector3.UnitY, rotation);
        _cameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
        _tanHalfFov = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        SetFrustum();
    }

    private void DrawSky(EngineColor background, int width, int height)
    {
        var top = EngineColor.Lerp(background, new EngineColor(0.32f, 0.52f, 0.86f), 0.15f) * 0.9f;
        var bottom = EngineColor.Lerp(background, EngineColor.White, 0.55f);
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRay(top), ToRay(bottom));
        DrawCalls++;
    }

    private static EngineColor Fog(EngineColor background) => EngineColor.Lerp(background, EngineColor.White, 0.45f);

    private void BeginCollect()
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            _slots[i].Opaque.Clear();
            _slots[i].Transparent.Clear();
            _slots[i].Outline.Clear();
        }

        _shadows.Clear();
        _sprites.Clear();
        _particles.Clear();
        _glowParticles.Clear();
    }

    private void CollectScene(Renderables renderables)
    {
        _groundLevel = renderables.GroundLevel;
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

            _hierarchy.Clear();
            CollectMeshes(outline.Transform, _hierarchy);
            var color = ToVector(outline.OutlineColor);
            for (var k = 0; k < _hierarchy.Count; k++)
            {
                // A glow around the body (an aura) would make the hull a blob.
                var m = _hierarchy[k];
                if (m.Material.Color.A < 0.999f)
                {
                    continue;
                }

                SlotFor(m).Outline.Add(Matrix4x4.CreateScale(m.Size) * m.Transform.LocalToWorld, color, Vector4.Zero, new Vector4(outline.OutlineWidth, 0f, 0f, 0f));
            }
        }

        var shadows = renderables.Shadows;
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (s.IsActiveAndEnabled)
            {
                AddShadow(s.Transform.Position, _groundLevel + s.GroundHeight, s.Radius, s.Opacity);
            }
        }

        var sprites = renderables.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!s.IsActiveAndEnabled)
            {
                continue;
            }

            var model = Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * s.Transform.LocalToWorld * Matrix4x4.CreateTranslation(0f, ShadowLift * 1.5f, 0f);
            _sprites.Add(model, ToVector(s.Color * s.Material.Color), ToVector(s.Material.EffectiveEmission), new Vector4(0f, 0.22f, 0f, 0f));
        }

        var systems = renderables.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0)
            {
                AddParticles(ps);
            }
        }
    }

    private void AddMesh(MeshRenderer m)
    {
        var model = Matrix4x4.CreateScale(m.Size) * m.Transform.LocalToWorld;
        var color = ToVector(m.Material.Color);
        var emission = ToVector(m.Material.EffectiveEmission);
        var pixels = _fullDetail ? float.MaxValue : PixelsAcross(model);
        if (pixels < HiddenBelowPixels)
        {
            return;
        }

        var detail = pixels < TinyBelowPixels ? MeshDetail.Tiny : pixels < CoarseBelowPixels ? MeshDetail.Coarse : MeshDetail.Fine;
        var slot = SlotFor(KeyOf(m, detail));

        // Out of the view, a shape would still be lit, merged and handed to the driver only to be clipped; behind
        // the eye (the closing shot of a fight) it would even count as close, and go at full detail.
        if (!InView(model, slot.Radius))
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

        if (m.CastShadows)
        {
            var p = m.Transform.Position;
            var scale = m.Transform.LossyScale;
            var radius = 0.5f * MathF.Max(m.Size.X * scale.X, m.Size.Z * scale.Z) * 1.15f;
            AddShadow(p, _groundLevel, radius, 0.28f);
        }
    }

    private void AddShadow(Vector3 position, float ground, float radius, float opacity)
    {
        // Standing on something a little higher than the ground (a board tile): the shadow lies on that.
        if (position.Y > ground && position.Y < ground + BlobShadow.StepHeight)
        {
            ground = position.Y;
        }

        var height = MathF.Max(0f, position.Y - ground);
        var diameter = 2f * radius * (1f + (0.12f * height));
        var alpha = opacity / (1f + (0.45f * height));
        var model = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(position.X, ground + ShadowLift, position.Z);
        _shadows.Add(model, new Vector4(0.12f, 0.12f, 0.22f, alpha), Vector4.Zero, new Vector4(0f, 0.05f, 0f, 0f));
    }

    private void AddParticles(ParticleSystem ps)
    {
        var batch = ps.Additive ? _glowParticles : _particles;
        var particles = ps.Particles;
        var facing = -_cameraForward;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            var grow = MathF.Min(1f, t * 8f);
            var size = p.Size * MathUtil.Lerp(1f, ps.EndSizeFactor, t) * (0.4f + (0.6f * grow));
            var fade = 1f - (t * t);
            var right = _cameraRight * size;
            var up = _cameraUp * size;
            var model = new Matrix4x4(
                right.X, right.Y, right.Z, 0f,
                facing.X, facing.Y, facing.Z, 0f,
                up.X, up.Y, up.Z, 0f,
                p.Position.X, p.Position.Y, p.Position.Z, 1f);
            var c = p.Color;
            batch.Add(model, new Vector4(c.R, c.G, c.B, c.A * fade), new Vector4(0.35f, 0.35f, 0.35f, 0f), new Vector4(0f, 0.35f, 0f, 0f));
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

    private void Render(in SceneLighting lighting)
    {
        // The sky and anything else the library has queued go first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        if (_shader is { IsValid: true } shader && _merged is { } merged)
        {
            var light = new LightingContext(lighting, _cameraPosition);
            merged.BeginFrame();
            shader.Begin(_viewProjection);

            // Solid shapes need no blending, and a software rasteriser saves a read of every pixel it covers.
            Rlgl.DisableColorBlend();
            merged.Pass = FloorPass.Opaque;
            // Newest meshes first: the scenery's big shapes were made first, and drawing the fighters before the
            // ground lets the depth test skip the ground's hidden pixels.
            for (var i = _slots.Count - 1; i >= 0; i--)
            {
                Append(_slots[i], _slots[i].Opaque, MergeKind.Lit, light);
            }

            merged.Flush();

            // Outlines: the same shapes pushed out along their normals, only their inside faces showing.
            merged.Pass = FloorPass.Outline;
            for (var i = 0; i < _slots.Count; i++)
            {
                Append(_slots[i], _slots[i].Outline, MergeKind.Outline, light);
            }

            Rlgl.SetCullFace(0);
            merged.Flush();
            Rlgl.SetCullFace(1);

            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            merged.Pass = FloorPass.Transparent;
            for (var i = 0; i < _slots.Count; i++)
            {
                Append(_slots[i], _slots[i].Transparent, MergeKind.Lit, light);
            }

            merged.Flush();
            Rlgl.DisableBackfaceCulling();
            var quad = _quad!;
            shader.SetMode(WorldShader.ModeSoftDisc);
            merged.Pass = FloorPass.Shadows;
            Append(quad, _shadows, MergeKind.Flat, light);
            merged.Flush();
            shader.SetMode(WorldShader.ModeGlowTile);
            merged.Pass = FloorPass.Sprites;
            Append(quad, _sprites, MergeKind.Flat, light);
            merged.Flush();
            shader.SetMode(WorldShader.ModeSoftDisc);
            merged.Pass = FloorPass.Particles;
            Append(quad, _particles, MergeKind.Flat, light);
            merged.Flush();
            Rlgl.SetBlendMode(BlendMode.Additive);
            merged.Pass = FloorPass.Glow;
            Append(quad, _glowParticles, MergeKind.Flat, light);
            merged.Flush();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            WorldShader.End();
            DrawCalls += merged.DrawCalls;
            DriverMilliseconds = merged.SubmitMilliseconds;
            Triangles += merged.Triangles;
        }
        else
        {
            RenderWithDefaultShader();
        }

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    private void Append(MeshSlot slot, InstanceBatch batch, MergeKind kind, in LightingContext light)
    {
        if (batch.Count == 0)
        {
            return;
        }

        _merged!.Append(slot.Geometry, batch, kind, light);
        Instances += batch.Count;
    }

    /// <summary>Plain colours through the library's own shader, should ours fail to compile on this machine.</summary>
    private void RenderWithDefaultShader()
    {
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        var identityProjection = Matrix4x4.Identity;
        Rlgl.SetMatrixProjection(identityProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_viewProjection));
        for (var i = 0; i < _slots.Count; i++)
        {
            DrawCalls += _slots[i].Mesh.DrawEach(_slots[i].Opaque, _fallbackMaterial);
        }

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _slots.Count; i++)
        {
            DrawCalls += _slots[i].Mesh.DrawEach(_slots[i].Transparent, _fallbackMaterial);
        }

        // Without the cut-out of the soft disc a shadow would be a dark square: better none.
        DrawCalls += _quad!.Mesh.DrawEach(_sprites, _fallbackMaterial);
        DrawCalls += _quad.Mesh.DrawEach(_particles, _fallbackMaterial);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private unsafe void DrawTexts(Renderables renderables, Camera camera, Font font)
    {
        var texts = renderables.Texts;
        if (texts.Count == 0)
        {
            return;
        }

        if (font.Texture.Id == 0)
        {
            font = Raylib.GetFontDefault();
        }

        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsShownBy(camera))
            {
                continue;
            }

            var pixel = WorldToPixel(t.Transform.Position);
            if (float.IsNaN(pixel.X) || pixel.Z < 0.05f)
            {
                continue;
            }

            var fontSize = t.Size * _viewHeight * 0.5f / (pixel.Z * _tanHalfFov);
            if (fontSize < 4f)
            {
                continue;
            }

            var bytes = Utf8(t.Text);
            fixed (byte* b = bytes)
            {
                var text = (sbyte*)b;
                var spacing = fontSize * 0.06f;
                var size = Raylib.MeasureTextEx(font, text, fontSize, spacing);
                var alpha = Math.Clamp(t.Alpha * t.Color.A, 0f, 1f);

                // The icon and the text are centred as one line, the icon first.
                var iconSize = t.Icon is null ? 0f : fontSize * 0.95f;
                var iconGap = t.Icon is null ? 0f : fontSize * 0.15f;
                var width = iconSize + iconGap + size.X;
                var left = pixel.X - (width * 0.5f);
                var origin = new Vector2(left + iconSize + iconGap, pixel.Y - (size.Y * 0.5f));
                if (t.Background.A > 0f)
                {
                    var padX = fontSize * 0.32f;
                    var padY = fontSize * 0.12f;
                    var plateWidth = MathF.Max(width + (2f * padX), size.Y + (2f * padY));
                    var plate = new Rectangle(pixel.X - (plateWidth * 0.5f), pixel.Y - (size.Y * 0.5f) - padY, plateWidth, size.Y + (2f * padY));
                    Raylib.DrawRectangleRounded(plate, 1f, 12, ToRay(t.Background.WithAlpha(Math.Clamp(t.Alpha * t.Background.A, 0f, 1f))));
                    Raylib.DrawRectangleRoundedLinesEx(plate, 1f, 12, MathF.Max(1f, fontSize * 0.08f), ToRay(EngineColor.White.WithAlpha(alpha * 0.9f)));
                }

                if (t.Icon is { } icon)
                {
                    SpriteArt.Draw(icon.Kind, new Rectangle(left, pixel.Y - (iconSize * 0.5f), iconSize, iconSize), ToRay(icon.Tint.WithAlpha(alpha)));
                }
                if (t.Outline)
                {
                    var rim = new RayColor(60, 40, 20, (int)(alpha * 230f));
                    var o = MathF.Max(1.5f, fontSize * 0.07f);
                    for (var k = 0; k < 8; k++)
                    {
                        var angle = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, text, origin + new Vector2(MathF.Cos(angle) * o, MathF.Sin(angle) * o), fontSize, spacing, rim);
                    }
                }

                Raylib.DrawTextEx(font, text, origin, fontSize, spacing, ToRay(t.Color.WithAlpha(alpha)));
                DrawCalls++;
            }
        }
    }

    private byte[] Utf8(string text) => _utf8.Encode(text);

    private MeshSlot SlotFor(MeshRenderer m) => SlotFor(KeyOf(m, MeshDetail.Fine));

    /// <summary>Whether a mesh of the given local radius, placed by <paramref name="model"/>, may show in the last view.</summary>
    private bool InView(in Matrix4x4 model, float localRadius)
    {
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        var centre = model.Translation;
        var radius = localRadius * scale;
        for (var i = 0; i < _frustum.Length; i++)
        {
            if (Plane.DotCoordinate(_frustum[i], centre) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The sides of the view (left, right, bottom, top, near) as planes facing inward, from the clip-space bounds.</summary>
    private void SetFrustum()
    {
        var m = _viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = Plane.Normalize(new Plane(w + x));
        _frustum[1] = Plane.Normalize(new Plane(w - x));
        _frustum[2] = Plane.Normalize(new Plane(w + y));
        _frustum[3] = Plane.Normalize(new Plane(w - y));
        _frustum[4] = Plane.Normalize(new Plane(w + z));
    }

    /// <summary>About how many pixels the largest side of a shape spans; large for anything at or behind the eye.</summary>
    private float PixelsAcross(in Matrix4x4 model)
    {
        var extent = MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()));
        var depth = Vector3.Dot(model.Translation - _cameraPosition, _cameraForward);
        if (depth <= 0.01f)
        {
            return float.MaxValue;
        }

        return MathF.Sqrt(extent) / (depth * _tanHalfFov) * _viewHeight * 0.5f;
    }

    /// <summary>
    /// Makes the meshes of every shape of the templates at every level of detail now, rather than on the frame
    /// that first shows one: a fight brings shapes into view at details the board never used (a shot close up,
    /// a body flying at the camera), and each new mesh is generated, uploaded and kept in the middle of it.
    /// </summary>
    public void PrepareMeshes(IEnumerable<SceneObject> templates)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var template in templates)
        {
            renderers.Clear();
            template.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var m in renderers)
            {
                foreach (var detail in Enum.GetValues<MeshDetail>())
                {
                    _ = SlotFor(KeyOf(m, detail));
                }
            }
        }
    }

    private MeshSlot SlotFor(MeshKey key)
    {
        if (_slotsByKey.TryGetValue(key, out var slot))
        {
            return slot;
        }

        var parameter = key.Shape switch
        {
            MeshShape.Capsule => key.Bucket / 4f,
            MeshShape.RoundedBox or MeshShape.Torus => key.Bucket / 20f,
            _ => 0f,
        };
        var geometry = MeshGeometry.Create(key.Shape, parameter, key.Detail);
        slot = new MeshSlot(geometry, new GpuMesh(geometry));
        _slotsByKey[key] = slot;
        _slots.Add(slot);
        return slot;
    }

    /// <summary>Shapes whose proportions are not a plain scale get a mesh per proportion, in coarse steps.</summary>
    private static MeshKey KeyOf(MeshRenderer m, MeshDetail detail)
    {
        switch (m.Shape)
        {
            case MeshShape.Capsule:
                var aspect = m.Size.Y / MathF.Max(1e-4f, MathF.Max(m.Size.X, m.Size.Z));
                return new MeshKey(MeshShape.Capsule, (int)MathF.Round(Math.Clamp(aspect, 1f, 6f) * 4f), detail);
            case MeshShape.RoundedBox:
                return new MeshKey(MeshShape.RoundedBox, (int)MathF.Round((m.ShapeParameter <= 0f ? 0.15f : m.ShapeParameter) * 20f), detail);
            case MeshShape.Torus:
                return new MeshKey(MeshShape.Torus, (int)MathF.Round((m.ShapeParameter <= 0f ? 0.3f : m.ShapeParameter) * 20f), detail);
            default:
                return new MeshKey(m.Shape, 0, detail);
        }
    }

    private static float RadiusOf(Vector3[] positions)
    {
        var r = 0f;
        foreach (var p in positions)
        {
            r = MathF.Max(r, p.LengthSquared());
        }

        return MathF.Sqrt(r);
    }

    private static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    public static RayColor ToRay(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f, 0f, 255f));

    private readonly record struct MeshKey(MeshShape Shape, int Bucket, MeshDetail Detail = MeshDetail.Fine);

    private sealed class MeshSlot(MeshGeometry geometry, GpuMesh mesh)
    {
        public MeshGeometry Geometry { get; } = geometry;

        /// <summary>How far the mesh reaches from its origin, before scaling.</summary>
        public float Radius { get; } = RadiusOf(geometry.PositionArray);

        /// <summary>The library's own copy of the mesh, for its default shader and the comparison loop.</summary>
        public GpuMesh Mesh { get; } = mesh;

        // Room for a fight's worth of each shape from the start: a batch that doubles copies itself mid-fight.
        public InstanceBatch Opaque { get; } = new(64);

        public InstanceBatch Transparent { get; } = new(32);

        public InstanceBatch Outline { get; } = new(32);
    }
}
