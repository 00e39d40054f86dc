using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;

namespace Corvath.Game.Player.Touch;

/// <summary>Which point of the screen a touch area's <see cref="TouchScreenVal1.ButtonArea"/> is measured from.</summary>
public enum TouchPosition { Top = 0, Middle = 1, Bottom = 2, TopLeft = 3, TopRight = 4, MiddleLeft = 5, MiddleRight = 6, BottomLeft = 7, BottomRight = 8 }

/// <summary>
/// One rectangular touch area of the sniper rig, a plain value its controller holds: an offset and size from a
/// screen anchor, the area on screen worked out from them (again every time it is drawn, so it follows the window),
/// and what the fingers on it do (pressed, lifted, a stick's direction, a drag). GUI pixels: origin top-left, y down;
/// touches arrive from the bottom-left and are flipped about the screen's height before they are compared.
/// </summary>
public sealed class TouchScreenVal1
{
    /// <summary>How fast the knob's rest point eases back to the area's centre in <see cref="Draw"/> (per second).</summary>
    public const float KnobReturnRate = 3f;

    public TouchPosition Position = TouchPosition.Middle;
    /// <summary>Offset and size of the area from its anchor, GUI pixels.</summary>
    public Rect ButtonArea;
    /// <summary>The area on screen (from <see cref="ButtonArea"/> and <see cref="Position"/>).</summary>
    public Rect AreaTouch;
    /// <summary>Drag anchor and the current touch point, GUI pixels.</summary>
    public Vector2 controllerPositionTemp, controllerPositionNext;
    public Texture? ImgBG, ImgButton;
    /// <summary>A finger is on the area.</summary>
    public bool IsPressed;
    /// <summary>The knob's place and its rest place (the area's centre).</summary>
    public Vector2 buttonPosition, buttonPositionInitial;

    public TouchScreenVal1() => Initial();

    public TouchScreenVal1(Rect area, TouchPosition position)
    {
        ButtonArea = area;
        Position = position;
        Initial();
    }

    /// <summary>Works the area out for the current screen.</summary>
    public void Initial() => Initial(PlayerInput.ScreenWidth, PlayerInput.ScreenHeight);

    /// <summary>Works the area out for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public void Initial(int screenWidth, int screenHeight)
    {
        float w = ButtonArea.Width, h = ButtonArea.Height, x = ButtonArea.X, y = ButtonArea.Y;
        // Whole-number halves of the screen, as the areas were laid out with.
        int halfW = screenWidth / 2, halfH = screenHeight / 2;
        (float X, float Y)? at = Position switch
        {
            TouchPosition.Top => (x + halfW - w * 0.5f, y),
            TouchPosition.Middle => (x + (halfW - w * 0.5f), y + (halfH - h * 0.5f)),
            TouchPosition.Bottom => (x + halfW - w * 0.5f, screenHeight - h + y),
            TouchPosition.TopLeft => (x, y),
            TouchPosition.TopRight => (screenWidth - w + x, y),
            TouchPosition.MiddleLeft => (x, y + halfH - h * 0.5f),
            TouchPosition.MiddleRight => (screenWidth - w + x, y + (halfH - h * 0.5f)),
            TouchPosition.BottomLeft => (x, screenHeight - h + y),
            TouchPosition.BottomRight => (x + screenWidth - w, screenHeight - h + y),
            _ => null,
        };
        if (at is { } p) AreaTouch = new Rect(p.X, p.Y, w, h);
        buttonPositionInitial = AreaTouch.Center;
    }

    /// <summary>A touch point (from the bottom-left) lies on the area, edges included.</summary>
    public bool Contains(Vector2 touchPoint, int screenHeight)
    {
        var a = AreaTouch;
        float guiY = screenHeight - touchPoint.Y;
        return touchPoint.X >= a.XMin && touchPoint.X <= a.XMax && guiY >= a.YMin && guiY <= a.YMax;
    }

    /// <summary>Lifted fingers let go of the area, then it is worked out again for the current screen.</summary>
    public void Refresh() => Refresh(PlayerInput.Touches, PlayerInput.ScreenWidth, PlayerInput.ScreenHeight);

