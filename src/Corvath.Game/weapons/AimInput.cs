namespace Corvath.Game.Weapons;

/// <summary>
/// The tap-or-hold rule of the aim input, for the player's aiming toggle: a press that may aim toggles aiming; a
/// release (or any refusal) ends it only once the input was held longer than the delay of the aiming mode
/// (<see cref="Ironsights_Krt.ZoomDelayFor"/>: 0 s for <see cref="zoomType.hold"/>, so aiming lasts while held;
/// 999 s for <see cref="zoomType.toggle"/>, so each press toggles and no release ends it; 0.4 s for
/// <see cref="zoomType.both"/>, so a tap toggles and a longer hold aims only while held). The delay is in game time,
/// scaled by the time scale. Its fields are the player's aiming fields of the same names.
/// </summary>
public struct AimInput
{
    public float zoomStart, zoomEnd;
    public bool zoomStartState, zoomEndState;

    public AimInput() => zoomStart = -2f;

    /// <summary>
    /// One frame: <paramref name="allowed"/> is whether aiming may go on now (the aim input held, the weapon can aim,
    /// nothing refuses it). Returns the new aiming state.
    /// </summary>
    public bool Step(bool allowed, bool zoomed, float now, float zoomDelay, float timeScale)
    {
        if (!allowed)
        {
            if (!zoomEndState)
            {
                zoomEnd = now;
                zoomEndState = true;
                zoomStartState = false;
                if (now - zoomStart > zoomDelay * timeScale) zoomed = false;
            }
            return zoomed;
        }
        if (!zoomStartState)
        {
            zoomStart = now;
            zoomStartState = true;
            zoomEndState = false;
            if (zoomEnd - now < zoomDelay * timeScale) zoomed = !zoomed;
        }
        return zoomed;
    }
}
