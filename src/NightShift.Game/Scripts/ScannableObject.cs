using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Something the scanner can scan: its name, description, an optional piece of secret data and an
/// optional audio log, which plays when a scan completes while a blue copy of the object swells with
/// its loudness.
/// </summary>
public sealed class ScannableObject : Behaviour
{
    const int SpectrumBins = 256;
    static readonly Color SoundOverlayColor = new(0f, 0f, 1f, 0.35f);
    static readonly Color SoundOverlayEmission = new(0f, 0f, 1f, 0.1f);
    static readonly Color SoundLightColor = new(0f, 0f, 1f, 1f);

    public string objectName = "";
    public string description = "";
    public string secretData = "";
    public float scanTime = 2f;
    public AudioClip? scanCompleteSound;
    public AudioSource? audioSource;
    public SceneObject? soundOverlay;
    public Material? soundOverlayMaterial;
    public Light? pointLight;

    readonly float[] spectrum = new float[SpectrumBins];
    Mesh? combinedMesh;

    /// <summary>True when the object carries an audio log.</summary>
    public bool HasSound => audioSource != null;

    protected override void Start()
    {
        if (scanCompleteSound != null) audioSource = AddObjectSound(SceneObject, scanCompleteSound);
    }

    /// <summary>A fully positional source for an object's own sound: full from 1 m, gone at 20 m.</summary>
    internal static AudioSource AddObjectSound(SceneObject owner, AudioClip clip) =>
        owner.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.SpatialBlend = 1f;
            s.MinDistance = 1f;
            s.MaxDistance = 20f;
        });

    protected override void Update()
    {
        if (soundOverlay == null) return;
        if (!soundOverlay.Exists() || audioSource == null || !audioSource.IsPlaying)
        {
            Destroy(soundOverlay);
            soundOverlay = null;
            return;
        }
        audioSource.GetSpectrumData(spectrum, 0);
        float peak = 0f;
        for (int i = 0; i < spectrum.Length; i++) if (spectrum[i] > peak) peak = spectrum[i];
        peak = MathUtil.Clamp01(peak);
        soundOverlay.Transform.LocalScale = new Vector3(1f + peak);
        if (pointLight != null)
        {
            pointLight.Intensity = 1f + 4f * peak;
            pointLight.Range = 5f + 5f * peak;
        }
    }

    /// <summary>Plays the audio log, if the object has one, under its blue overlay.</summary>
    public void PlayScanCompleteSound()
    {
        if (audioSource == null) return;
        audioSource.Play();
        if (!soundOverlay.Exists()) CreateSoundOverlay();
    }

    void CreateSoundOverlay()
    {
        var o = World.CreateObject("SoundOverlay", Transform);
        o.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        o.Transform.LocalScale = Vector3.One;
        var own = GetComponent<MeshFilter>()?.Mesh;
        if (own != null) o.AddComponent<MeshFilter>(f => f.Mesh = own);
        else Log.Warning($"ScannableObject '{SceneObject.Name}' has an audio log but no mesh of its own; its sound overlay shows only its light.");
        soundOverlayMaterial = new Material(Material.Lit, "Sound Overlay") { Color = SoundOverlayColor }.MakeTransparent();
        soundOverlayMaterial.RenderQueue = 3000;
        soundOverlayMaterial.SetColor(Material.EmissionColorProperty, SoundOverlayEmission);
        soundOverlayMaterial.EnableKeyword(Material.EmissionKeyword);
        if (own != null) o.AddComponent<MeshRenderer>(r => { r.SharedMaterial = soundOverlayMaterial; r.CastShadows = false; });
        pointLight = o.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = SoundLightColor;
            l.Intensity = 2f;
            l.Range = 5f;
            l.SoftShadows = true;
        });
        soundOverlay = o;
    }

    /// <summary>
    /// The mesh a scan overlay shows: the object's own, or one made once from its parts' readable meshes,
    /// each placed where it sits relative to the object; null when it has none.
    /// </summary>
    public Mesh? OverlayMesh()
    {
        var own = GetComponent<MeshFilter>()?.Mesh;
        if (own != null) return own;
        if (combinedMesh != null) return combinedMesh;
        var parts = new List<(Mesh, Matrix4x4)>();
        Matrix4x4 toObject = Transform.WorldToLocalMatrix;
        foreach (var filter in GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SceneObject == SceneObject || filter.Mesh == null || !filter.Mesh.IsReadable || InOverlay(filter.Transform)) continue;
            parts.Add((filter.Mesh, filter.Transform.LocalToWorldMatrix * toObject));
        }
        if (parts.Count == 0) return null;
        combinedMesh = Mesh.Combine(parts, objectName + " Overlay");
        return combinedMesh;
    }

    // The highlights the scanner and the audio log put on the object are not part of its shape.
    bool InOverlay(Transform t)
    {
        for (var p = t; p != null && p != Transform; p = p.Parent)
            if (p.SceneObject.Name is "Overlay" or "SoundOverlay") return true;
        return false;
    }
}