    public void Refresh(IReadOnlyList<Engine.Input.Touch> touches, int screenWidth, int screenHeight)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].IsOver) IsPressed = false;
        Initial(screenWidth, screenHeight);
    }

    /// <summary>True while a finger that has just landed or is held still is on the area (every such frame).</summary>
    public bool OnTouchPress() => OnTouchPress(PlayerInput.Touches, PlayerInput.ScreenHeight);

    public bool OnTouchPress(IReadOnlyList<Engine.Input.Touch> touches, int screenHeight)
    {
        buttonPosition = buttonPositionInitial;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase is not (TouchStage.Began or TouchStage.Held)) IsPressed = false;
            else if (Contains(t.Position, screenHeight))
            {
                IsPressed = true;
                return true;
            }
        }
        return false;
    }

    /// <summary>True on the frame a finger lifts (or is cancelled) on the area.</summary>
    public bool OnTouchRelease() => OnTouchRelease(PlayerInput.Touches, PlayerInput.ScreenHeight);

    public bool OnTouchRelease(IReadOnlyList<Engine.Input.Touch> touches, int screenHeight)
    {
        buttonPosition = buttonPositionInitial;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.IsOver && Contains(t.Position, screenHeight))
            {
                IsPressed = true;
                return true;
            }
            IsPressed = false;
        }
        return false;
    }

    /// <summary>
    /// A virtual stick: the displacements of the fingers on the area from where each landed, added up (screen up
    /// positive) and normalised; zero without a displacement. With <paramref name="fixdrag"/> the anchor follows
    /// the finger half way every frame.
    /// </summary>
    public Vector2 OnTouchDirection(bool fixdrag) => OnTouchDirection(fixdrag, PlayerInput.Touches, PlayerInput.ScreenHeight);

    public Vector2 OnTouchDirection(bool fixdrag, IReadOnlyList<Engine.Input.Touch> touches, int screenHeight)
    {
        buttonPosition = buttonPositionInitial;
        var sum = Vector2.Zero;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!Contains(t.Position, screenHeight)) continue;
            var gui = ScreenOrigin.ToTopLeft(t.Position, screenHeight);
            if (t.Phase == TouchStage.Began) controllerPositionTemp = controllerPositionNext = gui;
            else
            {
                controllerPositionNext = gui;
                var d = controllerPositionNext - controllerPositionTemp;
                sum += new Vector2(d.X, -d.Y);
                if (fixdrag) controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, gui, 0.5f);
            }
            buttonPosition = controllerPositionNext;
            IsPressed = true;
        }
        float length = sum.Length();
        return length > 0f ? sum / length : Vector2.Zero;
    }

    /// <summary>
    /// A drag: the last finger on the area's raw displacement from its anchor in GUI pixels (y down); with
    /// <paramref name="fixdrag"/> the anchor halves its distance every frame, so this reads like a smoothed drag speed.
    /// </summary>
    public Vector2 OnDragDirection(bool fixdrag) => OnDragDirection(fixdrag, PlayerInput.Touches, PlayerInput.ScreenHeight);

    public Vector2 OnDragDirection(bool fixdrag, IReadOnlyList<Engine.Input.Touch> touches, int screenHeight)
    {
        buttonPosition = buttonPositionInitial;
        var result = Vector2.Zero;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!Contains(t.Position, screenHeight)) continue;
            var gui = ScreenOrigin.ToTopLeft(t.Position, screenHeight);
            if (t.Phase == TouchStage.Began)
            {
                controllerPositionTemp = controllerPositionNext = gui;
                result = Vector2.Zero;
            }
            else
            {
                controllerPositionNext = gui;
                result = controllerPositionNext - controllerPositionTemp;
                if (fixdrag) controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, gui, 0.5f);
            }
            buttonPosition = controllerPositionNext;
            IsPressed = true;
        }
        return result;
    }

    /// <summary>Draws the area's background and knob (GUI pass); the knob is half the area's width, larger while pressed.</summary>
    public void Draw()
    {
        Refresh();
        buttonPositionInitial = Vector2.Lerp(buttonPositionInitial, AreaTouch.Center, Math.Clamp(Time.DeltaTime * KnobReturnRate, 0f, 1f));
        if (ImgBG is not null) ImmediateGui.DrawTexture(AreaTouch, ImgBG);
        if (ImgButton is null) return;
        float side = AreaTouch.Width * 0.5f * (IsPressed ? 1.5f : 1f);
        ImmediateGui.DrawTexture(new Rect(buttonPosition.X - side * 0.5f, buttonPosition.Y - side * 0.5f, side, side), ImgButton);
    }
}
