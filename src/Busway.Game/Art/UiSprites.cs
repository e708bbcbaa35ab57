using Busway.Platform.UI;

namespace Busway.Game.Art;

/// <summary>
/// Names of the game's sprites, for <see cref="UiImage.Sprite"/>; <see cref="UiSpriteArt"/> paints them. All are
/// drawn white-on-transparent or in their own colours so that <see cref="UiGraphic.Color"/> tints them.
/// </summary>
public static class UiSprites
{
    public const string Coin = "coin";
    public const string Star = "star";
    public const string Lock = "lock";
    public const string Fuel = "fuel";
    public const string Timer = "timer";
    public const string Hurdle = "hurdle";
    public const string RaceFlag = "race-flag";
    public const string Speedometer = "speedometer";

    /// <summary>A traffic light showing red: the failure panel's icon for a red-light crossing.</summary>
    public const string RedLight = "red-light";

    /// <summary>The speedometer's needle, pointing up from the dial's centre; same size as the dial.</summary>
    public const string SpeedNeedle = "speed-needle";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string SteeringWheel = "steering-wheel";
    public const string Accelerator = "accelerator";
    public const string Brake = "brake";
    public const string Horn = "horn";
    public const string Pause = "pause";
    public const string Settings = "settings";
    public const string ModeCareer = "mode-career";
    public const string ModeObstacle = "mode-obstacle";
    public const string ModeParking = "mode-parking";
    public const string ModeRacing = "mode-racing";
    public const string ModeOpenWorld = "mode-open-world";

    /// <summary>A rounded button face with a light top and darker bottom edge; tint it.</summary>
    public const string Button = "button";
    public const string Check = "check";
    public const string Cross = "cross";

    /// <summary>A filled disc; with a radial fill it makes a round progress ring or dial.</summary>
    public const string Circle = "circle";
    public const string Home = "home";
    public const string Replay = "replay";
    public const string Play = "play";
    public const string Camera = "camera";

    /// <summary>An engine start key/button face.</summary>
    public const string Engine = "engine";
    public const string Gift = "gift";
    public const string Video = "video";

    /// <summary>The dashboard's brake warning: an exclamation mark in a ring between two arcs, white to be tinted.</summary>
    public const string BrakeWarning = "brake-warning";

    /// <summary>A round bullet for a list row that is not ticked off; white to be tinted.</summary>
    public const string Bullet = "bullet";

    /// <summary>Every name above, in a fixed order.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Coin, Star, Lock, Fuel, Timer, Hurdle, RaceFlag, Speedometer, SpeedNeedle, ArrowLeft, ArrowRight, SteeringWheel,
        Accelerator, Brake, Horn, Pause, Settings, ModeCareer, ModeObstacle, ModeParking, ModeRacing, ModeOpenWorld,
        Button, Check, Cross, Circle, Home, Replay, Play, Camera, Engine, Gift, Video,
        RedLight, BrakeWarning, Bullet,
    ];
}
