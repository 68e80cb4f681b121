using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// A level's failing sky: its horizon colour (the top of the gradient is the pale grey the flicker
/// gives back after every black-out, so nothing jumps after the first), and when the first episode comes.
/// </summary>
public sealed record SkySpec(Color Horizon)
{
    public float? StartDelay { get; init; }
    public float? RepeatInterval { get; init; }
}

/// <summary>The scene's sky material and the flicker that blacks it out in timed bursts, seen through the level's windows.</summary>
public static class SkyFlickerPart
{
    public sealed record Handles(SkyboxFlicker Flicker, Material Sky);

    public static Handles Build(Level level, SkySpec spec)
    {
        Color.TryParseHtml(SkyboxFlicker.OriginalTopHex, out var top);
        var sky = Sky.CreateMaterial(spec.Horizon, top);
        level.World.GetSystem<RenderWorld>().SkyMaterial = sky;
        var flicker = level.World.CreateObject("Sky Flicker").AddComponent<SkyboxFlicker>(f =>
        {
            if (spec.StartDelay is float delay) f.startDelay = delay;
            if (spec.RepeatInterval is float repeat) f.repeatInterval = repeat;
        });
        return new Handles(flicker, sky);
    }

    /// <summary>A light that stands for what the sky lets in through an opening: it goes dark with the sky.</summary>
    public static SkyGlow LetIn(Light light) => light.SceneObject.AddComponent<SkyGlow>();
}
