using NightShift.Host;

namespace NightShift.Game;

/// <summary>Shows <see cref="note"/> while <see cref="watched"/> is hidden (the note in the place of a camera button that comes and goes).</summary>
public sealed class ShownWhileAway : Behaviour
{
    public SceneObject? watched;
    public SceneObject? note;

    protected override void LateUpdate()
    {
        if (watched == null || note == null) return;
        bool show = !watched.ActiveSelf;
        if (note.ActiveSelf != show) note.SetActive(show);
    }
}
