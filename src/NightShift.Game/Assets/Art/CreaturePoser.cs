using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// Poses a creature's skeleton from what its animator plays, so that its one skinned body walks, runs,
/// perches, climbs, recoils and lunges: the wolf's four-beat walk and gallop, the eagle's folded and
/// spread wings, the King's reaching arms. Servo-like holds and twitches keep them mechanical. Without
/// an animator (a close-up, the death scene) it plays a state on its own clock.
/// When its creature is moved by a short jump, the model glides there instead (through a waypoint if
/// one lies on the way, and only when nothing solid stands between), so the eagle steps in through the
/// window and the King climbs his shaft; long jumps and blocked ones snap as before.
/// </summary>
public sealed class CreaturePoser : Behaviour
{
    public enum Kind { Wolf, Eagle, King }

    /// <summary>A hold for the death scene: the creature stands over the player, menacing.</summary>
    public const string DeathPose = "Death";
    /// <summary>The King's kill, played by his close-up (he has no animator).</summary>
    public const string KingJumpscare = "Jumpscare";

    public Kind kind;
    public Animator? animator;

    /// <summary>A state played on the poser's own clock each time the model is shown, when it has no animator.</summary>
    public string? playOnEnable;

    /// <summary>How long a glide between two poses takes, seconds (0: always snap).</summary>
    public float glideSeconds = 0f;
    /// <summary>Jumps longer than this snap.</summary>
    public float glideMaxDistance = 3f;
    /// <summary>
    /// How far ahead of its origin the creature's head reaches (0: never looked at): when something solid
    /// stands closer before it, at <see cref="clearanceHeight"/>, the model draws back so its snout stops at it.
    /// </summary>
    public float clearanceReach;
    public float clearanceHeight = 1.2f;

    /// <summary>The point of the body, in the model's parent's space, whose way must be clear and which passes the waypoints (its middle).</summary>
    public Vector3 glideProbe;
    /// <summary>Points the body's middle passes through when one lies near its way (a window's opening, a shaft).</summary>
    public List<Vector3> glideWaypoints = new();
    /// <summary>Asked before each glide: false snaps instead (the eagle does not step through drawn curtains).</summary>
    public Func<bool>? glideAllowed;
    /// <summary>What a glide may not pass through.</summary>
    public LayerMask glideBlockers = new(1 << Layers.Default);

    /// <summary>
    /// A place the creature is put where its body must sit differently than standing on its origin (the
    /// King clinging in his shaft, hanging at the grille): within 5 cm of <c>At</c>, the model shifts by
    /// <c>Offset</c> and turns by <c>Turn</c> (both in its parent's space) and, if <c>Cling</c>, holds on with raised arms.
    /// </summary>
    public readonly record struct Anchor(Vector3 At, Vector3 Offset, Quaternion Turn, bool Cling);

    /// <summary>The anchors of this creature's places.</summary>
    public List<Anchor> anchors = new();

    readonly Dictionary<string, Transform> bones = new(StringComparer.Ordinal);
    Transform? model;
    Vector3 restPosition;
    Quaternion restRotation = Quaternion.Identity;
    string ownState = "";
    double ownStart;
    float cycle;
    // Gliding: where the model stood when its creature jumped, and how far along it is.
    Vector3 glideFrom, glideVia, lastWorld;
    Quaternion glideFromRotation;
    bool gliding, hasVia, seenOnce;
    float drawnBack;
    Anchor? anchored;
    float glideT;

    // The bones, by kind (unused ones stay null).
    Transform? hips, spine, chest, neck, head, jaw, earL, earR, tail1, tail2, tail3;
    readonly Transform?[] upperArm = new Transform?[2], forearm = new Transform?[2], forepaw = new Transform?[2];
    readonly Transform?[] thigh = new Transform?[2], shin = new Transform?[2], hock = new Transform?[2], hindpaw = new Transform?[2];
    Transform? body, beak, tail;
    readonly Transform?[] wing = new Transform?[2], forewing = new Transform?[2], hand = new Transform?[2], leg = new Transform?[2], foot = new Transform?[2];
    Transform? crown;
    readonly Transform?[] fingers = new Transform?[2];

