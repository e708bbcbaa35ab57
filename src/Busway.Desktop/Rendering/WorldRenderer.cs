using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Raylib_cs;
using Camera = Busway.Platform.Rendering.Camera;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Draws a host's <see cref="RenderScene"/> with raylib: the camera stack from the bottom up (sky or depth-only
/// clear), merged static scenery, moving meshes, blob shadows, particles, then the lightning flash over all.
/// Lighting is Lambert from the sun plus a sky/ground ambient and a little gloss, with distance fog, in one
/// GLSL 330 program. Nothing in the per-frame path allocates.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int MaxTexturedMeshes = 2048;
    private static readonly SceneLighting DefaultLighting = new();
    private readonly GameHost host;
    private readonly RenderScene scene;
    private readonly RenderQuality quality;
    private readonly TextureRegistry registry;
    private readonly TextureLibrary textures;
    private readonly StaticBatches statics;
    private readonly ParticleRenderer particles;
    private readonly BlobShadows shadows;
    private readonly BoltRenderer bolt = new();
    private Camera? pendingSky;
    private bool depthWritten;
    private readonly Dictionary<MeshShape, GpuMesh> shapeMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, GpuMesh> keyedMeshes = new(StringComparer.Ordinal);
    private readonly Dictionary<TexturedKey, GpuMesh> texturedMeshes = [];
    private readonly List<Camera> visibleCameras = [];
    private readonly List<(MeshRenderer Renderer, Matrix4x4 Matrix, float Distance)> transparent = [];
    private readonly Comparison<(MeshRenderer Renderer, Matrix4x4 Matrix, float Distance)> farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly List<(float Key, StaticBatches.Batch Batch)> opaqueOrder = [];
    private static readonly Comparison<(float Key, StaticBatches.Batch Batch)> ByKey = static (a, b) => a.Key.CompareTo(b.Key);
    private readonly MeshGeometry scratch = new();
    private readonly Shader lit;
    private readonly Shader sky;
    private readonly Material material;
    private readonly Locations loc;
    private readonly bool litIsDefault;

    /// <param name="host">The host whose scene is drawn.</param>
    /// <param name="paints">Its surface textures, painted ahead since before the window opened; started here when null.</param>
    public WorldRenderer(GameHost host, TexturePaints? paints = null)
    {
        this.host = host;
        scene = host.Services.Get<RenderScene>();
        quality = host.Services.Get<RenderQuality>();
        registry = host.Services.Get<TextureRegistry>();
        textures = new TextureLibrary(registry, host.Log, paints);
        statics = new StaticBatches(host.Log, registry);
        particles = new ParticleRenderer();
        shadows = new BlobShadows();
        lit = Raylib.LoadShaderFromMemory(ShaderSource.LitVertex, ShaderSource.LitFragment);
        sky = Raylib.LoadShaderFromMemory(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        litIsDefault = lit.Id == Rlgl.GetShaderIdDefault();
        if (litIsDefault) host.Log.Warning("Renderer: the lighting shader did not compile; drawing unlit.");
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        loc = new Locations(lit, sky);
        // A new scene: meshes keep their GPU copies (shapes are shared), per-object caches go.
        host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Draw calls and triangles of the last frame, for the frame-time overlay and benchmarks.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public int StaticBatchCount => statics.Batches.Count;

    /// <summary>The merged static scenery, its textures and programs: the render benchmark's plain-raylib baseline draws with these very objects.</summary>
    internal StaticBatches Statics => statics;

    internal TextureLibrary Textures => textures;

    internal Shader LitShader => lit;

    internal Shader SkyShader => sky;

    internal RenderQuality Quality => quality;

    /// <summary>Draws the world for a drawing area of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(int width, int height, float realDelta)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            DrawWorld(width, height, realDelta);
        }
        finally
        {
            LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    /// <summary>Wall time of the last <see cref="Draw"/> on the calling thread, which on a CPU rasteriser includes vertex work.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Bytes the last <see cref="Draw"/> allocated on the managed heap; 0 once every mesh and texture exists.</summary>
    public long LastDrawAllocatedBytes { get; private set; }

    private void DrawWorld(int width, int height, float realDelta)
    {
        DrawCalls = 0;
        Triangles = 0;
        statics.Sync(scene.Renderers);
        particles.Advance(scene.Emitters, realDelta);
        var lighting = scene.Lighting ?? DefaultLighting;
        var env = EnvironmentLook.From(scene, lighting, quality, (float)host.Time.RealTime);

        scene.GetVisibleCameras(visibleCameras);
        if (visibleCameras.Count == 0)
        {
            Raylib.ClearBackground(ToColor(lighting.FogColor));
            return;
        }

        Raylib.ClearBackground(ToColor(lighting.FogColor));
        // A sky-clearing camera's sky waits until some camera has drawn solid scenery, so it is painted only where
        // nothing stands (the rain set-up's dome camera draws no objects of its own). Depth is cleared between
        // cameras only once something has written it.
        pendingSky = null;
        depthWritten = false;
        for (var i = 0; i < visibleCameras.Count; i++)
        {
            var camera = visibleCameras[i];
            if (camera.ClearMode == ClearMode.Sky) pendingSky = camera;
            else if (depthWritten) ClearDepth();
            DrawCamera(camera, width, height, env, last: i == visibleCameras.Count - 1);
        }

        if (env.Flash > 0.001f)
        {
            Raylib.DrawRectangle(0, 0, width, height, new Color(235, 240, 255, (int)(Math.Clamp(env.Flash, 0, 1) * 110)));
        }
    }

    public void Dispose()
    {
        host.Scenes.SceneLoaded -= OnSceneLoaded;
        statics.Dispose();
        foreach (var m in shapeMeshes.Values) m.Dispose();
        foreach (var m in keyedMeshes.Values) m.Dispose();
        foreach (var m in texturedMeshes.Values) m.Dispose();
        shapeMeshes.Clear();
        keyedMeshes.Clear();
        texturedMeshes.Clear();
        textures.Dispose();
        shadows.Dispose();
        Raylib.UnloadShader(sky);
        if (!litIsDefault) Raylib.UnloadShader(lit);
    }

    private void OnSceneLoaded(string name) => shadows.Reset();

    private static void ClearDepth()
    {
        // glClear honours the colour mask, so this clears depth and keeps the picture below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawSky(Camera camera, int width, int height, in EnvironmentLook env)
    {
        var t = camera.Transform;
        var rot = t.Rotation;
        var aspect = width / (float)Math.Max(1, height);
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        SetVec2(sky, loc.SkyResolution, new Vector2(width, height));
        SetVec3(sky, loc.SkyRight, Vector3.Transform(Vector3.UnitX, rot));
        SetVec3(sky, loc.SkyUp, Vector3.Transform(Vector3.UnitY, rot));
        SetVec3(sky, loc.SkyForward, Vector3.Transform(Vector3.UnitZ, rot));
        SetVec2(sky, loc.SkyLens, new Vector2(tan * aspect, tan));
        SetVec3(sky, loc.SkyTop, env.SkyTop);
        SetVec3(sky, loc.SkyHorizon, env.SkyHorizon);
        SetVec3(sky, loc.SkyFog, env.FogColor);
        SetVec3(sky, loc.SkySunDirection, env.SunDirection);
        SetVec3(sky, loc.SkySunColor, env.SunColor);
        SetVec4(sky, loc.SkyClouds, new Vector4(env.CloudCover, env.Time * 0.01f, env.CloudGrey, env.Flash * 0.6f));
        // Behind everything drawn so far, without writing depth: only the empty parts of the picture get sky.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
        Rlgl.SetTexture(textures.Get(TextureRegistry.SkyClouds).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        SkyCorner(0, 0);
        SkyCorner(0, height);
        SkyCorner(width, height);
        SkyCorner(width, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private static void SkyCorner(float x, float y)
    {
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(x, y, 0);
    }

    private void DrawCamera(Camera camera, int width, int height, in EnvironmentLook env, bool last)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var view = ViewMath.View(eye, t.Rotation);
        var far = Math.Max(quality.FarClip(camera.FarClip), camera.NearClip + 0.01f);
        var projection = ViewMath.Perspective(camera.FieldOfView, width / (float)Math.Max(1, height), camera.NearClip, far);
        var frustum = Frustum.From(view * projection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        try
        {
            DrawScene(camera, width, height, env, eye, t.Rotation, frustum, last);
        }
        finally
        {
            // Back to the 2D state raylib expects, even when a draw failed half way.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }
    }

    private void DrawScene(Camera camera, int width, int height, in EnvironmentLook env, Vector3 eye, Quaternion rotation, in Frustum frustum, bool last)
    {
        var drawsBefore = DrawCalls;
        SetGlobals(eye, env);

        // Near to far, and flat ground last, so hidden surfaces fail the depth test before they are shaded.
        SortBatches(eye, frustum, camera, env.FogCutoff);
        // Opaque surfaces need no blending; without it a software rasteriser skips reading the picture back.
        Rlgl.DisableColorBlend();
        foreach (var (_, batch) in opaqueOrder)
        {
            if (!batch.Flat) DrawBatch(batch);
        }

        // Moving meshes; see-through ones wait to be drawn far to near.
        transparent.Clear();
        shadows.Begin();
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || statics.Handles(r) || !camera.DrawsLayer(r.SceneObject.Layer)) continue;
            var m = r.GetDrawMatrix();
            var (bMin, bMax) = r.Mesh.Bounds;
            var centre = Vector3.Transform((bMin + bMax) / 2, m);
            var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            var radius = (bMax - bMin).Length() / 2 * scale;
            if (r.CastShadows && quality.BlobShadows) shadows.Add(r, m);
            if (!frustum.IntersectsSphere(centre, radius)) continue;
            if (Vector3.Distance(centre, eye) - radius > env.FogCutoff) continue;
            if (r.Color.A < 255)
            {
                transparent.Add((r, m, Vector3.DistanceSquared(centre, eye)));
                continue;
            }

            DrawRenderer(r, m);
        }

        foreach (var (_, batch) in opaqueOrder)
        {
            if (batch.Flat) DrawBatch(batch);
        }

        var drewSolid = DrawCalls > drawsBefore;
        depthWritten |= drewSolid;
        if (pendingSky is not null && (drewSolid || last))
        {
            DrawSky(pendingSky, width, height, env);
            pendingSky = null;
        }

        Rlgl.EnableColorBlend();
        if (quality.BlobShadows) shadows.Draw(statics.GroundBoxes, env.ShadowStrength, env.SunDirection, eye, frustum, quality.ShadowDistance);
        DrawCalls++;

        if (transparent.Count > 0)
        {
            transparent.Sort(farFirst);
            Rlgl.DisableDepthMask();
            foreach (var (r, m, _) in transparent) DrawRenderer(r, m);
            Rlgl.EnableDepthMask();
        }

        foreach (var batch in statics.Batches)
        {
            if (!batch.Key.Transparent || !camera.DrawsLayer(batch.Key.Layer)) continue;
            DrawMesh(batch.Mesh!, Matrix4x4.Identity, Rgba.White, batch.Key.Texture.Length == 0 ? null : batch.Key.Texture, batch.Emission, batch.Gloss);
        }

        particles.Draw(scene.Emitters, camera, eye, rotation, frustum, quality.ParticleDensity);
        DrawCalls += particles.LastDrawCalls;
        // The bolt is part of the sky scene, drawn once, by the topmost camera.
        if (last && scene.Lighting is { } lighting) bolt.Draw(lighting, eye);
    }

    private void SortBatches(Vector3 eye, in Frustum frustum, Camera camera, float fogCutoff)
    {
        opaqueOrder.Clear();
        var cutoff = fogCutoff * fogCutoff;
        foreach (var batch in statics.Batches)
        {
            if (batch.Key.Transparent || !camera.DrawsLayer(batch.Key.Layer)) continue;
            var mesh = batch.Mesh!;
            if (!frustum.IntersectsBox(mesh.Min, mesh.Max)) continue;
            // Flat batches go higher first (a road over the ground); the rest by distance to their nearest point.
            var nearest = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, mesh.Min, mesh.Max));
            if (nearest > cutoff) continue;
            var key = batch.Flat ? -mesh.Max.Y : nearest;
            opaqueOrder.Add((key, batch));
        }

        opaqueOrder.Sort(ByKey);
    }

    private void DrawBatch(StaticBatches.Batch batch) =>
        DrawMesh(batch.Mesh!, Matrix4x4.Identity, Rgba.White, batch.Key.Texture.Length == 0 ? null : batch.Key.Texture, batch.Emission, batch.Gloss);

    private void DrawRenderer(MeshRenderer r, Matrix4x4 m)
    {
        var mesh = MeshFor(r);
        if (mesh is null) return;
        DrawMesh(mesh, m, r.Color, r.Texture, r.Emission, r.Gloss);
    }

    private void DrawMesh(GpuMesh mesh, Matrix4x4 m, Rgba color, string? texture, float emission, float gloss)
    {
        material.Maps[0].Texture = textures.Get(texture);
        material.Maps[0].Color = ToColor(color);
        SetVec2(lit, loc.Material, new Vector2(emission, gloss));
        var transform = Matrix4x4.Transpose(m);
        foreach (var part in mesh.Parts)
        {
            Raylib.DrawMesh(part, material, transform);
            DrawCalls++;
        }

        Triangles += mesh.TriangleCount;
    }

    /// <summary>The uploaded mesh <paramref name="r"/> is drawn with, made on first use; null when it has no triangles.</summary>
    internal GpuMesh? MeshFor(MeshRenderer r)
    {
        var shape = r.Mesh;
        if (r.Texture is not null)
        {
            // Textures are laid in metres, so a textured mesh depends on its size as well as its shape.
            var scale = r.Transform.LossyScale;
            // Something textured that keeps changing size would make a mesh per size; past a cap it reuses one.
            if (texturedMeshes.Count >= MaxTexturedMeshes) scale = Vector3.One;
            var key = new TexturedKey(shape.Key, Quantise(scale), r.TextureScale, r.Texture);
            if (!texturedMeshes.TryGetValue(key, out var tm))
            {
                scratch.Clear();
                var metres = r.TextureScale > 0 ? r.TextureScale : registry.MetresPerRepeat(r.Texture);
                scratch.Append(shape, Matrix4x4.Identity, Rgba.White, scale, metres);
                tm = GpuMesh.Upload(scratch);
                texturedMeshes[key] = tm;
            }

            return tm;
        }

        if (shapeMeshes.TryGetValue(shape, out var gm)) return gm;
        if (!keyedMeshes.TryGetValue(shape.Key, out gm))
        {
            scratch.Clear();
            scratch.Append(shape, Matrix4x4.Identity, Rgba.White, Vector3.One, 1f);
            if (scratch.VertexCount == 0) return null;
            gm = GpuMesh.Upload(scratch);
            keyedMeshes[shape.Key] = gm;
        }

        shapeMeshes[shape] = gm;
        return gm;
    }

    private static Vector3 Quantise(Vector3 s) => new(MathF.Round(s.X, 2), MathF.Round(s.Y, 2), MathF.Round(s.Z, 2));

    private void SetGlobals(Vector3 eye, in EnvironmentLook env)
    {
        SetVec3(lit, loc.SunDirection, env.SunDirection);
        SetVec3(lit, loc.SunColor, env.SunColor);
        SetVec3(lit, loc.FillDirection, env.FillDirection);
        SetVec3(lit, loc.FillColor, env.FillColor);
        SetVec3(lit, loc.SkyAmbient, env.SkyAmbient);
        SetVec3(lit, loc.GroundAmbient, env.GroundAmbient);
        SetVec3(lit, loc.CameraPosition, eye);
        SetVec3(lit, loc.FogColor, env.FogColor);
        SetVec4(lit, loc.FogParams, env.FogParams);
        var flash = env.Flash * 0.8f;
        Raylib.SetShaderValue(lit, loc.Flash, &flash, ShaderUniformDataType.Float);
    }

    private static void SetVec2(Shader s, int at, Vector2 v) => Raylib.SetShaderValue(s, at, &v, ShaderUniformDataType.Vec2);

    private static void SetVec3(Shader s, int at, Vector3 v) => Raylib.SetShaderValue(s, at, &v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int at, Vector4 v) => Raylib.SetShaderValue(s, at, &v, ShaderUniformDataType.Vec4);

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private readonly record struct TexturedKey(string Shape, Vector3 Scale, float TextureScale, string Texture);

    private readonly struct Locations
    {
        public Locations(Shader lit, Shader sky)
        {
            SunDirection = Raylib.GetShaderLocation(lit, "sunDirection");
            SunColor = Raylib.GetShaderLocation(lit, "sunColor");
            FillDirection = Raylib.GetShaderLocation(lit, "fillDirection");
            FillColor = Raylib.GetShaderLocation(lit, "fillColor");
            SkyAmbient = Raylib.GetShaderLocation(lit, "skyAmbient");
            GroundAmbient = Raylib.GetShaderLocation(lit, "groundAmbient");
            CameraPosition = Raylib.GetShaderLocation(lit, "cameraPosition");
            FogColor = Raylib.GetShaderLocation(lit, "fogColor");
            FogParams = Raylib.GetShaderLocation(lit, "fogParams");
            Material = Raylib.GetShaderLocation(lit, "material");
            Flash = Raylib.GetShaderLocation(lit, "flash");
            SkyResolution = Raylib.GetShaderLocation(sky, "resolution");
            SkyRight = Raylib.GetShaderLocation(sky, "cameraRight");
            SkyUp = Raylib.GetShaderLocation(sky, "cameraUp");
            SkyForward = Raylib.GetShaderLocation(sky, "cameraForward");
            SkyLens = Raylib.GetShaderLocation(sky, "lens");
            SkyTop = Raylib.GetShaderLocation(sky, "skyTop");
            SkyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
            SkyFog = Raylib.GetShaderLocation(sky, "fogColor");
            SkySunDirection = Raylib.GetShaderLocation(sky, "sunDirection");
            SkySunColor = Raylib.GetShaderLocation(sky, "sunColor");
            SkyClouds = Raylib.GetShaderLocation(sky, "clouds");
        }

        public int SunDirection { get; }

        public int SunColor { get; }

        public int FillDirection { get; }

        public int FillColor { get; }

        public int SkyAmbient { get; }

        public int GroundAmbient { get; }

        public int CameraPosition { get; }

        public int FogColor { get; }

        public int FogParams { get; }

        public int Material { get; }

        public int Flash { get; }

        public int SkyResolution { get; }

        public int SkyRight { get; }

        public int SkyUp { get; }

        public int SkyForward { get; }

        public int SkyLens { get; }

        public int SkyTop { get; }

        public int SkyHorizon { get; }

        public int SkyFog { get; }

        public int SkySunDirection { get; }

        public int SkySunColor { get; }

        public int SkyClouds { get; }
    }
}
