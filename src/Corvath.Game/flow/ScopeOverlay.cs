namespace Corvath.Game.Flow;

/// <summary>
/// The process-wide switch of the sniper scope's on-screen overlay. The dialogs hide the overlay while they
/// are up and show it again in play; the scope kit draws its overlay only while this is on.
/// </summary>
public static class ScopeOverlay
{
    public static bool Visible = true;
}
