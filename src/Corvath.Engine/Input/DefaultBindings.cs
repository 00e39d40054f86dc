/*
 * Builds the two tables of built-in bindings, one of named axes and one of game controls, that
 * InputBindings starts from. Small helpers and shared fields make the input sources, and Axes and
 * Controls combine them into named entries. InputBindings.Defaults copies both results into its
 * lists, and Parse then lays a player's file over them, table by table. A name may stand on
 * several entries, such as one for keys and one for a stick, and a file entry of that name removes
 * them all from its table. Neither method depends on the other or on an earlier call.
 */
using Corvath.Engine.Core;

namespace Corvath.Engine.Input;

/// <summary>
/// The bindings the game ships with: the engine's named axes and buttons, and the desktop side of the virtual
/// controls (the on-screen layout feeds the same control names). A user bindings file replaces entries by name.
/// </summary>
public static class DefaultBindings
{
    private static InputSource K(Key k) => InputSource.OfKey(k);
    private static InputSource P(GamepadButton b) => InputSource.OfPad(b);
    /// <summary>
    /// A gamepad button that counts together with the left bumper, so one button can serve two
    /// controls: "Crouch" has B alone and "Prone" has the bumper with B. The bumper is named here
    /// directly, not read from ControlModifier, so a change to that constant does not reach these
    /// sources and the two have to be changed together.
    /// </summary>
    private static InputSource LB(GamepadButton b) => InputSource.OfPad(b).WithPadModifier(GamepadButton.LeftBumper);
    /// <summary>
    /// InputBindings.IsOf accepts a gamepad axis as a rebindable source only from LeftTrigger
    /// upwards in the enum, so triggers made here can be found and replaced by a rebind while the
    /// sticks are passed over.
    /// </summary>
    private static InputSource PA(GamepadAxis a) => InputSource.OfPadAxis(a);
    /// <summary>
    /// The index follows the order of DeviceState.MouseButtons, which has three places, 0 to 2.
    /// IsOf counts mouse buttons with the keyboard slot, so rebinding that slot can replace one of
    /// these.
    /// </summary>
    private static readonly InputSource MouseLeft = InputSource.OfMouse(0);
    private static readonly InputSource MouseRight = InputSource.OfMouse(1);
    private static readonly InputSource MouseMiddle = InputSource.OfMouse(2);
    /// <summary>
    /// Mouse movement is a source kind of its own, which IsOf assigns to neither slot; SourceOf
    /// does not report it and SetSource does not replace it. Only a bindings file changes these
    /// entries.
    /// </summary>
    private static readonly InputSource MouseX = new(SourceKind.MouseX, 0);
    private static readonly InputSource MouseY = new(SourceKind.MouseY, 0);
    /// <summary>
    /// Shared by both tables. The Ctrl + wheel entry in Controls takes a changed copy through
    /// "with", so this plain source keeps having no modifier.
    /// </summary>
    private static readonly InputSource Wheel = new(SourceKind.MouseWheel, 0);
    /// <summary>
    /// The d-pad read as an axis, separate from the DpadLeft and DpadRight buttons that Controls
    /// also binds. IsOf does not accept this kind for the gamepad slot, so only the button form can
    /// be rebound there.
    /// </summary>
    private static readonly InputSource DpadX = new(SourceKind.PadDpadX, 0);
    private static readonly InputSource DpadY = new(SourceKind.PadDpadY, 0);

    /// <summary>Mouse movement in pixels is multiplied by this for the look axes.</summary>
    public const float MouseSensitivity = 0.1f;

