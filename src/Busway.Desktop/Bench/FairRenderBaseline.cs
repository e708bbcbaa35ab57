/*
 * Replays a world that the engine has already placed and uploaded, with the moving objects frozen
 * where they stood at construction. The constructor filters the scene's renderers into a fixed
 * list, works out light and fog once and writes them into the renderer's own lit shader. Draw then
 * takes a camera pose, culls and sorts static batches and frozen objects, and issues them from
 * opaque to see-through. Both kinds go through one shared material, rewritten before its meshes
 * are drawn. An engine frame has to come before construction, because meshes, batches and textures
 * are borrowed from the renderer.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Platform.Rendering;
using Raylib_cs;
using Camera = Busway.Platform.Rendering.Camera;

namespace Busway.Desktop.Bench;

/// <summary>
/// What <c>--bench-render-fair</c> draws each frame: the renderer's own static batches, moving meshes, textures and
/// programs, culled and ordered as the renderer does (frustum, fog distance, near to far, flat ground last), with the
/// sky, blob shadows and particles, but through plain raylib calls from a list taken once. No engine frame runs and
/// no scene is walked, so the engine's run against this one measures what the engine itself adds.
/// </summary>
internal sealed unsafe class FairRenderBaseline : IDisposable
{
    private readonly WorldRenderer world;
    private readonly RenderScene scene;
    private readonly List<Moving> moving = [];
    /// <summary>
    /// Refilled by each Draw and kept as a field so that its storage is reused; the same holds for
    /// seeThrough. The key is a squared distance for upright batches and a negated height for flat
    /// ones, so keys compare meaningfully just within one kind.
    /// </summary>
    private readonly List<(float Key, StaticBatches.Batch Batch)> order = [];
    private readonly List<(Moving Item, float Distance)> seeThrough = [];
    private readonly ParticleRenderer particles = new();
    private readonly BlobShadows shadows = new();
    private readonly EnvironmentLook env;
    private readonly Material material;
    private readonly Shader lit;
    private readonly Shader sky;
    private readonly int materialLoc;
    private readonly int cameraLoc;
    private readonly int[] skyLoc;

    /// <summary>Takes the list of what to draw from the scene as the renderer left it after one frame.</summary>
    public FairRenderBaseline(WorldRenderer world, RenderScene scene)
    {
        this.world = world;
        this.scene = scene;
        lit = world.LitShader;
        sky = world.SkyShader;
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        materialLoc = Raylib.GetShaderLocation(lit, "material");
        cameraLoc = Raylib.GetShaderLocation(lit, "cameraPosition");
        // The order of these names is the index that DrawSky uses, from 0 for resolution to 10 for
        // clouds; a name added or moved here must be matched there.
        skyLoc = [.. new[] { "resolution", "cameraRight", "cameraUp", "cameraForward", "lens", "skyTop", "skyHorizon", "fogColor", "sunDirection", "sunColor", "clouds" }
            .Select(n => Raylib.GetShaderLocation(sky, n))];
        // Taken once, so later changes to the scene's lighting or to the quality do not reach the
        // fog cutoff, sun or sky colours used by Draw.
        env = EnvironmentLook.From(scene, scene.Lighting ?? new SceneLighting(), world.Quality, 0);
        foreach (var r in scene.Renderers)
        {
            // Hidden renderers, those already drawn as part of a static batch and those without an
            // uploaded mesh are left out. Visibility is not looked at again after this.
            if (!r.Visible || world.Statics.Handles(r) || world.MeshFor(r) is not { } mesh) continue;
            var m = r.GetDrawMatrix();
            var (bMin, bMax) = r.Mesh.Bounds;
            // The rows of the matrix are the images of the three axes, so their lengths are the
            // scales. Taking the largest keeps the bounding sphere big enough under uneven
            // scaling: a box with diagonal 3 scaled by (1, 2, 1) gets radius 1.5 * 2 = 3.
            var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            // System.Numerics keeps the translation in the fourth row and raylib expects it in the
            // fourth column, hence the transposed copy, made here once so that no frame pays for
            // it. The untransposed matrix stays for the shadows.
            moving.Add(new Moving(r, mesh, Matrix4x4.Transpose(m), m, Vector3.Transform((bMin + bMax) / 2, m), (bMax - bMin).Length() / 2 * scale,
                WorldRenderer.ToColor(r.Color), world.Textures.Get(r.Texture), new Vector2(r.Emission, r.Gloss)));
        }

        SetGlobals();
    }

    /// <summary>Draw calls of the last frame, counted as the renderer counts them.</summary>
    public int DrawCalls { get; private set; }

    public int MovingCount => moving.Count;

    /// <summary>Draws one frame seen from <paramref name="eye"/> along <paramref name="rotation"/> through <paramref name="lens"/>'s projection.</summary>
    public void Draw(Vector3 eye, Quaternion rotation, Camera lens, int width, int height, float realDelta)
    {
        DrawCalls = 0;
        particles.Advance(scene.Emitters, realDelta);
        var view = ViewMath.View(eye, rotation);
        // Keeps the far plane beyond the near one even when the quality setting pulls it in, as
        // equal planes would make the projection divide by zero.
        var far = Math.Max(world.Quality.FarClip(lens.FarClip), lens.NearClip + 0.01f);
        var projection = ViewMath.Perspective(lens.FieldOfView, width / (float)Math.Max(1, height), lens.NearClip, far);
        var frustum = Frustum.From(view * projection);
        Raylib.ClearBackground(WorldRenderer.ToColor(scene.Lighting?.FogColor ?? new SceneLighting().FogColor));
        // Sends out geometry raylib has queued so far, which would otherwise be drawn with the
        // matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the caller's projection; the PopMatrix at the end of Draw must stay paired with
        // it.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Raylib.SetShaderValue(lit, cameraLoc, &eye, ShaderUniformDataType.Vec3);

        // Squared because the batches below are compared by squared distance, which spares a
        // square root per batch.
        var cutoff = env.FogCutoff * env.FogCutoff;
        order.Clear();
        var batches = world.Statics.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Key.Transparent || !lens.DrawsLayer(batch.Key.Layer)) continue;
            var mesh = batch.Mesh!;
            if (!frustum.IntersectsBox(mesh.Min, mesh.Max)) continue;
            // Clamping the eye to the box gives the box's nearest point, or the eye itself when it
            // is inside, which makes the distance 0. For an eye at (0, 10, 0) and a box from (3,
            // 0, -1) to (5, 4, 1) that point is (3, 4, 0) and the result 9 + 36 = 45.
            var nearest = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, mesh.Min, mesh.Max));
            if (nearest > cutoff) continue;
            // Negating the top puts the highest flat batch first: tops at 0.1 and 0 give keys -0.1
            // and 0, so the raised surface fills the depth buffer before the ground below it.
            order.Add((batch.Flat ? -mesh.Max.Y : nearest, batch));
        }

        order.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        Rlgl.DisableColorBlend();
        // Upright batches go first, near to far, so that the depth test can reject hidden pixels
        // before they are shaded. Flat ones wait for the second pass over the same list.
        foreach (var (_, batch) in order)
        {
            if (!batch.Flat) DrawBatch(batch);
        }

        seeThrough.Clear();
        shadows.Begin();
        foreach (var item in moving)
        {
            // Comes before the culling test because a shadow can be in view while the object
            // casting it is not.
            if (item.Renderer.CastShadows && world.Quality.BlobShadows) shadows.Add(item.Renderer, item.World);
            // Subtracting the radius measures to the near side of the sphere, so an object is
            // dropped only when it lies wholly beyond the fog cutoff.
            if (!frustum.IntersectsSphere(item.Centre, item.Radius) || Vector3.Distance(item.Centre, eye) - item.Radius > env.FogCutoff) continue;
            if (item.Color.A < 255)
            {
                // Held back until the opaque scene and the sky are drawn, since blending needs the
                // colours behind it to be there.
                seeThrough.Add((item, Vector3.DistanceSquared(item.Centre, eye)));
                continue;
            }

            DrawMoving(item);
        }

        foreach (var (_, batch) in order)
        {
            if (batch.Flat) DrawBatch(batch);
        }

        DrawSky(rotation, lens, width, height);
        Rlgl.EnableColorBlend();
        if (world.Quality.BlobShadows) shadows.Draw(world.Statics.GroundBoxes, env.ShadowStrength, env.SunDirection, eye, frustum, world.Quality.ShadowDistance);
        DrawCalls++;
        if (seeThrough.Count > 0)
        {
            // Far to near, the reverse of the opaque order, so that nearer surfaces blend over
            // farther ones. Depth writes are off meanwhile, which keeps these objects from hiding
            // one another while the opaque scene still hides them.
            seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (item, _) in seeThrough) DrawMoving(item);
            Rlgl.EnableDepthMask();
        }

        // The transparent batches skipped when the list was filled are drawn here, in the
        // renderer's own order and filtered by layer alone.
        for (var i = 0; i < batches.Count; i++)
        {
            if (batches[i].Key.Transparent && lens.DrawsLayer(batches[i].Key.Layer)) DrawBatch(batches[i]);
        }

        particles.Draw(scene.Emitters, lens, eye, rotation, frustum, world.Quality.ParticleDensity);
        DrawCalls += particles.LastDrawCalls;
        // Flushes while the 3D matrices are still in force; from here on the state is put back to
        // what raylib's flat drawing expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        shadows.Dispose();
        // The material's shader and textures belong to the renderer; only the material's own map array goes.
        Raylib.MemFree(material.Maps);
    }

    private void DrawBatch(StaticBatches.Batch batch)
    {
        // The material is shared with DrawMoving and keeps its last values, so texture, colour and
        // uniform have to be set before the meshes go out.
        material.Maps[0].Texture = world.Textures.Get(batch.Key.Texture.Length == 0 ? null : batch.Key.Texture);
        material.Maps[0].Color = Color.White;
        var m = new Vector2(batch.Emission, batch.Gloss);
        Raylib.SetShaderValue(lit, materialLoc, &m, ShaderUniformDataType.Vec2);
        foreach (var part in batch.Mesh!.Parts)
        {
            // Batch geometry is already in world space, as the culling in Draw relies on too, so
            // it needs no placing.
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    private void DrawMoving(Moving item)
    {
        material.Maps[0].Texture = item.Texture;
        material.Maps[0].Color = item.Color;
        var m = item.Material;
        Raylib.SetShaderValue(lit, materialLoc, &m, ShaderUniformDataType.Vec2);
        foreach (var part in item.Mesh.Parts)
        {
            Raylib.DrawMesh(part, material, item.Transposed);
            DrawCalls++;
        }
    }

    private void DrawSky(Quaternion rotation, Camera lens, int width, int height)
    {
        // Degrees times pi / 360 is half the field of view in radians: 60 degrees gives tan(30°) =
        // 0.577, which at 1920x1080 becomes 1.026 across.
        var tan = MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        SetVec2(sky, skyLoc[0], new Vector2(width, height));
        SetVec3(sky, skyLoc[1], Vector3.Transform(Vector3.UnitX, rotation));
        SetVec3(sky, skyLoc[2], Vector3.Transform(Vector3.UnitY, rotation));
        SetVec3(sky, skyLoc[3], Vector3.Transform(Vector3.UnitZ, rotation));
        SetVec2(sky, skyLoc[4], new Vector2(tan * width / Math.Max(1, height), tan));
        SetVec3(sky, skyLoc[5], env.SkyTop);
        SetVec3(sky, skyLoc[6], env.SkyHorizon);
        SetVec3(sky, skyLoc[7], env.FogColor);
        SetVec3(sky, skyLoc[8], env.SunDirection);
        SetVec3(sky, skyLoc[9], env.SunColor);
        SetVec4(sky, skyLoc[10], new Vector4(env.CloudCover, 0, env.CloudGrey, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The quad covers the whole picture, so it must not write depth; shadows, see-through
        // objects and particles drawn after it still test against the scene's depth.
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
        Rlgl.SetTexture(world.Textures.Get(TextureRegistry.SkyClouds).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(0, 0);
        Corner(0, height);
        Corner(width, height);
        Corner(width, 0);

        Rlgl.End();
        // Leaving the shader mode flushes the quad, so this has to happen before depth writes and
        // culling are switched back on.
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private static void Corner(float x, float y)
    {
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(x, y, 0);
    }

    /// <summary>
    /// Runs once from the constructor: uniforms stay in the shader program between draws, so Draw
    /// has just the camera position and the material left to set. This holds as long as nothing
    /// else writes to the lit shader.
    /// </summary>
    private void SetGlobals()
    {
        void Vec3(string name, Vector3 v) => SetVec3(lit, Raylib.GetShaderLocation(lit, name), v);
        Vec3("sunDirection", env.SunDirection);
        Vec3("sunColor", env.SunColor);
        Vec3("fillDirection", env.FillDirection);
        Vec3("fillColor", env.FillColor);
        Vec3("skyAmbient", env.SkyAmbient);
        Vec3("groundAmbient", env.GroundAmbient);
        Vec3("fogColor", env.FogColor);
        SetVec4(lit, Raylib.GetShaderLocation(lit, "fogParams"), env.FogParams);
        // Clears whatever flash value the engine's frame left in the shared program.
        var flash = 0f;
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "flash"), &flash, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The value arrives as a copy on the stack, so its address can be taken without pinning.
    /// </summary>
    private static void SetVec2(Shader s, int at, Vector2 v) => Raylib.SetShaderValue(s, at, &v, ShaderUniformDataType.Vec2);

    private static void SetVec3(Shader s, int at, Vector3 v) => Raylib.SetShaderValue(s, at, &v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int at, Vector4 v) => Raylib.SetShaderValue(s, at, &v, ShaderUniformDataType.Vec4);

    /// <summary>A moving renderer as it stood when the list was taken.</summary>
    private sealed record Moving(MeshRenderer Renderer, GpuMesh Mesh, Matrix4x4 Transposed, Matrix4x4 World, Vector3 Centre, float Radius, Color Color, Texture2D Texture, Vector2 Material);
}
