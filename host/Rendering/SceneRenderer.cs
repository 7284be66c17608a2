/*
 * Draws the cameras of a World through raylib and keeps the per-model state that drawing needs
 * between frames. Render drives it: Gather sorts components into work lists, PoseAll gives each
 * loadable moving model an Instance with fresh part matrices, the StaticBatcher takes the static
 * ones, and DrawCamera then reads all three, so that order matters. The work lists are fields
 * reused from frame to frame, valid until the next Gather or DrawCamera refills them. Shader and
 * tint live in one shared material, so a drawing step sets both before it draws and must not count
 * on what the last step left.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering;

/*
 * Draws a world as its cameras see it; reads the simulation, never changes it.
 * Each frame: collect the active ModelRenderers and Cameras of the loaded scenes; pose every moving
 * model once (its poser fills a PoseBuffer kept per renderer); refresh the merged static chunks;
 * then per camera in Depth order (off-screen targets first) set the GL matrices, draw moving
 * models, then static chunks, each nearest first (see DrawOrder), then blob shadows with depth writes
 * off, and last the fading models (a roof on its way out), farthest first: drawn earlier, a half-clear
 * roof would fill the depth buffer and the floor and ground behind it would never be drawn.
 * The first window camera clears to its background colour, later ones only clear depth.
 */
public sealed unsafe class SceneRenderer : IDisposable
{
    private sealed class Instance
    {
        public readonly PoseBuffer Pose = new();
        /// <summary>
        /// Part-to-model matrices, one per part of the definition; replaced when the renderer
        /// changes model and refilled by PoseAll each frame.
        /// </summary>
        public Matrix4x4[] Matrices = Array.Empty<Matrix4x4>();
        /// <summary>
        /// Gather drops renderers with an empty ModelId, so this start value differs from any real
        /// one and makes PoseAll set up a new instance on first sight.
        /// </summary>
        public string ModelId = "";
        public Animator? Animator;
        /// <summary>
        /// Once true, the poser is not called again for this renderer until its ModelId changes.
        /// </summary>
        public bool PoserFailed;
        public int LastSeen;
    }

    private readonly ModelLibrary _library;
    private readonly GpuModels _models;
    private readonly StaticBatcher _static;
    private readonly LitShader _shader;
    private readonly LitShader _rigid;
    /// <summary>
    /// Not readonly, because Use swaps the shader inside this struct.
    /// </summary>
    private Material _material;
    private readonly Mesh _blob;
    private readonly Dictionary<ModelRenderer, Instance> _instances = new(ReferenceEqualityComparer.Instance);
    private readonly List<ModelRenderer> _all = new();
    private readonly List<ModelRenderer> _moving = new();
    private readonly List<ModelRenderer> _statics = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ModelRenderer> _sweep = new();
    private readonly DrawOrder _order = new();
    private readonly List<ModelRenderer> _visibleMoving = new();
    private readonly DrawOrder _fadeOrder = new();
    private readonly List<ModelRenderer> _visibleFading = new();
    private readonly List<StaticBatcher.Chunk> _visibleChunks = new();
    private readonly HashSet<string> _warnedPosers = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by part number in DrawMerged, so a model drawn merged must have no more than
    /// LitShader.MaxParts parts.
    /// </summary>
    private readonly Matrix4x4[] _partMatrices = new Matrix4x4[LitShader.MaxParts];
    private readonly Vector4[] _partColors = new Vector4[LitShader.MaxParts];
    private static readonly Matrix4x4[] _identityPart = { Matrix4x4.Identity };
    /// <summary>
    /// The zero vector is also what PartColor returns for a part without a colour of its own.
    /// </summary>
    private static readonly Vector4[] _noPartColor = { Vector4.Zero };
    private int _frame;
    /// <summary>
    /// Differs from any version counted from zero, so the first Render already compares the targets
    /// with the live handles.
    /// </summary>
    private int _handlesVersion = -1;
    private readonly ParticleRenderer _particles = new();
    private IReadOnlyList<Engine.Effects.ParticleEffect> _effects = Array.Empty<Engine.Effects.ParticleEffect>();

