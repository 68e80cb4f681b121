/*
 * Build lays out a black level with a see-through panel and hands its two labels to a BootTitle,
 * which runs the rest. From Start on, Update recomputes the labels' alpha from the time shown
 * while the Run routine waits to change scene. Both are timed by holdSeconds, so the fade-out ends
 * about when the menu is asked for.
 */
using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Build index 0: the title in the dark for a moment, then the main menu.</summary>
public static class BootScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var level = LevelBasics.Build(world, new BasicsSpec { Player = new RigStart(Vector3.Zero, 0f), Achievements = false });
        var kit = level.Kit;
        var rig = level.Rig!;
        rig.Head.BackgroundColor = Color.Black;
        world.GetSystem<RenderWorld>().AmbientLight = Color.Black;

        var canvas = kit.Panel("Title Panel", new(0f, 1.6f, 2.4f), -Vector3.UnitZ, new Vector2(1200, 500), 420f, new Color(0f, 0f, 0f, 0f));
        var title = kit.Text(canvas, "Title", "NIGHTSHIFT", new(0, 60), new(1150, 160), 120, new Color(0.9f, 0.85f, 0.7f));
        var line = kit.Text(canvas, "Tagline", "Eleven to six. Keep them out.", new(0, -60), new(1150, 70), 40, new Color(0.75f, 0.2f, 0.15f));
        var root = world.CreateObject("Boot");
        var boot = root.AddComponent<BootTitle>();
        boot.texts = [title, line];
    }
}

/// <summary>Fades the title in and out, then loads the main menu.</summary>
public sealed class BootTitle : Behaviour
{
    public float holdSeconds = 3f;
    public float fadeSeconds = 0.8f;
    public TextLabel[] texts = [];

    Color[] colors = [];
    float shown;

    protected override void Start()
    {
        // Recorded before SetAlpha(0f), because later alphas are scaled from these colours; taken
        // afterwards they would hold alpha 0 and the title would stay invisible.
        colors = texts.Select(t => t.Color).ToArray();
        SetAlpha(0f);
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        yield return new WaitForSeconds(holdSeconds);
        SceneTransitionManager.GoTo(World, SceneIndex.MainMenu);
    }

    protected override void Update()
    {
        shown += Time.DeltaTime;
        float fadeIn = MathUtil.Clamp01(shown / fadeSeconds);
        // With 3 s held and 0.8 s fades, the smaller of the two is 0.5 at 0.4 s, 1 from 0.8 s to
        // 2.2 s, and 0.5 again at 2.6 s.
        float fadeOut = MathUtil.Clamp01((holdSeconds - shown) / fadeSeconds);
        SetAlpha(MathF.Min(fadeIn, fadeOut));
    }

    void SetAlpha(float a)
    {
        for (int i = 0; i < texts.Length && i < colors.Length; i++)
            if (texts[i] != null) texts[i].Color = colors[i] with { A = colors[i].A * a };
    }
}
