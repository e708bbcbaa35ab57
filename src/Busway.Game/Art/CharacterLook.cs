using Busway.Platform.Rendering;

namespace Busway.Game.Art;

/// <summary>The colours of a <see cref="CharacterModel"/>.</summary>
public readonly record struct CharacterLook(Rgba Skin, Rgba Shirt, Rgba Trousers, Rgba Hair)
{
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
}
