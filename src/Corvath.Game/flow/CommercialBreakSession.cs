using Corvath.Engine.Core;

namespace Corvath.Game.Flow;

/// <summary>
/// What the in-play commercial breaks have counted in this run of the game, across every load of the gameplay
/// scene: the seconds of play since the last break and the number of breaks that showed their ad. The levels are
/// far shorter than the break interval and every load starts the controller's own <c>addcall</c> at 0, so a
/// count per load would never reach a break, let alone the third and sixth that ask for a rating. One record per
/// engine (the game runs one engine per process; each test world has its own).
/// </summary>
public sealed class CommercialBreakSession
{
    /// <summary>Seconds of play (scaled time) since the last break began.</summary>
    public float Played;
    /// <summary>Breaks of this run that showed their ad; a rate break does not count, as for <c>addcall</c>.</summary>
    public int Breaks;

    /// <summary>The engine's record, made on first use.</summary>
    public static CommercialBreakSession Of(EngineContext engine)
    {
        var session = engine.GetService<CommercialBreakSession>();
        if (session is null)
        {
            session = new CommercialBreakSession();
            engine.SetService(session);
        }
        return session;
    }
}
