/*
 * Pins down when MeshRenderer.ChangeVersion moves and how setters treat values out of range. The
 * theory applies each entry of Changes twice to a fresh renderer: the first call must raise the
 * version by exactly one, and the second, which sets an equal value, must leave it alone.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class MeshRendererTests
{
    private readonly MeshRenderer renderer = new HeadlessHost().CreateObject("Wall").AddComponent<MeshRenderer>();

    /// <summary>
    /// Each value here has to differ from the renderer's default, or the first call would not count
    /// as a change and the case would fail.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "mesh", r => r.Mesh = MeshShape.Sphere },
        { "colour", r => r.Color = new Rgba(1, 2, 3) },
        { "texture", r => r.Texture = "brick" },
        { "texture scale", r => r.TextureScale = 3 },
        { "visible", r => r.Visible = false },
        { "static", r => r.IsStatic = true },
        { "emission", r => r.Emission = 0.5f },
        { "gloss", r => r.Gloss = 0.5f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changing_what_it_looks_like_moves_the_change_version_and_setting_the_same_value_does_not(string what, Action<MeshRenderer> change)
    {
        var before = renderer.ChangeVersion;
        change(renderer);
        Assert.True(renderer.ChangeVersion == before + 1, $"{what} changed the version by {renderer.ChangeVersion - before}");

        change(renderer);
        Assert.Equal(before + 1, renderer.ChangeVersion);
    }

    [Fact]
    public void Emission_and_gloss_are_kept_between_0_and_1()
    {
        // 3 and -1 lie on either side of the range and are stored as 1 and 0 instead of being
        // refused, unlike a null mesh.
        renderer.Emission = 3;
        renderer.Gloss = -1;
        Assert.Equal((1f, 0f), (renderer.Emission, renderer.Gloss));
        Assert.Throws<ArgumentNullException>(() => renderer.Mesh = null!);
    }
}
