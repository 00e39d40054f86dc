/*
 * Plays through the training ground as a player meets it: a crate carried and thrown, the texture
 * scale of its boxes, its signs, and arrival at a named station. Tests that need a player build
 * their own TrainingWorld, act on it, and step the simulation before reading results; the box test
 * works on a bare mesh.
 */
using System.Numerics;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;

namespace Corvath.Game.Tests.Player;

/// <summary>The training ground's crates carried and thrown by the real player, and the ground's dressing.</summary>
public sealed class DragTrainingTests
{
    [Fact]
    public void A_training_crate_is_carried_with_the_use_key_and_thrown_with_a_click()
    {
        var w = new TrainingWorld();
        w.Engine.Scenes.ActiveScene.Find(TrainingStations.ObjectName)!.GetComponent<TrainingStations>()!.GoTo("Crates");
        w.RunFor(0.5f);
        var crate = w.Engine.Scenes.ActiveScene.Find("Crate 1")!.GetComponent<RigidBody>()!;
        var eye = w.Walker.CameraObj!.Transform.Position;
        var to = crate.Position - eye;
        // Yaw runs from +Z toward +X and positive pitch looks up, both in degrees, so a crate
        // below the eye gives a negative pitch.
        w.Look.SetView(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, MathF.Asin(to.Y / to.Length()) * 180f / MathF.PI);
        w.RunFor(0.3f);
        var drag = w.Body.GetComponent<DragRigidbody_Krt>()!;
        var hint = w.Body.GetComponent<DragHint>()!;
        Assert.Equal(DragHint.CarryHint, hint.hint);

        w.Hold("F");
        w.RunFor(0.6f);
        Assert.Same(crate, drag.HeldBody);
        Assert.True(w.Walker.holdingObject);
        float y = crate.Position.Y;
        // The yaw is passed back unchanged, so only the pitch moves and the crate should rise
        // rather than swing aside.
        w.Look.SetView(w.Look.inputX, 10f);   // lift it
        w.RunFor(0.8f);
        Assert.True(crate.Position.Y > y + 0.3f, $"the crate stayed at {crate.Position.Y}");

        // The use key is still down, so the empty hand checked below comes from the click and not
        // from letting go.
        w.Keys.SetMouseButton(0, true);
        w.Step();
        w.Keys.SetMouseButton(0, false);
        Assert.Null(drag.HeldBody);
        Assert.True(crate.Velocity.Length() > 5f, $"thrown at {crate.Velocity.Length()} m/s");
        Assert.Equal(1, drag.Throws);
        w.Release("F");
    }

    /// <summary>
    /// A top face of 4 by 2 m at 2 m per tile spans 2 in U and 1 in V; 30 m at 4 m per tile spans
    /// 7.5, so partial repeats count.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 2f, 2f)]
    [InlineData(0.8f, 0.8f, 0.8f, 0.6f)]
    [InlineData(80f, 1f, 30f, 4f)]
    public void A_metre_box_repeats_its_texture_once_per_tile(float sx, float sy, float sz, float tile)
    {
        var mesh = TrainingLooks.MetreBox(new Vector3(sx, sy, sz), tile);
        // The top face: its corners' texture coordinates span the face's size in tiles.
        float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // Only upward faces pass. If there were none, the extremes would keep their starting
            // values and the spans below would fail as negative infinity.
            if (mesh.Normals![i].Y < 0.99f) continue;
            var uv = mesh.UV![i];
            minU = MathF.Min(minU, uv.X); maxU = MathF.Max(maxU, uv.X);
            minV = MathF.Min(minV, uv.Y); maxV = MathF.Max(maxV, uv.Y);
        }
        Assert.Equal(sx / tile, maxU - minU, 3);
        Assert.Equal(sz / tile, maxV - minV, 3);
    }

    [Fact]
    public void Every_station_has_a_sign_and_every_sign_says_only_what_it_can_paint()
    {
        var w = new TrainingWorld();
        foreach (var station in (string[])["Slopes", "Steps", "Tunnel", "Tower", "Pool", "Platform", "Lift", "Crates", "Weapons"])
        {
            var sign = w.Engine.Scenes.ActiveScene.Find("Sign " + station);
            Assert.NotNull(sign);
            var face = sign!.Transform.Find("Board/Face")!.SceneObject.GetComponent<MeshRenderer>()!;
            Assert.NotNull(face.SharedMaterial!.MainTexture);
        }
        // Assert.All walks each string character by character, so the spaces, degree signs and
        // middle dots must be known too.
        foreach (var text in (string[])["SLOPES", "20° 35° 40° 50° · STEEP ONES SLIDE", "0.3 M · 0.6 M · 1.0 M", "HOLD F TO CARRY · CLICK TO THROW"])
            Assert.All(text, c => Assert.True(SignPainter.Knows(c), $"'{c}' has no letter"));
    }

    [Theory]
    [InlineData("Pool", true)]
    [InlineData("TowerTop", false)]
    [InlineData("Crates", false)]
    public void A_script_can_put_the_player_at_a_station(string station, bool swimming)
    {
        var w = new TrainingWorld();
        w.Engine.Scenes.ActiveScene.Find(TrainingStations.ObjectName)!.GetComponent<TrainingStations>()!.GoTo(station);
        w.RunFor(1f);
        var (feet, _) = TrainingStations.Stations[station];
        // Height is left out because a swimmer floats instead of staying at the station's feet
        // level.
        var flat = new Vector2(w.Position.X - feet.X, w.Position.Z - feet.Z);
        Assert.True(flat.Length() < 0.5f, $"the player is at {w.Position}");
        Assert.Equal(swimming, w.Walker.swimming);
    }
}
