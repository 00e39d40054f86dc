/*
 * Checks clicks requested by object name and the UI's contribution to a report. Menu builds one
 * canvas whose widgets each stand for a different case: clickable, locked, inactive, not a button,
 * or disabled text. Ui.Click answers at once with null or a reason, while the handlers wait for
 * the next stepped frame.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

public class ScriptAndReportTests
{
    /// <summary>
    /// The caller owns the list, so a test can see exactly when the play handler ran.
    /// </summary>
    private static UiFixture Menu(List<string> clicks) => new(_ =>
    {
        var c = UiFixture.Canvas();
        var play = UiFixture.Widget<Button>(c, "Btn_Play", UiFixture.Stretch());
        play.AddListener(() => clicks.Add("play"));
        UiFixture.Widget<Button>(c, "Btn_Locked", UiFixture.Stretch()).Interactable = false;
        UiFixture.Widget<Button>(c, "Btn_Hidden", UiFixture.Stretch()).SceneObject.SetActive(false);
        UiFixture.Widget<Text>(c, "Title", UiFixture.Stretch()).Value = "Shoot 3 Bottles";
        var hiddenText = UiFixture.Widget<Text>(c, "Secret", UiFixture.Stretch());
        hiddenText.Value = "not shown";
        // Only the component is disabled here; its object stays active, unlike Btn_Hidden.
        hiddenText.Enabled = false;
        UiFixture.Widget<Toggle>(c, "Sound", UiFixture.Stretch());
    });

    [Theory]
    [InlineData("Nothing", "No object named 'Nothing'")]
    [InlineData("Btn_Hidden", "'Btn_Hidden' is inactive")]
    [InlineData("Title", "'Title' has no button or toggle")]
    [InlineData("Btn_Locked", "'Btn_Locked' is not interactable")]
    public void ScriptClicksExplainWhyTheyCannotClick(string name, string error)
    {
        var f = Menu(new List<string>());
        Assert.StartsWith(error, f.Ui.Click(name));
    }

    [Fact]
    public void AScriptClickRunsTheHandlersInTheNextGuiPass()
    {
        var clicks = new List<string>();
        var f = Menu(clicks);
        // Null means the click was accepted. The list is still empty until Step runs a frame.
        Assert.Null(f.Ui.Click("Btn_Play"));
        Assert.Empty(clicks);
        f.T.Step();
        Assert.Equal(["play"], clicks);
        Assert.Null(f.Ui.Click("Sound"));
        f.T.Step();
        Assert.True(f.T.Engine.Scenes.ActiveScene.Find("Sound")!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void ReportsListActiveTextsAndTheLastFramesLabels()
    {
        var f = Menu(new List<string>());
        new SceneObject("Hud").AddComponent<LabelMaker>();
        f.T.Step(2);
        var report = new Dictionary<string, object?>();
        f.Ui.Contribute(report);
        var texts = Assert.IsAssignableFrom<IDictionary<string, object?>>(report["texts"]);
        Assert.Equal("Shoot 3 Bottles", texts["Title"]);
        Assert.False(texts.ContainsKey("Secret"));
        // The exact two-element match fails if labels from the earlier of the two frames are kept
        // as well.
        Assert.Equal(["Time 1:00", $"Frame {f.T.Engine.Time.FrameCount}"], Assert.IsType<string[]>(report["labels"]));
    }

    private sealed class LabelMaker : Logic, IGuiPassHook
    {
        public void OnGuiPass()
        {
            ImmediateGui.Label(new Rect(0, 0, 100, 20), "Time 1:00");
            // The frame number tells one frame's label from another's.
            ImmediateGui.Label(new Rect(0, 20, 100, 20), $"Frame {Time.FrameCount}");
        }
    }
}
