using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// A small LED number board in the world, such as a traffic light's countdown: each digit is seven bars, lit or dark.
/// The text is right-aligned on the digits; a digit shows 0-9 or '-', anything else leaves it dark, and a text longer
/// than the board shows its last digits.
/// </summary>
public sealed class SegmentDisplay : Behaviour
{
    // Bars a to g: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly byte[] DigitBars =
    [
        0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110,
        0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111,
    ];

    private const byte DashBars = 0b1000000;

    private string text = "";
    private Rgba color = new(255, 170, 40);

    /// <summary>The bars of every digit, left digit first, seven each in the order a to g; set by the scene.</summary>
    public MeshRenderer[] Bars { get; set; } = [];

    /// <summary>How many digits the board has.</summary>
    public int Digits => Bars.Length / 7;

    /// <summary>The text shown; empty leaves the board dark.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Show();
        }
    }

    /// <summary>Colour of the lit bars.</summary>
    public Rgba Color
    {
        get => color;
        set
        {
            color = value;
            foreach (var bar in Bars) bar.Color = value;
        }
    }

    /// <summary>The bars lit for <paramref name="c"/>, bit 0 for bar a.</summary>
    public static int BarsOf(char c) => c switch
    {
        >= '0' and <= '9' => DigitBars[c - '0'],
        '-' => DashBars,
        _ => 0,
    };

    protected override void Awake() => Show();

    private void Show()
    {
        var digits = Digits;
        for (var d = 0; d < digits; d++)
        {
            // Right-aligned: the last character goes on the last digit.
            var at = text.Length - digits + d;
            var bars = at >= 0 ? BarsOf(text[at]) : 0;
            for (var b = 0; b < 7; b++)
            {
                if (Bars[(d * 7) + b] is { } bar) bar.Visible = (bars & (1 << b)) != 0;
            }
        }
    }
}
