using Corvath.Engine;
using Corvath.Engine.Audio;

namespace Corvath.Game.Player;

/// <summary>
/// Minimal stand-in for the footstep player: the landing clips the walker plays and the surface it reports.
/// Footfalls themselves come with the footsteps component that replaces this one.
/// </summary>
public sealed class Footsteps_Krt : Behaviour
{
    /// <summary>Tag of the ground object, written by the walker's slope probe.</summary>
    public string materialType = "";
    /// <summary>The ground under the player is terrain, written by the walker.</summary>
    public bool onTerrain;

    public AudioClip? dirtLand, metalLand, woodLand, waterLand, stoneLand;
}