    /// <summary>
    /// Each call makes new entries, so a caller may change its table without affecting the next
    /// one. Several names come twice, once for the gamepad and once for the keyboard: "xbox y
    /// button" has the Y button in one entry and left Shift in another. A file that gives "xbox y
    /// button" only a key therefore drops the pad button too, unless it lists both. G sits in the
    /// negative list of "Dpad down button" because its other entry reads the vertical d-pad axis,
    /// where down is the negative side.
    /// </summary>
    public static AxisDefinition[] Axes() =>
    [
        AxisDefinition.Keys("Horizontal", [K(Key.D), K(Key.RightArrow)], [K(Key.A), K(Key.LeftArrow)], 3f, 3f, snap: true),
        AxisDefinition.Stick("Horizontal", PA(GamepadAxis.LeftX)),
        AxisDefinition.Keys("Vertical", [K(Key.W), K(Key.UpArrow)], [K(Key.S), K(Key.DownArrow)], 3f, 3f, snap: true),
        AxisDefinition.Stick("Vertical", PA(GamepadAxis.LeftY)),
        new() { Name = "Mouse X", Analog = [MouseX], Sensitivity = MouseSensitivity, Dead = 0f },
        new() { Name = "Mouse Y", Analog = [MouseY], Sensitivity = MouseSensitivity, Dead = 0f },
        new() { Name = "Mouse ScrollWheel", Analog = [Wheel], Sensitivity = 0.1f, Dead = 0f },
        AxisDefinition.Keys("Fire1", [MouseLeft, PA(GamepadAxis.RightTrigger)]),
        AxisDefinition.Keys("Fire2", [MouseRight, PA(GamepadAxis.LeftTrigger)]),
        AxisDefinition.Keys("Fire3", [MouseMiddle]),
        AxisDefinition.Keys("Jump", [K(Key.Space), P(GamepadButton.A)]),
        AxisDefinition.Keys("Submit", [K(Key.Enter), P(GamepadButton.A)]),
        AxisDefinition.Keys("Cancel", [K(Key.Escape), P(GamepadButton.B)]),
        AxisDefinition.Stick("Horizontal right stick", PA(GamepadAxis.RightX)),
        AxisDefinition.Stick("Vertical right stick", PA(GamepadAxis.RightY)),
        AxisDefinition.Stick("Left trigger", PA(GamepadAxis.LeftTrigger), dead: 0.05f),
        AxisDefinition.Stick("Right trigger", PA(GamepadAxis.RightTrigger), dead: 0.05f),
        AxisDefinition.Stick("Dpad down button", DpadY, dead: 0f),
        AxisDefinition.Stick("Dpad horizontal", DpadX, dead: 0f),
        AxisDefinition.Stick("Dpad vertical", DpadY, dead: 0f),
        AxisDefinition.Keys("xbox a button", [P(GamepadButton.A)]),
        AxisDefinition.Keys("xbox b button", [P(GamepadButton.B)]),
        AxisDefinition.Keys("xbox x button", [P(GamepadButton.X)]),
        AxisDefinition.Keys("xbox y button", [P(GamepadButton.Y)]),
        AxisDefinition.Keys("xbox left bumper", [P(GamepadButton.LeftBumper)]),
        AxisDefinition.Keys("xbox right bumper", [P(GamepadButton.RightBumper)]),
        AxisDefinition.Keys("xbox back button", [P(GamepadButton.Back)]),
        AxisDefinition.Keys("xbox start button", [P(GamepadButton.Start)]),
        AxisDefinition.Keys("xbox left stick button", [P(GamepadButton.LeftStick)]),
        AxisDefinition.Keys("xbox right stick button", [P(GamepadButton.RightStick)]),
        // The aircraft on the keyboard: Shift throttle, Ctrl brake, Q/E yaw, G gear, B weapons bay, I J K L look
        // around (W S A D pitch and roll through "Horizontal"/"Vertical").
        AxisDefinition.Keys("xbox y button", [K(Key.LeftShift)]),
        AxisDefinition.Keys("xbox a button", [K(Key.LeftControl)]),
        AxisDefinition.Keys("xbox left bumper", [K(Key.Q)]),
        AxisDefinition.Keys("xbox right bumper", [K(Key.E)]),
        AxisDefinition.Keys("xbox x button", [K(Key.B)]),
        AxisDefinition.Keys("Dpad down button", [], [K(Key.G)]),
        AxisDefinition.Keys("Horizontal right stick", [K(Key.L)], [K(Key.J)], gravity: 3f, sensitivity: 2f),
        AxisDefinition.Keys("Vertical right stick", [K(Key.I)], [K(Key.K)], gravity: 3f, sensitivity: 2f),
    ];

