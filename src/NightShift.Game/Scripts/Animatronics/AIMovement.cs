using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The chaser's legs: walks after what its sensor reports, to the last place it saw the player or,
/// just after losing him, to where he is likely to be; looks left and right once when the trail is
/// cold; and screams when it reaches a player it can see.
/// </summary>
public sealed class AIMovement : Behaviour
{
    public NavMeshAgent? agent;
    public AISensor? sensor;
    public ScreamerAndJumpscare? screamerAndJumpscare;
    public float distanceTolerance = 1.25f;
    public bool hasTriggeredScreamer;
    public bool isSearching;
    public bool hasSearched;

    const float TurnDoneDegrees = 1f;
    const float TurnRate = 2f;
    static readonly Quaternion YawLeft = MathUtil.Euler(0f, -45f, 0f);
    static readonly Quaternion YawRight = MathUtil.Euler(0f, 90f, 0f);
    static readonly WaitForSeconds LookPause = new(1f);

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        sensor = GetComponentInChildren<AISensor>();
        screamerAndJumpscare = GetComponent<ScreamerAndJumpscare>();
        if (agent == null) Log.Error($"AIMovement on '{Name}' has no NavMeshAgent; the chaser cannot move.");
        if (sensor == null) Log.Error($"AIMovement on '{Name}' has no AISensor on its object or below; the chaser is blind.");
    }

    protected override void Update()
    {
        if (agent == null || sensor == null) return;
        float reach = agent.StoppingDistance + distanceTolerance;
        if (sensor.playerDetected)
        {
            agent.SetDestination(sensor.lastKnownPosition);
            float dist = Vector3.Distance(Transform.Position, sensor.lastKnownPosition);
            Log.Info("Distance to player: " + NumberText.Default(dist));
            if (dist <= reach && sensor.timeSinceLastSeen == 0f)
            {
                if (!hasTriggeredScreamer)
                {
                    screamerAndJumpscare?.TriggerScreamerAndJumpscare();
                    Log.Info("Player caught");
                    hasTriggeredScreamer = true;
                }
            }
            else hasTriggeredScreamer = false;
            hasSearched = false;
            return;
        }

        // Before the first sighting there is no trail to follow: the sensor's prediction then points at nothing.
        float lost = sensor.timeSinceLastSeen;
        if (sensor.HasSighting && lost > 0f && lost <= sensor.predictionTime)
        {
            agent.SetDestination(sensor.predictedPosition);
            if (Vector3.Distance(Transform.Position, sensor.predictedPosition) > reach) return;
        }
        else agent.ResetPath();

        if (!isSearching && !hasSearched) StartRoutine(SearchForPlayer());
    }

    /// <summary>Looks 45 degrees to the left, then 90 to the right, then back to the middle.</summary>
    public IEnumerator SearchForPlayer()
    {
        isSearching = true;
        yield return TurnTo(YawLeft * Transform.Rotation);
        yield return LookPause;
        yield return TurnTo(YawRight * Transform.Rotation);
        yield return LookPause;
        yield return TurnTo(YawLeft * Transform.Rotation);
        isSearching = false;
        hasSearched = true;
    }

    IEnumerator TurnTo(Quaternion aim)
    {
        while (MathUtil.Angle(Transform.Rotation, aim) > TurnDoneDegrees)
        {
            Transform.Rotation = MathUtil.Slerp(Transform.Rotation, aim, Time.DeltaTime * TurnRate);
            yield return null;
        }
    }
}