    /// <summary>Takes the model's bones by name and remembers where the model rests on its parent.</summary>
    public void Bind(Transform modelRoot)
    {
        model = modelRoot;
        restPosition = modelRoot.LocalPosition;
        restRotation = modelRoot.LocalRotation;
        bones.Clear();
        Collect(modelRoot);
        hips = B("Hips"); spine = B("Spine"); chest = B("Chest"); neck = B("Neck"); head = B("Head"); jaw = B("Jaw");
        earL = B("Ear.L"); earR = B("Ear.R"); tail1 = B("Tail1"); tail2 = B("Tail2"); tail3 = B("Tail3");
        body = B("Body"); beak = B("Beak"); tail = B("Tail"); crown = B("Crown");
        for (int i = 0; i < 2; i++)
        {
            string s = i == 0 ? ".L" : ".R";
            upperArm[i] = B("UpperArm" + s) ?? B("Arm" + s); forearm[i] = B("Forearm" + s); forepaw[i] = B("Forepaw" + s);
            thigh[i] = B("Thigh" + s); shin[i] = B("Shin" + s); hock[i] = B("Hock" + s); hindpaw[i] = B("Hindpaw" + s);
            wing[i] = B("Wing" + s); forewing[i] = B("Forewing" + s); hand[i] = B("Hand" + s);
            leg[i] = B("Leg" + s); foot[i] = B("Foot" + s); fingers[i] = B("Fingers" + s);
        }

        void Collect(Transform t)
        {
            foreach (var c in t.Children)
            {
                bones.TryAdd(c.SceneObject.Name, c);
                Collect(c);
            }
        }
        Transform? B(string name) => bones.GetValueOrDefault(name);
    }

    /// <summary>A bone of the model by name, or null.</summary>
    public Transform? Bone(string name) => bones.GetValueOrDefault(name);

    /// <summary>Plays a state on the poser's own clock (used when there is no animator).</summary>
    public void Play(string state)
    {
        ownState = state;
        ownStart = Time.TimeAsDouble;
    }

    protected override void Start() => animator ??= GetComponentInParent<Animator>();

    protected override void OnEnable()
    {
        seenOnce = false;
        gliding = false;
        if (playOnEnable != null) Play(playOnEnable);
    }

    /// <summary>The state shown now and how far through it (0..1 for one-shot states).</summary>
    public (string State, float Normalized) Current()
    {
        if (animator != null && animator.Controller != null)
        {
            var info = animator.GetCurrentAnimatorStateInfo();
            return (info.Name, info.NormalizedTime);
        }
        float length = OwnLength(ownState);
        return (ownState, (float)((Time.TimeAsDouble - ownStart) / length));
    }

    static float OwnLength(string state) => state switch
    {
        "Armature|Jumpscare" or "Armature|Screamer" => 1.6f,
        "Armature|Flashed" => 1.2f,
        "Armature|Flash" => 1f,
        KingJumpscare => 2.5f,
        _ => 3f,
    };

    protected override void LateUpdate()
    {
        if (model == null) return;
        float dt = Time.DeltaTime;
        float t = (float)Time.TimeAsDouble;
        var (state, n) = Current();
        Vector3 offset = Vector3.Zero;
        switch (kind)
        {
            case Kind.Wolf: offset = PoseWolf(state, n, t, dt); break;
            case Kind.Eagle: offset = PoseEagle(state, n, t); break;
            default: offset = PoseKing(state, n, t); break;
        }
        Place(offset, dt);
    }

    // ---------------------------------------------------------------- the wolf

