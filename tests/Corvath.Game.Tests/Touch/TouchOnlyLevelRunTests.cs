using System.Globalization;
using System.Numerics;
using System.Text;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Player.Touch;
using Corvath.Game.Targets;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Tests.Levels;
using Corvath.Game.Tests.Objectives;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Touch;

/// <summary>
/// Level 1 played with the on-screen controls alone: every line of the run is a <c>touch</c> line. A finger taps the
/// Play overlay, drags the view onto each bottle on the right half of the screen, holds the aim button with a
/// second finger and taps the fire button with a third; the lines are kept and played again through the headless
/// run to the same success.
/// </summary>
public sealed class TouchOnlyLevelRunTests
{
    private sealed class TouchRun
    {
        public readonly ScriptedLevelRun Run;
        private readonly StringBuilder _transcript = new();
        private readonly List<string> _pending = new();

        public TouchRun()
        {
            Run = new ScriptedLevelRun(1);
            OnScreenControlsSetting.Write(Run.Engine.Preferences, true);
        }

        public EngineContext Engine => Run.Engine;
        public string Transcript => _transcript.ToString();
        private int Height => PlayerInput.ScreenHeight;

        /// <summary>A touch line for the next frame (GUI pixels from the top-left, turned to the script's bottom-left).</summary>
        public void Touch(int finger, string phase, Vector2 gui) =>
            _pending.Add($"touch {finger} {phase} {Number(gui.X)} {Number(Height - gui.Y)}");

        /// <summary>Fires the lines gathered for this frame and runs it.</summary>
        public void Frame()
        {
            if (_pending.Count > 0)
            {
                var block = new StringBuilder();
                foreach (var line in _pending) block.Append('f').Append(Engine.Time.FrameCount + 1).Append(' ').AppendLine(line);
                _transcript.Append(block);
                var runner = new ScriptRunner(Engine, Script.Parse(block.ToString(), "touch-run"));
                runner.BeforeFrame(Run.Flow.Host.FrameDelta);
                _pending.Clear();
            }
            Run.Step();
        }

        public void Tap(int finger, Vector2 gui)
        {
            Touch(finger, "began", gui);
            Frame();
            Touch(finger, "ended", gui);
            Frame();
        }

        public OnScreenControls Controls => Engine.Scenes.ActiveScene.FindComponent<OnScreenControls>()!;

        public Vector2 Centre(string control) => Controls.layout.Centres[TouchLayout.IndexOf(control)];

        /// <summary>
        /// Drags the view onto the target's middle with a finger on the look area: each frame the finger moves by
        /// half the angle still to turn (over the degrees one pixel turns, measured as it goes), and is lifted and put
        /// down again at the area's middle when it nears an edge.
        /// </summary>
        public void DragOnto(BreakableObject_Krt target, float degrees = 0.15f)
        {
            var look = AimCommand.LookOf(Engine.Scenes.ActiveScene)!;
            var eye = AimCommand.EyeOf(look);
            var home = new Vector2(PlayerInput.ScreenWidth * 0.72f, PlayerInput.ScreenHeight * 0.35f);
            var at = home;
            Touch(5, "began", at);
            Frame();
            float perPixel = 0.05f;
            var trace = new StringBuilder();
            for (int frame = 0; frame < 600; frame++)
            {
                var (wantYaw, wantPitch) = AimCommand.Angles(AimCommand.CentreOf(target.SceneObject) - eye.Position);
                var (haveYaw, havePitch) = AimCommand.Angles(eye.Forward);
                float dYaw = Mathx.DeltaAngle(haveYaw, wantYaw), dPitch = wantPitch - havePitch;
                if (frame % 10 == 0) trace.Append($"[{frame}: dYaw {dYaw:0.00} dPitch {dPitch:0.00} per {perPixel:0.000} at {at} mouseX {VirtualInput.RawAxis("Mouse X"):0.00} shown {Controls.shown}] ");
                if (MathF.Abs(dYaw) < degrees && MathF.Abs(dPitch) < degrees)
                {
                    Touch(5, "ended", at);
                    Frame();
                    // Let the look's smoothing settle.
                    for (int i = 0; i < 20; i++) Frame();
                    return;
                }
                // A finger moved up the screen looks up (pitch here is positive up, GUI y down).
                var step = new Vector2(Math.Clamp(0.5f * dYaw / perPixel, -40f, 40f), Math.Clamp(-0.5f * dPitch / perPixel, -40f, 40f));
                if (MathF.Abs(step.X) < 1f && MathF.Abs(step.Y) < 1f)
                    step = new Vector2(MathF.Abs(dYaw) > degrees ? MathF.Sign(dYaw) : 0f, MathF.Abs(dPitch) > degrees ? -MathF.Sign(dPitch) : 0f);
                var next = at + new Vector2(MathF.Round(step.X), MathF.Round(step.Y));
                if (!Controls.layout.InLookArea(next) || next.X > PlayerInput.ScreenWidth - 20 || next.Y < 20 || next.Y > PlayerInput.ScreenHeight * 0.5f)
                {
                    Touch(5, "ended", at);
                    Frame();
                    at = home;
                    Touch(5, "began", at);
                    Frame();
                    continue;
                }
                float yawBefore = haveYaw;
                Touch(5, "moved", next);
                at = next;
                Frame();
                Frame();
                var (yawAfter, _) = AimCommand.Angles(eye.Forward);
                float turned = MathF.Abs(Mathx.DeltaAngle(yawBefore, yawAfter));
                if (MathF.Abs(step.X) >= 4f && turned > 0.01f) perPixel = Math.Clamp(turned / MathF.Abs(MathF.Round(step.X)), 0.005f, 0.5f);
            }
            Assert.Fail($"the drag did not bring the view onto {target.SceneObject.Name}: {trace}");
        }

