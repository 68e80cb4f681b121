using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A scene's opening: the player rig is put at the first spawn point and the announcer speaks, a
/// light pulsing with the loudness of the voice. Two named events from the scene's triggers move the
/// player between the spawn points ("StartGame" back to the first, "EnterClassroom" on to the second).
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string StartGameEvent = "StartGame";
    public const string EnterClassroomEvent = "EnterClassroom";

    public XROrigin? xrOrigin;
    public SceneObject? spawnPointDarkArea;
    public SceneObject? spawnPointClassroom;
    public AudioSource? audioSource;
    public AudioClip? iaVoiceClip;
    public Light? voiceLight;
    public float[] samples = new float[256];

    protected override void Start()
    {
        if (spawnPointDarkArea != null) TeleportPlayer(spawnPointDarkArea.Transform.Position, spawnPointDarkArea.Transform.Rotation);
        if (audioSource != null && iaVoiceClip != null)
        {
            audioSource.Clip = iaVoiceClip;
            audioSource.Play();
        }
    }

    protected override void Update()
    {
        if (audioSource == null || voiceLight == null) return;
        if (!audioSource.IsPlaying)
        {
            voiceLight.Enabled = false;
            return;
        }
        audioSource.GetOutputData(samples, 0);
        float sum = 0f;
        for (int i = 0; i < samples.Length; i++) sum += samples[i] * samples[i];
        float rms = MathF.Sqrt(sum / samples.Length);
        voiceLight.Intensity = MathF.Min(rms * 10f, 1f) * 4f + 1f;
    }

    /// <summary>A named event of the scene (exact text).</summary>
    public void TriggerEvent(string eventName)
    {
        switch (eventName)
        {
            case StartGameEvent:
                if (spawnPointDarkArea != null) TeleportPlayer(spawnPointDarkArea.Transform.Position, spawnPointDarkArea.Transform.Rotation);
                break;
            case EnterClassroomEvent:
                audioSource?.Stop();
                if (spawnPointClassroom != null) TeleportPlayer(spawnPointClassroom.Transform.Position, spawnPointClassroom.Transform.Rotation);
                break;
            default:
                Log.Warning("Event " + eventName + " not recognized.");
                break;
        }
    }

    public void TeleportPlayer(Vector3 position, Quaternion rotation)
    {
        if (xrOrigin == null) return;
        xrOrigin.Transform.SetPositionAndRotation(position, rotation);
    }
}
