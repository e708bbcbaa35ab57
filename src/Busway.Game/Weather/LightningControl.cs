using Busway.Platform.Animation;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Weather;

/// <summary>
/// The endless lightning cycle of a thunderstorm: a strike of the <see cref="ThunderstormKit"/> with a flash
/// state on the light's animator, thunder at a random volume after a random delay, then a random pause before
/// the next strike. All delays are game time. The cycle runs while its object is active and starts over, from
/// <see cref="initialThunderDelay"/>, each time the object becomes active again.
/// </summary>
public sealed class LightningControl : Behaviour
{
    /// <summary>The light animator's resting state, played when a flash is over.</summary>
    public const string IdleState = "Idle";

    private bool started;
    private bool kitMissingLogged;
    private Random? random;

    public float initialThunderDelay;
    public float ThunderDelay_Upper;
    public float ThunderDelay_Lower;
    public DirectionalLight? DLight;
    public Animator? DLight_Animator;
    public string[] LightningAnimations = [];
    public AudioSource? Thunder_AS;
    public AudioClip[] Thunder_AClips = [];
    public float thunder_Volume_Lower;
    public float thunder_Volume_Upper;
    public float Sound_Delay_Lower;
    public float Sound_Delay_Upper;

    /// <summary>Index of the flash state picked last.</summary>
    public int rand;

    /// <summary>Seconds of the pause picked last, between a thunder clip and the next strike.</summary>
    public float thunder_Delay;

    /// <summary>Seconds from strike to thunder picked last.</summary>
    public float sound_Delay;

    /// <summary>Thunder volume picked last, 0 to 1.</summary>
    public float thunder_Volume;

    /// <summary>Index of the thunder clip picked last.</summary>
    public int rand_thunder_Clip;

    /// <summary>Every draw of the cycle comes from here: the scene's own generator unless the scene sets one.</summary>
    public Random Random
    {
        get => random ??= Host.Scenes.Random;
        set => random = value;
    }

    /// <summary>One strike: the kit's bolt, a flash state, the next thunder's clip, volume and delay; cancels what was pending.</summary>
    public void TriggerLightning()
    {
        if (Host.Services.Find<ThunderstormKit>() is { } kit) kit.Strike();
        else if (!kitMissingLogged)
        {
            kitMissingLogged = true;
            Log.Debug("ThunderstormKit.Instance Not Found");
        }

        rand = RandomRange.Index(Random, LightningAnimations.Length);
        if (DLight_Animator is not null && rand < LightningAnimations.Length) DLight_Animator.Play(LightningAnimations[rand]);

        rand_thunder_Clip = RandomRange.Index(Random, Thunder_AClips.Length);
        thunder_Volume = RandomRange.Float(Random, thunder_Volume_Lower, thunder_Volume_Upper);
        sound_Delay = RandomRange.Float(Random, Sound_Delay_Lower, Sound_Delay_Upper);

        // A flash reset that would fall after this strike belongs to the strike before; it is dropped here.
        CancelScheduled();
        Schedule(sound_Delay, PlayThunderSound);
        Schedule(ThunderDelay_Lower * 0.5f, ResetAnimator);
    }

    /// <summary>Plays the picked thunder clip once at the picked volume and schedules the next strike after a random pause.</summary>
    public void PlayThunderSound()
    {
        if (Thunder_AS is not null && !Thunder_AS.IsDestroyed)
        {
            Thunder_AS.Volume = thunder_Volume;
            if (rand_thunder_Clip < Thunder_AClips.Length) Thunder_AS.PlayOneShot(Thunder_AClips[rand_thunder_Clip]);
        }

        thunder_Delay = RandomRange.Float(Random, ThunderDelay_Lower, ThunderDelay_Upper);
        Schedule(thunder_Delay, TriggerLightning);
    }

    /// <summary>Puts the light's animator back to its resting state.</summary>
    public void ResetAnimator() => DLight_Animator?.Play(IdleState);

    protected override void Start()
    {
        started = true;
        BeginCycle();
    }

    protected override void OnEnable()
    {
        // Going inactive cancels the pending calls, so a storm switched on again starts its cycle afresh.
        if (started) BeginCycle();
    }

    private void BeginCycle()
    {
        if (DLight is not null) DLight.Intensity = 0f;
        CancelScheduled();
        Schedule(initialThunderDelay, TriggerLightning);
    }
}
