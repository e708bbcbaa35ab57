using Busway.Platform.Hosting;

namespace Busway.Desktop.UI;

/// <summary>The engine's UI canvases drawn over the world, in their sort order.</summary>
public sealed class UiOverlay : IScreenOverlay
{
    public void Draw(GameHost host, int width, int height) => UiRenderer.Draw(host);
}
