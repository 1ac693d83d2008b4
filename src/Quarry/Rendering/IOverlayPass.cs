using Quarry.Platform.Hosting;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Something drawn over the 3D scene each frame, in raylib's 2D mode with the origin at the top-left in window pixels:
/// the interface, debugging aids. Passes draw in the order they were added to the window.
/// </summary>
public interface IOverlayPass
{
    void Draw(GameHost host, int width, int height);
}
