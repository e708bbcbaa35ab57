using Busway.Game.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Scene;

namespace Busway.Game.Frontend;

/// <summary>
/// F3 shows or hides the frame-rate label. The choice holds for the rest of the app run, so a replayed or
/// next level shows the label again; it is not stored. Each host's run has its own choice.
/// </summary>
public sealed class FpsToggle : Behaviour
{
    /// <summary>Whether the running host's label is wanted; false at launch. Without a running host it reads false and ignores a write.</summary>
    public static bool Shown
    {
        get => RunningHost.Find<Choice>()?.Shown ?? false;
        set
        {
            if (RunningHost.RunState<Choice>() is { } choice) choice.Shown = value;
        }
    }

    /// <summary>The label's object (the one with the frame-rate behaviour).</summary>
    public SceneObject? Label { get; set; }

    protected override void Start() => Label?.SetActive(ChoiceOf(Host).Shown);

    protected override void Update()
    {
        if (!Host.Input.WasPressed(Key.F3)) return;
        var choice = ChoiceOf(Host);
        choice.Shown = !choice.Shown;
        Label?.SetActive(choice.Shown);
    }

    private static Choice ChoiceOf(GameHost host) => RunningHost.RunState<Choice>(host);

    /// <summary>The run's choice, kept in its host's services so it outlives the scene.</summary>
    private sealed class Choice
    {
        public bool Shown;
    }
}
