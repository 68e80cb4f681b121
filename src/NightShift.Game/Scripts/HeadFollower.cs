using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Keeps a panel before the player's eyes while it is shown, wherever they stand or face: it appears
/// at its place ahead of the head and then glides after the head as the death scene's panel does.
/// </summary>
public sealed class HeadFollower : Behaviour
{
    public Transform? head;
    public Vector3 offset = new(0f, 0f, 1.6f);
    public float followSpeed = 3f;

    protected override void OnEnable()
    {
        head ??= Camera.Main(World)?.Transform;
        if (head == null) return;
        // Shown at once where it should be: a panel that slides in from a wall behind the player is missed.
        Transform.Position = HeadFollowPanel.Target(head, offset);
        HeadFollowPanel.Follow(Transform, head, offset, 1f, 1f);
    }

    protected override void Update()
    {
        if (head != null) HeadFollowPanel.Follow(Transform, head, offset, followSpeed, Time.DeltaTime);
    }
}

/// <summary>Shows another label's text and colour (the wall clock's, blinking, on the panel before the eyes).</summary>
public sealed class TextMirror : Behaviour
{
    public TextLabel? source;
    TextLabel? own;

    protected override void Start() => own = GetComponent<TextLabel>();

    protected override void LateUpdate()
    {
        if (source == null || own == null) return;
        if (!ReferenceEquals(own.Text, source.Text)) own.Text = source.Text;
        own.Color = source.Color;
    }
}
