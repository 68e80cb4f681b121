namespace NightShift.Game;

/// <summary>What a completed repair switches on: the empty frame of the non-Euclidean door (its door manager).</summary>
public interface INonEuclideanDoorFrame
{
    void ActivateNonEuclideanDoorFrame();
}
