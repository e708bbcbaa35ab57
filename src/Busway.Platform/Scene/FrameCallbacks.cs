namespace Busway.Platform.Scene;

/// <summary>The per-frame callbacks a component type overrides; a pass visits only the components that have its flag.</summary>
[Flags]
internal enum FrameCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
