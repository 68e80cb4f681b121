using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The chaser's round: while it is on nobody's trail it walks from one point of its round to the next,
/// stopping a moment at each. Once it has hunted, lost the trail and searched, it takes its round up
/// again at the point nearest to where it stands. Its legs clear the path every frame they have
/// nothing to follow, so the round runs after them and sends them on each frame.
/// </summary>
[ExecutionOrder(100)]
public sealed class ChaserPatrol : Behaviour
{
    public List<Vector3> points = new();
    /// <summary>Seconds it stands at each point before walking on, give or take <see cref="pauseJitter"/> of it.</summary>
    public float pause = 1.5f;
    public float pauseJitter = 0.6f;
    /// <summary>How much nearer than its agent's stopping distance a point counts as reached.</summary>
    public float arriveDistance = 0.4f;
    public int currentPoint;

    AIMovement? movement;
    AISensor? sensor;
    NavMeshAgent? agent;
    float waited, standFor;
    bool waiting, hunted, walking;

    protected override void Start()
    {
        movement = GetComponent<AIMovement>();
        sensor = GetComponentInChildren<AISensor>();
        agent = GetComponent<NavMeshAgent>();
        if (movement == null || sensor == null || agent == null) Log.Warning($"ChaserPatrol on '{Name}' needs the chaser's AIMovement, AISensor and NavMeshAgent; it stands still.");
        if (points.Count == 0) Log.Warning($"ChaserPatrol on '{Name}' has no points to walk.");
    }

    protected override void Update()
    {
        if (movement == null || sensor == null || agent == null || points.Count == 0) return;
        // A stopped chaser (the night won or lost) walks no more: the leg of its round it was on ends where it stands.
        if (!movement.IsActiveAndEnabled)
        {
            if (walking) agent.ResetPath();
            walking = false;
            return;
        }
        if (sensor.playerDetected || movement.isSearching || !movement.hasSearched || Predicting())
        {
            hunted |= sensor.playerDetected;
            walking = false;
            return;
        }
        if (hunted)
        {
            hunted = false;
            waiting = false;
            currentPoint = Nearest(Transform.Position);
        }
        var target = points[currentPoint];
        if (waiting)
        {
            waited += Time.DeltaTime;
            if (waited < standFor) return;
            waiting = false;
            currentPoint = (currentPoint + 1) % points.Count;
            target = points[currentPoint];
        }
        else if (Flat(target - Transform.Position).Length() <= agent.StoppingDistance + arriveDistance)
        {
            waiting = true;
            waited = 0f;
            // No two rounds keep the same time: it lingers a little longer or shorter at each point.
            standFor = pause * (1f + pauseJitter * (2f * Random.Value - 1f));
            walking = false;
            return;
        }
        agent.SetDestination(target);
        walking = true;
    }

    /// <summary>Just after losing the player the legs follow the sensor's guess; the round waits for that to end.</summary>
    bool Predicting() => sensor!.HasSighting && sensor.timeSinceLastSeen > 0f && sensor.timeSinceLastSeen <= sensor.predictionTime;

    int Nearest(Vector3 from)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            float d = Flat(points[i] - from).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
