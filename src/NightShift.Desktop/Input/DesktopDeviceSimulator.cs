using System.Numerics;
using NightShift.Game;
using NightShift.Host;
using Raylib_cs;

namespace NightShift.Desktop.Input;

/// <summary>Player-adjustable desktop control settings; the mouse's come from the game's options.</summary>
public sealed class DesktopInputSettings
{
    /// <summary>Degrees of head turn per pixel of mouse motion.</summary>
    public float MouseSensitivity { get; set; } = GameOptions.MouseSensitivity.Default;
    public bool InvertY { get; set; }

    /// <summary>Takes the mouse settings the player chose on the options page.</summary>
    public void ReadFrom(GameOptions options)
    {
        MouseSensitivity = options.Get(GameOptions.MouseSensitivity);
        InvertY = options.IsOn(GameOptions.InvertY);
    }

    /// <summary>The head turn (degrees: x right, y down) of a mouse motion in pixels.</summary>
    public Vector2 Look(Vector2 mouseDelta) => new Vector2(mouseDelta.X, mouseDelta.Y * (InvertY ? -1f : 1f)) * MouseSensitivity;

    /// <summary>Degrees per second of head turn at full right-stick deflection.</summary>
    public float GamepadLookSpeed { get; set; } = 140f;

    /// <summary>Metres of hand motion per pixel of mouse motion in hand mode.</summary>
    public float HandSensitivity { get; set; } = 0.0015f;
}

/// <summary>
/// Maps keyboard, mouse and gamepad onto the simulated headset and controllers. Call
/// <see cref="Update"/> once per frame before the world steps, <see cref="DrawOverlay"/> after the
/// 3D frame (crosshair, hand-mode note and the F1 help). Hands and rays are drawn by the normal
/// renderer: they are render objects of the player rig.
/// </summary>
public sealed class DesktopDeviceSimulator
{
    /// <summary>The controls, as the F1 overlay lists them: what, keyboard and mouse, gamepad.</summary>
    public static readonly (string What, string Keys, string Pad)[] Help =
    [
        ("Look", "Mouse", "Right stick"),
        ("Walk", "W A S D", "Left stick"),
        ("Sprint", "Shift", "Left stick click"),
        ("Snap turn", "Q / E", "D-pad left / right"),
        ("Crouch", "Ctrl (hold)", "D-pad down"),
        ("Right hand: grab (grip)", "Right mouse button", "RB"),
        ("Right hand: use (trigger)", "Left mouse button", "RT"),
        ("Left hand: grab (grip)", "G", "LB"),
        ("Left hand: use (trigger)", "F", "LT"),
        ("Shake what a hand holds", "R (hold)", "Back"),
        ("A / B (right hand)", "1 / 2", "A / B"),
        ("X / Y (left hand)", "3 / 4", "X / Y"),
        ("Menu", "Esc or M", "Start"),
        ("Right stick click (recentre)", "T", "Right stick click"),
        ("Hand mode: mouse moves a hand", "H (wheel: nearer / farther)", "D-pad up (right stick moves)"),
        ("Hand mode: other hand", "Tab", "Left stick click + D-pad up"),
        ("Hand mode: push to press", "Space (hold)", "Right stick click"),
        ("Mouse sensitivity", "[ / ]", ""),
        ("Invert Y", "I", ""),
        ("Free the mouse", "Alt (hold)", ""),
        ("This help", "F1", "Guide"),
    ];

    XRDeviceSimulator? core;
    bool cursorCaptured, helpPadWas;
    // Each hand's grip on the keyboard and mouse, and on the gamepad: each may toggle.
    readonly GripToggle rightKeys = new(), leftKeys = new(), rightPad = new(), leftPad = new();
    bool toggleKeys = true, togglePad;

    public DesktopInputSettings Settings { get; } = new();
    public bool ShowHelp { get; set; }

    /// <summary>The headless part (devices, head, hands); null before the first update.</summary>
    public XRDeviceSimulator? Core => core;

    /// <summary>Reads the window's input and writes the simulated devices for the coming frame.</summary>
    public void Update(GameWorld world, float dt)
    {
        if (core == null || core.World != world) core = new XRDeviceSimulator(world);
        var c = Read(GameOptions.Of(world), dt);
        core.Update(dt, c);
    }

