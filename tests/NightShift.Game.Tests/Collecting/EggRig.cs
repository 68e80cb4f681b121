using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Collecting;

static class EggRig
{
    /// <summary>A level with the given eggs; its manager knows the names given (the game's list is longer).</summary>
    public static GameTestWorld Level(string[] names, EggSpot[] eggs, string sceneName = "3 Attic", int index = 3) =>
        new(level =>
        {
            var handles = EasterEggPart.Build(level, eggs);
            handles.Manager.easterEggNames = names.ToList();
        }, GameTestWorld.Basics(), sceneName, index);
}
