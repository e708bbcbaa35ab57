namespace Busway.Game.Tests;

/// <summary>Tests that bind the game's static facades (SaveData, the analytics singletons) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static game state";
}
