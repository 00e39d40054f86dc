using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Game.Player;
using static Corvath.Game.Content.Training.TrainingLayout;

namespace Corvath.Game.Content.Training;

/// <summary>
/// Puts the player at a station of the training ground, facing it: <c>send TrainingStations GoTo Pool</c> in a
/// script (or from a test) instead of walking there. Stations: Spawn, Slopes, Steps, Tunnel, Tower, TowerTop, Pool,
/// Platform, Lift, Crates, Weapons. An unknown name logs the list and leaves the player where it is.
/// </summary>
public sealed class TrainingStations : Logic
{
    public const string ObjectName = "TrainingStations";

    /// <summary>Where the feet go and which way the player looks (degrees, 0 = +Z).</summary>
    public static readonly IReadOnlyDictionary<string, (Vector3 Feet, float Yaw)> Stations =
        new Dictionary<string, (Vector3, float)>(StringComparer.OrdinalIgnoreCase)
        {
            ["Spawn"] = (Spawn, SpawnYaw),
            ["Slopes"] = (new Vector3(14f, 0f, 3f), 0f),
            ["Steps"] = (new Vector3(-9.5f, 0f, 2f), 0f),
            ["Tunnel"] = (new Vector3(TunnelEntrance.X, 0f, TunnelEntrance.Z - 2f), 0f),
            ["Tower"] = (new Vector3(-24.5f, 0f, 7.5f), 0f),
            ["TowerTop"] = (new Vector3(-24.5f, TowerMax.Y, 12f), 0f),
            ["Pool"] = (new Vector3(-34f, WaterSurface - 1.4f, 15f), 0f),
            ["Platform"] = (new Vector3(PlatformStart.X, 0f, PlatformStart.Z - 3f), 0f),
            ["Lift"] = (new Vector3(ElevatorStart.X, 0f, ElevatorStart.Z - 3f), 0f),
            ["Crates"] = (new Vector3(Crates[0].X, 0f, Crates[0].Z - 1.9f), 0f),
            ["Weapons"] = (new Vector3(TrainingWeapons.TableTop.X - 1.5f, 0f, TrainingWeapons.TableTop.Z), 90f),
        };

    public void GoTo(string station)
    {
        if (!Stations.TryGetValue(station, out var at))
        {
            Engine.Log.Warn($"TrainingStations: no station '{station}'; there are {string.Join(", ", Stations.Keys)}.");
            return;
        }
        if (SceneObject.FindTagged(GameTags.Player) is not { } body || body.GetComponent<FPSRigidBodyWalker_Krt>() is not { } walker) return;
        float centre = walker.capsule is { } c ? c.Height * 0.5f : 1f;
        if (body.GetComponent<RigidBody>() is { } rb)
        {
            rb.Position = at.Feet + Vector3.UnitY * centre;
            rb.Velocity = Vector3.Zero;
        }
        walker.falling = false;
        walker.CameraObj?.GetComponent<SmoothMouseLook>()?.SetView(at.Yaw, 0f);
        walker.CameraObj?.GetComponentDownwards<CameraControl>()?.SnapTo(at.Feet + Vector3.UnitY * (centre + walker.standingCamHeight));
    }
}
