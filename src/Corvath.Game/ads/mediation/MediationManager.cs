using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Ads.Mediation;

/// <summary>
/// The mediation SDK's manager component of the start-up scene: it carries the ad unit the SDK is
/// initialised with and builds the SDK configuration from it.
/// </summary>
public sealed class MediationManager : Logic
{
    /// <summary>The ad unit that identifies the application to the mediation service.</summary>
    public string AdUnitId { get; set; } = "";

    public SdkConfiguration BuildConfiguration() => new(AdUnitId);
}
