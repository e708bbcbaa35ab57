/*
 * Checks that rendering components enter and leave their host's RenderScene as they are enabled,
 * shown, hidden or destroyed, and how the scene picks its lighting and sun. The two theories run
 * the same steps for every entry of Kinds, with Add attaching the component and returning a check
 * for its registration. Further tests cover scene loading, separate hosts and the pose a
 * MeshRenderer draws at.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Rendering;

public class RenderSceneTests
{
    private readonly HeadlessHost host = new();

    private RenderScene Scene => host.Services.Get<RenderScene>();

    public static TheoryData<string> Kinds => ["renderer", "camera", "light", "emitter", "lighting", "label"];

    /// <summary>
    /// The returned function queries the registry anew on each call, so a test can ask again after
    /// each change of state. A name without its own arm adds SceneLighting, which is tested by
    /// identity because Scene.Lighting holds one component, not a list.
    /// </summary>
    private (Behaviour Component, Func<bool> Registered) Add(SceneObject obj, string kind) => kind switch
    {
        "renderer" => Listed(obj.AddComponent<MeshRenderer>(), c => Scene.Renderers.Contains(c)),
        "camera" => Listed(obj.AddComponent<Camera>(), c => Scene.Cameras.Contains(c)),
        "light" => Listed(obj.AddComponent<DirectionalLight>(), c => Scene.Lights.Contains(c)),
        "emitter" => Listed(obj.AddComponent<ParticleEmitter>(), c => Scene.Emitters.Contains(c)),
        "label" => Listed(obj.AddComponent<WorldLabel>(), c => Scene.Labels.Contains(c)),
        _ => Listed(obj.AddComponent<SceneLighting>(), c => Scene.Lighting == c),
    };

    /// <summary>
    /// Keeps the concrete type T for the registry lookup while handing the component back as a
    /// Behaviour, so that all kinds fit one tuple type.
    /// </summary>
    private static (Behaviour, Func<bool>) Listed<T>(T c, Func<T, bool> isListed) where T : Behaviour => (c, () => isListed(c));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_component_is_listed_while_enabled_and_active_and_leaves_when_disabled_deactivated_or_destroyed(string kind)
    {
        var parent = host.CreateObject("Parent");
        // The object is a child, so that switching the parent off below tests inherited inactivity
        // while the object's own active flag is left alone.
        var obj = new SceneObject("Thing", parent);
        var (component, registered) = Add(obj, kind);
        Assert.True(registered());

        component.Enabled = false;
        Assert.False(registered());
        component.Enabled = true;
        Assert.True(registered());

        parent.SetActive(false);
        Assert.False(registered());
        parent.SetActive(true);
        Assert.True(registered());

        host.Destroy(obj);
        // The check follows a Step, so the test does not demand that Destroy unlists the component
        // at once.
        host.Step();
        Assert.False(registered());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_component_on_an_inactive_object_is_not_listed_until_the_object_is_shown(string kind)
    {
        var obj = host.CreateObject("Hidden");
        // The object has to be hidden before the component is added; otherwise the component would
        // be listed first and the test would only cover its removal.
        obj.SetActive(false);
        var (_, registered) = Add(obj, kind);
        Assert.False(registered());

        obj.SetActive(true);
        Assert.True(registered());
    }

    [Fact]
    public void Loading_another_scene_empties_the_registry_but_keeps_what_survives()
    {
        host.Scenes.Register("A", h =>
        {
            h.CreateObject("Box").AddComponent<MeshRenderer>();
            var kept = h.CreateObject("Kept");
            kept.AddComponent<Camera>();
            // Only Kept is marked to survive, so loading B must drop Box's renderer and leave
            // Kept's camera registered.
            kept.DontDestroyOnLoad();
        });
        host.Scenes.Register("B", _ => { });
        host.Scenes.LoadNow("A");
        Assert.Single(Scene.Renderers);

        host.Scenes.LoadNow("B");

        Assert.Empty(Scene.Renderers);
        Assert.Single(Scene.Cameras);
    }

    [Fact]
    public void The_scene_lighting_in_force_is_the_one_enabled_last_and_the_earlier_one_returns_when_it_goes()
    {
        var day = host.CreateObject("Day").AddComponent<SceneLighting>();
        var storm = host.CreateObject("Storm").AddComponent<SceneLighting>();
        Assert.Same(storm, Scene.Lighting);

        // Storm was enabled after Day and hides it without unlisting it, so switching Storm off
        // brings Day back. With both off the result is null, not a leftover.
        storm.Enabled = false;
        Assert.Same(day, Scene.Lighting);

        day.Enabled = false;
        Assert.Null(Scene.Lighting);
    }

    [Fact]
    public void The_sun_is_the_brightest_light()
    {
        var dim = host.CreateObject("Flash").AddComponent<DirectionalLight>(l => l.Intensity = 0.2f);
        var bright = host.CreateObject("Sun").AddComponent<DirectionalLight>(l => l.Intensity = 1.1f);
        Assert.Same(bright, Scene.Sun);

        // The intensity changes after both lights are registered, so Sun has to compare current
        // values: 3 now beats 1.1.
        dim.Intensity = 3f;
        Assert.Same(dim, Scene.Sun);
    }

    [Fact]
    public void Each_host_has_its_own_registry()
    {
        var other = new HeadlessHost();
        // Only the first host gets a renderer, so a registry shared between hosts would make the
        // second one's list non-empty.
        host.CreateObject("Box").AddComponent<MeshRenderer>();

        Assert.Single(host.Services.Get<RenderScene>().Renderers);
        Assert.Empty(other.Services.Get<RenderScene>().Renderers);
        Assert.Same(host.Services.Get<RenderScene>(), host.Services.Get<RenderScene>());
    }

    [Fact]
    public void A_renderer_draws_at_its_pose_source_when_it_has_one_and_at_its_transform_otherwise()
    {
        var wheel = host.CreateObject("Wheel");
        wheel.Transform.Position = new Vector3(1, 0.5f, 2);
        wheel.Transform.LocalScale = new Vector3(2);
        var renderer = wheel.AddComponent<MeshRenderer>();
        Assert.Equal(new Vector3(1, 0.5f, 2), renderer.GetDrawMatrix().Translation);

        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        var live = true;
        // The second delegate says whether the pose may be used at the moment. It captures the
        // local variable live, so the test can switch the source off later without replacing it.
        renderer.PoseSource = new DelegatePoseSource((out Vector3 p, out Quaternion q) =>
        {
            p = new Vector3(5, 0.4f, 7);
            q = spin;
        }, () => live);

        // The pose supplies position and rotation only. The scale of 2 comes from the transform,
        // so the unit Y direction comes out rotated by spin and twice as long.
        var m = renderer.GetDrawMatrix();
        Assert.Equal(new Vector3(5, 0.4f, 7), m.Translation);
        // The transform's scale still applies at the pose.
        Assert.Equal(Vector3.Transform(new Vector3(0, 1, 0), spin) * 2, Vector3.TransformNormal(Vector3.UnitY, m), new Vector3Comparer());

        // The source is still assigned but no longer offers a pose, so the renderer has to fall
        // back to the wheel's own transform.
        live = false;
        Assert.Equal(new Vector3(1, 0.5f, 2), renderer.GetDrawMatrix().Translation);
    }

    [Fact]
    public void A_pose_source_component_on_the_same_object_is_used_without_being_assigned()
    {
        var obj = host.CreateObject("Wheel");
        var renderer = obj.AddComponent<MeshRenderer>();
        // The pose source is added after the renderer, so a lookup made only when the renderer is
        // attached would miss it.
        obj.AddComponent<FixedPose>();

        Assert.Equal(FixedPose.At, renderer.GetDrawMatrix().Translation);
    }

    /// <summary>
    /// Offers the same pose on every call, so the renderer's translation shows directly whether
    /// this component was consulted.
    /// </summary>
    private sealed class FixedPose : Behaviour, IRenderPoseSource
    {
        public static readonly Vector3 At = new(3, 2, 1);

        public bool TryGetRenderPose(out Vector3 position, out Quaternion rotation)
        {
            position = At;
            rotation = Quaternion.Identity;
            return true;
        }
    }
}
