using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A ceiling lamp: where its tube hangs (along X unless turned), and whether it is faulty and flickers on its own.</summary>
public sealed record LampSpot(Vector3 Position, bool Faulty = false, float Yaw = 0f);

/// <summary>A light switch on a wall: where its panel hangs, the way its face looks, and what its label says.</summary>
public sealed record LightSwitchSpot(Vector3 Position, Vector3 Facing, string Label);

/// <summary>A level's ceiling lamps and the light they give; faulty lamps flicker with <see cref="Faulty"/>.</summary>
public sealed record LightsSpots(IReadOnlyList<LampSpot> Lamps, Color Color, float Intensity, float Range)
{
    public FlickerTuning Faulty { get; init; } = FlickerTuning.FailingTube;
}

/// <summary>
/// How a faulty lamp flickers on its own: its brightness between <see cref="Low"/> and
/// <see cref="High"/> times its own, the shape and tint of one burst, the bursts' lengths and the
/// dark pauses between them.
/// </summary>
public sealed record FlickerTuning(
    float Low, float High, float MinBurst, float MaxBurst, float MinPause, float MaxPause, float PauseProbability,
    Curve Shape, IReadOnlyList<(float Time, Color Tint)> Tint)
{
    /// <summary>
    /// An old bulb: steady for seconds at a time, then a short dip that warms its colour, and now and
    /// then a blink to black (the attic's bulb, the break room's, the storerooms').
    /// </summary>
    public static readonly FlickerTuning OldBulb = new(
        Low: 0.35f, High: 1f, MinBurst: 1.5f, MaxBurst: 6f, MinPause: 0.05f, MaxPause: 0.18f, PauseProbability: 0.06f,
        Shape: new Curve(new Keyframe(0f, 1f), new Keyframe(0.88f, 1f), new Keyframe(0.92f, 0.1f), new Keyframe(0.95f, 0.7f),
            new Keyframe(0.97f, 0.35f), new Keyframe(1f, 1f)),
        Tint: [(0f, Color.White), (0.88f, Color.White), (0.93f, new Color(1f, 0.78f, 0.55f)), (1f, Color.White)]);

    /// <summary>A dying fluorescent tube: short stuttering bursts, cold flashes, long dark pauses.</summary>
    public static readonly FlickerTuning FailingTube = new(
        Low: 0.1f, High: 1f, MinBurst: 0.1f, MaxBurst: 0.5f, MinPause: 0.5f, MaxPause: 2f, PauseProbability: 0.1f,
        Shape: new Curve(new Keyframe(0f, 0.2f), new Keyframe(0.2f, 1f), new Keyframe(0.35f, 0.05f), new Keyframe(0.5f, 0.9f),
            new Keyframe(0.7f, 0.3f), new Keyframe(1f, 1f)),
        Tint: [(0f, new Color(0.8f, 0.9f, 1f)), (0.5f, Color.White), (1f, Color.White)]);
}

/// <summary>
/// The facility's lamps: a tube fixture under the ceiling for each spot, its glow following its
/// light; the steady lamps (and the flashlight's beam, when given) under one light manager that
/// flickers them on the level's signal; the faulty ones flickering on their own.
/// </summary>
public static class LightsPart
{
    public sealed record Handles(LightManager Manager, IReadOnlyList<Light> Lights, IReadOnlyList<FlickeringLight> Faulty);

