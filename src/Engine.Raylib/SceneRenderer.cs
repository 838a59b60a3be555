using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the scene through the engine's main camera: static mesh renderers from the baked level, moving
/// ones instanced per shape, renderers with a picture one by one, all lit by the scene's sun with a shadow
/// map redrawn every frame; then, with depth writes off, transparent shapes far to near, world sprites,
/// lines and particles. What lies wholly outside the camera's view is left out of its pass (never out of the
/// sun's). <see cref="Prepare"/> gathers, the passes only draw.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    public const int ShadowMapSize = 1024;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly SceneShaders _shaders;
    private readonly ShapeMeshes _shapes = new();
    private readonly CasterMeshes _casterMeshes = new();
    private readonly ShadowMap _shadowMap = new(ShadowMapSize);
    private readonly StaticBatch _static = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<MeshRenderer> _statics = new();
    private readonly List<WorldText> _labels = new();
    private readonly List<TexturedDraw> _textured = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<CustomDraw> _custom = new();
    private readonly DynamicMeshes _dynamicMeshes = new();
    private readonly SpriteCache _pictures;
    private readonly WorldSpritePainter _spritePainter;
    private readonly LinePainter _linePainter = new();
    private readonly ParticlePainter _particlePainter = new();
    private Runtime? _runtime;

    // The camera's lists by SeenGroup, the sun's by shape * 2 + (mirrored ? 1 : 0); mirrored instances need
    // the other face culled.
    private readonly InstanceList[] _casters;
    private readonly InstanceList[] _receivers;
    // The casters again, split for the sun: those at rest join the static shadow map, the others are drawn
    // over its copy every frame.
    private readonly InstanceList[] _resting;
    private readonly InstanceList[] _admitted;
    private readonly InstanceList[] _moving;
    private readonly RestTracker _rest = new();
    // The sun's draws of one frame by shape group and detail: group * details + detail.
    private readonly InstanceList[] _sunDraws;
    private readonly SunBox _sunBox = new();
    // Where the casters drawn every frame stand, and the blocks of the frame's map they drew over.
    private readonly List<Bounds> _movingBounds = new();
    // This frame's moving casters, sorted into _moving once the sun's box is known: only those whose shadow
    // may fall into view are drawn.
    private readonly List<Mover> _movers = new();
    private readonly ShadowPatches _patches = new(ShadowMapSize);
    private bool _unknownCaster;
    private readonly InstanceList[] _transparent;

    private Camera? _camera;
    private Matrix4x4 _view, _projection;
    // The camera's and the sun's view and projection as row-vector matrices, worked out once a frame.
    private Matrix4x4 _cameraRows, _sunRows;
    private ViewFrustum _seen;
    private ShapeDetail _detail;
    private SceneLighting _lighting = SceneLighting.Default;
    private ShadowFrustum _frustum;
    private bool _shadows;
    private bool _disposed;
    // What the static shadow map was drawn for: the baked level, the casters at rest and the sun's box.
    private long _staticShadowSignature = -1;
    private long _restingShadowSignature = -1;
    private (long Identities, int Count) _restingShadowSet;
    private Matrix4x4 _staticShadowFrustum;

    public SceneRenderer(ContentStore content, SpriteCache pictures)
    {
        _pictures = pictures;
        _spritePainter = new WorldSpritePainter(pictures);
        _shaders = new SceneShaders(content);
        int groups = ShapeMeshes.ShapeCount * 2;
        int seenGroups = groups * ShapeDetail.Count;
        _casters = NewLists(seenGroups);
        _receivers = NewLists(seenGroups);
        _resting = NewLists(groups);
        _admitted = NewLists(groups);
        _moving = NewLists(groups);
        _sunDraws = NewLists(groups * CasterMeshes.DetailCount);
        _transparent = NewLists(seenGroups);
    }

    /// <summary>The world labels found by the last <see cref="Prepare"/>, in scene order.</summary>
    public List<WorldText> Labels => _labels;

    /// <summary>Mesh draws the scene's passes sent to the GL in the last frame (one per baked chunk, shape group or single renderer).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles the camera's pass sent of the baked level and the instanced shapes in the last frame (for diagnostics).</summary>
    public int WorldTriangles { get; private set; }

    /// <summary>How often the shadow map of what stands still was drawn whole (for tests and diagnostics).</summary>
    public int StaticShadowRedraws { get; private set; }

    /// <summary>How often casters that came to rest were drawn over that map instead.</summary>
    public int StaticShadowAdditions { get; private set; }

    /// <summary>How often that map was drawn again only where casters at rest started moving.</summary>
    public int StaticShadowMends { get; private set; }

    /// <summary>How wide a texel of the sun's map is this frame, in metres (for tests and diagnostics).</summary>
    public float ShadowTexel => _frustum.Width / ShadowMapSize;

    /// <summary>How many meshes the static level is baked into (for tests and diagnostics).</summary>
    public int StaticMeshCount => _static.MeshCount;

    /// <summary>Gathers this frame's renderers, labels and light; rebakes the level when its static set changed.</summary>
    public void Prepare(Runtime runtime, Camera? camera, Vector2 screen)
    {
        _camera = camera;
        _runtime = runtime;
        DrawCalls = 0;
        _textured.Clear();
        _custom.Clear();
        _dynamicMeshes.BeginFrame();
        foreach (var list in _casters) list.Clear();
        foreach (var list in _receivers) list.Clear();
        foreach (var list in _resting) list.Clear();
        foreach (var list in _admitted) list.Clear();
        foreach (var list in _moving) list.Clear();
        _rest.BeginFrame();
        _movingBounds.Clear();
        _movers.Clear();
        _unknownCaster = false;
        foreach (var list in _transparent) list.Clear();
        _statics.Clear();
        long identities = 0;
        var dynamicBounds = Bounds.Empty;
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        if (camera is not null)
        {
            _view = RaylibSpace.CameraView(camera);
            _projection = RaylibSpace.CameraProjection(camera, screen);
            _cameraRows = Matrix4x4.Transpose(_projection * _view);
            _seen = new ViewFrustum(_cameraRows);
            _detail = new ShapeDetail(RaylibSpace.ToRaylib(eye), RaylibSpace.ToRaylib(camera.Transform.Forward), camera.fieldOfView, screen.Y);
        }
        else
        {
            _seen = default;
            _detail = default;
        }

        // One search per kind: the runtime keeps each kind's list until the scene's tree changes, which it seldom
        // does in play, so no frame walks through every behaviour of the scene to pick out these few kinds.
        _renderers.Clear();
        runtime.FindAll(_renderers);
        foreach (var r in _renderers)
        {
            if (!r.Enabled || r.Owner.IsDestroyRequested) continue;
            if (r.texture is not null)
            {
                AddTextured(runtime, r, ref dynamicBounds);
            }
            else if (r.isStatic && r.color.A >= 1f)
            {
                _statics.Add(r);
                identities += System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r);
            }
            else if (r.Owner.GetBehaviour<MeshFilter>() is { mesh: { } mesh })
            {
                AddCustom(runtime, r, mesh, ref dynamicBounds);
            }
            else
            {
                AddMoving(runtime, r, eye, ref dynamicBounds);
            }
        }
        FindShown(runtime, _labels);
        FindShown(runtime, _sprites);
        FindShown(runtime, _lines);
        FindShown(runtime, _particles);
        _particles.RemoveAll(NotPlaying);
        FindShown(runtime, _lights);
        var light = _lights.Count > 0 ? _lights[0] : null;

        long signature = StaticBatch.SignatureOf(_statics.Count, identities);
        if (signature != _static.Signature) _static.Rebuild(_statics, _shapes, signature);

        _lighting = SceneLighting.From(light);
        _shadows = _lighting.Shadows;
        foreach (var list in _transparent) list.Sort();

        var scene = _static.Bounds;
        scene.Add(dynamicBounds);
        _frustum = _sunBox.Fit(_static.Bounds, _static.Signature, dynamicBounds, _lighting.ToLight);
        float texel = _frustum.Width / ShadowMapSize;
        var bias = new Vector2(1.5f * texel, 4f * texel) / MathF.Max(_frustum.Depth, 1e-3f);
        _shaders.SetLighting(_lighting, _frustum.ViewProjection, _shadows, bias);

        _sunRows = Matrix4x4.Transpose(_frustum.ViewProjection);
        // The shadow filter reads two texels around its point: three of room.
        var area = camera is null ? default : SeenShadowArea.Of(_cameraRows, scene, _sunRows, 6f / ShadowMapSize);
        foreach (var m in _movers)
        {
            if (!area.Touches(m.Bounds)) continue;
            _moving[m.Group].Add(m.Model, m.Color);
            _movingBounds.Add(m.Bounds);
        }
    }

    private static readonly Predicate<Behaviour> Hidden = b => !b.Enabled || b.Owner.IsDestroyRequested;
    private static readonly Predicate<ParticleEffect> NotPlaying = e => !e.IsPlaying;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the switched-on behaviours of its kind, in scene order.</summary>
    private static void FindShown<T>(Runtime runtime, List<T> into) where T : Behaviour
    {
        into.Clear();
        runtime.FindAll(into);
        into.RemoveAll(Hidden);
    }

    private readonly record struct Mover(int Group, Matrix4x4 Model, Color Color, Bounds Bounds);

    /// <summary>
    /// The sun's depth pass; runs before the screen's target is bound (render targets do not nest). The
    /// depth of the baked level and of the casters at rest is drawn only when one of them or the sun's box
    /// changed, and copied in each frame under what moves.
    /// </summary>
    public void RenderShadowMap()
    {
        if (_camera is null || !_shadows)
        {
            _patches.Invalidate(ShadowMapSize);
            return;
        }
        bool levelSame = _static.Signature == _staticShadowSignature && _frustum.ViewProjection == _staticShadowFrustum;
        if (!levelSame || _rest.Signature != _restingShadowSignature)
        {
            // Depth keeps the nearest of what is drawn in any order, so the map can be mended instead of drawn
            // whole: casters that came to rest are drawn over it as it stands, and where casters started moving
            // the level's own depth is put back inside the block they covered and the casters still at rest are
            // drawn there again. Either gives the map a redraw gives.
            bool mend = levelSame && _rest.OnlyChangedSince(_restingShadowSet);
            var released = mend ? BlockOf(_rest.Released) : null;
            if (!levelSame)
            {
                _shadowMap.BeginLevel();
                ViewPass.Begin(_frustum.View, _frustum.Projection);
                Rlgl.SetCullFace(CullFront);
                DrawCalls += _static.Draw(_shaders.Depth, castersOnly: true, default);
                Rlgl.SetCullFace(CullBack);
                ViewPass.End();
                ShadowMap.End();
            }
            _shadowMap.BeginStatic();
            if (!mend) _shadowMap.CopyLevel(new ShadowPatches.Block(0, 0, ShadowMapSize, ShadowMapSize));
            else if (released is { } block) _shadowMap.CopyLevel(block);
            ViewPass.Begin(_frustum.View, _frustum.Projection);
            Rlgl.SetCullFace(CullFront);
            if (!mend)
            {
                DrawCasters(_resting);
            }
            else
            {
                if (released is { } block) DrawRestingInside(block);
                DrawCasters(_admitted);
            }
            Rlgl.SetCullFace(CullBack);
            ViewPass.End();
            ShadowMap.End();
            _staticShadowSignature = _static.Signature;
            _restingShadowSignature = _rest.Signature;
            _restingShadowSet = _rest.Set;
            _staticShadowFrustum = _frustum.ViewProjection;
            if (!mend)
            {
                StaticShadowRedraws++;
                _patches.Invalidate(ShadowMapSize);
            }
            else
            {
                if (_rest.Admitted.Count > 0) StaticShadowAdditions++;
                if (_rest.Released.Count > 0) StaticShadowMends++;
                // Only the mended texels differ from what the frame's map was last copied from.
                if (released is { } block) _patches.AddStale(block);
                foreach (var b in _rest.Admitted) _patches.AddStale(b, _sunRows, ShadowMapSize);
            }
        }
        _shadowMap.Begin(_patches.Drawn);
        foreach (var b in _movingBounds) _patches.Add(b, _sunRows, ShadowMapSize);
        if (_unknownCaster) _patches.AddWhole(ShadowMapSize);
        _patches.EndFrame();
        ViewPass.Begin(_frustum.View, _frustum.Projection);
        // Depth from the faces turned away from the sun: lit faces then never shadow themselves.
        Rlgl.SetCullFace(CullFront);
        DrawCasters(_moving);
        DrawTextured(_shaders.Depth, CullFront, shadowPass: true, transparent: false);
        DrawCustom(_shaders.Depth, CullFront, shadowPass: true, transparent: false);
        Rlgl.SetCullFace(CullBack);
        ViewPass.End();
        ShadowMap.End();
    }

    /// <summary>The block of the sun's map around every box of <paramref name="boxes"/>; null when they cover none.</summary>
    private ShadowPatches.Block? BlockOf(List<Bounds> boxes)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var box in boxes)
        {
            if (ShadowPatches.BlockOf(box, _sunRows, ShadowMapSize) is not { } b) continue;
            x0 = Math.Min(x0, b.X);
            y0 = Math.Min(y0, b.Y);
            x1 = Math.Max(x1, b.X + b.Width);
            y1 = Math.Max(y1, b.Y + b.Height);
        }
        return x1 > x0 ? new ShadowPatches.Block(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>Draws again, inside <paramref name="block"/> of the bound map of what stands still, every caster at rest that reaches into it.</summary>
    private void DrawRestingInside(ShadowPatches.Block block)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(block.X, block.Y, block.Width, block.Height);
        DrawCasters(_resting, new ViewFrustum(_sunRows * Narrowed(block)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Draws the casters of <paramref name="lists"/> (by shape group) into the bound map, those only a few of its
    /// texels across at a lower detail. The detail hangs on size alone, so a caster casts the same shadow
    /// moving and at rest. With <paramref name="within"/> set, only casters that reach into it are drawn.
    /// </summary>
    private void DrawCasters(InstanceList[] lists, in ViewFrustum within = default)
    {
        float texel = ShadowTexel;
        int details = CasterMeshes.DetailCount;
        foreach (var list in _sunDraws) list.Clear();
        for (int g = 0; g < lists.Length; g++)
        {
            var list = lists[g];
            var items = list.Items;
            for (int i = 0; i < list.Count; i++)
            {
                ref readonly var m = ref items[i];
                if (within.IsSet && !within.Touches(BoundsOf(m))) continue;
                _sunDraws[g * details + CasterMeshes.DetailOf(m, texel)].Add(m, new Color(m.M41, m.M42, m.M43, m.M44));
            }
        }
        for (int i = 0; i < _sunDraws.Length; i++)
        {
            var list = _sunDraws[i];
            if (list.Count == 0) continue;
            int group = i / details;
            bool mirrored = (group & 1) == 1;
            if (mirrored) Rlgl.SetCullFace(CullBack);
            DrawMeshInstanced(_casterMeshes.Mesh((MeshShape)(group / 2), i % details), _shaders.DepthInstanced, list.Items, list.Count);
            DrawCalls++;
            if (mirrored) Rlgl.SetCullFace(CullFront);
        }
    }

    /// <summary>The box around a unit shape drawn with <paramref name="model"/> (raylib's layout: axes in the columns).</summary>
    private static Bounds BoundsOf(in Matrix4x4 model) =>
        BoxAround(new Vector3(model.M14, model.M24, model.M34),
            new Vector3(model.M11, model.M21, model.M31), new Vector3(model.M12, model.M22, model.M32), new Vector3(model.M13, model.M23, model.M33));

    /// <summary>Stretches the block's part of the sun's clip space over the whole of it, for culling to the block.</summary>
    private static Matrix4x4 Narrowed(ShadowPatches.Block block)
    {
        float x0 = 2f * block.X / ShadowMapSize - 1f, x1 = 2f * (block.X + block.Width) / ShadowMapSize - 1f;
        float y0 = 2f * block.Y / ShadowMapSize - 1f, y1 = 2f * (block.Y + block.Height) / ShadowMapSize - 1f;
        float sx = 2f / (x1 - x0), sy = 2f / (y1 - y0);
        var m = Matrix4x4.Identity;
        m.M11 = sx;
        m.M41 = -sx * 0.5f * (x0 + x1);
        m.M22 = sy;
        m.M42 = -sy * 0.5f * (y0 + y1);
        return m;
    }

    /// <summary>The camera's view into the bound target: opaque, then transparent. Leaves 2D drawing on.</summary>
    public void DrawWorld()
    {
        WorldTriangles = 0;
        if (_camera is null) return;
        BeginWorld();
        _shadowMap.Bind();
        // Opaque shapes overwrite what lies behind them: without blending the GL need not read the target back.
        Rlgl.DisableColorBlend();
        // The shapes before the level: the floor pixels under what stands on them then fail the depth test,
        // and the GL skips them instead of shading them and drawing over them.
        DrawInstanced(_casters, _shaders.LitInstanced, CullBack);
        DrawInstanced(_receivers, _shaders.LitInstanced, CullBack);
        DrawCalls += _static.Draw(_shaders.Lit, castersOnly: false, _seen);
        WorldTriangles += _static.LastTriangles;
        // The shapes, floors and walls go to the GL's drawing threads while this one sends the rest.
        GlNative.Flush();
        DrawTextured(_shaders.Lit, CullBack, shadowPass: false, transparent: false);
        DrawCustom(_shaders.Lit, CullBack, shadowPass: false, transparent: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        // Code-built meshes such as view cones lie on the floor, under the other translucent things.
        DrawCustom(_shaders.Lit, CullBack, shadowPass: false, transparent: true);
        DrawInstanced(_transparent, _shaders.LitInstanced, CullBack);
        DrawTextured(_shaders.Lit, CullBack, shadowPass: false, transparent: true);
        Rlgl.EnableDepthMask();
        ShadowMap.Unbind();

        Immediate.BeginOverlay();
        _spritePainter.Draw(_runtime!, _sprites, _camera.Transform.Position, _seen);
        _linePainter.Draw(_lines, RaylibSpace.ToRaylib(_camera.Transform.Position));
        _particlePainter.Draw(_particles, _camera);
        Immediate.EndOverlay();
        EndWorld();
        GlNative.Flush();
    }

    /// <summary>Opens a 3D pass through the camera, for the debug overlay.</summary>
    public bool BeginWorld()
    {
        if (_camera is null) return false;
        ViewPass.Begin(_view, _projection);
        return true;
    }

    public static void EndWorld() => ViewPass.End();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _static.Dispose();
        _dynamicMeshes.Dispose();
        _shadowMap.Dispose();
        _casterMeshes.Dispose();
        _shapes.Dispose();
        _shaders.Dispose();
        foreach (var lists in new[] { _casters, _receivers, _resting, _admitted, _moving, _sunDraws, _transparent })
        {
            foreach (var list in lists) list.Dispose();
        }
    }

    private void AddMoving(Runtime runtime, MeshRenderer r, Vector3 eye, ref Bounds bounds)
    {
        var world = ShapeOffset(r) * runtime.Physics.DrawMatrix(r.Transform);
        var rows = RaylibSpace.MirroredModel(world);
        bool mirrored = rows.GetDeterminant() < 0f;
        int group = (int)r.shape * 2 + (mirrored ? 1 : 0);
        var model = Matrix4x4.Transpose(rows);
        var own = Bounds.Empty;
        AddToBounds(rows, ref own);
        // Out of the camera's view a shape is still drawn for the sun: its shadow may fall into view.
        bool seen = _seen.Touches(own);
        if (r.color.A < 1f)
        {
            if (r.color.A <= 0f || !seen) return;
            // All at one detail, so that each shape's translucent instances stay sorted far to near in one list.
            _transparent[SeenGroup(r.shape, 0, mirrored)].Add(model, r.color, Vector3.DistanceSquared(world.Translation, eye));
            return;
        }
        if (seen)
        {
            int detail = _detail.For(r.shape, rows);
            (r.castShadows ? _casters : _receivers)[SeenGroup(r.shape, detail, mirrored)].Add(model, r.color);
        }
        if (!r.castShadows) return;
        bounds.Add(own);
        if (_rest.AtRest(r, model, own, out bool admittedNow))
        {
            _resting[group].Add(model, r.color);
            if (admittedNow) _admitted[group].Add(model, r.color);
            return;
        }
        _movers.Add(new Mover(group, model, r.color, own));
    }

    /// <summary>A renderer that shows its object's code-built mesh; translucent ones never cast a shadow.</summary>
    private void AddCustom(Runtime runtime, MeshRenderer r, RuntimeMesh mesh, ref Bounds bounds)
    {
        if (r.color.A <= 0f || mesh.IndexCount == 0) return;
        var world = ShapeOffset(r) * runtime.Physics.DrawMatrix(r.Transform);
        var rows = RaylibSpace.MirroredModel(world);
        bool translucent = r.color.A < 1f;
        bool casts = r.castShadows && !translucent;
        _custom.Add(new CustomDraw(mesh, Matrix4x4.Transpose(rows), RaylibSpace.ToRaylib(r.color), rows.GetDeterminant() < 0f, casts, translucent, r.rimFade));
        if (!casts) return;
        AddToBounds(rows, ref bounds);
        // A code-built mesh may reach beyond its renderer's box.
        _unknownCaster = true;
    }

    private void DrawCustom(Material material, int usualCull, bool shadowPass, bool transparent)
    {
        foreach (var d in _custom)
        {
            if (shadowPass ? !d.CastsShadows : d.Translucent != transparent) continue;
            if (!_dynamicMeshes.TryGet(d.Mesh, d.RimFade, out var gpu)) continue;
            if (!shadowPass) SceneShaders.SetColor(material, d.Color);
            if (d.Mirrored) Rlgl.SetCullFace(usualCull == CullBack ? CullFront : CullBack);
            DrawMesh(gpu, material, d.Model);
            DrawCalls++;
            if (d.Mirrored) Rlgl.SetCullFace(usualCull);
        }
    }

    private readonly record struct CustomDraw(RuntimeMesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color, bool Mirrored, bool CastsShadows, bool Translucent, float RimFade);

    private void AddTextured(Runtime runtime, MeshRenderer r, ref Bounds bounds)
    {
        if (r.color.A <= 0f || _pictures.Get(r.texture!) is not { } texture) return;
        var world = ShapeOffset(r) * runtime.Physics.DrawMatrix(r.Transform);
        var rows = RaylibSpace.MirroredModel(world);
        bool casts = r.castShadows && r.color.A >= 1f;
        var own = Bounds.Empty;
        AddToBounds(rows, ref own);
        bool seen = _seen.Touches(own);
        if (!casts && !seen) return;
        _textured.Add(new TexturedDraw(Matrix4x4.Transpose(rows), r.shape, RaylibSpace.ToRaylib(r.color), texture, r.textureOffset,
            rows.GetDeterminant() < 0f, casts, seen));
        if (!casts) return;
        bounds.Add(own);
        _movingBounds.Add(own);
    }

    private void DrawTextured(Material material, int usualCull, bool shadowPass, bool transparent)
    {
        foreach (var d in _textured)
        {
            if (shadowPass ? !d.CastsShadows : !d.Seen || (d.Color.A < 255) != transparent) continue;
            if (!shadowPass)
            {
                _shaders.SetPicture(d.Texture, d.Offset);
                SceneShaders.SetColor(material, d.Color);
            }
            if (d.Mirrored) Rlgl.SetCullFace(usualCull == CullBack ? CullFront : CullBack);
            DrawMesh(_shapes.Textured(d.Shape), material, d.Model);
            DrawCalls++;
            if (d.Mirrored) Rlgl.SetCullFace(usualCull);
        }
        if (!shadowPass) _shaders.ClearPicture();
    }

    private static Matrix4x4 ShapeOffset(MeshRenderer r) =>
        Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(r.rotation)) * Matrix4x4.CreateTranslation(r.center);

    /// <summary>The rows of a row-vector matrix are the unit box's axes in the world.</summary>
    private static void AddToBounds(in Matrix4x4 rows, ref Bounds bounds) =>
        bounds.Add(BoxAround(rows.Translation, new Vector3(rows.M11, rows.M12, rows.M13), new Vector3(rows.M21, rows.M22, rows.M23), new Vector3(rows.M31, rows.M32, rows.M33)));

    /// <summary>The box around a unit box centred on <paramref name="center"/> with these axes in the world: half their sizes bound it.</summary>
    private static Bounds BoxAround(Vector3 center, Vector3 x, Vector3 y, Vector3 z)
    {
        var extent = 0.5f * (Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z));
        return new Bounds { Min = center - extent, Max = center + extent };
    }

    /// <summary>The camera's instance list of a shape at a detail, mirrored or not.</summary>
    private static int SeenGroup(MeshShape shape, int detail, bool mirrored) => ((int)shape * ShapeDetail.Count + detail) * 2 + (mirrored ? 1 : 0);

    /// <param name="lists">The camera's lists, by <see cref="SeenGroup"/>.</param>
    private void DrawInstanced(InstanceList[] lists, Material material, int usualCull)
    {
        bool begun = false;
        for (int i = 0; i < lists.Length; i++)
        {
            var list = lists[i];
            if (list.Count == 0) continue;
            if (!begun) MeshRun.Begin(material, instanced: true);
            begun = true;
            bool mirrored = (i & 1) == 1;
            if (mirrored) Rlgl.SetCullFace(usualCull == CullBack ? CullFront : CullBack);
            int kind = i / 2;
            var mesh = _shapes.Mesh((MeshShape)(kind / ShapeDetail.Count), kind % ShapeDetail.Count);
            MeshRun.DrawInstanced(mesh, list, material);
            DrawCalls++;
            WorldTriangles += mesh.TriangleCount * list.Count;
            if (mirrored) Rlgl.SetCullFace(usualCull);
        }
        if (begun) MeshRun.End(material);
    }

    private static InstanceList[] NewLists(int n)
    {
        var lists = new InstanceList[n];
        for (int i = 0; i < n; i++) lists[i] = new InstanceList();
        return lists;
    }
}
