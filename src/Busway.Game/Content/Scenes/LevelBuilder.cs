/*
 * Builds one level as a tree of scene objects under a given parent and returns the handler for it.
 * Build makes the level object and its handler first, because the tasks, signals and race parts
 * are handed that handler. The props follow in named groups, filled from the lists in the level
 * data. BuildTask gives each task a marker and leaves the rest to the builder in its kind's row.
 * The level, its tasks and its start animation all end up switched off, so whoever holds the
 * handler decides when they come on.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Platform.Animation;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>Turns a level file into a level object: its handler with the file's settings, spawn point, tasks, coins, hurdles, barriers and start animation.</summary>
public static class LevelBuilder
{
    private static readonly Rgba Gold = new(255, 196, 40);
    private static readonly Rgba Cone = new(250, 110, 30);
    // Pale plastic, so the red blink of a hit shows on it.
    private static readonly Rgba WaterBlock = new(232, 232, 224);

    // A course mixes its hurdles in this order: a cone, a striped barrier board, a water-filled block.
    private static readonly SolidHurdleKind[] HurdleKinds =
    [
        new(new Vector3(0.7f, 1f, 0.7f), 6f, Cone, MeshShape.Cone, "stripes"),
        new(new Vector3(2.2f, 1f, 0.4f), 14f, Rgba.White, MeshShape.Box, "stripes"),
        new(new Vector3(1.8f, 0.9f, 0.6f), 40f, WaterBlock, MeshShape.Box, null),
    ];

    /// <summary>
    /// Size is used twice, as the collider's box and as the scale of the mesh, so changing it keeps
    /// what is seen and what is hit together. A null Texture leaves the piece in its plain Color.
    /// </summary>
    private sealed record SolidHurdleKind(Vector3 Size, float Mass, Rgba Color, MeshShape Shape, string? Texture);

    /// <summary>Builds <paramref name="level"/> switched off under <paramref name="parent"/>; its tasks report to its handler.</summary>
    public static LevelHandler Build(SceneObject parent, LevelData level)
    {
        var obj = new SceneObject($"{level.Mode} {level.Number:00} {level.Name}", parent);
        var handler = obj.AddComponent<LevelHandler>(h =>
        {
            h.LevelObject = obj;
            h.hasObjective = level.HasObjective;
            h.LevelObjectivePoints = [.. level.ObjectivePoints];
            h.isFuelConsumes = level.IsFuelConsumes;
            h.startFuelAmount = level.StartFuelAmount;
            h.isSpeedTrackingLevel = level.IsSpeedTrackingLevel;
            h.isSpeedRestricted = level.IsSpeedRestricted;
            h.isTimeBased = level.IsTimeBased;
            h.minutes = level.Minutes;
            h.seconds = level.Seconds;
            h.isCoinsCollection = level.IsCoinsCollection;
            h.targetCoins = level.TargetCoins;
            h.isHurdleBased = level.IsHurdleBased;
            h.targetHurdleAmount = level.TargetHurdleAmount;
            h.hasWheaterCondition = level.HasWeatherCondition;
            h.isThunderWheater = level.IsThunderWeather;
            h.coinsReward = level.CoinsReward;
            h.lvlComDelayAfterTasks = level.CompleteDelay;
            // Follows the brake-failure flag, so the two switch together.
            h.WiresOwnStartButton = level.HasBrakeFailure;
        });

        var spawn = new SceneObject("Spawn", obj);
        // The start position is on the ground but a bus's root rides above it, so the spawn is
        // raised by the ride height. The extra 5 cm lets the bus settle onto its wheels instead of
        // starting pressed into the road.
        spawn.Transform.SetPositionAndRotation(level.Start.Position + new Vector3(0, BusRig.RideHeight() + 0.05f, 0), level.Start.Rotation);
        handler.playerSpawnPoint = spawn.Transform;

        var tasks = new SceneObject("Tasks", obj);
        // Keeps the order of the level data. The handler goes along so that a kind's builder can
        // wire completion to it, as the parking builders do with UpdateTask.
        handler.LevelTasks = [.. level.Tasks.Select((task, i) => new CareerLevelTaskData
        {
            taskDescription = task.Description,
            taskObject = BuildTask(tasks, task, i, handler),
        })];

        var coins = new SceneObject("Coins", obj);
        foreach (var place in level.Coins) BuildCoin(coins, place);
        var hurdles = new SceneObject("Hurdles", obj);
        for (var i = 0; i < level.Hurdles.Count; i++)
        {
            // The kinds repeat by index: hurdles 0, 1 and 2 are a cone, a board and a water block,
            // and hurdle 3 is a cone again. Reordering the list therefore changes which kind
            // stands where. Without SolidHurdles each one is a cone with a trigger and no rigid
            // body.
            if (level.SolidHurdles) BuildSolidHurdle(hurdles, level.Hurdles[i], HurdleKinds[i % HurdleKinds.Length]);
            else BuildKnockable(hurdles, "Hurdle", level.Hurdles[i], new Vector3(0.7f, 1f, 0.7f), Cone, MeshShape.Cone, "stripes");
        }
        // Adds nothing when the level has neither parked buses nor cones. Its cones carry the
        // "Hurdle" tag too, so code that looks for that tag finds them beside the hurdles above.
        ParkingBuilder.BuildProps(obj, level);
        var barriers = new SceneObject("Barriers", obj);
        foreach (var place in level.Barriers) BuildKnockable(barriers, "Barrier", place, new Vector3(3.2f, 1.1f, 0.35f), Rgba.White, MeshShape.Box, "stripes");
        SignalBuilder.Build(obj, level, handler);
        SpeedLimitSignBuilder.Build(obj, level);

        if (level.StartAnimation is { } animation)
        {
            var start = new SceneObject("StartAnimation", obj);
            var cam = new SceneObject("FlyOverCamera", start);
            cam.AddComponent<Camera>(c => c.Depth = 2);
            cam.AddComponent<FlyOverCamera>(f =>
            {
                f.Points = [.. animation.FlyOver];
                f.Duration = animation.Duration;
                f.LookAt = animation.LookAt;
            });
            cam.AddComponent<SightClearer>(s =>
            {
                // A flight with a look-at point keeps the sight clear to that point; one without
                // has no fixed subject, so it gets a 30 m view distance instead.
                if (animation.LookAt is { } subject) s.Subject = subject;
                else s.ViewDistance = 30f;
            });
            start.SetActive(false);
            // timeToEnd and the camera's Duration come from the same value and must stay equal, or
            // the handler's timing and the flight would drift apart.
            handler.levelStartAnimation = start;
            handler.timeToEnd = animation.Duration;
        }

        RaceBuilder.Build(obj, level, handler);
        // Switched off last, once every builder above has added its part.
        obj.SetActive(false);
        return handler;
    }

    // Every task gets its marker; what else it is comes from its kind's row.
    private static SceneObject BuildTask(SceneObject parent, LevelTask task, int index, LevelHandler level)
    {
        var row = LevelTaskKinds.For(task.Kind);
        var obj = new SceneObject($"Task {index + 1} {task.Kind}", parent);
        obj.Transform.SetPositionAndRotation(task.Place.Position, task.Place.Rotation);
        // A kind without a marker colour, or without a builder further down, stops the whole level
        // build with an exception, so a gap in the kinds table shows at once instead of as a task
        // with nothing to do.
        var color = row.Marker ?? throw new InvalidOperationException($"Task kind {task.Kind} has no marker.");
        var marker = new SceneObject("Marker", obj);
        marker.AddComponent<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Marker;
            p.Color = color;
        });
        // Must come before the kind's builder runs: a parking bay looks the ring up by its name,
        // "Ring", and narrows it to fit between the painted lines.
        Ring(marker, color);

        var build = row.Build ?? throw new InvalidOperationException($"Task kind {task.Kind} has no builder.");
        // The level object is reached as the parent of "Tasks", which holds only while Build
        // creates "Tasks" directly under it.
        build(new LevelTaskSite(parent.Transform.Parent!.SceneObject, parent, obj, marker, task, level));
        obj.SetActive(false);
        return obj;
    }

    private static void Ring(SceneObject marker, Rgba color)
    {
        var ring = new SceneObject("Ring", marker);
        // A flat disc 6 m across, lifted 8 cm so it does not flicker against the road surface.
        ring.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        ring.Transform.LocalScale = new Vector3(6, 0.05f, 6);
        ring.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Cylinder;
            r.Color = color.WithAlpha(110);
            r.Emission = 0.6f;
            r.CastShadows = false;
        });
    }

    private static void BuildCoin(SceneObject parent, LevelPlace place)
    {
        var holder = new SceneObject("CoinHolder", parent);
        // The holder carries the spin, and the coin below it carries the tag and the trigger, 1.4
        // m above the ground.
        holder.Transform.SetPositionAndRotation(place.Position + new Vector3(0, 1.4f, 0), place.Rotation);
        holder.AddComponent<Animator>(a => a.AddState("Spin", 1, loop: true));
        holder.AddComponent<CoinSpin>();
        var coin = new SceneObject("Coin", holder) { Tag = "Coin" };
        coin.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            // Much larger than the 1.1 m disc, so a bus collects the coin by passing close and
            // need not hit it exactly.
            c.Size = new Vector3(2.5f, 3, 2.5f);
        });
        var look = new SceneObject("Look", coin);
        // A quarter turn about X stands the cylinder on its edge: its thin 0.15 axis, upright
        // until then, becomes horizontal.
        look.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        look.Transform.LocalScale = new Vector3(1.1f, 0.15f, 1.1f);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Cylinder;
            r.Color = Gold;
            r.Emission = 0.35f;
            r.Gloss = 0.8f;
        });
        var effect = new SceneObject("PickupEffect", coin);
        effect.AddComponent<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Confetti;
            p.Color = Gold;
        });
        effect.AddComponent<CoinPickupEffect>();
        effect.SetActive(false);
    }

    private static void BuildSolidHurdle(SceneObject parent, LevelPlace place, SolidHurdleKind kind)
    {
        // A light body standing on the road: the bus shoves it aside and the contact counts the hit.
        var obj = new SceneObject("Hurdle", parent) { Tag = "Hurdle" };
        // Starts 1 cm clear of the road, so the body does not begin in contact with it.
        obj.Transform.SetPositionAndRotation(place.Position + new Vector3(0, 0.01f, 0), place.Rotation);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = kind.Size;
            // Half the height up, which puts the bottom of the box at the object's origin: the 0.9
            // m water block gets its centre at 0.45. The mesh below is raised by the same amount
            // to match.
            c.Center = new Vector3(0, kind.Size.Y / 2, 0);
        });
        obj.AddComponent<RigidBody>(b =>
        {
            b.Mass = kind.Mass;
            // Low and damped, so a shoved hurdle slides and settles instead of rolling down the street.
            b.CenterOfMass = new Vector3(0, kind.Size.Y * 0.3f, 0);
            b.Drag = 1.5f;
            b.AngularDrag = 2f;
            // At rest it sleeps until the bus touches it: a race's chicane would otherwise be solved every step.
            b.MaySleep = true;
        });
        var look = new SceneObject("Look", obj);
        look.Transform.LocalPosition = new Vector3(0, kind.Size.Y / 2, 0);
        look.Transform.LocalScale = kind.Size;
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = kind.Shape;
            r.Color = kind.Color;
            r.Texture = kind.Texture;
        });
    }

    /// <summary>
    /// Builds a piece the bus drives through: the collider is a trigger and there is no rigid body,
    /// so falling over is left to the animation. The tag also serves as the object's name.
    /// </summary>
    private static void BuildKnockable(SceneObject parent, string tag, LevelPlace place, Vector3 size, Rgba color, MeshShape shape, string texture)
    {
        // The root sits on the ground so the fall pivots about the base.
        var obj = new SceneObject(tag, parent) { Tag = tag };
        obj.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Center = new Vector3(0, size.Y / 2, 0);
        });
        obj.AddComponent<Animator>(a =>
        {
            a.AddState("Fall", 0.5f, loop: false);
            // Starts disabled, so the piece stands until something enables the animator; the fall
            // then takes half a second and does not repeat.
            a.Enabled = false;
        });
        obj.AddComponent<KnockDownMotion>();
        var look = new SceneObject("Look", obj);
        look.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        look.Transform.LocalScale = size;
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Color = color;
            r.Texture = texture;
        });
    }
}
