/*
 * Checks how mixer groups hold their volume in decibels, pass it down to the groups below and open
 * it to callers under exposed names. The constructor exposes one group, "SFX", under its own name;
 * being a group and being exposed are separate things, which the "UI" test relies on.
 */
using Busway.Platform.Audio;

namespace Busway.Platform.Tests.Audio;

public class AudioMixerTests
{
    private readonly AudioMixer mixer = new("Game");
    private readonly AudioMixerGroup sfx;

    public AudioMixerTests()
    {
        sfx = mixer.AddGroup("SFX");
        mixer.Expose("SFX", sfx);
    }

    [Fact]
    public void An_exposed_parameter_holds_decibels_as_set_and_drives_its_group()
    {
        Assert.True(mixer.TryGetFloat("SFX", out var initial));
        Assert.Equal(0f, initial);

        Assert.True(mixer.SetFloat("SFX", -12.5f));
        Assert.True(mixer.TryGetFloat("SFX", out var db));
        Assert.Equal(-12.5f, db);
        Assert.Equal(-12.5f, sfx.VolumeDb);
        // The gain is 10 to the power of db / 20, so -12.5 dB gives about 0.237.
        Assert.Equal(MathF.Pow(10, -12.5f / 20), sfx.Gain, 6);

        Assert.True(mixer.ClearFloat("SFX"));
        Assert.Equal(0f, sfx.VolumeDb);
    }

    [Fact]
    public void A_parameter_that_is_not_exposed_cannot_be_read_or_set()
    {
        mixer.AddGroup("UI");
        Assert.False(mixer.TryGetFloat("UI", out var db));
        // A failed read also gives 0, the same as a group at 0 dB, so callers have to look at the
        // returned bool.
        Assert.Equal(0f, db);
        Assert.False(mixer.SetFloat("UI", -20));
        Assert.Equal(0f, mixer.FindGroup("UI")!.VolumeDb);
        Assert.False(mixer.TryGetFloat("sfx", out _)); // names are case-sensitive
        // NaN is refused even for an exposed name, and the old value stays.
        Assert.False(mixer.SetFloat("SFX", float.NaN));
        Assert.Equal(0f, sfx.VolumeDb);
    }

    [Fact]
    public void A_group_hears_the_gains_of_every_group_above_it()
    {
        var music = mixer.AddGroup("Music");
        var menu = mixer.AddGroup("Menu", music);
        mixer.Expose("BGs", music);
        mixer.SetFloat("BGs", -20);
        menu.VolumeDb = -6;
        mixer.Master.VolumeDb = -20;
        // Gains multiply along the path: Master 0.1, Music 0.1 and Menu about 0.501 give about
        // 0.00501.
        Assert.Equal(0.1f * 0.1f * Decibels.ToLinear(-6), menu.EffectiveGain, 6);
        Assert.Equal("Game:Master/Music/Menu", menu.ToString());
    }

    [Fact]
    public void Exposing_a_name_twice_or_a_foreign_group_is_refused()
    {
        Assert.Throws<ArgumentException>(() => mixer.Expose("SFX", mixer.Master));
        // A group can be exposed only by the mixer it belongs to.
        Assert.Throws<ArgumentException>(() => mixer.Expose("Other", new AudioMixer("Kit").Master));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501187f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6f, 1.995262f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_convert_to_linear_gain(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToLinear(db), 5);
        // From -80 dB down the gain is exactly 0, so the way back cannot recover the input: -200
        // comes back as Decibels.Silence.
        if (gain > 0) Assert.Equal(db, Decibels.FromLinear(gain), 3);
        else Assert.Equal(Decibels.Silence, Decibels.FromLinear(gain));
    }
}
