namespace Busway.Game.Art;

/// <summary>The procedural poses a <see cref="CharacterModel"/> knows, chosen from the animation state's name.</summary>
public enum CharacterPose
{
    /// <summary>Standing, breathing gently; any state not named below.</summary>
    Idle,

    /// <summary>Legs and arms swinging, body bobbing: states containing "Walk" or "Run".</summary>
    Walk,

    /// <summary>Right arm reaching forward to hold a fuel nozzle in a filler: the state "PipeIn".</summary>
    PipeIn,

    /// <summary>Right arm coming back down from the filler with the nozzle: the state "PipeOut".</summary>
    PipeOut,

    /// <summary>Arms up and waving, small hops: states containing "Cheer", "Clap", "Happy" or "Dance".</summary>
    Cheer,

    /// <summary>Head down, hands to the face, shoulders shaking: states containing "Cry", "Sad" or "Fail".</summary>
    Cry,

    /// <summary>Seated, legs forward: states containing "Sit" or "Seat".</summary>
    Sit,

    /// <summary>Both arms up holding a cup over the head, lifting it in time: states containing "Trophy".</summary>
    Trophy,

    /// <summary>A polite nod and bow, one hand raised to the chest: states containing "Greet" or "Bow".</summary>
    Greet,

    /// <summary>One arm up, waving side to side: states containing "Wav".</summary>
    Wave,

    /// <summary>Seated and chatting, head turning and one hand gesturing: states containing "Sit" and "Talk".</summary>
    SitTalk,
}
