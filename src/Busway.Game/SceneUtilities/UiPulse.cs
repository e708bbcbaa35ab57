using Busway.Platform.UI;

namespace Busway.Game.SceneUtilities;

/// <summary>Pulses the alpha of the graphic on its object, on real time, so a warning catches the eye.</summary>
public sealed class UiPulse : Busway.Platform.Scene.Behaviour
{
    private UiGraphic? graphic;

    /// <summary>Pulses per second.</summary>
    public float Rate { get; set; } = 1.6f;

    /// <summary>The faintest alpha of a pulse, 0..1.</summary>
    public float Low { get; set; } = 0.45f;

    protected override void Awake() => graphic = GetComponent<UiGraphic>();

    protected override void Update()
    {
        if (graphic is null) return;
        var wave = 0.5f + (0.5f * MathF.Cos((float)Time.RealTime * MathF.Tau * Rate));
        graphic.Alpha = Low + ((1 - Low) * wave);
    }
}