    public static Handles Build(Level level, LightsSpots spots, Transform? parent = null, Flashlight? flashlight = null)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var root = kit.Empty("Lamps", Vector3.Zero, parent).Transform;
        var steady = new List<Light>();
        var faulty = new List<FlickeringLight>();
        var all = new List<Light>();
        for (int i = 0; i < spots.Lamps.Count; i++)
        {
            var spot = spots.Lamps[i];
            var lamp = kit.Empty("Lamp " + (i + 1), spot.Position, root, spot.Yaw);
            kit.Box("Fixture", new(0f, 0.04f, 0f), new(1.25f, 0.06f, 0.2f), p.Metal, lamp.Transform, solid: false);
            var tube = kit.Shape("Tube", PrimitiveType.Cylinder, Vector3.Zero, new(0.05f, 0.58f, 0.05f), p.LampGlow, lamp.Transform,
                solid: false, rotation: MathUtil.Euler(0, 0, 90));
            var light = kit.PointLight("Lamp Light", new(0f, -0.15f, 0f), spots.Color, spots.Intensity, spots.Range, lamp.Transform);
            Glow(tube, light);
            all.Add(light);
            if (spot.Faulty) faulty.Add(MakeFaulty(light, spots.Faulty));
            else steady.Add(light);
        }
        var manager = Power(kit, flashlight?.spotlight != null ? steady.Append(flashlight.spotlight) : steady, flashlight, root);
        return new Handles(manager, all, faulty);
    }

    /// <summary>A light manager over lights a level has already made (lamps of its own look), the flashlight's beam among them if given.</summary>
    public static LightManager Power(SceneKit kit, IEnumerable<Light> lights, Flashlight? flashlight = null, Transform? parent = null) =>
        kit.Empty("Light Manager", Vector3.Zero, parent).AddComponent<LightManager>(m =>
        {
            m.lightsToFlicker = lights.ToList();
            m.flashlight = flashlight;
        });

    /// <summary>Makes a light faulty: it flickers on its own around its current brightness and colour.</summary>
    public static FlickeringLight MakeFaulty(Light light, FlickerTuning tuning)
    {
        var color = light.Color;
        float intensity = light.Intensity;
        return light.SceneObject.AddComponent<FlickeringLight>(f =>
        {
            f.lightColor = color;
            f.minIntensity = intensity * tuning.Low;
            f.maxIntensity = intensity * tuning.High;
            f.minFlickerDuration = tuning.MinBurst;
            f.maxFlickerDuration = tuning.MaxBurst;
            f.minPauseDuration = tuning.MinPause;
            f.maxPauseDuration = tuning.MaxPause;
            f.pauseProbability = tuning.PauseProbability;
            f.intensityCurve = tuning.Shape;
            f.colorVariation = new Gradient(tuning.Tint.Select(k => (k.Time, color * k.Tint)).ToArray());
        });
    }

    /// <summary>A wall panel with one push button that turns the given lights over at each press.</summary>
    public static ButtonActivateLights Switch(Level level, LightSwitchSpot spot, IReadOnlyList<Light> lights, Transform? parent = null)
    {
        var kit = level.Kit;
        var panel = kit.Panel("Light Switch Panel", spot.Position, spot.Facing, new Vector2(160, 220), 1000f, new Color(0.08f, 0.08f, 0.09f, 0.95f), parent);
        kit.Text(panel, "Light Switch Label", spot.Label, new(0, 65), new(150, 70), 24, new Color(0.9f, 0.8f, 0.4f));
        var button = kit.Button(panel, "Light Switch", "I / O", new(0, -40), new(110, 90), 30);
        return button.SceneObject.AddComponent<ButtonActivateLights>(b => b.lightsToActivate = lights.ToList());
    }

    /// <summary>Something in the level whose coming near the player makes the lights stutter (a creature): built on it.</summary>
    public static LightsDisturbance DisturbedBy(Level level, SceneObject source, float flickerDistance = 7f, float calmDistance = 9f) =>
        source.AddComponent<LightsDisturbance>(d =>
        {
            d.target = level.Rig?.Head.Transform;
            d.flickerDistance = flickerDistance;
            d.calmDistance = calmDistance;
        });

    /// <summary>The lamp's tube gets a glow of its own that dims and brightens with its light.</summary>
    static void Glow(SceneObject tube, Light light)
    {
        var renderer = tube.GetComponent<MeshRenderer>()!;
        var material = renderer.SharedMaterial!.Copy("Lamp Tube");
        material.Color = Color.Lerp(light.Color, Color.White, 0.5f);
        renderer.SharedMaterial = material;
        tube.AddComponent<LampGlow>(g => { g.lamp = light; g.glow = material; g.fullIntensity = light.Intensity; });
    }
}
