using Busway.Platform.Rendering;

namespace Busway.Game.Art;

/// <summary>The colours of a <see cref="CharacterModel"/> and its height, as a scale of the standard 1.75 m.</summary>
public readonly record struct CharacterLook(Rgba Skin, Rgba Shirt, Rgba Trousers, Rgba Hair, float Height = 1f)
{
    // Scales of the standard height; five, so they do not repeat in step with the seven shirts.
    private static readonly float[] Heights = [1f, 0.9f, 1.09f, 0.95f, 1.05f];

    private static readonly Rgba[] Skins = [new(241, 200, 166), new(214, 164, 122), new(164, 112, 76), new(104, 70, 50)];
    private static readonly Rgba[] Shirts =
    [
        new(220, 60, 60), new(60, 120, 210), new(60, 170, 90), new(240, 190, 40), new(150, 80, 190), new(240, 240, 240), new(250, 130, 40),
    ];

    private static readonly Rgba[] TrouserColors = [new(40, 50, 80), new(60, 60, 64), new(120, 96, 70), new(30, 30, 34)];
    private static readonly Rgba[] Hairs = [new(40, 30, 24), new(90, 60, 30), new(200, 170, 100), new(20, 20, 20), new(150, 150, 150)];

    /// <summary>A varied but repeatable look for character number <paramref name="seed"/>.</summary>
    public static CharacterLook Pick(int seed)
    {
        var s = (uint)seed * 2654435761u;
        return new CharacterLook(
            Skins[(int)(s % (uint)Skins.Length)],
            Shirts[(int)((s >> 8) % (uint)Shirts.Length)],
            TrouserColors[(int)((s >> 16) % (uint)TrouserColors.Length)],
            Hairs[(int)((s >> 24) % (uint)Hairs.Length)]);
    }

    /// <summary>
    /// The look of passenger number <paramref name="id"/>: the shirt changes with every id and the height with
    /// every id too, so a waiting crowd is never cloned, and a passenger looks the same waiting and seated.
    /// </summary>
    public static CharacterLook ForPassenger(int id)
    {
        var i = Math.Abs(id);
        return new CharacterLook(
            Skins[(i * 3) % Skins.Length],
            Shirts[i % Shirts.Length],
            TrouserColors[(i / 2) % TrouserColors.Length],
            Hairs[(i * 2) % Hairs.Length],
            Heights[(i * 3) % Heights.Length]);
    }
}
