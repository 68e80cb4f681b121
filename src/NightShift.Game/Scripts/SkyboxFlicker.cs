using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The sky fails like a faulty screen: a few seconds after the scene starts its two gradient colours
/// stutter between black and normal, stay black for a while, come back, and the episode repeats after
/// a long pause, for as long as the scene lives. Every step is logged.
/// </summary>
public sealed class SkyboxFlicker : Behaviour
{
    /// <summary>The colour the top of the gradient is given back after every black-out.</summary>
    public const string OriginalTopHex = "#CBCBCB00";
    public const string TopProperty = "_Color2";
    public const string BottomProperty = "_Color1";

    public float minFlickerInterval = 0.01f;
    public float maxFlickerInterval = 0.05f;
    public float flickerDuration = 0.25f;
    public float startDelay = 5f;
    public float blackScreenDuration = 3f;
    public float normalScreenDuration = 2f;
    public float repeatInterval = 30f;

    public Material? skyboxMaterial;
    public Color originalTopColor;
    public Color originalBottomColor;
    public bool isFlickering;

    static readonly Color Black = new(0f, 0f, 0f, 1f);
    GameRandom? draws;

    protected override void Start()
    {
        if (!Color.TryParseHtml(OriginalTopHex, out originalTopColor)) Log.Error("Impossible de parser la couleur originale du haut.");

        skyboxMaterial = World.GetSystem<RenderWorld>().SkyMaterial;
        Log.Info("Matériau de la skybox : " + (skyboxMaterial?.Name ?? "aucun"));

        if (skyboxMaterial != null && skyboxMaterial.HasProperty(TopProperty) && skyboxMaterial.HasProperty(BottomProperty))
        {
            originalBottomColor = skyboxMaterial.GetColor(BottomProperty);
            var c = originalBottomColor;
            Log.Info("Couleur originale Bottom: " + NumberText.Format("RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", c.R, c.G, c.B, c.A));
            Log.Info("Couleurs originales sauvegardées.");
        }
        else
        {
            Log.Error("Le matériau de la skybox ne contient pas les propriétés _Color2 et _Color1.");
            originalBottomColor = Color.White;
        }

        draws = OwnRandom.For(this, 0x5C1E_F11C);
        StartRoutine(StartFlickerAfterDelay());
    }

    public void StartFlicker()
    {
        if (!isFlickering) StartRoutine(FlickerSkybox());
    }

    public IEnumerator StartFlickerAfterDelay()
    {
        yield return new WaitForSeconds(startDelay);
        Log.Info("Démarrage du clignotement.");
        StartFlicker();
    }

    public IEnumerator FlickerSkybox()
    {
        isFlickering = true;
        float elapsed = 0f;
        while (true)
        {
            Blacken();
            if (elapsed >= flickerDuration) break;
            Log.Info("Couleurs de la skybox modifiées en noir.");
            yield return new WaitForSeconds(Interval());
            Restore();
            Log.Info("Couleurs de la skybox restaurées.");
            yield return new WaitForSeconds(Interval());
            // The stutter counts an estimate of its length, not the waits it made.
            elapsed += Interval() * 2f;
        }
        Log.Info("Écran noir.");
        yield return new WaitForSeconds(blackScreenDuration);
        Restore();
        Log.Info("Retour à la normale.");
        yield return new WaitForSeconds(normalScreenDuration);
        isFlickering = false;
        Log.Info("Clignotement terminé.");
        yield return new WaitForSeconds(repeatInterval);
        StartFlicker();
    }

    float Interval() => (draws ??= OwnRandom.For(this, 0x5C1E_F11C)).Range(minFlickerInterval, maxFlickerInterval);

    void Blacken()
    {
        if (skyboxMaterial == null) return;
        skyboxMaterial.SetColor(TopProperty, Black);
        skyboxMaterial.SetColor(BottomProperty, Black);
    }

    void Restore()
    {
        if (skyboxMaterial == null) return;
        skyboxMaterial.SetColor(TopProperty, originalTopColor);
        skyboxMaterial.SetColor(BottomProperty, originalBottomColor);
    }
}