    /// <summary>The gamepad button that opens the second layer of gamepad bindings in the control table.</summary>
    public const GamepadButton ControlModifier = GamepadButton.LeftBumper;

    /// <summary>
    /// Order inside an entry matters, because SourceOf returns the first source that fits the slot
    /// and SetSource replaces that one. "Bullet Time" lists the middle mouse button before N, so a
    /// keyboard rebind replaces the mouse button and N stays. A control with no source for the
    /// slot, such as "Drop Weapon" on the gamepad, gets the new one added at the end. SetSource
    /// skips entries with negative or analog sources.
    /// </summary>
    public static AxisDefinition[] Controls()
    {
        // "Horizontal", "Vertical", "Jump", "Fire1", "Fire2" and the mouse axes also stand in
        // Axes, but the tables are merged separately: a file entry under "axes" leaves the one
        // here as it is.
        var list = new List<AxisDefinition>
        {
            AxisDefinition.Keys("Forward", [K(Key.W), K(Key.UpArrow)]),
            AxisDefinition.Keys("Back", [K(Key.S), K(Key.DownArrow)]),
            AxisDefinition.Keys("Left", [K(Key.A), K(Key.LeftArrow)]),
            AxisDefinition.Keys("Right", [K(Key.D), K(Key.RightArrow)]),
            AxisDefinition.Stick("Joystick Move X", PA(GamepadAxis.LeftX), dead: 0f),
            AxisDefinition.Stick("Joystick Move Y", PA(GamepadAxis.LeftY), dead: 0f),
            AxisDefinition.Stick("Joystick Look X", PA(GamepadAxis.RightX), dead: 0f),
            AxisDefinition.Stick("Joystick Look Y", PA(GamepadAxis.RightY), dead: 0f),
            new() { Name = "Mouse X", Analog = [MouseX], Sensitivity = MouseSensitivity, Dead = 0f },
            new() { Name = "Mouse Y", Analog = [MouseY], Sensitivity = MouseSensitivity, Dead = 0f },
            AxisDefinition.Keys("Fire", [MouseLeft]),
            AxisDefinition.Keys("Zoom", [MouseRight]),
            AxisDefinition.Stick("Xbox R Trigger", PA(GamepadAxis.RightTrigger), dead: 0.05f),
            AxisDefinition.Stick("Xbox L Trigger", PA(GamepadAxis.LeftTrigger), dead: 0.05f),
            AxisDefinition.Stick("Xbox Dpad X", DpadX, dead: 0f),
            AxisDefinition.Stick("Xbox Dpad Y", DpadY, dead: 0f),
            new() { Name = "Mouse Scroll Wheel", Analog = [Wheel], Sensitivity = 0.1f, Dead = 0f },
            // The camera roll's scroll axis: Ctrl + wheel, so the plain wheel stays with weapons and the zoom slider.
            new() { Name = "Mouse ScrollWheel", Analog = [Wheel with { ModifierKind = SourceKind.Key, Modifier = (int)Key.LeftControl }], Sensitivity = 0.1f, Dead = 0f },
            AxisDefinition.Keys("Reload", [K(Key.R), P(GamepadButton.X)]),
            AxisDefinition.Keys("Fire Mode", [K(Key.B)]),
            AxisDefinition.Keys("Jump", [K(Key.Space), P(GamepadButton.A)]),
            AxisDefinition.Keys("Crouch", [K(Key.C), K(Key.LeftControl), P(GamepadButton.B)]),
            AxisDefinition.Keys("Prone", [K(Key.Z), LB(GamepadButton.B)]),
            AxisDefinition.Keys("Sprint", [K(Key.LeftShift), P(GamepadButton.LeftStick)]),
            AxisDefinition.Keys("Lean Left", [K(Key.Q), LB(GamepadButton.DpadLeft)]),
            AxisDefinition.Keys("Lean Right", [K(Key.E), LB(GamepadButton.DpadRight)]),
            AxisDefinition.Keys("Use", [K(Key.F), P(GamepadButton.Y)]),
            AxisDefinition.Keys("Toggle Camera", [K(Key.Tab), LB(GamepadButton.RightStick)]),
            AxisDefinition.Keys("Throw Grenade", [K(Key.G), P(GamepadButton.RightBumper)]),
            AxisDefinition.Keys("Melee Attack", [K(Key.V), P(GamepadButton.RightStick)]),
            AxisDefinition.Keys("Toggle Flashlight", [K(Key.L), LB(GamepadButton.Y)]),
            AxisDefinition.Keys("Holster Weapon", [K(Key.H), LB(GamepadButton.X)]),
            AxisDefinition.Keys("Drop Weapon", [K(Key.X)]),
            AxisDefinition.Keys("Bullet Time", [MouseMiddle, K(Key.N), LB(GamepadButton.A)]),
            AxisDefinition.Keys("Toggle Deadzone Aiming", [K(Key.K), LB(GamepadButton.LeftStick)]),
            AxisDefinition.Keys("Help", [K(Key.F1), LB(GamepadButton.Back)]),
            AxisDefinition.Keys("Main Menu", [K(Key.M), P(GamepadButton.Back)]),
            AxisDefinition.Keys("Pause", [K(Key.Escape), K(Key.P), P(GamepadButton.Start)]),
            AxisDefinition.Keys("Select Next Weapon", [K(Key.RightBracket)]),
            AxisDefinition.Keys("Select Previous Weapon", [K(Key.LeftBracket)]),
            AxisDefinition.Keys("Select Next Grenade", [K(Key.T), LB(GamepadButton.RightBumper)]),
            // The plain d-pad: left and right cycle the weapons, down drops the one in hand.
            AxisDefinition.Keys("Xbox Dpad Left", [P(GamepadButton.DpadLeft)]),
            AxisDefinition.Keys("Xbox Dpad Right", [P(GamepadButton.DpadRight)]),
            AxisDefinition.Keys("Xbox Dpad Down", [P(GamepadButton.DpadDown)]),
            // The simpler rig's joystick names share the table.
            AxisDefinition.Keys("Horizontal", [K(Key.D), K(Key.RightArrow)], [K(Key.A), K(Key.LeftArrow)]),
            AxisDefinition.Stick("Horizontal", PA(GamepadAxis.LeftX)),
            AxisDefinition.Keys("Vertical", [K(Key.W), K(Key.UpArrow)], [K(Key.S), K(Key.DownArrow)]),
            AxisDefinition.Stick("Vertical", PA(GamepadAxis.LeftY)),
            AxisDefinition.Keys("Fire1", [MouseLeft, PA(GamepadAxis.RightTrigger)]),
            AxisDefinition.Keys("Fire2", [MouseRight, PA(GamepadAxis.LeftTrigger)]),
        };
        // Adding i to Key.Alpha0 relies on the digit keys being consecutive in the enum: i = 3
        // gives "Select Weapon 3" on Alpha0 + 3. The names are built to match what a bindings file
        // must spell exactly, since the merge compares them by ordinal.
        for (int i = 1; i <= 9; i++) list.Add(AxisDefinition.Keys("Select Weapon " + i, [K(Key.Alpha0 + i)]));
        // Added after the loop so that 0 follows 9 in the table, and so in the written file.
        list.Add(AxisDefinition.Keys("Select Weapon 0", [K(Key.Alpha0)]));
        // Load writes these entries out when no file exists and later compares the file's text
        // with the current defaults. After an edit to either table, a file written earlier no
        // longer matches, so it is parsed and its entries win over the new defaults of the same
        // name.
        return list.ToArray();
    }
}
