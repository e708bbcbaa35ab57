/*
 * Turns the bus's contacts into game events, chosen by the tag of the object touched. Trigger
 * contacts collect coins and knock over barriers and hurdles; solid collisions count a hurdle and
 * make it blink red. Hits go to the current level's HurdleHitUpdate, which keeps the count and
 * calls back ShowHurdleLook when the budget is spent.
 */
using Busway.Game.Frontend;
using Busway.Platform.Animation;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

/// <summary>On the player's bus: picks up coins, counts hurdle hits against the level's budget and knocks barriers over.</summary>
public sealed class PlayerTriggerHandler : Behaviour
{
    public float blinkDuration = 20f;
    /// <summary>
    /// Phase units per second, with 2 units to a full blink: at 2 a blink takes 1 s, so 20 s hold
    /// 20 of them.
    /// </summary>
    public float blinkSpeed = 2f;

    public WorldLabel? positionTxt;
    public SceneObject? HurdleLookCam;
    /// <summary>
    /// Set by a solid hurdle collision in a hurdle level; until then it is null and ShowHurdleLook
    /// leaves the view alone.
    /// </summary>
    public Transform? hitPoint;
    public GamePlayController? gameController;

    private LevelHandler? Level => gameController?.currentLevelHandler;

    /// <summary>Points the hurdle camera at the last hurdle hit and hands the view to it.</summary>
    public void ShowHurdleLook()
    {
        if (HurdleLookCam is null || hitPoint is null) return;
        // Keeps the camera where it stands in the world, so LookAt only has to turn it.
        HurdleLookCam.Transform.SetParent(hitPoint, worldPositionStays: true);
        HurdleLookCam.Transform.LookAt(hitPoint.Position);
        HurdleLookCam.SetActive(true);
        gameController?.rccCam?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A controller assigned beforehand is kept; the service lookup runs only when there is none.
    /// </summary>
    protected override void Awake() => gameController ??= Host.Services.Require<GamePlayController>(this);

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            case "Coin":
                Log.Debug("enter Coin");
                // Once the result is on screen its total is what the player keeps; a coin rolled over after that
                // stays where it is rather than change the stored balance behind the panel.
                if (gameController is { levelCom: true } or { levelfailed: true }) break;
                // The animator is looked for on the coin's parent; a coin without a parent is
                // still collected.
                var holder = obj.Transform.Parent?.SceneObject;
                if (holder?.GetComponent<Animator>() is { } spin) spin.Enabled = false;
                Child(obj, 0)?.SetActive(false);
                Child(obj, 1)?.SetActive(true);
                SoundManager.Instance?.PlayOneShotClip(gameController?.coinPick);
                gameController?.UpdateCollectedCoins();
                break;
            case "Barrier":
                Log.Debug("enter Barrier");
                KnockOver(obj);
                break;
            case "Hurdle":
                Log.Debug("enter Barrier");
                if (Level is { isHurdleBased: true } level) level.HurdleHitUpdate();
                // Runs in every level, whether or not the hit counted.
                KnockOver(obj);
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var obj = collision.OtherCollider.SceneObject;
        Log.Debug("enter_name" + obj.Name);
        switch (obj.Tag)
        {
            case "Coin":
                Log.Debug("enter222");
                break;
            case "Hurdle":
                Log.Debug("enter Barrier");
                if (Level is not { isHurdleBased: true } level) break;
                // Retagged before the hit is counted, so further bumps match no case and one
                // hurdle costs one hit.
                obj.Tag = "Untagged";
                level.HurdleHitUpdate();
                hitPoint = obj.Transform;
                if (obj.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } mesh)
                {
                    Log.Debug("MeshRenderer enter Barrier");
                    StartRoutine(BlinkRed(mesh));
                }

                break;
        }
    }

    /// <summary>
    /// Enabling the animator sets the fall going, and with its box collider off the object no
    /// longer blocks the bus. Either component may be missing.
    /// </summary>
    private static void KnockOver(SceneObject obj)
    {
        if (obj.GetComponent<Animator>() is { } fall) fall.Enabled = true;
        if (obj.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    private IEnumerator<object?> BlinkRed(MeshRenderer mesh)
    {
        Log.Debug("BlinkRed Barrier");
        var original = mesh.Color;
        // Pure red, opaque: a see-through hurdle flashes solid.
        var red = new Rgba(255, 0, 0);
        var startedAt = Time.Time;
        while (Time.Time - startedAt < blinkDuration)
        {
            // A triangle wave from 0 up to 1 and back. At speed 2, time 10.25 gives phase 0.5 and
            // t 0.5; 10.5 gives 1, full red; 10.75 gives 1.5 and t 0.5 again. It runs on the
            // shared clock, so hurdles hit at different moments blink in step.
            var phase = (float)(Time.Time * blinkSpeed % 2.0);
            var t = phase <= 1 ? phase : 2 - phase;
            mesh.Color = Rgba.Lerp(original, red, t);
            yield return null;
        }

        // The loop can end at any phase, so the colour is put back exactly.
        mesh.Color = original;
    }
}
