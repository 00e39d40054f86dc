using System.Numerics;

namespace Corvath.Game.Player.Touch;

/// <summary>What an on-screen control does with the finger on it.</summary>
public enum TouchControlKind
{
    /// <summary>Holds its control while a finger is on it.</summary>
    Button,
    /// <summary>The movement stick ("Joystick Move X/Y"); its rim's four arrows are the digital "Forward", "Back", "Left", "Right".</summary>
    MoveStick,
    /// <summary>The look stick ("Joystick Look X/Y").</summary>
    LookStick,
    /// <summary>The weapon button: a tap opens the weapon slots, a sideways swipe turns "Mouse Scroll Wheel".</summary>
    WeaponWheel,
    /// <summary>One weapon slot ("Select Weapon N"), shown while the weapon button has them open.</summary>
    Slot,
}

/// <summary>Where a control is measured from (reference pixels from that corner or edge).</summary>
public enum TouchAnchor { BottomLeft, BottomRight, TopRight, TopLeft, TopCentre, TopRow }

/// <summary>One on-screen control as designed on the 1280 × 720 reference screen.</summary>
public readonly record struct TouchControlDef(string Control, string Caption, TouchIcon Icon, TouchAnchor Anchor, float X, float Y, float Radius,
    TouchControlKind Kind = TouchControlKind.Button);

