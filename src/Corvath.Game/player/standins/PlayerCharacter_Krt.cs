using Corvath.Engine.Core;

namespace Corvath.Game.Player;

/// <summary>
/// Stand-in for the visible body model, declared with the fields of the body model that the other player parts
/// read and write, under their own names and with their starting values: the walker takes the first-person body
/// object along onto moving platforms, and the camera controller and the camera hand-off write the times and
/// the weapon number that make the model rebuild its pose. The real body model replaces this file whole and
/// keeps them; here nothing moves or animates.
/// </summary>
public sealed class PlayerCharacter_Krt : Logic
{
    /// <summary>The first-person body (legs and torso under the camera); it rides moving platforms with the player.</summary>
    public SceneObject? fpBodyObj;
    /// <summary>Time of the last return from the third-person view to first person (written by the camera controller).</summary>
    public float tpswitchTime;
    /// <summary>Weapon number whose third-person models are shown; −1 makes the model show them anew.</summary>
    public int lastWeapon;
    /// <summary>Time of the last shot and of the last reload start, as the model's arm poses saw them.</summary>
    public float fireTime = -32f, reloadStartTime = -32f;
}