        private static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Level_1_is_played_to_its_success_dialog_with_touch_lines_only()
    {
        var t = new TouchRun();
        var run = t.Run;
        Assert.True(run.StepUntil(() => run.IsActive("PlayButton"), 120), "the Play button never came");
        // Play: a tap on the overlay.
        t.Tap(1, new Vector2(PlayerInput.ScreenWidth * 0.5f, PlayerInput.ScreenHeight * 0.5f));
        Assert.True(run.StepUntil(() => Objective_Handler_Krt.instance is { Started: true }, 600), "the intro never ended");
        Assert.True(t.Controls.shown, "the on-screen controls did not come up with play");

        int targets = run.LiveTargets().Count;
        Assert.True(targets > 0);
        var weapon = run.Weapon;
        for (int shot = 0; shot < targets * 6 && run.LiveTargets() is { Count: > 0 } live; shot++)
        {
            Assert.False(run.FailureOpen, $"level 1 failed at frame {run.Frame}:\n{t.Transcript}");
            if (weapon.bulletsLeft <= 1 && weapon.ammo > 0)
            {
                t.Tap(2, t.Centre("Reload"));
                Assert.True(run.StepUntil(() => !Ironsights_Krt.reloading && weapon.bulletsLeft > 1, 400), "the reload button did not reload");
            }
            // Aim down the sights with one finger while the other turns the view and the third fires.
            t.Touch(3, "began", t.Centre("Zoom"));
            t.Frame();
            run.Step(30);
            t.DragOnto(live[0]);
            int before = weapon.bulletsLeft + weapon.ammo;
            t.Touch(4, "began", t.Centre("Fire"));
            t.Frame();
            bool fired = run.StepUntil(() => weapon.bulletsLeft + weapon.ammo < before, 60);
            t.Touch(4, "ended", t.Centre("Fire"));
            t.Frame();
            t.Touch(3, "ended", t.Centre("Zoom"));
            t.Frame();
            Assert.True(fired, $"the fire button fired no shot at frame {run.Frame}");
            run.Step((int)MathF.Ceiling(weapon.fireRate * 60f) + 10);
        }
        Assert.Empty(run.LiveTargets());
        Assert.True(run.StepUntil(() => run.SuccessOpen || run.FailureOpen, 1200), $"no dialog:\n{t.Transcript}");
        Assert.True(run.SuccessOpen, $"level 1 ended in failure:\n{t.Transcript}");
        Assert.False(t.Controls.shown, "the on-screen controls stayed over the success dialog");

        // Every line was a touch line, and the lines play the level again to the same success.
        foreach (var line in t.Transcript.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.StartsWith("touch ", line[(line.IndexOf(' ') + 1)..]);
        Replay(t.Transcript, run.Frame, ShotTally.Of(run.Engine)!.Fired);
    }

    private static void Replay(string transcript, int frames, int fired)
    {
        var engine = LevelFixture.ReplayHeadless(1, transcript, frames, e =>
        {
            e.Preferences.SetInt("LevelOpen", 1);
            OnScreenControlsSetting.Write(e.Preferences, true);
        });
        Assert.True(engine.Scenes.ActiveScene.Find("successPanel") is { ActiveInHierarchy: true },
            $"the replay did not reach the success dialog:\n{string.Join("\n", engine.Log.Lines.TakeLast(20))}");
        Assert.Equal(fired, ShotTally.Of(engine)!.Fired);
        Assert.Empty(engine.Errors);
    }
}
