using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The rules every creature follows the same way: the activation probability that rises through the
/// night, the activation window, the flash bookkeeping and the kill sequence
/// with its death keys. The creatures share no base class; they call these.
/// </summary>
public static class AnimatronicCommon
{
    /// <summary>Where a killing creature is placed so that it fills the player's view.</summary>
    public static readonly Vector3 JumpscarePoint = new(33.71545f, 1.654904f, 4.187671f);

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

    /// <summary>Which creature's flag in the level manager an accepted flash sets.</summary>
    public enum Flashed { Vozeza, Revad, King }

    /// <summary>
    /// The bookkeeping of an accepted flash: the creature's flag in the level manager goes up (never down
    /// again in this level), and once all three are up "Animatronic Flasher" is asked for (repeats are harmless).
    /// </summary>
    public static void RecordFlash(LevelManager? levelManager, AchievementHandler? achievements, Flashed who)
    {
        if (levelManager == null) return;
        switch (who)
        {
            case Flashed.Vozeza: levelManager.vozezaFlashed = true; break;
            case Flashed.Revad: levelManager.aegisFlashed = true; break;
            case Flashed.King: levelManager.animatronicUnderAtticFlashed = true; break;
        }
        if (levelManager.vozezaFlashed && levelManager.aegisFlashed && levelManager.animatronicUnderAtticFlashed)
            achievements?.UnlockAchievement("Animatronic Flasher");
    }

    /// <summary>Plays what every accepted flash shows: the sparks, and the flash sound from the start of the clip.</summary>
    public static void PlayFlash(ParticleEffect? sparks, AudioSource? source, AudioClip? clip)
    {
        sparks?.Play();
        if (source == null || clip == null) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>A routine that waits game seconds, then does one thing (a flashed creature's return to hiding).</summary>
    public static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// What one creature's kill shows and records. Vozeza and Revad scream in 2D through their jumpscare
    /// group, drive the jumpscare effects and wait for their scream state before the red-to-black death
    /// transition; the King (no animator, no effects) screams from where he is and waits a fixed delay.
    /// </summary>
    public sealed record Kill
    {
        public required string Label { get; init; }
        public required string DeathMessage { get; init; }
        public SceneObject? CloseUp { get; init; }
        public AudioSource? Source { get; init; }
        public AudioClip? Scream { get; init; }
        /// <summary>Set for a creature that screams fully 2D through this group.</summary>
        public bool ScreamIn2D { get; init; }
        public AudioMixerGroup? ScreamGroup { get; init; }
        /// <summary>The effects of the jumpscare and the death transition; none for a creature without them.</summary>
        public PostEffects? Effects { get; init; }
        public Animator? Animator { get; init; }
        /// <summary>The animation state the death routine waits out; without one it waits <see cref="DeathDelay"/>.</summary>
        public string? ScreamState { get; init; }
        public float DeathDelay { get; init; }
    }

    /// <summary>
    /// The kill sequence after the creature has placed itself: the "Jumpscare" trigger, the close-up, the
    /// scream, the effects, the death keys written and flushed, the whole night stopped, and then, started
    /// after the stop so that the stop cannot end it, the routine on the killer that loads the death scene.
    /// </summary>
    public static void RunKill(Behaviour killer, LevelManager? levelManager, Kill kill)
    {
        kill.Animator?.SetTrigger("Jumpscare");
        kill.CloseUp?.SetActive(true);
        if (kill.Source != null && kill.Scream != null)
        {
            if (kill.ScreamIn2D)
            {
                kill.Source.OutputGroup = kill.ScreamGroup;
                kill.Source.SpatialBlend = 0f;
            }
            kill.Source.Clip = kill.Scream;
            kill.Source.Play();
        }
        kill.Effects?.ApplyJumpscareEffects();
        WriteDeath(killer.World.Prefs, kill.Label, kill.DeathMessage);
        StopTheNight(killer, levelManager, kill.Label);
        killer.StartRoutine(LoadDeathScene(killer, kill));
    }

    static IEnumerator LoadDeathScene(Behaviour killer, Kill kill)
    {
        if (kill.ScreamState == null)
        {
            yield return new WaitForSeconds(kill.DeathDelay);
        }
        else
        {
            // The first test comes in the kill's own step, before the controller has taken the trigger.
            while (kill.Animator != null)
            {
                var state = kill.Animator.GetCurrentAnimatorStateInfo(0);
                if (!state.IsName(kill.ScreamState) || state.NormalizedTime >= 1f) break;
                yield return null;
            }
            yield return (kill.Effects ?? PostEffects.None).ApplyTransitionEffect(killer.World.Time);
            if (kill.Source != null) kill.Source.SpatialBlend = 1f;
        }
        SceneTransitionManager.GoTo(killer.World, SceneIndex.Death);
    }

    /// <summary>Records who killed the player and the advice, and flushes at once so the death is never lost.</summary>
    public static void WriteDeath(PreferenceStore prefs, string label, string deathMessage)
    {
        prefs.SetString(DeathSceneManager.LastKilledByKey, label);
        prefs.SetString(DeathSceneManager.DeathMessageKey, deathMessage);
        prefs.Flush();
    }

    /// <summary>
    /// Ends the night after a kill: the level manager stops its routines and every creature's, and
    /// disables them. Without a level manager the killer stops only itself.
    /// </summary>
    static void StopTheNight(Behaviour killer, LevelManager? levelManager, string who)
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
}