    SimulatorControls Read(GameOptions options, float dt)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool wantCapture = !alt && Raylib.IsWindowFocused();
        if (wantCapture != cursorCaptured)
        {
            if (wantCapture) Raylib.DisableCursor(); else Raylib.EnableCursor();
            cursorCaptured = wantCapture;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F1)) ShowHelp = !ShowHelp;
        // The keys change the stored options, so the options page shows the same values.
        var sensitivity = GameOptions.MouseSensitivity;
        if (Raylib.IsKeyPressed(KeyboardKey.I)) options.Set(GameOptions.InvertY, !options.IsOn(GameOptions.InvertY));
        if (Raylib.IsKeyPressed(KeyboardKey.LeftBracket)) options.Set(sensitivity, options.Get(sensitivity) - sensitivity.Step);
        if (Raylib.IsKeyPressed(KeyboardKey.RightBracket)) options.Set(sensitivity, options.Get(sensitivity) + sensitivity.Step);
        Settings.ReadFrom(options);

        var c = new SimulatorControls();
        Vector2 mouse = cursorCaptured ? Raylib.GetMouseDelta() : Vector2.Zero;
        float invert = Settings.InvertY ? -1f : 1f;
        c.Look = Settings.Look(mouse);
        c.HandMove = new Vector3(mouse.X, -mouse.Y * invert, 0f) * Settings.HandSensitivity
                     + new Vector3(0f, 0f, Raylib.GetMouseWheelMove() * 0.03f);

        Vector2 move = Vector2.Zero;
        if (Down(KeyboardKey.W)) move.Y += 1;
        if (Down(KeyboardKey.S)) move.Y -= 1;
        if (Down(KeyboardKey.D)) move.X += 1;
        if (Down(KeyboardKey.A)) move.X -= 1;
        c.Move = move;
        c.Sprint = Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift);
        c.Crouch = Down(KeyboardKey.LeftControl) || Down(KeyboardKey.RightControl);
        c.SnapLeft = Down(KeyboardKey.Q);
        c.SnapRight = Down(KeyboardKey.E);
        c.RightTrigger = Raylib.IsMouseButtonDown(MouseButton.Left) && cursorCaptured ? 1f : 0f;
        toggleKeys = options.IsOn(GameOptions.GripToggleKeyboard);
        togglePad = options.IsOn(GameOptions.GripToggleGamepad);
        bool rightHolds = core?.Holds(XRNode.RightHand) ?? false, leftHolds = core?.Holds(XRNode.LeftHand) ?? false;
        c.RightGrip = rightKeys.Update(Raylib.IsMouseButtonDown(MouseButton.Right) && cursorCaptured, toggleKeys, rightHolds, dt) ? 1f : 0f;
        c.LeftTrigger = Down(KeyboardKey.F) ? 1f : 0f;
        c.LeftGrip = leftKeys.Update(Down(KeyboardKey.G), toggleKeys, leftHolds, dt) ? 1f : 0f;
        c.A = Down(KeyboardKey.One);
        c.B = Down(KeyboardKey.Two);
        c.X = Down(KeyboardKey.Three);
        c.Y = Down(KeyboardKey.Four);
        c.Menu = Down(KeyboardKey.Escape) || Down(KeyboardKey.M);
        c.RightStickClick = Down(KeyboardKey.T);
        c.ToggleHandMode = Down(KeyboardKey.H);
        c.SwitchHand = Down(KeyboardKey.Tab);
        c.Shake = Down(KeyboardKey.R);
        c.Push = Down(KeyboardKey.Space);

        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
        {
            Vector2 ls = Stick(pad, GamepadAxis.LeftX, GamepadAxis.LeftY);
            Vector2 rs = Stick(pad, GamepadAxis.RightX, GamepadAxis.RightY);
            if (ls != Vector2.Zero) c.Move = new Vector2(ls.X, -ls.Y);
            bool handMode = core?.HandMode ?? false;
            if (handMode) c.HandMove += new Vector3(rs.X, -rs.Y * invert, 0f) * 0.6f * dt;
            else c.Look += new Vector2(rs.X, rs.Y * invert) * Settings.GamepadLookSpeed * dt;
            bool ls3 = Pad(pad, GamepadButton.LeftThumb), up = Pad(pad, GamepadButton.LeftFaceUp);
            c.Sprint |= ls3 && !up;
            c.Crouch |= Pad(pad, GamepadButton.LeftFaceDown);
            c.SnapLeft |= Pad(pad, GamepadButton.LeftFaceLeft);
            c.SnapRight |= Pad(pad, GamepadButton.LeftFaceRight);
            c.RightTrigger = MathF.Max(c.RightTrigger, Trigger(pad, GamepadAxis.RightTrigger, GamepadButton.RightTrigger2));
            c.LeftTrigger = MathF.Max(c.LeftTrigger, Trigger(pad, GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger2));
            if (rightPad.Update(Pad(pad, GamepadButton.RightTrigger1), togglePad, rightHolds, dt)) c.RightGrip = 1f;
            if (leftPad.Update(Pad(pad, GamepadButton.LeftTrigger1), togglePad, leftHolds, dt)) c.LeftGrip = 1f;
            c.A |= Pad(pad, GamepadButton.RightFaceDown);
            c.B |= Pad(pad, GamepadButton.RightFaceRight);
            c.X |= Pad(pad, GamepadButton.RightFaceLeft);
            c.Y |= Pad(pad, GamepadButton.RightFaceUp);
            c.Menu |= Pad(pad, GamepadButton.MiddleRight);
            // In hand mode the stick that moves the hand pushes it ahead when clicked.
            if (handMode) c.Push |= Pad(pad, GamepadButton.RightThumb);
            else c.RightStickClick |= Pad(pad, GamepadButton.RightThumb);
            c.ToggleHandMode |= up && !ls3;
            c.SwitchHand |= up && ls3;
            c.Shake |= Pad(pad, GamepadButton.MiddleLeft);
            bool helpPad = Pad(pad, GamepadButton.Middle);
            if (helpPad && !helpPadWas) ShowHelp = !ShowHelp;
            helpPadWas = helpPad;
        }
        return c;
    }

    /// <summary>How the grips behave now, in the help's words.</summary>
    public static string GripNote(bool keys, bool pad) => (keys, pad) switch
    {
        (true, true) => "Grip toggle on: press grab to take, press it again to let go (Options: grip toggle).",
        (true, false) => "Keys and mouse: press grab to take, press it again to let go. Gamepad: hold to hold (Options).",
        (false, true) => "Keys and mouse: hold grab to hold. Gamepad: press to take, press again to let go (Options).",
        _ => "Hold grab to hold what the hand has; let go to drop it (Options: grip toggle).",
    };

    static bool Down(KeyboardKey k) => Raylib.IsKeyDown(k);
    static bool Pad(int pad, GamepadButton b) => Raylib.IsGamepadButtonDown(pad, b);

    static Vector2 Stick(int pad, GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(pad, x), Raylib.GetGamepadAxisMovement(pad, y));
        float len = v.Length();
        if (len < 0.15f) return Vector2.Zero;
        return v / len * MathF.Min(1f, (len - 0.15f) / 0.85f);
    }

    static float Trigger(int pad, GamepadAxis axis, GamepadButton button)
    {
        // Triggers read -1 at rest and 1 fully pulled on most pads.
        float v = (Raylib.GetGamepadAxisMovement(pad, axis) + 1f) * 0.5f;
        return Raylib.IsGamepadButtonDown(pad, button) ? MathF.Max(v, 1f) : v > 0.05f ? v : 0f;
    }

    // ---- drawing ----

    string? lastHintSource;
    XRNode? lastHintHand;
    string? lastHint;

    /// <summary>The hint line for this frame: the crosshair's panel element, else the aimed or held thing's words in these keys.</summary>
    string? Hint(XRDeviceSimulator sim)
    {
        if (sim.AimOnPanel) return HintText.ForElement(sim.AimedElement);
        if (UseHint.Pick(sim.World, sim.Aimed) is not UseHint.Picked picked) return null;
        // The same words for the same hand make the same line: formatted once, not every frame.
        if (!ReferenceEquals(picked.Text, lastHintSource) || picked.Hand != lastHintHand)
            (lastHintSource, lastHintHand, lastHint) = (picked.Text, picked.Hand, HintText.Format(picked.Text, picked.Hand));
        return lastHint;
    }

    static void DrawHint(string hint, int w, int h)
    {
        const int size = 22;
        int tw = Raylib.MeasureText(hint, size);
        int x = w / 2 - tw / 2, y = h - 78;
        Raylib.DrawRectangle(x - 12, y - 7, tw + 24, size + 14, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib.DrawText(hint, x, y, size, new Raylib_cs.Color(245, 232, 200, 235));
    }

    /// <summary>Draws the crosshair, the hand-mode note and (after F1) the list of controls. Call between BeginDrawing and EndDrawing, after the 3D frame.</summary>
    public void DrawOverlay()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int cx = w / 2, cy = h / 2;
        bool near = core?.AimInReach ?? false;
        // Over a panel the crosshair gives way to the panel's own highlight of what it points at: it never lies on text.
        if (!(core?.AimOnPanel ?? false))
        {
            var cross = near ? new Raylib_cs.Color(120, 230, 140, 220) : new Raylib_cs.Color(235, 235, 235, 180);
            Raylib.DrawLine(cx - 9, cy, cx - 3, cy, cross);
            Raylib.DrawLine(cx + 3, cy, cx + 9, cy, cross);
            Raylib.DrawLine(cx, cy - 9, cx, cy - 3, cross);
            Raylib.DrawLine(cx, cy + 3, cx, cy + 9, cross);
            if (near) Raylib.DrawCircleLines(cx, cy, 12, cross);
        }
        if (!ShowHelp && core != null && Hint(core) is string hint) DrawHint(hint, w, h);

        if (core?.HandMode == true)
        {
            string note = core.ActiveHand == XRNode.RightHand ? "HAND MODE: mouse moves the right hand, Space pushes it (Tab: left, H: back)" : "HAND MODE: mouse moves the left hand, Space pushes it (Tab: right, H: back)";
            Raylib.DrawText(note, 20, h - 40, 20, new Raylib_cs.Color(255, 210, 120, 230));
        }
        else if (!ShowHelp) Raylib.DrawText("F1: controls", w - 140, h - 30, 18, new Raylib_cs.Color(200, 200, 200, 140));

        if (!ShowHelp) return;
        const int line = 24, pad = 16;
        int width = 900, height = pad * 2 + line * (Help.Length + 5);
        int x = (w - width) / 2, y = Math.Max(66, (h - height) / 2); // below the line that says the night waits
        Raylib.DrawRectangle(x, y, width, height, new Raylib_cs.Color(10, 10, 14, 215));
        Raylib.DrawRectangleLines(x, y, width, height, new Raylib_cs.Color(120, 120, 140, 255));
        var head = new Raylib_cs.Color(255, 210, 120, 255);
        var text = new Raylib_cs.Color(230, 230, 230, 255);
        var dim = new Raylib_cs.Color(160, 170, 190, 255);
        int ty = y + pad;
        Raylib.DrawText("CONTROLS", x + pad, ty, 20, head);
        Raylib.DrawText($"sensitivity {Settings.MouseSensitivity:0.00}  invert Y {(Settings.InvertY ? "on" : "off")}", x + 310, ty + 2, 18, dim);
        Raylib.DrawText("keyboard and mouse", x + 310, ty + line, 18, dim);
        Raylib.DrawText("gamepad", x + 600, ty + line, 18, dim);
        ty += line;
        ty += line + 6;
        foreach (var (what, keys, padKeys) in Help)
        {
            Raylib.DrawText(what, x + pad, ty, 18, text);
            Raylib.DrawText(keys, x + 310, ty, 18, head);
            Raylib.DrawText(padKeys, x + 600, ty, 18, dim);
            ty += line;
        }
        Raylib.DrawText(GripNote(toggleKeys, togglePad), x + pad, ty + 4, 18, dim);
        Raylib.DrawText("Near things are grabbed with the hand, far ones with its ray. Panels: aim and use (trigger).", x + pad, ty + 4 + line, 18, dim);
        Raylib.DrawText("Push buttons: H, crosshair on the button, hold Space; the fingertip presses it.", x + pad, ty + 4 + 2 * line, 18, dim);
    }
}
