using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.Menus;
using Corvath.Game.Levels;
using Corvath.Game.Player;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Benchmarks;

/// <summary>
/// A frame of the free-battle arena in faction war once both packs are out (eight creatures on the terrain): first
/// wandering with the hunt off, then hunting the player and biting (the player invulnerable). Goal: no allocation
/// in the creatures' and spawners' frames; the whole frame well inside a 60 fps budget.
/// </summary>
public static class ArenaBenchmark
{
    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 600);
        int rounds = Measure.Arg(args, 1, 5);

        var host = new HeadlessHost(new EngineOptions { PreferenceStorage = new MemoryPreferenceStorage() }, 1f / 60f);
        var engine = host.Engine;
        InputSystem.Install(engine);
        UiSystem.Install(engine);
        engine.Preferences.SetInt(MainMunu_Krt.GameTypeKey, 1);
        MenuScenes.RegisterGamePlay(engine);
        engine.Scenes.Load(MenuScenes.GamePlay);
        host.Step(2);
        var scene = engine.Scenes.ActiveScene;
        scene.FindComponent<FPSPlayer_Krt>()!.invulnerable = true;
        var zone = scene.Find("AttackZone")!;
        zone.SetActive(false);
        scene.Find("Hunt")!.SetActive(false);
        host.Step(60 * 40);   // both packs out and settled
        int creatures = scene.CountWithTag(Corvath.Game.GameTags.Flesh);
        Measure.Print($"arena, {creatures} creatures wandering", Measure.Run(() => host.Step(), 60, frames, rounds));

        scene.FindIncludingInactive("Hunt")!.SetActive(true);
        host.Step(60 * 15);   // they have come to the player
        int bites = 0;
        foreach (var a in scene.FindComponents<CreatureAttack>()) bites += a.bites;
        Measure.Print($"arena, {scene.CountWithTag(Corvath.Game.GameTags.Flesh)} creatures hunting ({bites} bites so far)", Measure.Run(() => host.Step(), 60, frames, rounds));
        return 0;
    }
}
