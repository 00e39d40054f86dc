using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

/// <summary>
/// A headless engine with the widget system, the input system driven by script calls and a chosen screen size.
/// The mouse is finger 0 while its button is held, as the desktop backend reports it.
/// </summary>
internal sealed class UiFixture
{
    public readonly TestEngine T;
    public readonly UiSystem Ui;
    public readonly InputSystem Input;

    public UiFixture(Action<Scene> build, int width = 1280, int height = 720, IInputBackend? backend = null)
    {
        T = new TestEngine(build);
        Ui = UiSystem.Install(T.Engine);
        Input = InputSystem.Install(T.Engine, backend);
        Input.MouseAsTouch = true;
        Resize(width, height);
        T.Step();
    }

    public int Height => ScreenState.Of(T.Engine).Height;

    public void Resize(int w, int h)
    {
        var s = ScreenState.Of(T.Engine);
        s.Width = w;
        s.Height = h;
    }

    /// <summary>One frame with the mouse at a place (pixels from the top-left, as widgets are laid out), button held or not.</summary>
    public void Frame(float x, float y, bool down)
    {
        var p = ScreenOrigin.ToBottomLeft(new Vector2(x, y), Height);
        Input.SetMousePosition(p.X, p.Y);
        Input.SetMouseButton(0, down);
        T.Step();
    }

    /// <summary>Queues a scripted finger event at a place given from the top-left (the input system measures from the bottom-left).</summary>
    public void Touch(int finger, string phase, Vector2 topLeft)
    {
        var p = ScreenOrigin.ToBottomLeft(topLeft, Height);
        Assert.True(Input.Touch(finger, phase, p.X, p.Y));
    }

    public void Click(float x, float y) { Frame(x, y, true); Frame(x, y, false); }

    public PixelRect ScreenRectOf(string name)
    {
        var go = T.Engine.Scenes.ActiveScene.FindIncludingInactive(name)!;
        int i = Ui.Tree.IndexOf(go);
        Assert.True(i >= 0, $"'{name}' is not laid out");
        return Ui.Tree.Nodes[i].Screen;
    }

    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new SceneObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    public static T Widget<T>(SceneObject parent, string name, WidgetRect rect) where T : Widget, new()
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var w = go.AddComponent<T>();
        w.Rect = rect;
        return w;
    }

    /// <summary>A rectangle pinned to one corner (anchor and pivot at that corner).</summary>
    public static WidgetRect Corner(float ax, float ay, float x, float y, float w, float h) => new()
    {
        AnchorMin = new(ax, ay), AnchorMax = new(ax, ay), Pivot = new(ax, ay), AnchoredPosition = new(x, y), SizeDelta = new(w, h),
    };

    public static WidgetRect Stretch() => new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
}
