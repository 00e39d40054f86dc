using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.UI;
using Corvath.Game;
using Corvath.Game.Flow.Settings;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost per frame of the main menu with the settings screen open (layout, pointer, focus ring, every widget drawn),
/// idle, with the focus walking the bindings list and with a slider stepping each frame.
/// Goal: nothing allocated per frame by the open screen itself, idle or moving the focus (the menu under it has
/// its own small share); a slider that moves makes the text of its new value.
/// </summary>
public static class SettingsBenchmark
{
    public static int Run(string[] args)
    {
        Console.WriteLine($"settings: Main_Menu with the settings screen, .NET {Environment.Version}");
        Measure.Print("main menu, screen closed (for comparison)", Measure.Run(Screen(page: -1, press: null), 300, 2000, 7));
        Measure.Print("screen open, idle (display page)", Measure.Run(Screen(page: 0, press: null), 300, 2000, 7));
        Measure.Print("screen open, bindings page, idle", Measure.Run(Screen(page: 2, press: null), 300, 2000, 7));
        Measure.Print("audio page, a slider stepped each frame", Measure.Run(Screen(page: 1, press: "slider"), 300, 2000, 7));
        Measure.Print("bindings page, focus moved each frame", Measure.Run(Screen(page: 2, press: "walk"), 300, 2000, 7));
        return 0;
    }

    private static Action Screen(int page, string? press)
    {
        var host = new HeadlessHost(new EngineOptions());
        GameSetup.Configure(host.Engine);
        var input = InputSystem.Install(host.Engine);
        UiSystem.Install(host.Engine);
        host.Engine.Scenes.Load("Main_Menu");
        host.Step(3);
        var screen = host.Engine.Scenes.ActiveScene.FindComponent<SettingsScreen>(includeInactive: true)!;
        if (page < 0) return () => host.Step();
        screen.Open();
        host.Step();
        screen.ShowPage(page);
        host.Step();
        var nav = screen.navigator!;
        if (press == "slider") nav.Focus(host.Engine.Scenes.ActiveScene.FindIncludingInactive("EffectsVolumeSetting")!.GetComponent<Slider>());
        int frame = 0;
        return () =>
        {
            if (press == "slider") nav.Act(frame % 40 < 20 ? NavCommand.Left : NavCommand.Right);
            else if (press == "walk") nav.Act(frame % 16 < 8 ? NavCommand.Down : NavCommand.Up);
            frame++;
            host.Step();
        };
    }
}
