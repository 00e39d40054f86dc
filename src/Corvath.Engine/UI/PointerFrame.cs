using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;

namespace Corvath.Engine.UI;

/// <summary>
/// The pointer as the widgets and the immediate GUI read it in one frame: the input system's touch list (on the
/// desktop the mouse is finger 0 while its primary button is held, so a mouse click arrives once, as that finger)
/// and the mouse for hovering. Touches are measured from the bottom-left like every input position;
/// <see cref="PositionOf"/> and <see cref="Hover"/> give them in pixels from the top-left, the way widget and GUI
/// rectangles are laid out. Without an input system the pointer is idle.
/// </summary>
public readonly struct PointerFrame
{
    private static readonly Touch[] NoTouches = [];

    private readonly IReadOnlyList<Touch>? _touches;

    public PointerFrame(IReadOnlyList<Touch> touches, Vector2? hover, float screenHeight)
    {
        _touches = touches;
        Hover = hover;
        ScreenHeight = screenHeight;
    }

    /// <summary>The fingers of this frame with their phases (positions from the bottom-left).</summary>
    public IReadOnlyList<Touch> Touches => _touches ?? NoTouches;

    /// <summary>The height the positions are flipped about: the screen the input was measured on.</summary>
    public float ScreenHeight { get; }

    /// <summary>Where the mouse is, in pixels from the top-left; null without a pointer.</summary>
    public Vector2? Hover { get; }

    /// <summary>Finger <paramref name="index"/> of <see cref="Touches"/>, in pixels from the top-left.</summary>
    public Vector2 PositionOf(int index) => ScreenOrigin.ToTopLeft(Touches[index].Position, ScreenHeight);

    /// <summary>This frame's pointer of the engine's input system.</summary>
    public static PointerFrame Of(EngineContext engine)
    {
        var input = engine.GetService<InputSystem>();
        if (input is null) return default;
        float h = input.ScreenHeight;
        return new PointerFrame(input.Touches, ScreenOrigin.ToTopLeft(input.MousePosition, h), h);
    }
}
