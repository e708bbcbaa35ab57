namespace Busway.Platform.Input;

/// <summary>Fills the input state at the start of each frame (the desktop window; tests set the state themselves).</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
