using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Targets;
using Corvath.Game;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost per frame of the gameplay scene of level 1 under the target camera: the bullet camera in flight (the camera
/// and bullet moves, the bullet's sweep for the last target), and the camera still looking for a last target (the
/// per-frame pass over the scene's objects). The flight is slowed so it lasts the whole measurement, and the slow
/// motion is held. Goal: nothing allocated per frame.
/// </summary>
public static class BulletCameraBenchmark
{
    public static int Run(string[] args)
    {
        Console.WriteLine($"bulletcam: Game_Scene level 1, .NET {Environment.Version}");
        Measure.Print("bullet camera in flight", Measure.Run(Scene(breakBottles: true), 300, 2000, 7));
        Measure.Print("target camera, no last target yet", Measure.Run(Scene(breakBottles: false), 300, 2000, 7));
        return 0;
    }

    private static Action Scene(bool breakBottles)
    {
        GlobalScripts.CurrLevelIndex = 0;
        var host = new HeadlessHost(new EngineOptions());
        GameSetup.Configure(host.Engine);
        host.Engine.Preferences.SetInt(Levels_Handler_Krt.LevelKey, 1);
        host.Engine.Scenes.Load("Game_Scene");
        host.RunFor(0.6f);
        var controller = Game_Script_Krt.instance!;
        controller.StartGame();
        host.RunFor(LevelSceneParts.IntroLength + 0.6f);
        var handler = Objective_Handler_Krt.instance!;
        var flight = handler.AnimCam!.GetComponent<Bullet_Anim>()!;
        // Crawl: 2,300 frames of flight cover a few centimetres.
        flight.speed = flight.speedbullet = 1e-5f;
        var scene = host.Engine.Scenes.ActiveScene;
        var marker = SceneObject.CreateTemplate("hitposs", host.Engine);
        marker.Tag = GameTags.HitPointMarker;
        if (breakBottles)
        {
            foreach (var bottle in scene.FindAllTagged(GameTags.BreakableGlass))
            {
                var target = bottle.GetComponent<BreakableObject_Krt>()!;
                Damage.Deliver(bottle, 100f);
                var copy = SceneObject.Copy(marker, target.Centre, Quaternion.Identity);
                copy.Transform.SetParent(bottle.Transform, worldPositionStays: true);
            }
        }
        else
        {
            // Kills reported with no bottle broken: the target camera comes on with nothing to fly at.
            for (int i = 0; i < 3; i++) handler.EnemyKilled();
        }
        var requests = host.Engine.Time.ScaleRequests;
        var countdown = controller.TimeContt!.GetComponent<TimeController>()!;
        return () =>
        {
            // Hold the slow motion: the easing would end it.
            if (requests.Scale > 0.01f) requests.Set(GameTimeScale.TargetCamera, Objective_Handler_Krt.TargetCameraTimeScale);
            if (countdown.timeToCompleteLevel < 5f) countdown.timeToCompleteLevel = 600f;
            host.Step();
        };
    }
}
