using System.Globalization;
using Busway.Game.Racing;
using Busway.Platform.Vehicle;

namespace Busway.Game.Core;

// Racing set-up: the start cut-scene, the checkpoint counter, the standing tracker and the opponents.
public sealed partial class GamePlayController
{
    /// <summary>
    /// How much stronger the bus's engine is in a race than its own default: half as strong again. A race bus
    /// pulls harder out of every corner; a fixed torque below the default would make it the weaker engine.
    /// </summary>
    public const float RaceTorqueFactor = 1.5f;

    /// <summary>The bus's maximum engine torque in a race: its default's <see cref="RaceTorqueFactor"/> times.</summary>
    public static float RaceEngineTorque => VehicleTuning.Default.MaxEngineTorque * RaceTorqueFactor;

    /// <summary>
    /// Racing: the start cut-scene, the checkpoint counter, the opponents and a stronger engine. The opponents
    /// stand on the grid until the race starts.
    /// </summary>
    public void SetRacingLevelProps()
    {
        var level = Level;
        level.levelStartAnimation = startCutScene;
        currentRaceInitializer = level.GetComponentInChildren<RacingLevelInitializer>(includeInactive: true);
        racingCheckPointObject?.SetActive(true);
        var checkpoints = level.LevelTasks.Length;
        if (checkPointCountText is not null) checkPointCountText.Text = "0 / " + checkpoints.ToString(CultureInfo.InvariantCulture);
        if (currentRaceInitializer is { } race)
        {
            race.checkPointCounterText = checkPointCountText;
            race.totalCheckPoints = checkpoints;
        }

        racingProgress = GetComponent<BusProgressTracker>();
        if (startCutScene is not null && currentRaceInitializer?.cutSceneSpawnPoint is { } cutSpot)
        {
            startCutScene.Transform.SetPositionAndRotation(cutSpot.Position, cutSpot.Rotation);
        }

        if (racingEndCutScene is not null && currentRaceInitializer?.FinishCutSceneSpot is { } finishSpot)
        {
            racingEndCutScene.Transform.SetPositionAndRotation(finishSpot.Position, finishSpot.Rotation);
        }

        SpawnPlayer();
        if (racingProgress is not null && Player is not null)
        {
            racingProgress.trackedBuses.Add(Player);
            if (Player.GetComponent<PlayerTriggerHandler>()?.positionTxt is { } playerText)
            {
                playerText.SceneObject.SetActive(true);
                racingProgress.trackedTexts.Add(playerText);
            }
        }

        if (currentRaceInitializer is { } init)
        {
            for (var i = 0; i < init.aiCount; i++)
            {
                var spot = init.aiSpawnPoints[i];
                var ai = Instantiate(aiBuses[i], spot.Position, spot.Rotation);
                var driver = ai.GetComponent<AIBusController>();
                if (driver is not null)
                {
                    driver.waypoints = init.wayPoints;
                    if (init.OpponentSpeed > 0)
                    {
                        // A quicker field takes its corners quicker too, in the same proportion.
                        driver.minSpeedOnTurn *= init.OpponentSpeed / driver.maxSpeed;
                        driver.maxSpeed = init.OpponentSpeed;
                    }
                    if (racingProgress is not null)
                    {
                        racingProgress.trackedBuses.Add(ai);
                        if (driver.positionTxt is { } aiText)
                        {
                            aiText.SceneObject.SetActive(true);
                            racingProgress.trackedTexts.Add(aiText);
                        }
                    }

                    init.AiRuningBuses.Add(driver);
                    driver.gameplayController = this;
                }

                activeAIbuses.Add(ai);
            }
        }

        // Until the race starts the labels give the grid order: the player's bus at the front, the opponents in their slots.
        if (racingProgress is not null)
        {
            for (var i = 0; i < racingProgress.trackedTexts.Count; i++) racingProgress.trackedTexts[i].Text = BusProgressTracker.GetOrdinal(i + 1);
        }

        if (currentPlayerRcc is not null) currentPlayerRcc.MaxEngineTorque = RaceEngineTorque;
    }
}
