namespace Busway.Platform.Vehicle;

/// <summary>
/// A setting with a base value and a running adjustment kept apart, so that raising it and lowering it by the
/// same amounts gives back the base value exactly (float sums of the base and the steps would drift).
/// </summary>
internal sealed class AdjustableValue(float initial)
{
    private float baseValue = initial;
    private float adjustment;

    /// <summary>The base plus the adjustments; setting it sets the base and clears the adjustments.</summary>
    public float Value
    {
        get => baseValue + adjustment;
        set
        {
            if (!float.IsFinite(value)) return;
            baseValue = value;
            adjustment = 0f;
        }
    }

    /// <summary>The base alone; setting it keeps the adjustments.</summary>
    public float Base
    {
        get => baseValue;
        set
        {
            if (float.IsFinite(value)) baseValue = value;
        }
    }

    public void Adjust(float delta)
    {
        if (float.IsFinite(delta)) adjustment += delta;
    }
}
