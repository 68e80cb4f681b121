using NightShift.Host;

namespace NightShift.Game;

/// <summary>One named sound of the registry: its clip, how it plays, and the source it plays on.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public AudioSource? source;
}

/// <summary>
/// The scene's registry of named sounds: each entry plays on a source of its own on this object, and
/// any component plays or stops one by name through <see cref="instance"/> (the manager created last).
/// </summary>
public sealed class AudioManager : Behaviour
{
    public Sound[] sounds = [];

    public static AudioManager? instance
    {
        get => GameWorld.CurrentOrNull?.GetClassRef<AudioManager>();
        set => GameWorld.Current.SetClassRef(value);
    }

    protected override void Awake()
    {
        World.SetClassRef(this);
        foreach (var s in sounds)
        {
            s.source ??= SceneObject.AddComponent<AudioSource>(a => a.SpatialBlend = 0f);
            s.source.Clip = s.clip;
            s.source.PlayOnAwake = s.playOnAwake;
            if (s.playOnAwake) s.source.Play();
            s.source.Volume = s.volume;
            s.source.Pitch = s.pitch;
            s.source.Loop = s.loop;
        }
    }

    protected override void OnDestroy()
    {
        if (World.GetClassRef<AudioManager>() == this) World.SetClassRef<AudioManager>(null);
    }

    /// <summary>Plays the first sound of that name from its start.</summary>
    public void Play(string name)
    {
        var s = Find(name);
        if (s == null)
        {
            Log.Warning("Sound: " + name + " not found");
            return;
        }
        s.source?.Play();
    }

    /// <summary>Stops the first sound of that name; an unknown name is not an error.</summary>
    public void Stop(string name) => Find(name)?.source?.Stop();

    Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (s.name == name) return s;
        return null;
    }
}

/// <summary>Plays a UI element's pointer sounds through the registry: on a click, on entering and on leaving.</summary>
public sealed class UIAudio : Behaviour
{
    public string clickAudioName = "";
    public string hoverEnterAudioName = "";
    public string hoverExitAudioName = "";

    UiElement? element;

    protected override void OnEnable()
    {
        element = GetComponent<UiElement>();
        if (element == null) return;
        element.PointerClick.AddListener(OnClick);
        element.PointerEnter.AddListener(OnEnter);
        element.PointerExit.AddListener(OnExit);
    }

    protected override void OnDisable()
    {
        if (element == null) return;
        element.PointerClick.RemoveListener(OnClick);
        element.PointerEnter.RemoveListener(OnEnter);
        element.PointerExit.RemoveListener(OnExit);
    }

    void OnClick() => PlayNamed(clickAudioName);
    void OnEnter() => PlayNamed(hoverEnterAudioName);
    void OnExit() => PlayNamed(hoverExitAudioName);

    static void PlayNamed(string name)
    {
        if (name.Length == 0) return;
        AudioManager.instance?.Play(name);
    }
}

/// <summary>Lets a scene event play a sound of the registry by name.</summary>
public sealed class PlayAudioFromAudioManager : Behaviour
{
    public string target = "";

    public void Play() => AudioManager.instance?.Play(target);

    public void Play(string audioName) => AudioManager.instance?.Play(audioName);
}
