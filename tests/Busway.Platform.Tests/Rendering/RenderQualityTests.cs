/*
 * Checks the settings that each RenderQuality level brings and how they limit a scene's own fog
 * and clip distance. The tests fetch the quality object from the host's services, set Level and
 * read the derived values back. Dispose shuts the host down after each test.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public sealed class RenderQualityTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Shutdown();

    [Theory]
    [InlineData(0, false, 0f, 0.5f, 250f, false)]
    [InlineData(1, true, 60f, 1f, 400f, false)]
    [InlineData(2, true, 90f, 1f, 600f, true)]
    public void Each_level_sets_shadows_particles_draw_distance_and_multisampling(int level, bool shadows, float shadowDistance, float particles, float drawDistance, bool msaa)
    {
        var quality = host.Services.Get<RenderQuality>();

        quality.Level = level;

        Assert.Equal((shadows, shadowDistance, particles, drawDistance, msaa),
            (quality.BlobShadows, quality.ShadowDistance, quality.ParticleDensity, quality.DrawDistance, quality.Multisampling));
        // The fog has hidden the world by the clip distance, whatever the scene's own fog.
        var density = quality.FogDensity(0.001f);
        // Squared exponential fog lets exp(-(density * distance)²) of the light through. At most
        // 0.02 needs a product of about 1.98, so at 400 the density must be near 0.005, well above
        // the 0.001 asked for.
        Assert.InRange(MathF.Exp(-MathF.Pow(density * drawDistance, 2)), 0f, 0.02f);
        // The draw distance is an upper limit: 5000 is cut down to it, while 100 is already nearer
        // and is kept.
        Assert.Equal(drawDistance, quality.FarClip(5000f));
        Assert.Equal(100f, quality.FarClip(100f));
        Assert.Equal(drawDistance, quality.FogEnd(5000f));
    }

    [Fact]
    public void A_thicker_scene_fog_is_kept()
    {
        var quality = host.Services.Get<RenderQuality>();
        quality.Level = RenderQuality.High;

        // A level can only tighten the fog. This density and this end distance are already
        // stricter than the level needs, so both come back unchanged.
        Assert.Equal(0.05f, quality.FogDensity(0.05f));
        Assert.Equal(120f, quality.FogEnd(120f));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(7, 2)]
    public void A_level_out_of_range_is_clamped(int level, int expected)
    {
        var quality = host.Services.Get<RenderQuality>();

        quality.Level = level;

        Assert.Equal(expected, quality.Level);
    }

    [Fact]
    public void Each_host_has_its_own_quality_starting_at_medium()
    {
        var other = new HeadlessHost();
        try
        {
            // The first host is changed before the second is read, so a shared quality object
            // would show up as Low instead of Medium.
            host.Services.Get<RenderQuality>().Level = RenderQuality.Low;

            Assert.Same(host.Services.Get<RenderQuality>(), host.Services.Get<RenderQuality>());
            Assert.Equal(RenderQuality.Medium, other.Services.Get<RenderQuality>().Level);
        }
        finally
        {
            other.Shutdown();
        }
    }
}
