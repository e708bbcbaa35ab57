/*
 * Times frames of one scene drawn in one of three ways and prints the result as text. Run opens
 * the window, loads the scene, hands over to the measuring method that the options pick, closes
 * the window and sums up the frame times it got back. The measuring methods run their own loops
 * and pass the clock to Sample after every frame, which drops the warm-up and keeps the CPU
 * figures in static fields that Run reads afterwards. Those fields are not reset, so a process is
 * meant for one run.
 */
using System.Diagnostics;
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Bench;

/// <summary>
/// <c>--bench-render</c> draws the demo town (or <c>--scene</c>) through the engine and its renderer while the camera
/// flies a fixed path; <c>--bench-render-fair</c> draws the renderer's own batches and meshes, culled and ordered
/// alike, through plain raylib calls without an engine frame (<see cref="FairRenderBaseline"/>), so the two differ
/// by what the engine adds; <c>--bench-render-bare</c> draws the same triangles with the same shader the naive way
/// (one DrawMesh per object, no batching, no culling, no sky, shadows or particles). Each prints the median and
/// 95th-percentile frame time after a warm-up long enough for tiered compilation to settle.
/// </summary>
internal static unsafe class RenderBenchmark
{
    /// <summary>
    /// Measured from the start of the timed loop, not from the loading of the scene; a run asked
    /// for 10 seconds therefore loops for about 12.5.
    /// </summary>
    private const double WarmupSeconds = 2.5;
    /// <summary>
    /// Rewritten by Sample with the average so far, so after the loop it covers the whole measured
    /// stretch.
    /// </summary>
    private static double cpuMsPerFrame;
    /// <summary>
    /// The process's CPU time at the end of the first kept frame, the point from which the average
    /// counts.
    /// </summary>
    private static TimeSpan cpuAtStart;

    /// <summary>
    /// Returns 0 after printing a result, 1 when no frame was kept, 2 for an unknown scene and the
    /// no-display code when the window does not open. Once the window is open, each of these
    /// returns closes it first.
    /// </summary>
    public static int Run(DesktopHost desktop, CommandLine options)
    {
        if (!desktop.OpenWindow("Busway render benchmark", unlimited: true)) return ExitCode.NoDisplay;
        var host = desktop.Host;
        // The demo town by default; any other scene (the game's heaviest, say) runs as its builder leaves it.
        var scene = options.Scene ?? desktop.RenderBenchScene;
        if (scene is null || !host.Scenes.IsRegistered(scene))
        {
            desktop.CloseWindow();
            Console.Error.WriteLine($"--bench-render: no scene named '{scene}' to draw.");
            return 2;
        }

        host.Scenes.LoadNow(scene);
        // True when the desktop has a camera hook and it took the flight path. The fair and bare
        // loops are told, so that they fly the path themselves instead of using the scene's
        // camera.
        var flying = desktop.FlyCamera?.Invoke(host, FlightPath) ?? false;
        Console.WriteLine($"scene {scene}{(flying ? ", camera flying round the town" : " with its own cameras")}");
        var samples = options.BenchRender ? MeasureEngine(desktop, options.BenchSeconds)
            : options.BenchRenderFair ? MeasureFair(desktop, options.BenchSeconds, flying)
            : MeasureBare(desktop, options.BenchSeconds, flying);
        var cpu = cpuMsPerFrame;
        desktop.CloseWindow();
        // Happens when the window is closed during the warm-up, or when the fair run finds no main
        // camera.
        if (samples.Count == 0)
        {
            Console.Error.WriteLine("No frames were drawn.");
            return 1;
        }

        samples.Sort();
        // With an even count this is the upper of the two middle values: of 4 samples it takes the
        // third smallest.
        var median = samples[samples.Count / 2];
        // The cast rounds down, so the index stays inside the list: 1000 samples give index 950,
        // and a single sample gives 0.
        var p95 = samples[(int)(samples.Count * 0.95)];
        // RenderCommand.RunDesktop in the bench project reads this line: it looks for the mode
        // name followed by a colon at the start and parses the number between "median " and " ms".
        // Changing that wording breaks the parser.
        Console.WriteLine(
            $"{(options.BenchRender ? "bench-render" : options.BenchRenderFair ? "bench-render-fair" : "bench-render-bare")}: {samples.Count} frames at {options.Width}x{options.Height}" +
            $": median {median:0.00} ms, p95 {p95:0.00} ms per frame; {cpu:0.0} ms of CPU per frame over all threads");
        return 0;
    }

    /// <summary>A slow circle over the town at roof height, looking at its middle.</summary>
    public static (Vector3, Vector3) FlightPath(double t)
    {
        // 0.12 radians per second make a full circle in about 52 seconds. At t = 0 the camera is
        // at (145, 14, 75) and looks at about (84, 2, 98), a point on a smaller circle that runs
        // 1.2 radians ahead.
        var a = (float)(t * 0.12);
        var centre = new Vector3(75f, 0, 75f);
        var p = centre + new Vector3(MathF.Cos(a) * 70f, 14f, MathF.Sin(a) * 70f);
        return (p, centre + new Vector3(MathF.Cos(a + 1.2f) * 25f, 2f, MathF.Sin(a + 1.2f) * 25f));
    }

