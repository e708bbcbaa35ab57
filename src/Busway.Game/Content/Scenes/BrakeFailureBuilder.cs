using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Game.Sound;
using Busway.Platform.Animation;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Builds the brake-failure event of a level: the opening's camera, the slow-down and celebration behaviour, the
/// spot where the bus is put once it has stopped (the task's place) with a cheering crowd on the pavement and a
/// camera on them. The event wakes with the level and reports its end to the level's task list.
/// </summary>
public static class BrakeFailureBuilder
{
    /// <summary>The state the crowd shows.</summary>
    public const string CheeringState = "Cheering";

    /// <summary>People in the crowd.</summary>
    public const int CrowdSize = 9;

    // In the bus's own frame (its origin rides 1.65 m up): front left at window height, looking back along the riders.
    private static readonly Vector3 OpeningCameraAt = new(-2.9f, 0.8f, 5.5f);
    private static readonly Vector3 OpeningCameraLooksAt = new(0.5f, -0.2f, -2.5f);

    /// <summary>
    /// Builds the event under <paramref name="levelObject"/>; <paramref name="taskObject"/> is the task it reports
    /// to, whose place is the celebration spot.
    /// </summary>
    public static SceneObject Build(SceneObject levelObject, SceneObject taskObject, LevelTask task, LevelHandler level)
    {
        ArgumentNullException.ThrowIfNull(levelObject);
        ArgumentNullException.ThrowIfNull(taskObject);
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(level);
        var host = levelObject.Host;
        // The event's place needs no marker: the bus is put there, it is not driven to.
        foreach (var child in taskObject.Transform.Children) child.SceneObject.SetActive(false);

        var root = new SceneObject("BrakeFailure", levelObject);
        var place = task.Place;
        var forward = place.Forward;
        var right = RoadGeometry.RightOf(forward);

        var after = new SceneObject("BusPosAfterStop", root);
        after.Transform.SetPositionAndRotation(place.Position + new Vector3(0, BusRig.RideHeight() + 0.05f, 0), place.Rotation);

        // The crowd stands on the pavement beside the spot, facing the bus.
        var crowd = new SceneObject("Crowd", root);
        var kerb = place.Position + (right * ((RoadGraph.LaneWidth / 2) + 2.2f));
        for (var i = 0; i < CrowdSize; i++)
        {
            var along = (i - ((CrowdSize - 1) / 2f)) * 1.3f;
            var back = i % 2 == 0 ? 0f : 0.9f;
            var person = new SceneObject($"Cheer {i + 1}", crowd);
            person.Transform.SetPositionAndRotation(kerb + (forward * along) + (right * back) + new Vector3(0, 0.16f, 0), Transform.LookRotation(-right, Vector3.UnitY));
            person.AddComponent<Animator>(a =>
            {
                a.AddState(CheeringState, 1.2f, loop: true);
                a.DefaultState = CheeringState;
            });
            var model = CharacterModel.Build(person, CharacterLook.Pick(40 + i));
            model.Phase = i * 0.29f;
        }

        crowd.SetActive(false);

        // From the road ahead of the bus, so the crowd on the pavement is seen side on with the bus behind it.
        var celebrationCam = new SceneObject("CelebrationCamera", root);
        celebrationCam.Transform.Position = place.Position + (forward * 13f) + (right * 1.2f) + new Vector3(0, 2.6f, 0);
        var crowdAt = place.Position + (right * 3f) + (forward * 1.5f) + new Vector3(0, 1.2f, 0);
        celebrationCam.Transform.LookAt(crowdAt);
        celebrationCam.AddComponent<Camera>(c => c.Depth = 3);
        celebrationCam.AddComponent<SightClearer>(s => s.Subject = crowdAt);
        celebrationCam.SetActive(false);

        // Made in the level; it moves onto the bus when the opening starts.
        var openingCam = new SceneObject("OpeningCamera", root);
        openingCam.Transform.LocalPosition = OpeningCameraAt;
        openingCam.Transform.LocalRotation = Transform.LookRotation(OpeningCameraLooksAt - OpeningCameraAt, Vector3.UnitY);
        var camera = openingCam.AddComponent<Camera>(c => c.Depth = 3);
        openingCam.AddComponent<SightClearer>(s => s.ViewDistance = Vector3.Distance(OpeningCameraAt, OpeningCameraLooksAt));
        openingCam.SetActive(false);

        var speedUp = root.AddComponent<SpeedUpOnStart>(s =>
        {
            s.busPosAfterStop = after.Transform;
            s.peaple = crowd;
            s.aniCam = celebrationCam;
            s.crowdCelebration = host.Audio.Clips.Get(ClipNames.CrowdCheer);
        });
        speedUp.onEndTask.AddPersistentListener(level.UpdateTask);
        root.AddComponent<BreakFailAniHandler>(b =>
        {
            b.aniCam = camera;
            b.speedUp = speedUp;
            b.cringClip = host.Audio.Clips.Get(ClipNames.Crying);
        });
        return root;
    }
}