    public RenderTargets Targets { get; } = new();
    public Lighting Lighting { get; set; } = Lighting.Default;
    /// <summary>Fog starts and is fullest at these distances from the camera.</summary>
    public Vector2 FogRange { get; set; } = new(18f, 65f);
    /// <summary>
    /// Summed over all cameras of the frame; the particles of one camera count as a single call,
    /// and each disc as four vertices.
    /// </summary>
    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }
    public int ParticlesDrawn => _particles.Drawn;

    public SceneRenderer(ModelLibrary library)
    {
        _library = library;
        _models = new GpuModels(library);
        _static = new StaticBatcher(_models);
        _shader = new LitShader();
        if (!_shader.IsValid) Log.Error("Renderer : the lit shader did not compile; models draw with the default shader.");
        _material = Raylib.LoadMaterialDefault();
        // With an invalid shader the material keeps raylib's default one, so models still appear.
        if (_shader.IsValid) _material.Shader = _shader.Shader;
        _rigid = new LitShader(rigid: true);
        if (!_rigid.IsValid) Log.Warning("Renderer : the scenery shader did not compile; scenery draws with the model shader.");
        // On failure TryUpload leaves an empty mesh; DrawBlobs and Dispose test its vertex count
        // for that reason.
        MeshUpload.TryUpload(BlobShadow.Build(), "blob shadow", out _blob);
    }

    /// <summary>Draws every camera of <paramref name="world"/>; <paramref name="simulatedSeconds"/> is the game time stepped this frame.</summary>
    public void Render(World world, float simulatedSeconds)
    {
        _frame++;
        DrawCalls = 0;
        Vertices = 0;
        _effects = world.Effects.ParticleEffects;
        _particles.BeginFrame();
        // Gather must come first: PoseAll and the batcher read the _moving and _statics lists it
        // fills.
        Gather(world);
        PoseAll(world.Time.Time, simulatedSeconds);
        _static.Update(_statics);
        _shader.SetLighting(Lighting);
        _rigid.SetLighting(Lighting);

        var handles = world.State<Engine.Rendering.RenderTargets>();
        // Looking for released targets walks every name against every live handle, so it is done
        // only when the handle version has moved.
        if (handles.Version != _handlesVersion)
        {
            _handlesVersion = handles.Version;
            Targets.FreeReleased(handles.Live);
        }
        foreach (var cam in _cameras)
        {
            // A null or empty TargetTexture means a window camera, which the second loop draws.
            if (cam.TargetTexture is not { Length: > 0 } name) continue;
            // The camera's own size holds unless the name belongs to a live handle: "rt.7" parses
            // to 7 and takes the size of the handle with Id 7, while "rt.x" does not parse and
            // keeps the camera's size. NumberStyles.None refuses signs and spaces.
            var (w, h) = (cam.TargetWidth, cam.TargetHeight);
            // A target the game made through a handle has the handle's size.
            if (name.StartsWith("rt.", StringComparison.Ordinal) && int.TryParse(name.AsSpan(3), System.Globalization.NumberStyles.None, null, out var id))
                for (var i = 0; i < handles.Live.Count; i++)
                    if (handles.Live[i].Id == id) { (w, h) = (handles.Live[i].Width, handles.Live[i].Height); break; }
            var rt = Targets.Ensure(name, w, h);
            Raylib.BeginTextureMode(rt);
            DrawCamera(cam, clear: true);
            Raylib.EndTextureMode();
        }
        var cleared = false;
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is { Length: > 0 }) continue;
            DrawCamera(cam, clear: !cleared);
            cleared = true;
        }
        // With no window camera nothing else clears the window, and the previous picture could
        // remain.
        if (!cleared) Raylib.ClearBackground(new Color(150, 200, 235, 255));
        if (_frame % 300 == 0) SweepInstances();
    }

    private void Gather(World world)
    {
        _all.Clear();
        _cameras.Clear();
        // Index loops: foreach over the read-only list interfaces would box an enumerator each frame.
        var scenes = world.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(_all);
                roots[i].GetComponentsInChildren(_cameras);
            }
        }
        _moving.Clear();
        _statics.Clear();
        foreach (var r in _all)
        {
            // The batcher gets the static renderers and PoseAll the rest, so a static model is
            // never run through its poser.
            if (!r.Enabled || !r.Visible || r.ModelId.Length == 0) continue;
            (r.Static ? _statics : _moving).Add(r);
        }
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (var i = _cameras.Count - 1; i >= 0; i--)
            if (!_cameras[i].Enabled) _cameras.RemoveAt(i);
        // Insertion sort: stable, and no allocation for the handful of cameras there are.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            // The strict comparison leaves cameras of equal Depth in the order they were gathered.
            // Depths 2, 0, 1 become 0, 2, 1 after the first pass and 0, 1, 2 after the second.
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }

    /// <summary>
    /// Poses before any camera is known, so models outside every view are posed too, and all
    /// cameras share one result per frame.
    /// </summary>
    private void PoseAll(float time, float dt)
    {
        foreach (var r in _moving)
        {
            var gpu = _models.Get(r.ModelId);
            if (gpu == null) continue;
            var def = gpu.Definition;
            if (!_instances.TryGetValue(r, out var inst)) _instances[r] = inst = new Instance();
            inst.LastSeen = _frame;
            if (inst.ModelId != r.ModelId)
            {
                inst.ModelId = r.ModelId;
                inst.Pose.EnsureSize(def.Parts.Count);
                inst.Pose.Reset();
                // Whatever a poser kept in State for the former model would mean nothing to the
                // new one.
                Array.Clear(inst.Pose.State);
                inst.Matrices = new Matrix4x4[def.Parts.Count];
                // Looked up once per model change rather than each frame; an Animator added later
                // is noticed when ModelId next changes.
                inst.Animator = r.GetComponent<Animator>();
                inst.PoserFailed = false;
            }
            if (def.PoserId.Length > 0 && !inst.PoserFailed)
            {
                var poser = _library.GetPoser(def.PoserId);
                if (poser == null)
                {
                    // Add returns true only the first time an id is seen, so a missing poser is
                    // logged once and not every frame.
                    if (_warnedPosers.Add(def.PoserId)) Log.Warning($"Renderer : model {def.Id} names poser '{def.PoserId}' that is not in the library; drawn at rest.");
                }
                else
                {
                    // The pose buffer is not reset here between frames, so the poser receives it
                    // as the previous call left it.
                    try { poser.Pose(def, inst.Animator, r, time, dt, inst.Pose); }
                    catch (Exception e)
                    {
                        // One bad poser must not take the frame down; that renderer stays at rest.
                        Log.Error($"Renderer : poser '{def.PoserId}' failed on {r.GameObject.Name}: {e.Message}");
                        inst.PoserFailed = true;
                        // The poser may have thrown halfway through, so its partly written pose is
                        // dropped.
                        inst.Pose.Reset();
                    }
                }
            }
            // Also runs without a poser or after a failure; the matrices then describe the rest
            // pose.
            inst.Pose.ComputeModelMatrices(def, inst.Matrices);
        }
    }

    /// <summary>
    /// Lets go of renderers that PoseAll has not met for more than 120 frames, which would
    /// otherwise be kept alive as dictionary keys. Render calls it every 300 frames: at frame 300
    /// an entry last seen at 179 goes, one last seen at 180 stays until a later sweep. A renderer
    /// that returns gets a new Instance.
    /// </summary>
    private void SweepInstances()
    {
        _sweep.Clear();
        foreach (var (r, inst) in _instances)
            if (_frame - inst.LastSeen > 120) _sweep.Add(r);
        foreach (var r in _sweep) _instances.Remove(r);
    }

    private void DrawCamera(Camera cam, bool clear)
    {
        // Geometry still waiting in raylib's batch must be drawn with the old matrices, so it is
        // flushed before they change.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();

        var bg = cam.BackgroundColor;
        // Clearing only depth keeps the picture of the earlier camera, so a later one draws on top
        // of it.
        if (clear) Raylib.ClearBackground(cam.TransparentBackground ? new Color(bg.R, bg.G, bg.B, (byte)0) : new Color(bg.R, bg.G, bg.B, (byte)255));
        else GlNative.ClearDepth();

        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        var view = GlSpace.View(pos, rot);
        var projection = GlSpace.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip);
        // DrawMesh takes projection and view from rlgl, so both must be set before the first Draw.
        Rlgl.SetMatrixProjection(GlSpace.ForRaylib(projection));
        Rlgl.SetMatrixModelView(GlSpace.ForRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _shader.SetView(pos, new Vector3(bg.Rf, bg.Gf, bg.Bf), FogRange);
        _rigid.SetView(pos, new Vector3(bg.Rf, bg.Gf, bg.Bf), FogRange);
        _shader.SetUnlit(false);
        _rigid.SetUnlit(false);
        _shader.SetParts(_identityPart, _noPartColor);
        Use(_shader);
        SetTint(Rgba.White);

        var frustum = new Frustum(pos, rot, cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip);

        // Moving models first (they stand nearest the camera and hide ground), then scenery; each nearest first.
        _order.Clear();
        _visibleMoving.Clear();
        _fadeOrder.Clear();
        _visibleFading.Clear();
        foreach (var r in _moving)
        {
            if (!Layers.InMask(r.GameObject.Layer, cam.CullingMask)) continue;
            if (!_instances.ContainsKey(r)) continue;
            var gpu = _models.Get(r.ModelId);
            if (gpu == null) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var s = r.Transform.LossyScale;
            // The largest axis scale keeps the bounding sphere round the model under uneven or
            // mirrored scaling: radius 2 with scale (1, -3, 2) becomes 6.
            var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var centre = Vector3.Transform(gpu.BoundsCenter, world);
            if (!frustum.Sees(centre, gpu.BoundsRadius * scale)) continue;
            if (r.Tint.A == 0) continue;
            // Alpha 0 is skipped, 1 to 254 goes to the fading list, and 255 is drawn with the
            // opaque models.
            if (r.Tint.A < 255)
            {
                // Count is read before the Add below, so it is the index this renderer is about to
                // get; swapping the two lines would make the order point one entry too far.
                _fadeOrder.Add(_visibleFading.Count, pos, centre, gpu.BoundsRadius * scale);
                _visibleFading.Add(r);
                continue;
            }
            _order.Add(_visibleMoving.Count, pos, centre, gpu.BoundsRadius * scale);
            _visibleMoving.Add(r);
        }
        _order.Sort();
        for (var i = 0; i < _order.Count; i++) DrawMoving(_visibleMoving[_order[i]]);

        Use(_rigid);
        SetTint(Rgba.White);
        // The same order list now serves the chunks, which works because the moving models have
        // already been drawn from it.
        _order.Clear();
        _visibleChunks.Clear();
        foreach (var chunk in _static.Chunks)
        {
            if (!Layers.InMask(chunk.Key.Layer, cam.CullingMask) || chunk.Value.Meshes.Count == 0) continue;
            if (!frustum.Sees(chunk.Value.Center, chunk.Value.Radius)) continue;
            _order.Add(_visibleChunks.Count, pos, chunk.Value.Center, chunk.Value.Radius);
            _visibleChunks.Add(chunk.Value);
        }
        _order.Sort();
        // Chunk vertices were baked in world space, hence the identity matrix.
        for (var i = 0; i < _order.Count; i++)
            foreach (var mesh in _visibleChunks[_order[i]].Meshes) Draw(mesh, Matrix4x4.Identity);

        // Blob shadows last: blended over what is drawn, hidden by whatever stands in front.
        Rlgl.DrawRenderBatchActive();
        // Depth writes stay off through the shadows and the particles; the fading branch turns
        // them on for itself and off again.
        Rlgl.DisableDepthMask();
        _rigid.SetUnlit(true);
        SetTint(Rgba.White);
        DrawBlobs(_moving, cam, frustum);
        DrawBlobs(_statics, cam, frustum);
        _rigid.SetUnlit(false);
        Use(_shader);
        Rlgl.DrawRenderBatchActive();
        if (_fadeOrder.Count > 0)
        {
            // Over everything opaque, farthest first; each keeps its own depth so its far side stays hidden.
            Rlgl.EnableDepthMask();
            _fadeOrder.Sort();
            // Sort puts the nearest first, so walking it backwards gives farthest first.
            for (var i = _fadeOrder.Count - 1; i >= 0; i--) DrawMoving(_visibleFading[_fadeOrder[i]]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // DrawMoving leaves the last model's part table in the shader, so the neutral one is
            // put back.
            _shader.SetParts(_identityPart, _noPartColor);
        }
        var before = _particles.Drawn;
        _particles.Draw(_effects, cam);
        // Drawn runs on over all cameras of the frame, so only the difference belongs to this one:
        // from 40 to 100 adds 60 discs, or 240 vertices.
        if (_particles.Drawn > before) { DrawCalls++; Vertices += (_particles.Drawn - before) * 4; }
        Rlgl.EnableDepthMask();

        // Flushes while this camera's matrices are still set; the caller's come back afterwards.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Needs a renderer that PoseAll has given an Instance and whose model loads; DrawCamera checks
    /// both before it lists one, which is why the lookups here go unchecked.
    /// </summary>
    private void DrawMoving(ModelRenderer r)
    {
        var inst = _instances[r];
        var gpu = _models.Get(r.ModelId)!;
        var world = r.Transform.LocalToWorldMatrix;
        SetTint(r.Tint);
        if (gpu.Merged is { } merged) DrawMerged(r, gpu, inst, merged, world);
        else DrawByParts(r, gpu, inst, world);
    }

    private void DrawBlobs(List<ModelRenderer> list, Camera cam, in Frustum frustum)
    {
        if (_blob.VertexCount == 0) return;
        foreach (var r in list)
        {
            if (!r.CastsBlobShadow || !Layers.InMask(r.GameObject.Layer, cam.CullingMask)) continue;
            var gpu = _models.Get(r.ModelId);
            if (gpu == null) continue;
            var m = BlobShadow.Placement(r, new Vector2(gpu.BoundsMin.X, gpu.BoundsMin.Z), new Vector2(gpu.BoundsMax.X, gpu.BoundsMax.Z), out var radius);
            if (!frustum.Sees(m.Translation, radius)) continue;
            Draw(_blob, m);
        }
    }

    /// <summary>
    /// Takes the matrix in engine space and converts it here, so callers must not mirror it
    /// themselves. Mesh draws pass through this method, which keeps the counters right.
    /// </summary>
    private void Draw(Mesh mesh, in Matrix4x4 engineWorld)
    {
        Raylib.DrawMesh(mesh, _material, GlSpace.ForRaylib(GlSpace.ModelToGl(engineWorld)));
        DrawCalls++;
        Vertices += mesh.VertexCount;
    }

    /// <summary>
    /// Draws the whole model in one call: entry i of both tables belongs to part i, the part
    /// matrices stay relative to the model, and the world matrix goes with the mesh.
    /// </summary>
    private void DrawMerged(ModelRenderer r, GpuModel gpu, Instance inst, Mesh mesh, in Matrix4x4 world)
    {
        var parts = gpu.Definition.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var hidden = PartVisibility.IsHidden(r, parts[i].Name);
            // A zero matrix folds a hidden part to a point: nothing is drawn for it.
            _partMatrices[i] = hidden ? default : GlSpace.ModelToGl(inst.Matrices[i]);
            _partColors[i] = PartColor(r, parts[i].Name);
        }
        _shader.SetParts(_partMatrices.AsSpan(0, parts.Count), _partColors.AsSpan(0, parts.Count));
        Draw(mesh, world);
    }

    private void DrawByParts(ModelRenderer r, GpuModel gpu, Instance inst, in Matrix4x4 world)
    {
        var parts = gpu.Definition.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            if (gpu.Parts[i] is not { } mesh) continue;
            if (PartVisibility.IsHidden(r, parts[i].Name)) continue;
            _partColors[0] = PartColor(r, parts[i].Name);
            _shader.SetParts(_identityPart, _partColors.AsSpan(0, 1));
            // System.Numerics multiplies row vectors, so the part matrix on the left applies first
            // and the world matrix second.
            Draw(mesh, inst.Matrices[i] * world);
        }
    }

    /// <summary>
    /// W is 1 when the part has its own colour, which tells a black part colour from none at all.
    /// </summary>
    private static Vector4 PartColor(ModelRenderer r, string part) =>
        r.PartColors.Count > 0 && r.PartColors.TryGetValue(part, out var c) ? new Vector4(c.Rf, c.Gf, c.Bf, 1f) : Vector4.Zero;

    /// <summary>
    /// Falls back to the model shader when the given one is invalid; if that is invalid too, the
    /// material keeps the shader it has.
    /// </summary>
    private void Use(LitShader shader)
    {
        if (!shader.IsValid) shader = _shader;
        if (shader.IsValid) _material.Shader = shader.Shader;
    }

    /// <summary>
    /// The colour stays in the shared material until the next call, so white must be set again
    /// after a tinted model.
    /// </summary>
    private void SetTint(Rgba c) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _static.Dispose();
        _models.Dispose();
        if (_blob.VertexCount > 0) Raylib.UnloadMesh(_blob);
        Targets.Dispose();
        _particles.Dispose();
        _shader.Dispose();
        _rigid.Dispose();
    }
}
