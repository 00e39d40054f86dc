using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>Opens an address outside the game (a store page); the platform layer registers one as a service.</summary>
public interface ILinkOpener
{
    void Open(string url);
}

public static class ExternalLinks
{
    /// <summary>The store page of an application: "market://details?id=" + its identifier.</summary>
    public static string StorePage(string applicationId) => "market://details?id=" + applicationId;

    /// <summary>Opens the address through the registered opener; every request is logged.</summary>
    public static void Open(EngineContext engine, string url)
    {
        Log.Info($"Opening address '{url}'.");
        try
        {
            engine.GetService<ILinkOpener>()?.Open(url);
        }
        catch (Exception e)
        {
            // Failing to open a browser or store must never take the game down.
            Log.Error($"Could not open '{url}': {e.Message}");
        }
    }
}
