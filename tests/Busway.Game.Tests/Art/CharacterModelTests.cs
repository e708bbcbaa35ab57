using System.Numerics;
using Busway.Game.Art;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Art;

public class CharacterModelTests
{
    private readonly HeadlessHost host = new();

    private (CharacterModel Model, AnimationStateHolder Animator) Person()
    {
        var root = host.CreateObject("Passenger");
        var animator = root.AddComponent<AnimationStateHolder>();
        return (CharacterModel.Build(root, CharacterLook.Pick(1)), animator);
    }

    private static Vector3 Hand(CharacterModel m, string arm) => m.Part(arm).TransformPoint(new Vector3(0, -0.6f, 0));

    private static Vector3 Foot(CharacterModel m, string leg) => m.Part(leg).TransformPoint(new Vector3(0, -0.85f, 0));

    [Theory]
    [InlineData("Walking", CharacterPose.Walk)]
    [InlineData("walk", CharacterPose.Walk)]
    [InlineData("Run", CharacterPose.Walk)]
    [InlineData("Cheer", CharacterPose.Cheer)]
    [InlineData("Clapping", CharacterPose.Cheer)]
    [InlineData("Cry", CharacterPose.Cry)]
    [InlineData("SadIdle", CharacterPose.Cry)]
    [InlineData("Sitting", CharacterPose.Sit)]
    [InlineData("Idle", CharacterPose.Idle)]
    [InlineData("", CharacterPose.Idle)]
    [InlineData(null, CharacterPose.Idle)]
    public void A_state_name_picks_its_pose(string? state, CharacterPose pose) => Assert.Equal(pose, CharacterModel.PoseFor(state));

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
        var face = model.Part("Head").TransformDirection(Vector3.UnitZ);
        Assert.True(face.Y < -0.4f, $"the face looks down ({face})");
        Assert.True(Hand(model, "ArmLeft").Y > model.Part("ArmLeft").Position.Y, "hands come up to the face");
    }

    [Fact]
    public void Without_a_source_the_default_pose_shows_and_the_parts_stand_on_the_ground()
    {
        var model = CharacterModel.Build(host.CreateObject("Statue"), CharacterLook.Pick(2));
        model.DefaultPose = CharacterPose.Cheer;
        host.Step();
        Assert.Equal(CharacterPose.Cheer, model.Pose);

        model.DefaultPose = CharacterPose.Idle;
        host.Step();
        Assert.InRange(Foot(model, "LegLeft").Y, -0.05f, 0.1f);
        Assert.Throws<ArgumentException>(() => model.Part("Tail"));
    }

    [Fact]
    public void A_person_casts_one_shadow_of_a_standing_persons_footprint()
    {
        var model = CharacterModel.Build(host.CreateObject("Walker"), CharacterLook.Pick(1));
        var caster = Assert.Single(model.SceneObject.GetComponentsInChildren<ShadowCaster>());
        Assert.Same(model.SceneObject, caster.SceneObject);
        Assert.Equal(new Vector2(0.3f, 0.2f), caster.HalfExtents);
        Assert.Equal(1.7f, caster.Height);
    }
}
