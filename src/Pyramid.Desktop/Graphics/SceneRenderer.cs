using System.Numerics;
using System.Runtime.CompilerServices;
using Pyramid.Engine.Core;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Pyramid.Engine.Rendering.Camera;
using EngineColor = Pyramid.Engine.Core.Color;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Draws the world as the engine holds it and changes none of it: finds the camera, the lights, the
/// renderers and the particle emitters of active objects, merges static scenery per material at scene
/// load, skips what lies outside the view, and lights everything with <see cref="LightingShader"/>.
/// Steady-state frames allocate nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly World world;
    // Compiled with the first material, so a screen without 3D (the splash, the menus) never waits for it.
    private readonly Lazy<LightingShader> lighting = new(static () => new LightingShader(), LazyThreadSafetyMode.None);
    private readonly MaterialLibrary materials;
    private readonly MeshCache meshes = new();
    private readonly StaticBatcher batcher;
    private readonly ParticleRenderer particles = new();
    private readonly LightSet lights = new();
    private readonly GpuFlush flush = new();
    private readonly List<Renderer> transparent = [];
    private readonly List<DrawItem> opaque = [];
    private readonly SceneGatherer gathered = new();
    private bool sceneDirty = true;
    private Vector3 sceneMin;
    private Vector3 sceneMax;

    public SceneRenderer(World world, Log log, TextureCache? textureCache = null)
    {
        this.world = world;
        materials = new MaterialLibrary(lighting, log, textureCache);
        materials.PrepareAll();
        batcher = new StaticBatcher(materials);
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public FrameStats Stats { get; private set; }

    /// <summary>How many scenes have been merged and drawn whole since the start.</summary>
    public int ScenesBuilt { get; private set; }

    public World World => world;

    /// <summary>Sends merged scenery's faces that are turned away from the eye too (the picture must not change).</summary>
    public bool SendTurnedAwayFaces { get; set; }

    public StaticBatcher Batcher => batcher;

    public MaterialLibrary Materials => materials;

    /// <summary>The view of the last frame drawn (the sound listener follows it).</summary>
    public ViewPoint LastView { get; private set; }

    private void OnSceneLoaded(Scene scene)
    {
        sceneDirty = true;
    }

    /// <summary>
    /// How long a frame may spend merging a newly loaded scene's scenery; the frames until it is done
    /// show the fog colour behind the interface. Null (pictures, tests): merged at once, in one frame.
    /// </summary>
    public TimeSpan? BuildBudget { get; set; }

    /// <summary>Draws the 3D scene into the current target (window or render texture) of the given size.</summary>
    public void Draw(int width, int height, bool toTexture = false)
    {
        if (sceneDirty)
        {
            sceneDirty = false;
            batcher.BeginBuild(world);
        }

        if (batcher.IsBuilding)
        {
            if (!batcher.ContinueBuild(BuildBudget))
            {
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Stats = default;
                return;
            }

            ComputeSceneBounds();
            ScenesBuilt++;
        }

        var stats = default(FrameStats);
        gathered.Gather(world, batcher);
        var view = gathered.Camera is { } camera ? ViewPoint.FromCamera(camera) : ViewPoint.Overlooking(sceneMin, sceneMax);
        LastView = view;
        var aspect = height > 0 ? (float)width / height : 1f;
        var viewMatrix = view.View();
        var projection = view.Projection(aspect);
        var frustum = Frustum.FromMatrix(viewMatrix * projection);
        var time = world.Clock.Time;

        lights.Clear();
        foreach (var light in gathered.Lights)
        {
            OfferLight(light, view.Eye, time, frustum);
        }

        Raylib.ClearBackground(ToRaylib(view.FogColor, 1f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // A row-vector matrix laid out in memory is the column-major array OpenGL wants.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&viewMatrix);
        Rlgl.EnableDepthTest();

        // The view mirrors z, which turns every front face round.
        Rlgl.SetCullFace(CullFront);

        // Solid things nearest first, so hidden pixels fail the depth test before they are shaded.
        opaque.Clear();
        transparent.Clear();
        var chunks = batcher.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.Pieces.Count == 0 || chunk.Material.Transparent)
            {
                continue;
            }

            if (!frustum.Intersects(chunk.Min, chunk.Max))
            {
                stats.Culled++;
                continue;
            }

            opaque.Add(new DrawItem(i, null, chunk.Material, chunk.Min, chunk.Max, Matrix4x4.Identity, DistanceSquared(view.Eye, chunk.Min, chunk.Max)));
        }

        for (var i = 0; i < gathered.Dynamic.Count; i++)
        {
            var r = gathered.Dynamic[i];
            var surface = materials.Get(r.material);
            if (surface.Transparent || r.color.A < 0.99f)
            {
                transparent.Add(r);
                continue;
            }

            var world4 = Matrix4x4.CreateTranslation(r.offset) * r.Transform.WorldMatrix;
            var bounds = Engine.Physics.Bounds.Transform(Vector3.Zero, r.size, world4);
            if (!frustum.Intersects(bounds.Min, bounds.Max))
            {
                stats.Culled++;
                continue;
            }

            opaque.Add(new DrawItem(-1, r, surface, bounds.Min, bounds.Max, world4, DistanceSquared(view.Eye, bounds.Min, bounds.Max)));
        }

        opaque.Sort(NearestFirst);
        if (lighting.IsValueCreated)
        {
            // Made with the first material (the lists above make a moving thing's); without one nothing here is drawn with it.
            lighting.Value.SetFrame(view.Eye, view.Ambient, view.FogColor, view.FogDistance, time, lights);
        }

        flush.BeginFrame();
        for (var i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            var mask = lights.MaskFor(item.Min, item.Max);
            var material = item.Surface.Material;
            if (item.Renderer is { } r)
            {
                lighting.Value.SetDraw(item.Surface, mask, r.emission);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(new Vector3(r.color.R, r.color.G, r.color.B), r.color.A);
                var mesh = meshes.Get(r);
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(item.World));
                stats.DrawCalls++;
                stats.Triangles += mesh.TriangleCount;
                flush.Sent(1, mesh.TriangleCount);
                continue;
            }

            lighting.Value.SetDraw(item.Surface, mask, 0f);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            var (draws, triangles) = DrawPieces(chunks[item.Chunk], material, view.Eye, ref stats);
            flush.Sent(draws, triangles);
        }

        // The solid scenery goes to the driver's threads while the blended surfaces and particles are sent.
        flush.Now();

        // Blended surfaces: merged water, then moving ones, without writing depth.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.Pieces.Count > 0 && chunk.Material.Transparent && frustum.Intersects(chunk.Min, chunk.Max))
            {
                lighting.Value.SetDraw(chunk.Material, lights.MaskFor(chunk.Min, chunk.Max), 0f);
                var material = chunk.Material.Material;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 200);
                _ = DrawPieces(chunk, material, view.Eye, ref stats);
            }
        }

        for (var i = 0; i < transparent.Count; i++)
        {
            DrawRenderer(transparent[i], materials.Get(transparent[i].material), frustum, ref stats);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        particles.BeginFrame();
        var right = view.Right;
        var up = Vector3.Normalize(Vector3.Cross(view.Forward, right));
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (var emitter in gathered.Emitters)
            {
                if (ParticleRenderer.IsAdditive(emitter.kind) != additive)
                {
                    continue;
                }

                // Numbered when first gathered, seen or not, so its place then is where the scene put it.
                var seed = emitter.PlaceSeed;
                var p = emitter.Transform.Position;
                var reach = (emitter.velocity.Length() * emitter.lifetime) + emitter.spread + emitter.particleSize + 1f;
                if (!frustum.IntersectsSphere(p, reach))
                {
                    continue;
                }

                particles.Draw(emitter, seed, view, right, up, time);
            }

            Raylib.EndBlendMode();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        if (toTexture)
        {
            // As EndMode3D, without the window's high-DPI scale, which a render texture does not use.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }
        else
        {
            Raylib.EndMode3D();
        }

        stats.Flushes = flush.Parts;
        stats.Lights = lights.Count;
        stats.LightsOffered = lights.Offered;
        stats.Particles = particles.LastCount;
        stats.Merged = batcher.MergedRenderers;
        stats.Chunks = batcher.Chunks.Count;
        stats.HasCamera = gathered.Camera is not null;
        Stats = stats;
    }

    // Merged scenery: of each piece only the faces turned toward the eye. Returns the draws and triangles sent.
    private (int Draws, int Triangles) DrawPieces(MergedPatch chunk, Material material, Vector3 eye, ref FrameStats stats)
    {
        Span<IndexRun> runs = stackalloc IndexRun[MergedPiece.MaxRuns];
        var pieces = chunk.Pieces;
        int draws = 0, triangles = 0;
        for (var m = 0; m < pieces.Count; m++)
        {
            var n = SendTurnedAwayFaces ? pieces[m].All(runs) : pieces[m].Visible(eye, runs);
            RunDrawer.Draw(pieces[m].Mesh, material, runs[..n]);
            draws += n;
            for (var k = 0; k < n; k++)
            {
                triangles += runs[k].Count / 3;
            }
        }

        stats.DrawCalls += draws;
        stats.Triangles += triangles;
        return (draws, triangles);
    }

    private void DrawRenderer(Renderer r, SurfaceMaterial surface, in Frustum frustum, ref FrameStats stats)
    {
        var world4 = Matrix4x4.CreateTranslation(r.offset) * r.Transform.WorldMatrix;
        var bounds = Engine.Physics.Bounds.Transform(Vector3.Zero, r.size, world4);
        if (!frustum.Intersects(bounds.Min, bounds.Max))
        {
            stats.Culled++;
            return;
        }

        var mesh = meshes.Get(r);
        lighting.Value.SetDraw(surface, lights.MaskFor(bounds.Min, bounds.Max), r.emission);
        var material = surface.Material;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(new Vector3(r.color.R, r.color.G, r.color.B), surface.Transparent ? r.color.A * 0.8f : r.color.A);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world4));
        stats.DrawCalls++;
        stats.Triangles += mesh.TriangleCount;
    }

    private void OfferLight(Light light, Vector3 eye, float time, in Frustum frustum)
    {
        var seed = light.PlaceSeed;
        var position = light.Transform.Position;
        var range = MathF.Max(0.01f, light.range);
        if (light.intensity <= 0f || !frustum.IntersectsSphere(position, range))
        {
            return;
        }

        var strength = light.intensity * Flicker(light, seed, time) * 3.6f;
        var color = new Vector3(light.color.R * light.color.R, light.color.G * light.color.G, light.color.B * light.color.B) * strength;
        lights.Offer(position, color, range, eye);
    }

    /// <summary>1 for a steady light; a flickering one dips by up to its flicker amount, driven by game time.</summary>
    public static float Flicker(Light light, int seed, float time)
    {
        var amount = Math.Clamp(light.flicker, 0f, 1f);
        if (amount <= 0f)
        {
            return 1f;
        }

        seed &= 0xFFFF;
        var slow = Noise.Value(time * 0.35f, seed * 0.013f, 4096, seed);
        var fast = Noise.Value(time * 1.9f, seed * 0.029f, 4096, seed + 1);
        return 1f - (amount * ((0.45f * slow) + (0.35f * fast)));
    }

    private void ComputeSceneBounds()
    {
        sceneMin = new Vector3(float.MaxValue);
        sceneMax = new Vector3(float.MinValue);
        foreach (var chunk in batcher.Chunks)
        {
            sceneMin = Vector3.Min(sceneMin, chunk.Min);
            sceneMax = Vector3.Max(sceneMax, chunk.Max);
        }

        gathered.Gather(world, batcher);
        foreach (var r in gathered.Dynamic)
        {
            var b = StaticBatcher.Bounds(r);
            sceneMin = Vector3.Min(sceneMin, b.Min);
            sceneMax = Vector3.Max(sceneMax, b.Max);
        }

        if (sceneMin.X > sceneMax.X)
        {
            sceneMin = new Vector3(-5f);
            sceneMax = new Vector3(5f);
        }
    }

    private static float DistanceSquared(Vector3 eye, Vector3 min, Vector3 max) => Vector3.DistanceSquared(eye, Vector3.Clamp(eye, min, max));

    private readonly record struct DrawItem(int Chunk, Renderer? Renderer, SurfaceMaterial Surface, Vector3 Min, Vector3 Max, Matrix4x4 World, float Distance);

    // A cached delegate: sorting with an IComparer would wrap it in a new one every frame.
    private static readonly Comparison<DrawItem> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    private static Raylib_cs.Color ToRaylib(Vector3 c, float a) =>
        new((byte)Math.Clamp((int)(c.X * 255f), 0, 255), (byte)Math.Clamp((int)(c.Y * 255f), 0, 255), (byte)Math.Clamp((int)(c.Z * 255f), 0, 255), (byte)Math.Clamp((int)(a * 255f), 0, 255));

    public static Raylib_cs.Color ToRaylib(EngineColor c) => ToRaylib(new Vector3(c.R, c.G, c.B), c.A);

    public void Dispose()
    {
        world.Scenes.SceneLoaded -= OnSceneLoaded;
        batcher.Dispose();
        meshes.Dispose();
        particles.Dispose();
        materials.Dispose();
        if (lighting.IsValueCreated)
        {
            lighting.Value.Dispose();
        }
    }
}
