using Busway.Game.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>
/// The level's speed watch. Twice a second it compares the bus's speed with the limit: in a restricted level going
/// over it fails the level and going over 60 km/h flashes a warning; elsewhere going over it once earns the speed
/// star that the result counts.
/// </summary>
public sealed class SpeedHandler : Behaviour
{
    /// <summary>The limit every tracked level uses, km/h.</summary>
    public const int Limit = 80;

    /// <summary>Above this, a restricted level flashes its warning, km/h.</summary>
    public const float WarningSpeed = 60;

    /// <summary>Seconds of real time the star and the warning stay on screen.</summary>
    public const float ShowSeconds = 1.6f;

    /// <summary>Seconds of game time between two checks.</summary>
    public const float CheckInterval = 0.5f;

    public static readonly Rgba Over = new(255, 0, 0);
    public static readonly Rgba Earned = new(0, 255, 0);

    public UiText? speedTxt;
    public SceneObject? speedLimitSign;
    public SceneObject? speedUpStar;
    public SceneObject? earlyIndicatorOnHighSpeed;
    public int speedLimit;
    public VehicleController? currentBusCon;
    public bool isSpeedRestricted;
    public Dictionary<SceneObject, float> objCooldownTimers = [];
    public float cooldownTime = 2;
    public bool isHighSpeedGiven;

    /// <summary>Starts watching <paramref name="currentBus"/>: a check now and then every half second of game time.</summary>
    public void StartSpeedTraker(SceneObject? currentBus)
    {
        currentBusCon = currentBus?.GetComponent<VehicleController>();
        speedLimit = Limit;
        // The open world starts one level after another in the same scene: each begins unrestricted (the level sets
        // the restriction after this), without the star and without the last level's sign.
        isSpeedRestricted = false;
        isHighSpeedGiven = false;
        objCooldownTimers.Clear();
        speedLimitSign?.SetActive(false);
        // The sign stands in the level being played; the one handler serves every level of the scene.
        speedLimitSign = currentBus?.GetComponent<BusPassengersHandler>()?.controller?.currentLevelHandler?.GetComponent<LevelSpeedSign>()?.Sign ?? speedLimitSign;
        CancelScheduled(UpdateSpeed);
        Repeat(0, CheckInterval, UpdateSpeed);
    }

    /// <summary>One check of the bus's speed against the limit.</summary>
    public void UpdateSpeed()
    {
        if (currentBusCon is null || currentBusCon.IsDestroyed) return;
        var speed = currentBusCon.Speed;
        if (speed > speedLimit)
        {
            if (isSpeedRestricted)
            {
                SetColor(Over);
                currentBusCon.GetComponent<BusPassengersHandler>()?.controller?.currentLevelHandler?.FailedLevel(FailedType.BySpeedUp);
                return;
            }

            if (isHighSpeedGiven) return;
            SetColor(Earned);
            if (speedUpStar is not null) StartRoutine(ShowFor(speedUpStar, ShowSeconds));
            isHighSpeedGiven = true;
            return;
        }

        SetColor(Rgba.White);
        if (isSpeedRestricted && speed > WarningSpeed && earlyIndicatorOnHighSpeed is not null) TryTriggerDisable(earlyIndicatorOnHighSpeed, ShowSeconds);
    }

    /// <summary>
    /// Shows <paramref name="obj"/> for <paramref name="disableTime"/> seconds of real time, unless it was shown less
    /// than <see cref="cooldownTime"/> seconds of game time ago.
    /// </summary>
    public void TryTriggerDisable(SceneObject obj, float disableTime)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var now = (float)Time.Time;
        if (objCooldownTimers.TryGetValue(obj, out var shown) && now - shown <= cooldownTime) return;
        objCooldownTimers[obj] = now;
        StartRoutine(ShowFor(obj, disableTime));
    }

    private void SetColor(Rgba color)
    {
        if (speedTxt is not null) speedTxt.Color = color;
    }

    private static IEnumerator<object?> ShowFor(SceneObject obj, float seconds)
    {
        obj.SetActive(true);
        yield return Wait.Real(seconds);
        obj.SetActive(false);
    }
}