/// <summary>
/// The on-screen control layout for a landscape screen of any size: a movement stick with sprint and leans on the
/// left thumb, fire with aim, reload, jump, crouch, prone, fire mode and a look stick on the right thumb, the use
/// button under the pause button, a row of rarer actions (menu, help, camera, flashlight, dead-zone aiming, bullet
/// time) left of it that wraps into a second row where the clock is in the way, the grenade, melee, holster and drop
/// buttons under the objective panel, and the weapon selector with its slots under the clock. Everywhere else on the
/// right half of the screen a finger drags the view ("Mouse X", "Mouse Y"). Sizes and offsets scale with the HUD's
/// canvas (the 1280 × 720 reference fitted to the screen), so the controls keep clear of the HUD at every aspect.
/// </summary>
public sealed class TouchLayout
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    /// <summary>A finger this far outside a control's circle (as a share of its radius) still counts as on it.</summary>
    public const float HitSlack = 0.15f;
    /// <summary>The clock's half width and the gap kept round it, reference pixels.</summary>
    public const float ClockHalfWidth = 100f, ClockGap = 8f;
    public const float TopRowY = 136f, TopRowStart = 160f, TopRowPitch = 66f;

    public static readonly TouchControlDef[] Controls = BuildControls();

    /// <summary>Centre (GUI pixels, top-left origin) and radius of each control of <see cref="Controls"/>, for the current screen.</summary>
    public readonly Vector2[] Centres = new Vector2[Controls.Length];
    public readonly float[] Radii = new float[Controls.Length];
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Screen pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;

    public static int IndexOf(string control)
    {
        for (int i = 0; i < Controls.Length; i++) if (Controls[i].Control == control) return i;
        return -1;
    }

    /// <summary>Places every control for a screen of this size (does nothing when the size has not changed).</summary>
    public bool Arrange(int width, int height)
    {
        if (width == Width && height == Height) return false;
        Width = width;
        Height = height;
        float s = Scale = MathF.Max(1e-3f, MathF.Min(width / ReferenceWidth, height / ReferenceHeight));
        float refWidth = width / s;
        // The top row runs leftwards from the pause button and wraps before it reaches the clock.
        float rowLeftLimit = refWidth * 0.5f + ClockHalfWidth + ClockGap;
        int perRow = Math.Max(1, (int)MathF.Floor((refWidth - TopRowStart - rowLeftLimit - 28f) / TopRowPitch) + 1);
        for (int i = 0; i < Controls.Length; i++)
        {
            var c = Controls[i];
            Radii[i] = c.Radius * s;
            Centres[i] = c.Anchor switch
            {
                TouchAnchor.BottomLeft => new Vector2(c.X * s, height - c.Y * s),
                TouchAnchor.BottomRight => new Vector2(width - c.X * s, height - c.Y * s),
                TouchAnchor.TopRight => new Vector2(width - c.X * s, c.Y * s),
                TouchAnchor.TopLeft => new Vector2(c.X * s, c.Y * s),
                TouchAnchor.TopCentre => new Vector2(width * 0.5f + c.X * s, c.Y * s),
                _ => TopRowCentre((int)c.X, perRow, width, s),
            };
        }
        return true;
    }

    private static Vector2 TopRowCentre(int index, int perRow, int width, float s)
    {
        int row = index / perRow, column = index % perRow;
        return new Vector2(width - (TopRowStart + column * TopRowPitch) * s, (TopRowY + row * TopRowPitch) * s);
    }

    /// <summary>The control under a point (GUI pixels), the nearest when circles overlap; −1 for none. Slots count only while open.</summary>
    public int HitTest(Vector2 gui, bool slotsOpen, int skip = -1)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Controls.Length; i++)
        {
            if (i == skip) continue;
            bool slot = Controls[i].Kind == TouchControlKind.Slot;
            if (slot != slotsOpen && slot) continue;
            float d = Vector2.Distance(gui, Centres[i]);
            if (d > Radii[i] * (1f + HitSlack)) continue;
            // Open slots lie over other controls and win.
            if (slot) d -= 10000f;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Any finger that lands here and on no control drags the view: the right half of the screen.</summary>
    public bool InLookArea(Vector2 gui) => gui.X >= Width * 0.5f && gui.Y >= 0f && gui.Y <= Height;

    private static TouchControlDef[] BuildControls()
    {
        var list = new List<TouchControlDef>
        {
            // Left thumb.
            new("Joystick Move", "", TouchIcon.None, TouchAnchor.BottomLeft, 175, 235, 100, TouchControlKind.MoveStick),
            new("Sprint", "SPRINT", TouchIcon.Sprint, TouchAnchor.BottomLeft, 175, 395, 36),
            new("Lean Left", "LEAN", TouchIcon.LeanLeft, TouchAnchor.BottomLeft, 62, 372, 30),
            new("Lean Right", "LEAN", TouchIcon.LeanRight, TouchAnchor.BottomLeft, 288, 372, 30),
            // Right thumb.
            new("Fire", "FIRE", TouchIcon.Fire, TouchAnchor.BottomRight, 185, 300, 72),
            new("Zoom", "AIM", TouchIcon.Aim, TouchAnchor.BottomRight, 335, 258, 44),
            new("Reload", "RELOAD", TouchIcon.Reload, TouchAnchor.BottomRight, 322, 398, 36),
            new("Jump", "JUMP", TouchIcon.Jump, TouchAnchor.BottomRight, 185, 447, 40),
            new("Crouch", "CROUCH", TouchIcon.Crouch, TouchAnchor.BottomRight, 68, 398, 34),
            new("Prone", "PRONE", TouchIcon.Prone, TouchAnchor.BottomRight, 62, 296, 31),
            new("Fire Mode", "MODE", TouchIcon.FireMode, TouchAnchor.BottomRight, 432, 404, 29),
            new("Joystick Look", "", TouchIcon.Look, TouchAnchor.BottomRight, 488, 270, 56, TouchControlKind.LookStick),
            // Under the pause button.
            new("Use", "USE", TouchIcon.Use, TouchAnchor.TopRight, 76, 238, 32),
            new("Pause", "", TouchIcon.Pause, TouchAnchor.TopRight, 76, 136, 52),
            // The top row, right to left.
            new("Main Menu", "MENU", TouchIcon.Menu, TouchAnchor.TopRow, 0, 0, 27),
            new("Help", "HELP", TouchIcon.Help, TouchAnchor.TopRow, 1, 0, 27),
            new("Toggle Camera", "VIEW", TouchIcon.Camera, TouchAnchor.TopRow, 2, 0, 27),
            new("Toggle Flashlight", "LIGHT", TouchIcon.Flashlight, TouchAnchor.TopRow, 3, 0, 27),
            new("Toggle Deadzone Aiming", "FREE AIM", TouchIcon.Deadzone, TouchAnchor.TopRow, 4, 0, 27),
            new("Bullet Time", "SLOW-MO", TouchIcon.BulletTime, TouchAnchor.TopRow, 5, 0, 27),
            // Under the objective panel.
            new("Throw Grenade", "GRENADE", TouchIcon.Grenade, TouchAnchor.TopLeft, 52, 240, 28),
            new("Select Next Grenade", "NEXT", TouchIcon.NextGrenade, TouchAnchor.TopLeft, 118, 240, 24),
            new("Melee Attack", "MELEE", TouchIcon.Melee, TouchAnchor.TopLeft, 184, 240, 28),
            new("Holster Weapon", "HOLSTER", TouchIcon.Holster, TouchAnchor.TopLeft, 250, 240, 24),
            new("Drop Weapon", "DROP", TouchIcon.Drop, TouchAnchor.TopLeft, 316, 240, 24),
            // The weapon selector under the clock.
            new("Select Previous Weapon", "", TouchIcon.Previous, TouchAnchor.TopCentre, -72, 182, 24),
            new("Mouse Scroll Wheel", "WEAPON", TouchIcon.Weapon, TouchAnchor.TopCentre, 0, 182, 34, TouchControlKind.WeaponWheel),
            new("Select Next Weapon", "", TouchIcon.Next, TouchAnchor.TopCentre, 72, 182, 24),
        };
        for (int n = 1; n <= 10; n++)
        {
            int slot = n % 10;
            list.Add(new TouchControlDef("Select Weapon " + slot, slot.ToString(System.Globalization.CultureInfo.InvariantCulture), TouchIcon.None,
                TouchAnchor.TopCentre, (n - 5.5f) * 54f, 252, 24, TouchControlKind.Slot));
        }
        return list.ToArray();
    }
}
