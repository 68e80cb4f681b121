namespace NightShift.Desktop.Input;

/// <summary>
/// One hand's grip on a key or button that may toggle: with the toggle on, a press grabs and holds
/// and the next press lets go; off, the grip is held while the key is. A toggled grip that holds
/// nothing for <see cref="LetGoAfter"/> seconds (pressed on nothing, or the thing was taken from the
/// hand) lets go by itself, so the next press grabs again.
/// </summary>
public sealed class GripToggle
{
    bool held, was;
    float empty;

    public float LetGoAfter { get; set; } = 0.35f;

    /// <summary>Whether the toggled grip holds now.</summary>
    public bool Held => held;

    /// <summary>The grip for this frame from the key's state, the option, and whether the hand holds something.</summary>
    public bool Update(bool down, bool toggle, bool holding, float dt)
    {
        bool pressed = down && !was;
        was = down;
        if (!toggle) { held = false; empty = 0f; return down; }
        if (pressed) { held = !held; empty = 0f; }
        if (held && !holding)
        {
            empty += dt;
            if (empty >= LetGoAfter) held = false;
        }
        else empty = 0f;
        return held;
    }
}
