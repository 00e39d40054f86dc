using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// Minimal stand-in for the visible body model: the first-person body object that rides moving platforms with
/// the player. Replaced whole when the body model lands.
/// </summary>
public sealed class PlayerCharacter_Krt : Logic
{
    public SceneObject? fpBodyObj;
}
