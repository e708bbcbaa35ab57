/*
 * Tests playback rules of the sound manager on bare audio sources, with short made-up clips in
 * place of the game's sounds. NewSoundManager gives each role its own source, so the tests can
 * read position, volume and looping directly while the host's clock moves playback on. Menu and
 * selection music start over, gameplay music resumes, and the horn works as a toggle. The last two
 * tests cover the shared instance, including what happens when a scene brings a second manager.
 */
using Busway.Game.Frontend;
using Busway.Platform.Audio;

namespace Busway.Game.Tests.Frontend;

public sealed class SoundManagerTests : GameTest
{
    private readonly AudioClip menuMusic = Clip("menu", 10);
    private readonly AudioClip selectionMusic = Clip("selection", 10);
    private readonly AudioClip gameMusic = Clip("game", 10);

    private SoundManager NewSoundManager(string name = "SoundManager")
    {
        var obj = Host.CreateObject(name);
        // Puts each source on its own child object, so the sources can be played, paused and
        // adjusted independently.
        AudioSource Source(string child, AudioClip? clip = null, bool loop = false) =>
            new Platform.Scene.SceneObject(child, obj).AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = loop;
            });
        // The sources are assigned in the callback that sets up the new component, so the manager
        // has them before the host steps.
        return obj.AddComponent<SoundManager>(m =>
        {
            m.menuBgSource = Source("Menu", menuMusic, loop: true);
            m.levelSelectionBgSource = Source("Selection", selectionMusic, loop: true);
            m.gameplayBgSource = Source("Gameplay", gameMusic, loop: true);
            m.onShotSource = Source("OneShot");
            m.onShotFxSource = Source("OneShotFx");
            m.onLoopFxSource = Source("Loop");
            m.hornSource = Source("Horn", Clip("horn", 3), loop: true);
        });
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("selection")]
    public void Menu_and_selection_music_restart_from_their_beginning(string which)
    {
        var sound = NewSoundManager();
        var source = which == "menu" ? sound.menuBgSource! : sound.levelSelectionBgSource!;
        void PlayIt(bool play)
        {
            if (which == "menu") sound.PlayMenuBg(play);
            else sound.PlaySelectioBg(play);
        }

        PlayIt(true);
        Host.RunFor(2);
        // The clip must be well under way first. Otherwise the position near zero after the next
        // call would not prove a restart.
        Assert.True(source.PlaybackTime > 1.5);

        PlayIt(true);
        Assert.True(source.IsPlaying);
        Assert.True(source.PlaybackTime < 0.1);

        Host.RunFor(1);
        PlayIt(false);
        // Switching off pauses the source, so it is the next start that takes it back to the
        // beginning.
        Assert.True(source.IsPaused);
    }

    [Fact]
    public void Gameplay_music_plays_on_from_where_it_paused_and_is_ducked_only_while_playing()
    {
        var sound = NewSoundManager();
        sound.PlayGameBg(true);
        Host.RunFor(2);
        sound.PlayGameBg(false);
        var pausedAt = sound.gameplayBgSource!.PlaybackTime;

        sound.AdjustGameBG(0.2f);
        // The music is paused, so the request for 0.2 is ignored and the volume stays at 1.
        Assert.Equal(1f, sound.gameplayBgSource.Volume);

        sound.PlayGameBg(true);
        Assert.Equal(pausedAt, sound.gameplayBgSource.PlaybackTime, 3);
        // The ignored request was not remembered either: resuming does not apply it later. The
        // same call made while playing takes effect at once.
        Assert.Equal(1f, sound.gameplayBgSource.Volume);
        sound.AdjustGameBG(0.2f);
        Assert.Equal(0.2f, sound.gameplayBgSource.Volume);
    }

    [Fact]
    public void The_horn_toggles_on_a_second_press_and_stops_on_false()
    {
        var sound = NewSoundManager();

        sound.PlayHorn(true);
        Assert.True(sound.hornSource!.IsPlaying);
        // A second true while the horn sounds turns it off, so callers cannot repeat true to keep
        // it going.
        sound.PlayHorn(true);
        Assert.False(sound.hornSource.IsPlaying);
        sound.PlayHorn(true);
        sound.PlayHorn(false);
        Assert.False(sound.hornSource.IsPlaying);
    }

    [Fact]
    public void A_looped_effect_replaces_the_one_playing_and_false_clears_it()
    {
        var sound = NewSoundManager();
        var footsteps = Clip("footsteps");
        var buzzer = Clip("buzzer");

        sound.PlayLoopClip(true, footsteps);
        // Lets the first loop run before it is replaced, so the second call meets a source that is
        // already playing.
        Host.Step();
        sound.PlayLoopClip(true, buzzer);

        Assert.Same(buzzer, sound.onLoopFxSource!.Clip);
        Assert.True(sound.onLoopFxSource.IsPlaying);
        Assert.True(sound.onLoopFxSource.Loop);

        // No clip is needed to stop. Clip, playback and loop flag are all reset, so nothing of the
        // old loop stays on the source.
        sound.PlayLoopClip(false, null);
        Assert.Null(sound.onLoopFxSource.Clip);
        Assert.False(sound.onLoopFxSource.IsPlaying);
        Assert.False(sound.onLoopFxSource.Loop);
    }

    [Fact]
    public void A_delayed_clip_plays_after_real_time_while_the_game_is_paused()
    {
        var sound = NewSoundManager();
        // Game time stands still here, so the half-second delay can run out only on real time. The
        // clip must be absent at 0.4 seconds and started by 0.6.
        Host.Time.TimeScale = 0;

        sound.PlayDelayOneShotClip(Clip("horn-short"), 0.5f);
        Host.RunFor(0.4);
        Assert.DoesNotContain("horn-short", Speaker.StartedClips());
        Host.RunFor(0.2);

        Assert.Contains("horn-short", Speaker.StartedClips());
    }

    [Fact]
    public void One_shots_overlap_on_their_source()
    {
        var sound = NewSoundManager();

        sound.PlayOneShotClip(Clip("click"));
        sound.PlayOneShotClip(Clip("coin"));
        sound.PlayOneShotSfx(Clip("engine"));

        // Both clips are still active on one source, so the second did not cut off the first. The
        // effect goes to its own source and is counted there.
        Assert.Equal(2, sound.onShotSource!.OneShots.Count);
        Assert.Single(sound.onShotFxSource!.OneShots);
    }

    [Fact]
    public void The_first_instance_survives_scene_loads_and_a_later_duplicate_removes_itself()
    {
        // Both scenes create a manager when they load, under different names, so the survivor can
        // be told from the duplicate.
        Host.Scenes.Register("A", _ => NewSoundManager("First"));
        Host.Scenes.Register("B", _ => NewSoundManager("Second"));
        Host.Scenes.LoadNow("A");
        Host.Step();
        var first = SoundManager.Instance;

        Host.Scenes.Load("B");
        // Two steps leave time for the requested load and for the duplicate to remove itself
        // before the checks.
        Host.Step(2);

        Assert.NotNull(first);
        Assert.Same(first, SoundManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Null(Host.Find("Second"));
    }

    [Fact]
    public void Without_a_sound_manager_the_instance_is_empty()
    {
        Host.Step();

        // The instance is null and is not created on demand, so code that may run without a sound
        // manager has to allow for that.
        Assert.Null(SoundManager.Instance);
    }
}
