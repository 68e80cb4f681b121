using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The rules every creature follows the same way: the activation probability that rises through the
/// night, the activation window, the flash bookkeeping, the death keys, the jumpscare effects and the
/// red-to-black death transition. The creatures share no base class; they call these.
/// </summary>
public static class AnimatronicCommon
{
    /// <summary>Where a killing creature is placed so that it fills the player's view.</summary>
    public static readonly Vector3 JumpscarePoint = new(33.71545f, 1.654904f, 4.187671f);

    public const string LastKilledByKey = "LastKilledBy";
    public const string DeathMessageKey = "DeathMessage";
    public const int DeathSceneIndex = 5;

    /// <summary>0.1 at midnight rising linearly to 1.0 at the time limit (0.1 before midnight's ratio turns negative).</summary>
    public static float GetActivationProbability(LevelManager levelManager)
    {
        float r = levelManager.currentTime / levelManager.timeLimit;
        return r < 0f ? 0.1f : 0.1f + 0.9f * MathF.Min(r, 1f);
    }

    /// <summary>Creatures roll only from 00:30 to 06:00, both included, in whole clock minutes.</summary>
    public static bool IsInActivationWindow(float currentTime)
    {
        int m = (int)MathF.Floor(currentTime);
        return m >= 30 && m <= 360;
    }

    /// <summary>A roll succeeds when a uniform draw in 0..1 (both ends possible) is strictly below p.</summary>
    public static bool Roll(GameRandom random, float probability) => random.Value < probability;

    /// <summary>Unlocks "Animatronic Flasher" once all three creatures have been flashed in this level.</summary>
    public static void CheckAllAnimatronicsFlashed(LevelManager? levelManager, AchievementHandler? achievements)
    {
        if (levelManager == null) return;
        if (levelManager.vozezaFlashed && levelManager.aegisFlashed && levelManager.animatronicUnderAtticFlashed)
            achievements?.UnlockAchievement("Animatronic Flasher");
    }

    /// <summary>Records who killed the player and the advice, and flushes at once so the death is never lost.</summary>
    public static void WriteDeath(PreferenceStore prefs, string label, string deathMessage)
    {
        prefs.SetString(LastKilledByKey, label);
        prefs.SetString(DeathMessageKey, deathMessage);
        prefs.Flush();
    }

    /// <summary>
    /// Ends the night after a kill: the level manager stops its routines and every creature's, and
    /// disables them. Without a level manager the killer stops only itself.
    /// </summary>
    public static void StopTheNight(Behaviour killer, LevelManager? levelManager, string who)
    {
        if (levelManager != null)
        {
            levelManager.StopAllCoroutinesAndAnimatronics();
            return;
        }
        killer.World.Log.Warning($"{who}: no LevelManager to stop the night; stopping only the killer.");
        killer.StopAllRoutines();
        killer.Enabled = false;
    }

    /// <summary>The post-processing overrides a creature drives, looked up in the volume's own profile copy.</summary>
    public sealed class Effects
    {
        public PostProcessVolume? Volume;
        public ColorAdjustments? ColorAdjustments;
        public Vignette? Vignette;
        public ChromaticAberration? ChromaticAberration;
        public FilmGrain? FilmGrain;
        public MotionBlur? MotionBlur;

        /// <summary>Uses the given volume, or the first volume in the scene when none is given.</summary>
        public static Effects Find(GameWorld world, PostProcessVolume? volume)
        {
            var e = new Effects { Volume = volume ?? world.FindFirst<PostProcessVolume>() };
            var profile = e.Volume?.Profile;
            if (profile != null)
            {
                e.ColorAdjustments = profile.Get<ColorAdjustments>();
                e.Vignette = profile.Get<Vignette>();
                e.ChromaticAberration = profile.Get<ChromaticAberration>();
                e.FilmGrain = profile.Get<FilmGrain>();
                e.MotionBlur = profile.Get<MotionBlur>();
            }
            return e;
        }

        /// <summary>Grain and aberration to full, motion blur to half; the vignette is left alone.</summary>
        public void ApplyJumpscareEffects()
        {
            if (Volume == null) return;
            if (FilmGrain != null) { FilmGrain.Active = true; FilmGrain.Intensity = 1f; }
            if (ChromaticAberration != null) { ChromaticAberration.Active = true; ChromaticAberration.Intensity = 1f; }
            if (MotionBlur != null) { MotionBlur.Active = true; MotionBlur.Intensity = 0.5f; }
        }

        /// <summary>The death transition: the colour filter goes to red over 1 s, then to black over 1 s.
        /// Without colour adjustments both legs still take their time.</summary>
        public IEnumerator ApplyTransitionEffect(GameTime time)
        {
            Color remembered = ColorAdjustments?.ColorFilter ?? Color.White;
            var red = new Color(1f, 0f, 0f, 1f);
            var black = new Color(0f, 0f, 0f, 1f);
            float elapsed = 0f;
            while (elapsed < 1f)
            {
                elapsed += time.DeltaTime;
                if (ColorAdjustments != null) ColorAdjustments.ColorFilter = remembered + (red - remembered) * MathF.Min(elapsed, 1f);
                yield return null;
            }
            elapsed = 0f;
            while (elapsed < 1f)
            {
                elapsed += time.DeltaTime;
                if (ColorAdjustments != null) ColorAdjustments.ColorFilter = red + (black - red) * MathF.Min(elapsed, 1f);
                yield return null;
            }
            if (ColorAdjustments != null) ColorAdjustments.ColorFilter = black;
        }
    }
}