    Vector3 PoseWolf(string state, float n, float t, float dt)
    {
        float speed = animator?.GetFloat("Speed") ?? 0f;
        bool walking = state == "Armature|Walk", running = state == "Armature|Run";
        float rate = running ? MathF.Max(1.6f, speed * 0.32f) : walking ? MathF.Max(0.55f, speed * 1.1f) : 0f;
        cycle = (cycle + dt * rate) % 1f;
        float breathe = MathF.Sin(t * 1.6f);

        // Legs: a four-beat walk (left hind, left fore, right hind, right fore) or a gallop.
        for (int i = 0; i < 2; i++)
        {
            float walkFore = i == 0 ? 0.25f : 0.75f, walkHind = i == 0 ? 0f : 0.5f;
            float runFore = i == 0 ? 0.0f : 0.1f, runHind = i == 0 ? 0.5f : 0.6f;
            float amp = running ? 34f : walking ? 22f : 0f;
            var (swingF, liftF) = Gait(cycle + (running ? runFore : walkFore));
            var (swingH, liftH) = Gait(cycle + (running ? runHind : walkHind));
            Set(upperArm[i], -swingF * amp * 0.8f - 4f, 0, 0);
            Set(forearm[i], liftF * (running ? 70f : 50f), 0, 0);
            Set(forepaw[i], liftF * 40f - swingF * 6f, 0, 0);
            Set(thigh[i], -swingH * amp, 0, 0);
            Set(shin[i], -liftH * (running ? 40f : 30f), 0, 0);
            Set(hock[i], liftH * (running ? 60f : 48f), 0, 0);
            Set(hindpaw[i], liftH * 30f, 0, 0);
        }
        float bob = walking || running ? MathF.Abs(MathF.Sin(cycle * MathF.PI * 2f)) : 0f;
        float hunch = walking && speed < 1.5f ? 1f : 0f; // stalking: the head drops, the back arches
        Set(hips, (running ? MathF.Sin(cycle * MathF.PI * 2f) * 5f : 0f), 0, walking ? MathF.Sin(cycle * MathF.PI * 2f) * 2f : 0f);
        Set(spine, breathe * 1.2f + hunch * -3f + (running ? MathF.Sin(cycle * MathF.PI * 2f + 1f) * 6f : 0f), 0, 0);
        Set(chest, breathe * 1.5f + hunch * -4f, 0, 0);
        // The head looks round in servo steps while idle; it is carried low when stalking.
        float look = walking || running ? 0f : Stepped(t, 0.7f, 1.8f) * 28f;
        Set(neck, 6f + hunch * 10f + (running ? 8f : 0f), look * 0.4f, 0);
        Set(head, hunch * 4f - breathe * 1.5f + Twitch(t, 3.1f) * 3f, look * 0.6f, Twitch(t, 2.3f) * 2f);
        Set(jaw, 2f + MathF.Max(0f, MathF.Sin(t * 0.9f)) * 3f, 0, 0);
        Set(earL, -8f + Twitch(t, 1.7f) * 10f, 0, 0);
        Set(earR, -8f + Twitch(t + 0.6f, 1.9f) * 10f, 0, 0);
        float wag = MathF.Sin(t * 1.3f) * 8f;
        Set(tail1, 10f + hunch * 8f + (running ? -25f : 0f), wag * 0.5f, 0);
        Set(tail2, 12f, wag, 0);
        Set(tail3, 10f, wag * 1.3f, 0);
        Vector3 offset = new(0, (walking || running) ? bob * 0.025f - 0.01f : 0f, 0);

        if (state == "Armature|Flashed")
        {
            // Rears back from the light, head thrown aside and shaking, jaw snapping.
            float r = MathF.Sin(MathUtil.Clamp01(n) * MathF.PI);
            float shake = MathF.Sin(t * 38f) * 14f * r;
            Add(chest, -22f * r, 0, 0);
            Add(spine, -8f * r, 0, 0);
            Add(neck, -18f * r, 25f * r, 0);
            Add(head, -10f * r, shake, shake * 0.4f);
            Set(jaw, 18f * r + MathF.Abs(MathF.Sin(t * 24f)) * 10f * r, 0, 0);
            Add(earL, -30f * r, 0, 0); Add(earR, -30f * r, 0, 0);
            for (int i = 0; i < 2; i++) { Add(upperArm[i], -35f * r, 0, 0); Add(forearm[i], 45f * r, 0, 0); }
            offset += new Vector3(0, 0, -0.12f * r);
        }
        else if (state == "Armature|Jumpscare")
        {
            // The lunge: he rears up at the face, jaws wide, forepaws raised, head shaking on its servos.
            float l = Smooth(0f, 0.22f, n);
            float held = n > 0.25f && n < 0.85f ? 1f : 0f;
            float shake = held * (MathF.Sin(t * 47f) * 5f + MathF.Sin(t * 29f) * 3f);
            Set(chest, -12f * l, 0, 0);
            Set(spine, -6f * l, 0, 0);
            // The head turns and tilts as it goes for the throat: both eyes and the whole gape in view.
            Set(neck, 8f * l, 12f * l, 0);
            Set(head, -8f * l + shake * 0.5f, 10f * l + shake, 18f * l + shake * 0.6f);
            Set(jaw, 55f * l - held * MathF.Abs(MathF.Sin(t * 13f)) * 14f, 0, 0);
            Set(earL, -45f * l, 0, 0); Set(earR, -45f * l, 0, 0);
            for (int i = 0; i < 2; i++)
            {
                float s = i == 0 ? -1f : 1f;
                Set(upperArm[i], -48f * l, 0, -s * 6f * l);
                Set(forearm[i], 50f * l, 0, 0);
                Set(forepaw[i], -20f * l, 0, 0);
            }
            offset += new Vector3(0, 0.0f, 0.2f * l);
        }
        else if (state == DeathPose)
        {
            // Over the fallen player: head low, jaw open, hackles up.
            Add(chest, 4f, 0, 0);
            Add(neck, 14f, 10f, 0);
            Add(head, -6f, 6f, 8f + Twitch(t, 2.1f) * 4f);
            Set(jaw, 30f + MathF.Sin(t * 2f) * 4f, 0, 0);
            Set(earL, -35f, 0, 0); Set(earR, -35f, 0, 0);
            Set(upperArm[0], -12f, 0, 0); Set(forearm[0], 20f, 0, 0);
        }
        return offset;
    }

