namespace Busway.Platform.Hosting;

/// <summary>The named phases of <see cref="GameHost.RunFrame"/>, declared in the order every frame runs them.</summary>
public enum FramePhase
{
    /// <summary>The clock's new frame, audio voices on real time, input sampled, the UI's pointer (clicks fire here).</summary>
    Input,

    /// <summary><c>Start</c> of components that have not started.</summary>
    Start,

    /// <summary>While the scaled-time accumulator holds a step: FixedUpdate, physics-step routines, the physics step and its callbacks.</summary>
    FixedSteps,

    /// <summary><c>Start</c> of components made during the steps, then <c>Update</c>.</summary>
    Update,

    /// <summary>Timed calls that are due.</summary>
    TimedCalls,

    /// <summary>Routines whose waits are over.</summary>
    Routines,

    /// <summary>Animators advance, then run their inverse-kinematics pass.</summary>
    Animators,

    /// <summary>The control scheme works out this frame's steering and pedals.</summary>
    ControlScheme,

    /// <summary><c>LateUpdate</c>.</summary>
    LateUpdate,

    /// <summary>Tweens advance on game or real time.</summary>
    Tweens,

    /// <summary>Telemetry rows handed to the database's writer thread, and the writer's log lines.</summary>
    Telemetry,

    /// <summary>Analytics notices that are due (the dependency check's answer).</summary>
    Analytics,

    /// <summary>The stall supervisor's heartbeat.</summary>
    StallWatchdog,

    /// <summary>The preference store's retry while saves fail.</summary>
    Preferences,

    /// <summary>The host's drawing step (<see cref="GameHost.Render"/>).</summary>
    Render,

    /// <summary>Destruction queued during the frame, a pending scene load, destruction again, input's frame end.</summary>
    EndOfFrame,
}
