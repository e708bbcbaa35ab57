/*
 * Checks the character model by what its body does: a test gives a state name to an
 * AnimationStateHolder, steps the host, and reads back where the named parts ended up. Small
 * helpers turn parts into hand, foot and whole-body points, so most pose checks compare positions
 * in metres instead of joint angles. Poses are read after a step, because Play and DefaultPose
 * only choose what the next frames show. The remaining tests cover the choice of a pose from a
 * name, the looks, the default pose without an animator, and the shadow caster.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Art;

public class CharacterModelTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so characters left in this host
    /// do not reach another case.
    /// </summary>
    private readonly HeadlessHost host = new();

    private (CharacterModel Model, AnimationStateHolder Animator) Person()
    {
        // The animator sits on the same object the model is built on. The look is 1 for every
        // person made here, so two of them compared in one test differ in their state and not in
        // their size.
        var root = host.CreateObject("Passenger");
        var animator = root.AddComponent<AnimationStateHolder>();
        return (CharacterModel.Build(root, CharacterLook.Pick(1)), animator);
    }

    /// <summary>
    /// The hand is a point 0.6 down the arm in the arm's own axes. It therefore follows the arm's
    /// turn and that of the parts above it, where the arm's Position alone would give only the
    /// shoulder end.
    /// </summary>
    private static Vector3 Hand(CharacterModel m, string arm) => m.Part(arm).TransformPoint(new Vector3(0, -0.6f, 0));

    private static Vector3 Foot(CharacterModel m, string leg) => m.Part(leg).TransformPoint(new Vector3(0, -0.85f, 0));

    /// <summary>
    /// The names that hold two hints fix which one wins: SadIdle cries although it ends in Idle,
    /// and SittingTalking is SitTalk while SittingIdle is plain Sit. Case does not matter ("walk"),
    /// and an empty or null name falls back to Idle instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Walking", CharacterPose.Walk)]
    [InlineData("walk", CharacterPose.Walk)]
    [InlineData("Run", CharacterPose.Walk)]
    [InlineData("Cheer", CharacterPose.Cheer)]
    [InlineData("Clapping", CharacterPose.Cheer)]
    [InlineData("Cry", CharacterPose.Cry)]
    [InlineData("SadIdle", CharacterPose.Cry)]
    [InlineData("Sitting", CharacterPose.Sit)]
    [InlineData("StandIdle", CharacterPose.Idle)]
    [InlineData("StandGreeting", CharacterPose.Greet)]
    [InlineData("StandWaving", CharacterPose.Wave)]
    [InlineData("SittingIdle", CharacterPose.Sit)]
    [InlineData("SittingTalking", CharacterPose.SitTalk)]
    [InlineData("Idle", CharacterPose.Idle)]
    [InlineData("", CharacterPose.Idle)]
    [InlineData(null, CharacterPose.Idle)]
    public void A_state_name_picks_its_pose(string? state, CharacterPose pose) => Assert.Equal(pose, CharacterModel.PoseFor(state));

    // Where every part's far end is, in the character's own axes: the shape of a pose.
    private static float[] Silhouette(CharacterModel m)
    {
        // The order of the parts is fixed, so the same index means the same coordinate in two
        // silhouettes: six parts with three values give 18 numbers.
        var parts = new[] { "Body", "Head", "ArmLeft", "ArmRight", "LegLeft", "LegRight" };
        return [.. parts.SelectMany(p =>
        {
            // The 0.2 forward makes a twist count, since a point on the part's long axis would
            // stay put when the part turns about it. The head is measured 0.3 upwards, the others
            // 0.6 downwards. WorldToLocal then takes out where the character stands.
            var end = Vector3.Transform(m.Part(p).TransformPoint(new Vector3(0, p == "Head" ? 0.3f : -0.6f, 0.2f)), m.Transform.WorldToLocal);
            return new[] { end.X, end.Y, end.Z };
        })];
    }

    [Fact]
    public void The_six_passenger_states_are_six_poses_that_look_apart()
    {
        string[] states = ["StandIdle", "StandGreeting", "StandWaving", "SittingIdle", "SittingTalking", "Walking"];
        var shapes = new List<float[]>();
        foreach (var state in states)
        {
            // A new person for each state, so no shape is reached by way of an earlier pose, and
            // each is taken 20 frames after its Play.
            var (model, animator) = Person();
            animator.Play(state);
            host.Step(20);
            shapes.Add(Silhouette(model));
        }

        for (var a = 0; a < shapes.Count; a++)
        {
            for (var b = a + 1; b < shapes.Count; b++)
            {
                // The largest gap among the 18 coordinates decides, so one limb held more than
                // 0.15 m differently is enough to tell two poses apart.
                var apart = shapes[a].Zip(shapes[b], (x, y) => MathF.Abs(x - y)).Max();
                Assert.True(apart > 0.15f, $"{states[a]} and {states[b]} differ by only {apart:0.00} m at most.");
            }
        }
    }

    [Fact]
    public void Waving_holds_one_hand_over_the_head_and_greeting_brings_a_hand_to_the_chest()
    {
        var (waver, waving) = Person();
        var (greeter, greeting) = Person();
        waving.Play("StandWaving");
        greeting.Play("StandGreeting");
        host.Step(10);

        Assert.True(Hand(waver, "ArmRight").Y > waver.Part("Head").Position.Y + 0.1f);
        // The left hand must stay low, which tells waving from cheering, where both hands go up.
        Assert.True(Hand(waver, "ArmLeft").Y < 1f);
        // The chest is a point in the body's axes, 1.2 up and 0.15 in front, so it moves along if
        // the greeting leans the body.
        var chest = greeter.Part("Body").TransformPoint(new Vector3(0, 1.2f, 0.15f));
        Assert.True(Vector3.Distance(Hand(greeter, "ArmRight"), chest) < 0.35f, $"The greeting hand is at {Hand(greeter, "ArmRight")}, the chest at {chest}.");
    }

    [Fact]
    public void A_seated_character_cries_in_its_seat_and_stands_up_to_walk()
    {
        var (rider, animator) = Person();
        // The state name "Crying" says nothing about sitting; this flag is what puts the crying
        // character on its seat.
        rider.Seated = true;
        animator.Play("Crying");
        host.Step(10);
        var crying = rider.Part("Head").Position.Y;
        Assert.Equal(CharacterPose.Cry, rider.Pose);
        Assert.True(MathF.Abs(Foot(rider, "LegLeft").Z - rider.Transform.Position.Z) > 0.6f, "the legs reach forward off the seat");

        animator.Play("Walking");
        host.Step(10);
        // Seated is still true here. The walking state has to lift the head by itself, by more
        // than 0.3 m.
        Assert.True(rider.Part("Head").Position.Y > crying + 0.3f);
    }

    [Fact]
    public void A_rider_sitting_still_is_not_posed_again_but_a_part_moved_from_outside_is_put_back()
    {
        var (rider, animator) = Person();
        rider.Seated = true;
        animator.Play("SittingIdle");
        host.Step(2);
        string[] parts = ["Body", "Head", "ArmLeft", "ArmRight", "LegLeft", "LegRight"];
        // WorldVersion stands in for "was this part moved": if it is unchanged after 30 more
        // frames, the pose was not written again. The two frames before this let the first posing
        // finish.
        var versions = parts.Select(p => rider.Part(p).WorldVersion).ToArray();
        var poses = parts.Select(p => (rider.Part(p).LocalPosition, rider.Part(p).LocalRotation)).ToArray();

        host.Step(30);
        Assert.Equal(versions, parts.Select(p => rider.Part(p).WorldVersion));

        var leg = rider.Part("LegLeft");
        // A change from outside must be noticed even though the state is the same as before, and
        // one step has to bring all six parts back exactly.
        leg.LocalRotation = Quaternion.Identity;
        host.Step();
        Assert.Equal(poses, parts.Select(p => (rider.Part(p).LocalPosition, rider.Part(p).LocalRotation)));

        // Talking moves the head and a hand again, and the sitting legs stay as they were.
        var legVersion = leg.WorldVersion;
        animator.Play("SittingTalking");
        host.Step(2);
        // Read two frames into the talking, so a difference ten frames later is movement within
        // the pose and not the change from SittingIdle.
        var head = rider.Part("Head").LocalRotation;
        host.Step(10);
        Assert.NotEqual(head, rider.Part("Head").LocalRotation);
        // The leg's version was read after the leg had been put back, so that repair does not
        // count as a move here.
        Assert.Equal(legVersion, leg.WorldVersion);
    }

    [Fact]
    public void Passengers_differ_in_shirt_and_height_and_a_model_stands_as_tall_as_its_look()
    {
        var looks = Enumerable.Range(0, 5).Select(CharacterLook.ForPassenger).ToList();
        Assert.Equal(5, looks.Select(l => l.Shirt).Distinct().Count());
        Assert.Equal(5, looks.Select(l => l.Height).Distinct().Count());
        // Asking twice for one index must give equal looks: a passenger's look follows from the
        // index alone.
        Assert.Equal(CharacterLook.ForPassenger(3), CharacterLook.ForPassenger(3));

        var root = host.CreateObject("Tall");
        var tall = CharacterModel.Build(root, looks.MaxBy(l => l.Height));
        var shortOne = CharacterModel.Build(host.CreateObject("Short"), looks.MinBy(l => l.Height));
        host.Step();
        Assert.True(tall.Part("Head").Position.Y - shortOne.Part("Head").Position.Y > 0.2f);
    }

    [Fact]
    public void Walking_swings_the_legs_against_each_other_and_bobs_the_body()
    {
        var (model, animator) = Person();
        animator.Play("Walking");
        var strides = new List<float>();
        var heights = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            var left = Foot(model, "LegLeft");
            var right = Foot(model, "LegRight");
            // Positive while the left foot leads. A maximum over 0.5 together with a minimum under
            // -0.5 therefore needs both feet to have led, which a single pose held still could not
            // give.
            strides.Add(left.Z - right.Z);
            heights.Add(model.Part("Body").LocalPosition.Y);
        }

        Assert.Equal(CharacterPose.Walk, model.Pose);
        Assert.True(strides.Max() > 0.5f && strides.Min() < -0.5f, "each foot goes ahead in turn");
        Assert.True(heights.Max() - heights.Min() > 0.02f);
    }

    [Fact]
    public void Cheering_raises_both_hands_above_the_head_and_crying_bows_it()
    {
        var (model, animator) = Person();
        animator.Play("Cheer");
        host.Step(5);
        var headTop = model.Part("Head").Position.Y;
        Assert.True(Hand(model, "ArmLeft").Y > headTop && Hand(model, "ArmRight").Y > headTop);

        animator.Play("Cry");
        host.Step();
        // The face looks along the head's own Z. A Y below -0.4 means it is bowed by more than
        // about 24 degrees.
        var face = model.Part("Head").TransformDirection(Vector3.UnitZ);
        Assert.True(face.Y < -0.4f, $"the face looks down ({face})");
        Assert.True(Hand(model, "ArmLeft").Y > model.Part("ArmLeft").Position.Y, "hands come up to the face");
    }

    [Fact]
    public void Without_a_source_the_default_pose_shows_and_the_parts_stand_on_the_ground()
    {
        // No AnimationStateHolder is added here, so DefaultPose decides, and changing it later
        // takes effect at the next step.
        var model = CharacterModel.Build(host.CreateObject("Statue"), CharacterLook.Pick(2));
        model.DefaultPose = CharacterPose.Cheer;
        host.Step();
        Assert.Equal(CharacterPose.Cheer, model.Pose);

        model.DefaultPose = CharacterPose.Idle;
        host.Step();
        Assert.InRange(Foot(model, "LegLeft").Y, -0.05f, 0.1f);
        // An unknown part name throws instead of giving null. Assert.Throws wants exactly
        // ArgumentException, so a derived type would fail too.
        Assert.Throws<ArgumentException>(() => model.Part("Tail"));
    }

    [Fact]
    public void A_person_casts_one_shadow_of_a_standing_persons_footprint()
    {
        var model = CharacterModel.Build(host.CreateObject("Walker"), CharacterLook.Pick(1));
        // GetComponentsInChildren also looks at the object itself, so a caster on any body part
        // would make a second one and fail here.
        var caster = Assert.Single(model.SceneObject.GetComponentsInChildren<ShadowCaster>());
        Assert.Same(model.SceneObject, caster.SceneObject);
        Assert.Equal(new Vector2(0.3f, 0.2f), caster.HalfExtents);
        Assert.Equal(1.7f, caster.Height);
    }
}
