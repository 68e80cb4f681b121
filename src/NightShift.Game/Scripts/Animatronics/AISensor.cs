using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The chaser's eyes: a cone in front of its object in which it sees the player unless something
/// stands between. It remembers where it saw him last and, for a short while after losing him,
/// where he is likely to have gone.
/// </summary>
public sealed class AISensor : Behaviour
{
    public float detectionRadius = 10f;
    /// <summary>Full width of the sight cone, degrees.</summary>
    public float detectionAngle = 85f;
    /// <summary>Layers searched for the player and tested for obstacles.</summary>
    public LayerMask detectionLayer = LayerMask.DefaultRaycastLayers;
    public string targetTag = "Player";
    public float predictionTime = 2f;
    public int positionHistorySize = 5;

    public Vector3 lastKnownPosition { get; private set; }
    public Vector3 lastKnownDirection { get; private set; }
    public float timeSinceLastSeen { get; private set; }
    public Vector3 predictedPosition { get; private set; }
    public bool playerDetected { get; private set; }

    public readonly Queue<Vector3> positionHistory = new();

    /// <summary>Whether the player was ever seen: a trail to predict along exists.</summary>
    public bool HasSighting => positionHistory.Count > 0;

    readonly List<Collider> found = new();

    protected override void Update()
    {
        if (IsPlayerInSight())
        {
            timeSinceLastSeen = 0f;
            lastKnownPosition = GetPlayerPosition();
            if (positionHistory.Count >= positionHistorySize && positionHistory.Count > 0) positionHistory.Dequeue();
            positionHistory.Enqueue(lastKnownPosition);
            lastKnownDirection = GetPlayerDirection();
            playerDetected = true;
            return;
        }
        timeSinceLastSeen += Time.DeltaTime;
        if (timeSinceLastSeen <= predictionTime)
        {
            PredictPlayerMovement();
            if (IsClear(predictedPosition)) return;
        }
        playerDetected = false;
    }

    public bool IsPlayerInSight()
    {
        Vector3 eye = Transform.Position;
        Physics.OverlapSphere(eye, detectionRadius, found, detectionLayer);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.SceneObject.CompareTag(targetTag)) continue;
            Vector3 at = PointOf(c);
            if (MathUtil.Angle(Transform.Forward, at - eye) >= detectionAngle / 2f) continue;
            if (!IsClear(at)) continue;
            Log.Info("Player detected");
            return true;
        }
        return false;
    }

    /// <summary>Where the first tagged collider within reach stands, or the zero vector.</summary>
    Vector3 GetPlayerPosition()
    {
        Physics.OverlapSphere(Transform.Position, detectionRadius, found, detectionLayer);
        for (int i = 0; i < found.Count; i++)
            if (found[i].SceneObject.CompareTag(targetTag)) return PointOf(found[i]);
        return Vector3.Zero;
    }

    /// <summary>The sum of the unit steps between recorded positions, oldest first, as a unit direction.</summary>
    Vector3 GetPlayerDirection()
    {
        if (positionHistory.Count < 2) return Vector3.Zero;
        Vector3 sum = Vector3.Zero, previous = default;
        bool first = true;
        foreach (var p in positionHistory)
        {
            if (!first) sum += MathUtil.Normalized(p - previous);
            previous = p;
            first = false;
        }
        return sum.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(sum);
    }

    /// <summary>
    /// Carries the last known position along the recent direction: the mean step between recorded
    /// positions (over the history's capacity less one) for every second since the player was lost.
    /// </summary>
    void PredictPlayerMovement()
    {
        float step = 0f;
        if (positionHistory.Count >= 2 && positionHistorySize > 1)
        {
            float total = 0f;
            Vector3 previous = default;
            bool first = true;
            foreach (var p in positionHistory)
            {
                if (!first) total += Vector3.Distance(previous, p);
                previous = p;
                first = false;
            }
            step = total / (positionHistorySize - 1);
        }
        predictedPosition = lastKnownPosition + lastKnownDirection * step * timeSinceLastSeen;
    }

    /// <summary>
    /// Whether the line from the eye to a point is free on the detection layers. The player's own
    /// colliders are not obstacles: a hit on one means nothing stood before him.
    /// </summary>
    bool IsClear(Vector3 point)
    {
        if (!Physics.Linecast(Transform.Position, point, out var hit, detectionLayer)) return true;
        return hit.SceneObject.CompareTag(targetTag);
    }

    /// <summary>A collider's place for sight: the middle of its volume (the player's is at his chest, not on the floor).</summary>
    static Vector3 PointOf(Collider c) => c.Bounds.Center;
}
