using Corvath.Engine;

namespace Corvath.Game.Content.Player;

/// <summary>What the main camera object needs to draw the view; the renderer's camera goes here when it exists.</summary>
internal static class PlayerView
{
    public static void AddCamera(GameObject cameraObject) { }
}
