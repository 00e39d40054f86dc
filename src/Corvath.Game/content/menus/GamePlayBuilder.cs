using Corvath.Engine.Scenes;

namespace Corvath.Game.Content.Menus;

/// <summary>"GamePlay", the free-battle arena the mission screens load: built by <see cref="Arena.ArenaBuilder"/>.</summary>
internal static class GamePlayBuilder
{
    public static void Build(Scene scene) => Arena.ArenaBuilder.Build(scene);
}
