/*
 * Both registered names lead to the same Build, whose storm flag adds weather on top of the
 * unchanged town. Build sets up light and ground, then calls one helper per part of the town,
 * nearly all of the fixed scenery going through Static. One seeded Random is passed through the
 * block and park helpers, so the order of its draws decides how the town looks. The moving bus has
 * to exist before the camera is made, because the camera looks it up by name. Movement afterwards
 * belongs to the DemoDriver, DemoWalker, DemoWeather and DemoCamera components attached here.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Demo;

/// <summary>
/// A small generated town that shows what the renderer draws: a grid of textured roads and pavements, buildings,
/// trees, the three bus looks parked side by side with doors open, a bus driving round the block, people
/// walking, cheering and crying, a stop marker, a finish line with confetti and, in the storm variant, rain,
/// cloud and lightning.
/// </summary>
public static class RenderDemoScene
{
    public const string Name = "RenderDemo";

    public const string StormName = "RenderDemoStorm";

    /// <summary>
    /// Distance between the centre lines of neighbouring roads, so the paved part of a block is 50
    /// - 10 = 40 m wide. DemoCamera holds its own copy of this value for its finish-line view;
    /// change both together.
    /// </summary>
    private const float Block = 50f;
    private const float RoadWidth = 10f;
    private const int Blocks = 3;

    /// <summary>Registers the demo town and its storm variant under <see cref="Name"/> and <see cref="StormName"/>.</summary>
    public static void Register(SceneDirector scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, Build);
        scenes.Register(StormName, BuildStorm);
    }

    /// <summary>
    /// Flies the loaded demo town's camera along <paramref name="path"/> (position and point looked at, by real
    /// time) in place of its own views; false when the scene has no demo camera.
    /// </summary>
    public static bool FlyCamera(GameHost host, Func<double, (Vector3 Position, Vector3 LookAt)> path)
    {
        ArgumentNullException.ThrowIfNull(host);
        // The camera exists only once Build has run, so call this after the scene is loaded. A
        // path, once set, takes precedence over the numbered views in DemoCamera.
        var camera = host.FindObjectOfType<DemoCamera>();
        if (camera is null) return false;
        camera.Path = path;
        return true;
    }

    /// <summary>
    /// These two one-argument forms give the director a builder to call with the host alone.
    /// </summary>
    public static void Build(GameHost host) => Build(host, storm: false);

    public static void BuildStorm(GameHost host) => Build(host, storm: true);

    public static void Build(GameHost host, bool storm)
    {
        // The fixed seed gives the same town on each build. An added, removed or reordered draw
        // changes the buildings and trees that come after it.
        var random = new Random(7);
        var world = host.CreateObject("World");
        var lighting = world.AddComponent<SceneLighting>();
        var sunObject = host.CreateObject("Sun");
        sunObject.Transform.Rotation = Transform.FromEuler(new Vector3(48f, -35f, 0));
        var sun = sunObject.AddComponent<DirectionalLight>();
        // Rain and lightning are created only here; the clear town has neither component.
        // DemoWeather needs the lighting handed to it, as its Update does nothing without one.
        if (storm)
        {
            lighting.Cloudy = true;
            lighting.AmbientIntensity = 0.45f;
            lighting.Darkness = 0.35f;
            lighting.FogColor = new Rgba(150, 158, 168);
            lighting.FogDensity = 0.009f;
            sun.Intensity = 0.6f;
            var rain = host.CreateObject("Rain").AddComponent<ParticleEmitter>();
            rain.Kind = ParticleKind.Rain;
            rain.Area = new Vector3(44f, 24f, 44f);
            rain.Rate = 3000f;
            rain.Lifetime = 1f;
            // Matches Rate times Lifetime: 3000 drops a second, each living one second, keep 3000
            // in the air. Raise the three together.
            rain.MaxParticles = 3000;
            rain.Color = new Rgba(200, 210, 225, 150);
            world.AddComponent<DemoWeather>().Lighting = lighting;
        }

        // Centred on the middle of the town at (75, 75) and set just below zero, so the roads laid
        // over it do not share its plane and flicker.
        var ground = Static(world, "Ground", MeshShape.Plane, new Vector3(Block * 1.5f, -0.01f, Block * 1.5f), new Vector3(600, 1, 600), new Rgba(255, 255, 255), "grass");
        ground.TextureScale = 6f;
        BuildRoads(world);
        BuildBlocks(world, random);
        BuildDepot(host, world);
        BuildPeople(host);
        BuildMovingBus(host);

        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Tag = Platform.Rendering.Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Platform.Rendering.Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 600f;
        // Find must come after BuildMovingBus. If no object has that name, Target stays null and
        // the chase view falls through to the fixed overview.
        cameraObject.AddComponent<DemoCamera>().Target = host.Find("Moving Bus")?.Transform;
    }

    /// <summary>Roads every <see cref="Block"/> metres both ways, with pavements either side and a finish line.</summary>
    private static void BuildRoads(SceneObject world)
    {
        var extent = Block * Blocks;
        // Three blocks need four roads each way, hence the inclusive bound: centre lines at 0, 50,
        // 100 and 150.
        for (var i = 0; i <= Blocks; i++)
        {
            var at = i * Block;
            var alongZ = Static(world, "RoadZ", MeshShape.Plane, new Vector3(at, 0.01f, extent / 2), new Vector3(RoadWidth, 1, extent + RoadWidth), Rgba.White, "road");
            alongZ.TextureScale = RoadWidth;
            var alongX = Static(world, "RoadX", MeshShape.Plane, new Vector3(extent / 2, 0.015f, at), new Vector3(RoadWidth, 1, extent + RoadWidth), Rgba.White, "road");
            // The scale makes the plane long in Z, as for the other road, and the quarter turn
            // lays that length along X.
            alongX.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            alongX.TextureScale = RoadWidth;
        }

        // Junctions are plain asphalt so the lines stop at the crossing.
        for (var i = 0; i <= Blocks; i++)
        {
            for (var j = 0; j <= Blocks; j++)
            {
                var junction = Static(world, "Junction", MeshShape.Plane, new Vector3(i * Block, 0.02f, j * Block), new Vector3(RoadWidth, 1, RoadWidth), Rgba.White, "asphalt");
                junction.TextureScale = 4f;
            }
        }

        // Lies across the road at x = 50, at z = 85, between the junctions at 50 and 100. The
        // confetti, the cheering people and DemoCamera's third view are placed from the same Block
        // * 1.7 and must move with it.
        var finish = Static(world, "FinishLine", MeshShape.Plane, new Vector3(Block, 0.03f, Block * 1.7f), new Vector3(RoadWidth, 1, 2f), Rgba.White, "checker");
        finish.TextureScale = 2f;
        var confetti = new SceneObject("Confetti", world);
        confetti.Transform.Position = new Vector3(Block, 0.5f, Block * 1.7f);
        var emitter = confetti.AddComponent<ParticleEmitter>();
        emitter.Kind = ParticleKind.Confetti;
        emitter.Area = new Vector3(RoadWidth, 1f, 2f);
        emitter.Rate = 40f;
        emitter.Lifetime = 4f;
        emitter.Size = 0.22f;
        // Well above the steady count of 40 a second × 4 s = 160 pieces.
        emitter.MaxParticles = 400;

        // Cones and a ramp for an obstacle course on the far road.
        for (var k = 0; k < 6; k++)
        {
            // Even cones stand at x = 97.5 and odd ones at 102.5, a slalom about the centre line
            // of the road at x = 100, from z = 60 to 90. The height of 0.4 is half the cone's 0.8,
            // which rests its base on the road.
            var cone = Static(world, "Cone", MeshShape.Cone, new Vector3(Block * 2 + (k % 2 == 0 ? -2.5f : 2.5f), 0.4f, 60f + (k * 6f)), new Vector3(0.5f, 0.8f, 0.5f), new Rgba(250, 110, 30), null);
            cone.Gloss = 0.3f;
        }

        Static(world, "Ramp", MeshShape.Wedge, new Vector3(Block * 2, 0.4f, 110f), new Vector3(4f, 0.8f, 5f), Rgba.White, "stripes").TextureScale = 2f;
    }

    private static void BuildBlocks(SceneObject world, Random random)
    {
        var facadeTints = new[] { new Rgba(255, 255, 255), new Rgba(250, 226, 200), new Rgba(214, 230, 250), new Rgba(236, 250, 220), new Rgba(255, 214, 214) };
        for (var bx = 0; bx < Blocks; bx++)
        {
            for (var bz = 0; bz < Blocks; bz++)
            {
                // Corner of the block inside the surrounding roads: block (0, 0) starts at (5, 5),
                // and with a size of 40 its centre is (25, 25).
                var min = new Vector2((bx * Block) + (RoadWidth / 2), (bz * Block) + (RoadWidth / 2));
                var size = Block - RoadWidth;
                var centre = min + new Vector2(size / 2);
                // Centred at 0.08 with a thickness of 0.16, so its top is at 0.16; buildings, kerb
                // trees and people take their heights from that.
                Static(world, "Pavement", MeshShape.Box, new Vector3(centre.X, 0.08f, centre.Y), new Vector3(size, 0.16f, size), Rgba.White, "pavement").TextureScale = 2f;
                if (bx == 0 && bz == 0)
                {
                    // The depot: asphalt where the three buses stand.
                    Static(world, "Depot", MeshShape.Plane, new Vector3(centre.X, 0.17f, centre.Y), new Vector3(size - 4, 1, size - 4), Rgba.White, "asphalt").TextureScale = 4f;
                    continue;
                }

                // The centre block becomes a park and skips the buildings. It draws from the same
                // Random, so a change to the park also alters the blocks built after it.
                if (bx == 1 && bz == 1)
                {
                    BuildPark(world, centre, size, random);
                    continue;
                }

                // Buildings round the edge of the block, trees along the kerb.
                for (var side = 0; side < 4; side++)
                {
                    for (var k = 0; k < 3; k++)
                    {
                        // Offsets from the block's centre: along is -13, 0 or 13 and inward is
                        // 12.5. Footprints are 10 to 12 m, so neighbours on one side keep at least
                        // a metre between them and the outer walls stay within the 20 m
                        // half-width.
                        var along = -size / 2 + 7f + (k * 13f);
                        var inward = (size / 2) - 7.5f;
                        // Each side is the one before it turned a quarter turn about the centre:
                        // side 0 lies towards -Z, then +X, +Z and -X.
                        var local = side switch
                        {
                            0 => new Vector2(along, -inward),
                            1 => new Vector2(inward, along),
                            2 => new Vector2(-along, inward),
                            _ => new Vector2(-inward, -along),
                        };
                        var pos = centre + local;
                        // The upper bound of Next is exclusive, so heights are 6, 9, 12, 15 or 18
                        // m.
                        var height = 6f + (random.Next(0, 5) * 3f);
                        var footprint = new Vector3(10f + random.Next(0, 3), height, 10f + random.Next(0, 3));
                        var useBrick = random.Next(3) == 0;
                        // A tint is drawn only for a building without brick, so the number of
                        // draws per building varies. The body's centre is half its height above
                        // the pavement top.
                        var body = Static(world, "Building", MeshShape.Box, new Vector3(pos.X, 0.16f + (height / 2), pos.Y), footprint,
                            useBrick ? Rgba.White : facadeTints[random.Next(facadeTints.Length)], useBrick ? "brick" : "windows");
                        body.TextureScale = useBrick ? 3f : 6f;
                        // Half of its 0.3 thickness above the walls, so it rests on them, with 0.2
                        // of overhang on each side.
                        Static(world, "Roof", MeshShape.Box, new Vector3(pos.X, 0.16f + height + 0.15f, pos.Y), new Vector3(footprint.X + 0.4f, 0.3f, footprint.Z + 0.4f), new Rgba(120, 118, 116), null);
                    }

                    for (var k = 0; k < 4; k++)
                    {
                        // Four trees a side at -16, -5, 6 and 17 from the centre, 1.6 m in from
                        // the pavement's edge.
                        var along = -size / 2 + 4f + (k * 11f);
                        var kerb = (size / 2) - 1.6f;
                        var local = side switch
                        {
                            0 => new Vector2(along, -kerb),
                            1 => new Vector2(kerb, along),
                            2 => new Vector2(-along, kerb),
                            _ => new Vector2(-kerb, -along),
                        };
                        // Arguments are evaluated left to right, so the scale (0.8 to 1.3) is
                        // drawn before the choice of pine; swapping them would change the town.
                        Tree(world, new Vector3(centre.X + local.X, 0.16f, centre.Y + local.Y), 0.8f + ((float)random.NextDouble() * 0.5f), random.Next(2) == 0);
                    }
                }
            }
        }
    }

    private static void BuildPark(SceneObject world, Vector2 centre, float size, Random random)
    {
        Static(world, "Lawn", MeshShape.Plane, new Vector3(centre.X, 0.17f, centre.Y), new Vector3(size - 3, 1, size - 3), Rgba.White, "grass").TextureScale = 5f;
        for (var i = 0; i < 14; i++)
        {
            // Positions fall within 16 m of the centre on each axis, inside the lawn's 18.5 m.
            var p = centre + new Vector2(((float)random.NextDouble() - 0.5f) * (size - 8), ((float)random.NextDouble() - 0.5f) * (size - 8));
            // Each third tree from the first is a pine, 5 of the 14, chosen by index and not by a
            // draw.
            Tree(world, new Vector3(p.X, 0.17f, p.Y), 0.9f + ((float)random.NextDouble() * 0.6f), i % 3 == 0);
        }

        var pond = Static(world, "Pond", MeshShape.Cylinder, new Vector3(centre.X + 6, 0.2f, centre.Y - 4), new Vector3(9f, 0.06f, 7f), new Rgba(70, 130, 180), null);
        pond.Gloss = 0.9f;
    }

    /// <summary>
    /// Built once and shared by the trees that use it. The trunk is 2.4 tall and centred at 1.2, so
    /// the shape's origin is at its foot and Tree can place it at ground height. The lower crown
    /// reaches down to 1.85, hiding the top of the trunk.
    /// </summary>
    private static readonly MeshShape RoundTree = MeshShape.Compose("RoundTree",
        new MeshPart(MeshShape.CreateCylinder(8), new Vector3(0, 1.2f, 0), new Vector3(0.35f, 2.4f, 0.35f), new Rgba(110, 78, 50)),
        new MeshPart(MeshShape.CreateSphere(12), new Vector3(0, 3.3f, 0), new Vector3(3.2f, 2.9f, 3.2f), new Rgba(80, 150, 64)),
        new MeshPart(MeshShape.CreateSphere(12), new Vector3(0.6f, 4.1f, 0.3f), new Vector3(2f, 1.8f, 2f), new Rgba(96, 166, 72)));

    /// <summary>
    /// Has its origin at the foot like RoundTree; the cones overlap, the lower spanning 1.3 to 3.9
    /// and the upper 2.9 to 5.1.
    /// </summary>
    private static readonly MeshShape PineTree = MeshShape.Compose("PineTree",
        new MeshPart(MeshShape.CreateCylinder(8), new Vector3(0, 0.8f, 0), new Vector3(0.3f, 1.6f, 0.3f), new Rgba(100, 70, 46)),
        new MeshPart(MeshShape.CreateCone(10), new Vector3(0, 2.6f, 0), new Vector3(2.8f, 2.6f, 2.8f), new Rgba(46, 110, 60)),
        new MeshPart(MeshShape.CreateCone(10), new Vector3(0, 4.0f, 0), new Vector3(2.0f, 2.2f, 2.0f), new Rgba(56, 124, 66)));

    private static void Tree(SceneObject world, Vector3 at, float scale, bool pine)
    {
        var tree = Static(world, "Tree", pine ? PineTree : RoundTree, at, new Vector3(scale), Rgba.White, null);
        // The turn comes from the tree's X, which varies the look of neighbours without spending a
        // draw from the town's Random.
        tree.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.X * 0.37f);
    }

    private static void BuildDepot(GameHost host, SceneObject world)
    {
        var looks = new[] { BusLook.City, BusLook.Coach, BusLook.School };
        for (var i = 0; i < looks.Length; i++)
        {
            var bus = host.CreateObject($"Bus {looks[i]}");
            // Facing the overview camera, doors (on the left) towards it.
            bus.Transform.Position = new Vector3(27f, 0.17f, 13f + (i * 6.5f));
            // A quarter turn that points the bus's forward, +Z, along -X.
            bus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
            var model = BusModel.Build(bus, looks[i]);
            if (i == 0)
            {
                // One bus opens its doors through an animation state, as the game's animator will.
                bus.AddComponent<AnimationStateHolder>().Play("BusDoorOpen");
            }
            else
            {
                model.DoorsOpen = true;
            }

            // Only the second bus, the coach, shows its brake lights, so lit and unlit lamps can
            // be compared side by side.
            model.BrakeLightsOn = i == 1;
        }

        // A stop marker where passengers would wait.
        var stop = new SceneObject("StopMarker", world);
        stop.Transform.Position = new Vector3(15f, 0.18f, 10f);
        var marker = stop.AddComponent<ParticleEmitter>();
        marker.Kind = ParticleKind.Marker;
        marker.Area = new Vector3(4f, 0.2f, 4f);
        marker.Rate = 12f;
        marker.Size = 0.12f;
        marker.Lifetime = 1.6f;
        marker.Color = new Rgba(255, 210, 60, 220);
    }

    /// <summary>
    /// Heights follow the surface underfoot: 0.17 on the depot's asphalt, 0.16 for the pavement top
    /// beside the finish line. The last argument is a seed, different for each person.
    /// </summary>
    private static void BuildPeople(GameHost host)
    {
        Person(host, "Walker", new Vector3(9f, 0.17f, 14f), 90f, "Walking", 0);
        Person(host, "Cheer 1", new Vector3(Block - 7f, 0.16f, (Block * 1.7f) - 2f), 270f, "Cheer", 1);
        Person(host, "Cheer 2", new Vector3(Block - 7f, 0.16f, (Block * 1.7f) + 0.5f), 270f, "Cheer", 2);
        Person(host, "Cheer 3", new Vector3(Block + 7f, 0.16f, (Block * 1.7f) - 1f), 90f, "Clap", 3);
        Person(host, "Sad", new Vector3(17.5f, 0.17f, 8.5f), 200f, "Cry", 4);
        Person(host, "Waiting", new Vector3(14f, 0.17f, 11.5f), 160f, "Idle", 5);
        Person(host, "Happy", new Vector3(16f, 0.17f, 12f), 200f, "Cheer", 6);
    }

    private static void Person(GameHost host, string name, Vector3 at, float yaw, string state, int seed)
    {
        var person = host.CreateObject(name);
        person.Transform.Position = at;
        // Yaw is given in degrees and turned into radians here; 0 faces +Z and 90 faces +X, so the
        // walker goes from x = 9 towards x = 17.
        person.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        person.AddComponent<AnimationStateHolder>().Play(state);
        var model = CharacterModel.Build(person, CharacterLook.Pick(seed + 3));
        // Different seeds give different phases, so people in the same state need not move in
        // step: the first two cheering are at 0.37 and 0.74.
        model.Phase = seed * 0.37f;
        // Movement hangs on this exact state name; someone in another state stays where they are
        // placed.
        if (state == "Walking") person.AddComponent<DemoWalker>();
    }

    private static void BuildMovingBus(GameHost host)
    {
        var bus = host.CreateObject("Moving Bus");
        var model = BusModel.Build(bus, BusLook.City);
        var driver = bus.AddComponent<DemoDriver>();
        driver.Bus = model;
        // The circuit runs from (52.5, 2.5) to (97.5, 47.5), round the block next to the depot. It
        // keeps 2.5 m inside the road centre lines, in the middle of the 5 m half nearest the
        // block.
        driver.Min = new Vector2(Block + 2.5f, 2.5f);
        driver.Max = new Vector2((Block * 2) - 2.5f, Block - 2.5f);
    }

    /// <summary>
    /// Creates one piece of unmoving scenery under the parent. Position is the shape's origin,
    /// which for the plain boxes is their centre, so callers add half the height to stand one on a
    /// surface. The renderer is returned so that callers can still set texture scale, gloss or
    /// rotation while building; a null texture leaves the plain colour.
    /// </summary>
    private static MeshRenderer Static(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Rgba color, string? texture)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Color = color;
            r.Texture = texture;
            r.IsStatic = true;
        });
    }
}