    /// <summary>A leg's swing (−1 forward … +1 back, in stance it pushes back) and lift (0..1, in swing) at a phase of the cycle.</summary>
    static (float Swing, float Lift) Gait(float phase)
    {
        phase -= MathF.Floor(phase);
        const float stance = 0.65f;
        if (phase < stance) return (-1f + 2f * phase / stance, 0f);
        float s = (phase - stance) / (1f - stance);
        return (1f - 2f * Smooth(0f, 1f, s), MathF.Sin(s * MathF.PI));
    }

    // ---------------------------------------------------------------- the eagle

    Vector3 PoseEagle(string state, float n, float t)
    {
        float breathe = MathF.Sin(t * 1.4f);
        float look = Stepped(t, 0.9f, 1.3f) * 40f;
        float tilt = Stepped(t + 0.4f, 1.1f, 2.1f) * 18f;
        Vector3 offset = Vector3.Zero;
        // Folded: arm back along the flank, forearm forward over it, hand back over the tail.
        float spread = 0f, raise = 0f, forward = 0f, beakOpen = 0f;
        float neckPitch = 0f, headPitch = 0f, headYaw = look, headRoll = tilt, lean = breathe * 1.5f, tailFan = 0f;
        float legs = 0f;
        // While stepping in through a window he keeps his wings tight.
        float squeeze = gliding ? 1f : 0f;
        switch (state)
        {
            case "Armature|Phase3":
            {
                // Inside: mantling, wings half-raised and cupped forward, head low, beak working.
                float pulse = 0.5f + 0.5f * MathF.Sin(t * 2.2f);
                spread = 0.45f + 0.08f * pulse; raise = 0.55f; forward = 0.35f;
                neckPitch = 22f; headPitch = -12f; headYaw = look * 0.5f;
                beakOpen = 10f + 14f * MathF.Max(0f, MathF.Sin(t * 3.3f));
                lean = 12f; tailFan = 0.6f;
                break;
            }
            case "Armature|Flash":
            {
                // Thrown back by the light: a panicked beat of the wings, head pulled away.
                float r = MathF.Sin(MathUtil.Clamp01(n) * MathF.PI);
                spread = 0.8f * r; raise = 0.4f + 0.5f * MathF.Sin(t * 18f) * r; forward = -0.2f * r;
                neckPitch = -25f * r; headPitch = -15f * r; headYaw = MathF.Sin(t * 30f) * 20f * r;
                beakOpen = 30f * r; lean = -20f * r; tailFan = r;
                offset = new Vector3(0, 0.05f * r, -0.15f * r);
                break;
            }
            case "Armature|Screamer":
            {
                // The screech: wings flung wide and forward round the face, head thrust in, beak wide.
                float l = Smooth(0f, 0.2f, n);
                float held = n > 0.2f && n < 0.9f ? 1f : 0f;
                float shake = held * (MathF.Sin(t * 51f) * 5f + MathF.Sin(t * 33f) * 3f);
                spread = l; raise = 0.35f * l + held * 0.12f * MathF.Sin(t * 9f); forward = 0.75f * l;
                neckPitch = 16f * l; headPitch = -4f * l + shake * 0.4f; headYaw = 10f * l + shake; headRoll = 12f * l + shake * 0.5f;
                beakOpen = 48f * l - held * MathF.Abs(MathF.Sin(t * 17f)) * 10f;
                lean = 12f * l; tailFan = l; legs = l;
                offset = new Vector3(0, 0.02f * l, 0.14f * l);
                break;
            }
            case DeathPose:
                spread = 0.55f; raise = 0.6f; forward = 0.3f;
                neckPitch = 18f; headPitch = -8f; headYaw = 18f + Twitch(t, 2.4f) * 6f; headRoll = 10f;
                beakOpen = 26f + MathF.Sin(t * 2.5f) * 5f; lean = 8f; tailFan = 0.7f;
                break;
        }
        spread *= 1f - squeeze;
        if (squeeze > 0f)
        {
            // Through the broken pane: body stretched out level, head forward, talons tucked back.
            lean = MathUtil.LerpUnclamped(lean, 68f, squeeze);
            neckPitch = MathUtil.LerpUnclamped(neckPitch, -45f, squeeze);
            headPitch = -15f;
            legs = -0.9f * squeeze;
        }
        Set(body, lean, 0, 0);
        Set(neck, neckPitch - lean * 0.6f + breathe, 0, 0);
        Set(head, headPitch + Twitch(t, 3.7f) * 3f, headYaw, headRoll);
        Set(beak, beakOpen, 0, 0);
        Set(tail, -6f - tailFan * 12f + breathe, 0, 0);
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1f : 1f;
            // From folded (spread 0) to open (spread 1); raise lifts them, forward cups them ahead.
            float foldArm = MathUtil.LerpUnclamped(96f, 5f, spread) - forward * 40f;
            float foldFore = MathUtil.LerpUnclamped(-158f, -5f, spread);
            float foldHand = MathUtil.LerpUnclamped(150f, 12f, spread);
            // Rolled up (s × angle lifts either wing's tip); folded, the arm droops back along the flank and the
            // wing turns on its own axis to stand against the body, trailing feathers down, so the folds lie flat.
            float lift = spread > 0.05f ? MathUtil.LerpUnclamped(0f, 55f, raise) : -32f;
            Set(wing[i], 80f * (1f - MathUtil.Clamp01(spread * 1.5f)), s * foldArm, s * lift + s * 3f * breathe * (1f - spread));
            Set(forewing[i], 0, s * foldFore, -s * 10f * spread);
            Set(hand[i], 0, s * foldHand, -s * 8f * spread);
            Set(leg[i], -55f * legs + 6f, 0, 0);
            Set(foot[i], 40f * legs - 6f, 0, 0);
        }
        return offset;
    }

    // ---------------------------------------------------------------- the King

    Vector3 PoseKing(string state, float n, float t)
    {
        Vector3 offset = Vector3.Zero;
        float sway = MathF.Sin(t * 0.6f);
        bool climbing = gliding || anchored is { Cling: true };
        Set(spine, sway * 1.5f, 0, sway * 1.5f);
        Set(chest, 4f, Stepped(t, 0.5f, 2.7f) * 6f, 0);
        Set(neck, 8f, 0, 0);
        Set(head, -4f + Twitch(t, 2.9f) * 3f, Stepped(t + 1.3f, 0.6f, 2.2f) * 22f, 14f + Stepped(t, 0.4f, 3.3f) * 10f);
        Set(jaw, 4f + MathF.Max(0f, MathF.Sin(t * 0.8f)) * 6f, 0, 0);
        Set(crown, 0, 0, -6f);
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1f : 1f;
            float reach = MathF.Sin(t * 1.1f + i * 2f);
            Set(upperArm[i], -18f + reach * 8f, 0, s * 8f);
            Set(forearm[i], -25f + reach * 10f, 0, 0);
            Set(hand[i], -10f, 0, 0);
            Set(fingers[i], 25f + Twitch(t + i, 1.9f) * 20f, 0, 0);
        }
        if (climbing)
        {
            // Hand over hand up the shaft, head tipped back towards the light above.
            for (int i = 0; i < 2; i++)
            {
                float s = i == 0 ? -1f : 1f;
                float pull = MathF.Sin(t * 4f + i * MathF.PI);
                Set(upperArm[i], -150f + pull * 25f, 0, s * 10f);
                Set(forearm[i], -30f - pull * 20f, 0, 0);
                Set(fingers[i], 60f, 0, 0);
            }
            Set(head, -20f, 0, 10f);
        }
        if (state == KingJumpscare)
        {
            // He leans out at the face: head tipped, jaw dropped, long fingers reaching for the eyes.
            float l = Smooth(0f, 0.25f, n);
            float shake = n > 0.2f ? MathF.Sin(t * 43f) * 4f + MathF.Sin(t * 27f) * 2f : 0f;
            Set(spine, 4f * l, 0, 0);
            Set(chest, 6f * l, 0, 0);
            Set(neck, 4f * l, 0, 0);
            Set(head, -10f * l + shake * 0.5f, 8f * l + shake, 20f * l + shake);
            Set(jaw, 38f * l - MathF.Abs(MathF.Sin(t * 11f)) * 8f * l, 0, 0);
            for (int i = 0; i < 2; i++)
            {
                float s = i == 0 ? -1f : 1f;
                Set(upperArm[i], -82f * l, s * -14f * l, s * 10f * l);
                Set(forearm[i], -20f * l, 0, 0);
                Set(hand[i], -20f * l, 0, 0);
                Set(fingers[i], 10f * l + MathF.Abs(MathF.Sin(t * 15f + i)) * 25f * l, 0, 0);
            }
            offset = new Vector3(0, 0, 0.14f * l);
        }
        else if (state == DeathPose)
        {
            Set(head, -6f, 12f, 24f + Twitch(t, 2.2f) * 4f);
            Set(jaw, 26f + MathF.Sin(t * 1.7f) * 5f, 0, 0);
            for (int i = 0; i < 2; i++)
            {
                float s = i == 0 ? -1f : 1f;
                Set(upperArm[i], -40f + MathF.Sin(t * 0.9f + i) * 5f, s * -10f, s * 22f);
                Set(forearm[i], -35f, 0, 0);
                Set(fingers[i], 15f + Twitch(t + i, 1.4f) * 20f, 0, 0);
            }
        }
        return offset;
    }

    // ---------------------------------------------------------------- placing the model

    /// <summary>Sets the model on its parent with the pose's offset, gliding after a short jump of the creature.</summary>
    void Place(Vector3 offset, float dt)
    {
        var m = model!;
        var parent = m.Parent;
        Vector3 anchor = parent?.Position ?? Vector3.Zero;
        anchored = null;
        foreach (var a in anchors)
            if (Vector3.DistanceSquared(a.At, anchor) < 0.0025f) { anchored = a; break; }
        offset.Z -= DrawBack(anchor, dt);
        Vector3 localPosition = restPosition + offset + (anchored?.Offset ?? Vector3.Zero);
        Quaternion localRotation = (anchored?.Turn ?? Quaternion.Identity) * restRotation;
        Vector3 target = parent != null ? parent.TransformPoint(localPosition) : localPosition;
        Quaternion targetRotation = parent != null ? parent.Rotation * localRotation : localRotation;
        if (seenOnce && glideSeconds > 0f && !gliding)
        {
            float jump = Vector3.Distance(anchor, lastWorld);
            if (jump > 0.05f && jump <= glideMaxDistance) BeginGlide(lastWorld, anchor);
        }
        lastWorld = anchor;
        seenOnce = true;
        if (gliding)
        {
            glideT += dt / glideSeconds;
            if (glideT >= 1f) gliding = false;
            else
            {
                float e = Smooth(0f, 1f, glideT);
                Vector3 from = glideFrom + (target - anchor);
                Vector3 p = hasVia
                    ? (e < 0.5f ? Vector3.Lerp(from, glideVia + (target - anchor), e * 2f) : Vector3.Lerp(glideVia + (target - anchor), target, e * 2f - 1f))
                    : Vector3.Lerp(from, target, e);
                m.SetPositionAndRotation(p, Quaternion.Slerp(glideFromRotation, targetRotation, e));
                return;
            }
        }
        m.LocalPosition = localPosition;
        m.LocalRotation = localRotation;
    }

    /// <summary>How far the model stands back from its origin so its head stays out of a wall or a desk before it.</summary>
    float DrawBack(Vector3 origin, float dt)
    {
        if (clearanceReach <= 0f || model!.Parent is not Transform parent) return 0f;
        float want = 0f;
        var start = origin + parent.Up * clearanceHeight;
        if (World.GetSystem<PhysicsWorld>().Raycast(start, parent.Forward, out var hit, clearanceReach, glideBlockers))
            want = MathF.Min(clearanceReach - hit.Distance, clearanceReach * 0.6f);
        // Quick to draw back, slow to come forward again.
        drawnBack = want > drawnBack ? want : MathUtil.MoveTowards(drawnBack, want, dt * 0.5f);
        return drawnBack;
    }

    void BeginGlide(Vector3 from, Vector3 to)
    {
        // The body's middle goes through the nearest waypoint close to its way, if any; each leg must be clear.
        hasVia = false;
        Vector3 probe = model!.Parent?.TransformVector(glideProbe) ?? glideProbe;
        Vector3 a = from + probe, b = to + probe, via = Vector3.Zero;
        Vector3 mid = (a + b) * 0.5f;
        float best = Vector3.Distance(a, b) * 0.6f;
        foreach (var w in glideWaypoints)
        {
            float d = Vector3.Distance(w, mid);
            if (d < best) { best = d; via = w; hasVia = true; }
        }
        if (glideAllowed != null && !glideAllowed()) return;
        var physics = World.GetSystem<PhysicsWorld>();
        if (hasVia ? physics.Linecast(a, via, glideBlockers) || physics.Linecast(via, b, glideBlockers) : physics.Linecast(a, b, glideBlockers)) return;
        glideVia = via - probe;
        glideFrom = from;
        glideFromRotation = model!.Rotation;
        glideT = 0f;
        gliding = true;
    }

    // ---------------------------------------------------------------- helpers

    static void Set(Transform? bone, float x, float y, float z)
    {
        if (bone != null) bone.LocalRotation = MathUtil.Euler(x, y, z);
    }

    static void Add(Transform? bone, float x, float y, float z)
    {
        if (bone != null) bone.LocalRotation = bone.LocalRotation * MathUtil.Euler(x, y, z);
    }

    static float Smooth(float a, float b, float x)
    {
        float u = MathUtil.Clamp01((x - a) / (b - a));
        return u * u * (3f - 2f * u);
    }

    /// <summary>A value in −1..1 that holds still, then moves quickly to a new one, as a servo does.</summary>
    static float Stepped(float t, float rate, float seed)
    {
        float k = t * rate;
        float i = MathF.Floor(k), f = k - i;
        float a = Hash(i, seed), b = Hash(i + 1f, seed);
        return a + (b - a) * Smooth(0.7f, 1f, f);
    }

    /// <summary>A brief jerk now and then (−1..1), still most of the time.</summary>
    static float Twitch(float t, float seed)
    {
        float k = t * 0.8f;
        float f = k - MathF.Floor(k);
        return f > 0.92f ? MathF.Sin((f - 0.92f) / 0.08f * MathF.PI) * Hash(MathF.Floor(k), seed) : 0f;
    }

    static float Hash(float i, float seed)
    {
        float h = MathF.Sin(i * 12.9898f + seed * 78.233f) * 43758.5453f;
        return (h - MathF.Floor(h)) * 2f - 1f;
    }
}
