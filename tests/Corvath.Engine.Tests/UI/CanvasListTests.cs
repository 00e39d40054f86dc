using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

/// <summary>
/// The widget tree keeps the list of objects that carry a canvas between frames and scans the scene again only when
/// its content changes, so every way a canvas can appear, go or change must still show in the next frame's layout.
/// </summary>
public class CanvasListTests
{
    // Root canvases of the last layout, in drawing order.
    private static string Roots(UiFixture f)
    {
        var names = new List<string>();
        foreach (var n in f.Ui.Tree.Nodes)
            if (n.Canvas.SceneObject == n.Object) names.Add(n.Object.Name);
        return string.Join(",", names);
    }

    private static UiFixture Three() => new(_ =>
    {
        UiFixture.Canvas("A");
        UiFixture.Canvas("B", sortOrder: 5);
        UiFixture.Canvas("C");
        new SceneObject("Plain");
    });

    private static readonly Dictionary<string, (Action<UiFixture> apply, string roots)> Cases = new()
    {
        ["a canvas added to an object already in the scene"] = (f => f.T.Object("Plain").AddComponent<Canvas>(), "A,C,Plain,B"),
        ["a new object with a canvas"] = (f => UiFixture.Canvas("D", sortOrder: 9), "A,C,B,D"),
        ["a copy of a template with a canvas"] = (f =>
            {
                var t = SceneObject.CreateTemplate("T");
                t.AddComponent<Canvas>().SortOrder = -1;
                SceneObject.Copy(t).Name = "Copy";
            }, "Copy,A,C,B"),
        ["an object with a canvas destroyed"] = (f => SceneObject.DestroyImmediate(f.T.Object("A")), "C,B"),
        ["a canvas component destroyed"] = (f => SceneObject.DestroyImmediate(f.T.Object("C").GetComponent<Canvas>()), "A,B"),
        ["an object with a canvas destroyed at the frame's end"] = (f => SceneObject.Destroy(f.T.Object("A")), "C,B"),
        ["a canvas disabled"] = (f => f.T.Object("B").GetComponent<Canvas>()!.Enabled = false, "A,C"),
        ["an object with a canvas switched off"] = (f => f.T.Object("A").SetActive(false), "C,B"),
        ["a canvas put under another one"] = (f => f.T.Object("C").Transform.SetParent(f.T.Object("A").Transform, false), "A,B"),
        ["a sort order changed"] = (f => f.T.Object("A").GetComponent<Canvas>()!.SortOrder = 7, "C,B,A"),
    };

    public static TheoryData<string> Changes() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_scenes_canvases_shows_in_the_next_frame(string change)
    {
        var f = Three();
        Assert.Equal("A,C,B", Roots(f));
        var (apply, expected) = Cases[change];
        apply(f);
        f.T.Step(2); // (an object destroyed in a frame goes at its end, after that frame's layout)
        Assert.Equal(expected, Roots(f));
    }

    [Fact]
    public void A_canvas_switched_off_and_on_again_is_laid_out_in_its_old_place()
    {
        var f = Three();
        f.T.Object("A").SetActive(false);
        f.T.Step();
        f.T.Object("A").SetActive(true);
        f.T.Step();
        Assert.Equal("A,C,B", Roots(f));
    }

    [Fact]
    public void A_canvas_in_a_scene_loaded_later_is_laid_out()
    {
        var f = Three();
        f.T.Engine.Scenes.Load("Other");
        f.T.Step();
        Assert.Equal("", Roots(f));
        UiFixture.Canvas("Late");
        f.T.Step();
        Assert.Equal("Late", Roots(f));
    }
}
