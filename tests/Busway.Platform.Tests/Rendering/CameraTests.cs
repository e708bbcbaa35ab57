/*
 * Checks how RenderScene orders and filters cameras, how Camera.GetMain picks one and how a
 * culling mask selects layers. The tests add cameras to a HeadlessHost through AddCamera and
 * compare the names the host's RenderScene reports. xUnit builds a new instance of the class for
 * each test, so the host and the visible list start fresh.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class CameraTests
{
    private readonly HeadlessHost host = new();
    private readonly List<Camera> visible = [];

    private Camera AddCamera(string name, float depth, ClearMode clear = ClearMode.Sky, string? tag = null)
    {
        var obj = host.CreateObject(name);
        if (tag is not null) obj.Tag = tag;
        return obj.AddComponent<Camera>(c =>
        {
            c.Depth = depth;
            c.ClearMode = clear;
        });
    }

    private string[] Names(IEnumerable<Camera> cameras) => cameras.Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void Cameras_draw_by_depth_and_equal_depths_in_the_order_they_were_enabled()
    {
        var main = AddCamera("Main", 0);
        AddCamera("Dome", -1);
        AddCamera("Bolts", 1);
        AddCamera("Also0", 0);
        Assert.Equal(["Dome", "Main", "Also0", "Bolts"], Names(host.Services.Get<RenderScene>().DrawOrder));

        // Switching Main off and on makes it the latest enabled, so it falls behind Also0, which
        // shares depth 0.
        main.Enabled = false;
        main.Enabled = true;
        Assert.Equal(["Dome", "Also0", "Main", "Bolts"], Names(host.Services.Get<RenderScene>().DrawOrder));

        // Depth changes here without a new enable, so the draw order has to follow the current
        // value: 5 puts Main after Bolts at 1.
        main.Depth = 5;
        Assert.Equal(["Dome", "Also0", "Bolts", "Main"], Names(host.Services.Get<RenderScene>().DrawOrder));
    }

    [Fact]
    public void A_depth_only_camera_draws_over_the_sky_camera_below_it()
    {
        // The rain setup: the sky dome camera clears to the sky, the world camera keeps its picture.
        AddCamera("SkyDome", -2);
        AddCamera("Main", 0, ClearMode.DepthOnly, Camera.MainCameraTag);
        AddCamera("Thunder", 1, ClearMode.DepthOnly);

        host.Services.Get<RenderScene>().GetVisibleCameras(visible);

        Assert.Equal(["SkyDome", "Main", "Thunder"], Names(visible));
    }

    [Fact]
    public void A_sky_camera_hides_every_camera_below_it()
    {
        AddCamera("Old", -1, ClearMode.DepthOnly);
        AddCamera("Below", 0);
        // CutScene clears to the sky by AddCamera's default, so at depth 3 it covers Old at -1 and
        // Below at 0, while Overlay at 4 draws on top of it.
        var cutScene = AddCamera("CutScene", 3);
        AddCamera("Overlay", 4, ClearMode.DepthOnly);

        host.Services.Get<RenderScene>().GetVisibleCameras(visible);
        Assert.Equal(["CutScene", "Overlay"], Names(visible));

        // The stop or cut-scene camera hands back to the follow camera when it is switched off.
        cutScene.Enabled = false;
        // The list still holds the previous result, so the call has to replace its content rather
        // than add to it. Below is now the topmost sky camera, and Old stays hidden beneath it.
        host.Services.Get<RenderScene>().GetVisibleCameras(visible);
        Assert.Equal(["Below", "Overlay"], Names(visible));
    }

    [Fact]
    public void The_main_camera_is_the_topmost_tagged_one_else_the_topmost_one()
    {
        Assert.Null(Camera.GetMain(host));
        var follow = AddCamera("Follow", 0, tag: Camera.MainCameraTag);
        // Minimap has the greater depth but no tag, which shows that the tag counts before depth.
        AddCamera("Minimap", 5);
        Assert.Same(follow, Camera.GetMain(host));

        follow.Enabled = false;
        Assert.Equal("Minimap", Camera.GetMain(host)!.SceneObject.Name);
    }

    [Fact]
    public void A_culling_mask_selects_layers()
    {
        var camera = AddCamera("Main", 0);
        Assert.True(camera.DrawsLayer(0) && camera.DrawsLayer(31));

        // 1 << 4 is 16, with only bit 4 set, so layer 4 passes and layer 0 does not.
        camera.CullingMask = 1 << 4;
        Assert.True(camera.DrawsLayer(4));
        Assert.False(camera.DrawsLayer(0));
        Assert.False(camera.DrawsLayer(32));
    }
}
