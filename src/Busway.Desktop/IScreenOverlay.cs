using Busway.Platform.Hosting;

namespace Busway.Desktop;

/// <summary>Something drawn in window pixels over the world each frame (the UI canvas, the fader, ad overlays), in the order added.</summary>
public interface IScreenOverlay
{
    /// <param name="host">The running game.</param>
    /// <param name="width">Width of the drawing area in pixels.</param>
    /// <param name="height">Height of the drawing area in pixels.</param>
    void Draw(GameHost host, int width, int height);
}
