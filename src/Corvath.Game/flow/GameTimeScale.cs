using Corvath.Engine.Core;

namespace Corvath.Game.Flow;

/// <summary>
/// The game's writers of the time scale, each with its own request in <see cref="Time.ScaleRequests"/> (the most
/// recent live request decides the scale), and the rules that end several of them at once. Freezes and dialogs
/// set their request when they open; slow motion is the target camera's one write and the bullet-time easing that
/// follows it back to 1.
/// </summary>
public static class GameTimeScale
{
    /// <summary>The world frozen behind the Play button (0).</summary>
    public const string Ready = "ready";
    /// <summary>The pause dialog (0).</summary>
    public const string Pause = "pause";
    /// <summary>The result dialog: success and failure run on behind it (1), time's up freezes it (0).</summary>
    public const string Result = "result";
    /// <summary>The in-play commercial break once its card is up (0).</summary>
    public const string CommercialBreak = "commercial-break";
    /// <summary>The slow motion of the target camera after the last kill.</summary>
    public const string TargetCamera = "target-camera";
    /// <summary>The player's bullet time and its easing back to 1.</summary>
    public const string BulletTime = "bullet-time";

    /// <summary>
    /// Play, a pause, a result or a break owns the time scale (the request that decides it is theirs): the player's
    /// controls read as idle, and the menu and pause keys leave the scale alone.
    /// </summary>
    public static bool HeldByDialog(string? winner) => winner is Ready or Pause or Result or CommercialBreak;

    /// <summary>A dialog card is on screen (a pause, a result, a break; not the Play overlay).</summary>
    public static bool DialogOnScreen(string? winner) => winner is Pause or Result or CommercialBreak;

    public static void Set(string name, float scale) => Time.ScaleRequests.Set(name, scale);

    public static void Clear(string name) => Time.ScaleRequests.Clear(name);

    /// <summary>Normal speed with nothing held: play starts, the scene is left, a new scene's start.</summary>
    public static void Reset() => Time.ScaleRequests.ClearAll();

    /// <summary>
    /// The pause dialog closes: the pause ends and the world runs at normal speed again, so slow motion under it
    /// ends too. A freeze the pause was opened over (behind Play, a commercial break) is still there.
    /// </summary>
    public static void EndPause()
    {
        Time.ScaleRequests.Clear(Pause);
        EndSlowMotion();
    }

    /// <summary>The in-play commercial break ends: as <see cref="EndPause"/>, for the break's freeze.</summary>
    public static void EndBreak()
    {
        Time.ScaleRequests.Clear(CommercialBreak);
        EndSlowMotion();
    }

    /// <summary>
    /// Whether the bullet-time easing may take the scale of this request over. Slow motion may be eased (the target
    /// camera's, its own, or one a script or test set); a dialog, a pause or a freeze never is.
    /// </summary>
    public static bool IsEasable(string? request) =>
        request is TargetCamera or BulletTime or TimeScaleRequests.Script;

    private static void EndSlowMotion()
    {
        var requests = Time.ScaleRequests;
        requests.Clear(TargetCamera);
        requests.Clear(BulletTime);
        requests.Clear(TimeScaleRequests.Script);
    }
}
