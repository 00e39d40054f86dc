using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// The free-battle arena seen from above: the player walks a square arena (held movement input) and a marker on
/// the map shows where; a read-out gives the position in metres, the mission and the environment.
/// </summary>
public sealed class FreeBattleArena : Logic, IStartHook, IFrameHook
{
    /// <summary>Side of the square arena in metres; the player stays inside it.</summary>
    public float arenaSize = 60f;
    public float walkSpeed = 6f;
    /// <summary>Side of the map widget in reference pixels.</summary>
    public float mapPixels = 440f;
    public Widget? marker;
    public Text? readout;

    /// <summary>The player's position on the ground: x east, y north, metres from the centre.</summary>
    public Vector2 Position { get; set; }

    private int _shownX = int.MinValue, _shownY = int.MinValue;
    private string _header = "";

    public void OnStarted()
    {
        int index = GlobalScripts.CurrLevelIndex;
        string mode = index == MissionSelection.FreeBattleLevelIndex ? "Free battle" : "Mission " + (index + 1).ToString(CultureInfo.InvariantCulture);
        _header = $"{mode}  ·  Environment {Preferences.GetInt("Enviroment") + 1}";
        Refresh(force: true);
    }

    public void OnFrame()
    {
        Vector2 move = MenuInput.Move();
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        float half = arenaSize * 0.5f;
        var p = Position + move * walkSpeed * Time.DeltaTime;
        Position = new Vector2(Math.Clamp(p.X, -half, half), Math.Clamp(p.Y, -half, half));
        if (move.LengthSquared() > 1e-4f && marker.Alive())
            marker!.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(-move.X, move.Y) * 180f / MathF.PI);
        Refresh(force: false);
    }

    // PERF: runs every frame; the read-out is rebuilt only when the shown whole metres change.
    private void Refresh(bool force)
    {
        if (marker.Alive() && arenaSize > 0f) marker!.Rect.AnchoredPosition = Position / arenaSize * mapPixels;
        int x = (int)MathF.Round(Position.X), y = (int)MathF.Round(Position.Y);
        if (!force && x == _shownX && y == _shownY) return;
        _shownX = x;
        _shownY = y;
        if (readout.Alive())
            readout!.Value = string.Format(CultureInfo.InvariantCulture, "{0}\n<size=22>You are at  X {1} m   Z {2} m</size>", _header, x, y);
    }
}
