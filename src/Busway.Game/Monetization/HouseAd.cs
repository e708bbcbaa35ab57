using Busway.Game.Art;
using Busway.Platform.Rendering;

namespace Busway.Game.Monetization;

/// <summary>
/// One of the game's own ads, which the ad networks fill their units with: a mode or a bus, a headline and a line.
/// <see cref="Sprite"/> draws a mode; <see cref="BusColor"/> set draws a bus instead.
/// </summary>
public sealed record HouseAd(string Headline, string Line, string? Sprite, Rgba Tint, Rgba? BusColor = null)
{
    private static readonly Rgba Sky = new(30, 136, 229);

    /// <summary>Every design; a network's creative number picks one.</summary>
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("CAREER MODE", "Drive the city route and pick up every passenger.", UiSprites.ModeCareer, Sky),
        new("OBSTACLE COURSE", "Thread the cones without a single bump.", UiSprites.ModeObstacle, new(255, 143, 0)),
        new("PARKING", "Bring the big bus to rest on the marked bay.", UiSprites.ModeParking, new(67, 160, 71)),
        new("RACING", "Beat the rival buses through every checkpoint.", UiSprites.ModeRacing, new(229, 57, 53)),
        new("OPEN WORLD", "One big town, numbered routes, missions everywhere.", UiSprites.ModeOpenWorld, new(94, 53, 177)),
        new("CITY BUS", "Low floor, big doors: the town's favourite.", null, new(198, 40, 40), new(211, 47, 47)),
        new("COACH", "Long-haul comfort. Unlock it with your coins.", null, new(21, 67, 140), new(25, 78, 160)),
        new("SCHOOL BUS", "Bright, tough and always on time.", null, new(249, 168, 37), new(253, 190, 30)),
    ];

    public static HouseAd For(int creative) => All[((creative % All.Count) + All.Count) % All.Count];
}
