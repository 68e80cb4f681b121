using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The camera behind a tutorial picture. A still picture is taken once, at the start, and the camera
/// then rests; a live one films only while its picture is shown, so a panel out of use costs nothing.
/// </summary>
public sealed class PanelCamera : Behaviour
{
    public Camera? lens;
    public RenderTexture? picture;
    public bool live;
    /// <summary>The panel's image that shows the picture (a live camera films while it is visible).</summary>
    public RawImage? shownOn;

    protected override void LateUpdate()
    {
        if (lens == null) return;
        bool film = live ? shownOn != null && shownOn.IsActiveAndEnabled && shownOn.Color.A > 0f : picture == null || picture.Version == 0;
        if (lens.Enabled != film) lens.Enabled = film;
    }
}