    private static List<double> MeasureEngine(DesktopHost desktop, double seconds)
    {
        var host = desktop.Host;
        // Sized up front so that growing the list does not show up in the allocation figure or as
        // a slow frame, up to 20000 samples.
        var samples = new List<double>(20000);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        // -1 means not taken yet. The loop reads the real value at the top of the first iteration
        // after a sample was kept, so warm-up allocations stay out.
        long allocatedAtStart = -1;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            desktop.UpdateScreen();
            if (allocatedAtStart < 0 && samples.Count > 0) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            var now = clock.Elapsed.TotalMilliseconds;
            // The sample runs from the end of the previous iteration to the end of this one, so it
            // includes the screen update and any wait inside the frame.
            Sample(samples, now, last);
            last = now;
            if (now / 1000 > WarmupSeconds + seconds) break;
        }

        // The starting value is read after the first sample, so 101 samples cover 100 frames. The
        // lower bound of 1 avoids dividing by zero when the loop ended early.
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)Math.Max(1, samples.Count - 1);
        Console.WriteLine($"renderer: {desktop.World.DrawCalls} draw calls, {desktop.World.Triangles / 1000}k triangles, {desktop.World.StaticBatchCount} static batches in the last frame; {allocated:0} bytes allocated per frame, {desktop.World.LastDrawAllocatedBytes} of them by the last world drawing, which took {desktop.World.LastDrawMilliseconds:0.0} ms on the main thread");
        return samples;
    }

    private static List<double> MeasureFair(DesktopHost desktop, double seconds, bool flying)
    {
        var host = desktop.Host;
        // One engine frame places everything, builds the batches and uploads meshes and textures; after that only raylib runs.
        desktop.UpdateScreen();
        host.RunFrame();
        var main = Platform.Rendering.Camera.GetMain(host);
        if (main is null)
        {
            Console.Error.WriteLine("--bench-render-fair: the scene has no main camera to draw through.");
            return [];
        }

        var world = desktop.World;
        // Disposed when this method returns, which is before Run closes the window; its graphics
        // resources need the window's context.
        using var fair = new FairRenderBaseline(world, host.Services.Get<RenderScene>());
        // One untimed drawing before the clock starts, with no time passing for the particles.
        fair.Draw(main.Transform.Position, main.Transform.Rotation, main, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), 0);
        var samples = new List<double>(20000);
        // The engine's flying camera reads the host's real time; this one carries on from it.
        var from = host.Time.RealTime;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        long allocatedAtStart = -1;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            if (allocatedAtStart < 0 && samples.Count > 0) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            var eye = main.Transform.Position;
            var look = main.Transform.Rotation;
            if (flying)
            {
                // FlightPath depends on time alone, so the view at a given moment is the same
                // however many frames were drawn before it.
                var (at, target) = FlightPath(from + clock.Elapsed.TotalSeconds);
                eye = at;
                look = Platform.Scene.Transform.LookRotation(target - at, Vector3.UnitY);
            }

            Raylib.BeginDrawing();
            fair.Draw(eye, look, main, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), (float)((clock.Elapsed.TotalMilliseconds - last) / 1000));
            Raylib.EndDrawing();
            var now = clock.Elapsed.TotalMilliseconds;
            Sample(samples, now, last);
            last = now;
            if (now / 1000 > WarmupSeconds + seconds) break;
        }

        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)Math.Max(1, samples.Count - 1);
        Console.WriteLine($"fair: {fair.DrawCalls} draw calls ({world.StaticBatchCount} static batches, {fair.MovingCount} moving meshes) in the last frame; {allocated:0} bytes allocated per frame");
        return samples;
    }

    private static List<double> MeasureBare(DesktopHost desktop, double seconds, bool flying)
    {
        var host = desktop.Host;
        // One engine frame places everything; after that only raylib runs.
        desktop.UpdateScreen();
        host.RunFrame();
        var scene = host.Services.Get<RenderScene>();
        var registry = host.Services.Get<TextureRegistry>();
        // A separate copy of the lit shader, with its own textures and meshes, so nothing set or
        // freed here touches the renderer's resources.
        var shader = Raylib.LoadShaderFromMemory(ShaderSource.LitVertex, ShaderSource.LitFragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var objects = new List<(GpuMesh Mesh, Matrix4x4 Matrix, Color Color, Texture2D Texture)>();
        var textures = new Dictionary<string, Texture2D>();
        // The default material's own texture serves objects that name none. It is not put in the
        // dictionary, so the clean-up below does not unload it.
        var white = material.Maps[0].Texture;
        var geometry = new MeshGeometry();
        var triangles = 0;
        foreach (var r in scene.Renderers)
        {
            if (!r.Visible) continue;
            geometry.Clear();
            // A positive scale on the renderer wins; otherwise the texture's registered repeat
            // length is used.
            var metres = r.TextureScale > 0 ? r.TextureScale : registry.MetresPerRepeat(r.Texture);
            // The identity keeps the vertices in the mesh's own space, because the draw matrix
            // places them at drawing time.
            geometry.Append(r.Mesh, Matrix4x4.Identity, Rgba.White, r.Transform.LossyScale, metres);
            var texture = white;
            // Without a texture name the lookup is skipped and white stays. A failed lookup
            // overwrites the variable, so it must be loaded inside this block; the dictionary then
            // lets objects with the same name share one upload.
            if (r.Texture is not null && !textures.TryGetValue(r.Texture, out texture))
            {
                texture = LoadTexture(registry, r.Texture);
                textures[r.Texture] = texture;
            }

            // Uploaded before the next Clear reuses the geometry buffer. Objects sharing a mesh
            // still get separate uploads, which is part of drawing the naive way.
            objects.Add((GpuMesh.Upload(geometry), r.GetDrawMatrix(), WorldRenderer.ToColor(r.Color), texture));
            triangles += geometry.TriangleCount;
        }

        Console.WriteLine($"bare: {objects.Count} draw calls, {triangles / 1000}k triangles per frame");
        // Fixed light and fog values stand in for the scene's lighting. They are set once, since
        // the program keeps them between frames.
        SetUniform(shader, "sunDirection", Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.5f)));
        SetUniform(shader, "sunColor", new Vector3(0.85f));
        SetUniform(shader, "skyAmbient", new Vector3(0.4f, 0.45f, 0.55f));
        SetUniform(shader, "groundAmbient", new Vector3(0.3f, 0.28f, 0.22f));
        SetUniform(shader, "fogColor", new Vector3(0.78f, 0.86f, 0.92f));
        var fog = new Vector4(2, 0.0042f, 60, 450);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogParams"), &fog, ShaderUniformDataType.Vec4);

        var samples = new List<double>(20000);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        var cameraLoc = Raylib.GetShaderLocation(shader, "cameraPosition");
        var main = Platform.Rendering.Camera.GetMain(host);
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            Vector3 eye;
            Quaternion look;
            // A scene without a main camera also falls back to the flight path, so this mode can
            // still draw where the fair one gives up.
            if (flying || main is null)
            {
                var (from, at) = FlightPath(clock.Elapsed.TotalSeconds);
                eye = from;
                look = Platform.Scene.Transform.LookRotation(at - from, Vector3.UnitY);
            }
            else
            {
                eye = main.Transform.Position;
                look = main.Transform.Rotation;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(190, 218, 240, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            // The lens is fixed at 55 degrees with planes at 0.3 and 600, whatever the scene's
            // camera uses.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ViewMath.Perspective(55f, w / (float)h, 0.3f, 600f)));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMath.View(eye, look)));
            Rlgl.EnableDepthTest();
            Raylib.SetShaderValue(shader, cameraLoc, &eye, ShaderUniformDataType.Vec3);
            foreach (var (mesh, matrix, color, texture) in objects)
            {
                material.Maps[0].Texture = texture;
                material.Maps[0].Color = color;
                foreach (var part in mesh.Parts) Raylib.DrawMesh(part, material, Matrix4x4.Transpose(matrix));
            }

            // Flushes before the matrices are restored, so queued geometry does not end up under
            // the wrong projection.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            var now = clock.Elapsed.TotalMilliseconds;
            Sample(samples, now, last);
            last = now;
            if (now / 1000 > WarmupSeconds + seconds) break;
        }

        // Has to run before Run closes the window, while the graphics context still exists.
        foreach (var o in objects) o.Mesh.Dispose();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(shader);
        return samples;
    }

    /// <summary>
    /// Keeps frame times after the warm-up and the process's CPU time over them: on a shared machine wall time
    /// swings with the neighbours' load, CPU time per frame much less.
    /// </summary>
    private static void Sample(List<double> samples, double now, double last)
    {
        // Returning early leaves the list empty during the warm-up, which the measuring loops also
        // rely on to time their allocation baseline.
        if (now / 1000 <= WarmupSeconds) return;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        if (samples.Count == 0) cpuAtStart = cpu;
        samples.Add(now - last);
        // The base is taken at the end of the first kept frame, so n samples span n - 1 frames:
        // readings of 100, 112 and 130 ms give (130 - 100) / 2 = 15. It adds up all threads, so it
        // can exceed the frame time.
        cpuMsPerFrame = samples.Count > 1 ? (cpu - cpuAtStart).TotalMilliseconds / (samples.Count - 1) : 0;
    }

    private static void SetUniform(Shader shader, string name, Vector3 v) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &v, ShaderUniformDataType.Vec3);

    /// <summary>The texture the renderer would draw <paramref name="name"/> with; plain white when not registered.</summary>
    private static Texture2D LoadTexture(TextureRegistry registry, string name) =>
        registry.TryGet(name, out var recipe)
            ? TextureLibrary.Upload(recipe.Render(), recipe.Size, mipmaps: true, recipe.Smooth)
            : Raylib.LoadTextureFromImage(Raylib.GenImageColor(4, 4, Color.White));
}
