using NightShift.Host;

namespace NightShift.Game;

/// <summary>What the chaser does when it catches the player: it screams and shows its jumpscare. Nothing else ends.</summary>
public sealed class ScreamerAndJumpscare : Behaviour
{
    public AudioSource? screamerAudio;
    public SceneObject? jumpscareObject;

    protected override void Start() => jumpscareObject?.SetActive(false);

    public void TriggerScreamerAndJumpscare()
    {
        if (screamerAudio != null && !screamerAudio.IsPlaying) screamerAudio.Play();
        jumpscareObject?.SetActive(true);
    }
}
