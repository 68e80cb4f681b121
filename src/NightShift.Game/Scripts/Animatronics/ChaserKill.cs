using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Makes the chaser's catch a death: when its legs report that it has caught the player, the kill
/// sequence every creature shares runs with its own name and advice (its close-up in the player's
/// face, the death keys written, the night stopped, the death scene after a moment). The chaser
/// itself only screams; this is what ends the night.
/// </summary>
public sealed class ChaserKill : Behaviour
{
    /// <summary>The name the death scene knows it by.</summary>
    public const string KillerName = "The Watcher";
    public const string Label = KillerName + " (CAM-TC49)";

    public const string DefaultDeathMessage =
        "The Watcher only hunts what its camera sees. Break its line of sight at a corner or a doorway, sprint (it cannot keep up), " +
        "and wait in a side room until its hum fades. When the lights stutter, it is close.";

    public string deathMessage = DefaultDeathMessage;
    public AIMovement? movement;
    /// <summary>Its face before the player's eyes, hidden until the kill.</summary>
    public SceneObject? jumpscareObject;
    /// <summary>Its body where it stands, hidden at the kill so that only the face before the eyes is seen.</summary>
    public SceneObject? bodyModel;
    public AudioSource? audioSource;
    public AudioClip? jumpscareSound;
    public float deathDelay = 2f;
    public bool jumpscareTriggered;

    LevelManager? levelManager;
    PostEffects effects = PostEffects.None;

    protected override void Start()
    {
        movement ??= GetComponent<AIMovement>();
        if (movement == null) Log.Error($"ChaserKill on '{SceneObject.Name}' has no AIMovement to listen to; the chaser cannot kill.");
        levelManager = FindFirst<LevelManager>();
        effects = PostEffects.Find(World, null);
        jumpscareObject?.SetActive(false);
    }

    protected override void Update()
    {
        if (!jumpscareTriggered && movement != null && movement.IsActiveAndEnabled && movement.hasTriggeredScreamer) TriggerJumpscare();
    }

    public void TriggerJumpscare()
    {
        if (jumpscareTriggered) return;
        jumpscareTriggered = true;
        bodyModel?.SetActive(false);
        AnimatronicCommon.RunKill(this, levelManager, new AnimatronicCommon.Kill
        {
            Label = Label, DeathMessage = deathMessage, CloseUp = jumpscareObject,
            Source = audioSource, Scream = jumpscareSound, Effects = effects, DeathDelay = deathDelay,
        });
    }
}
