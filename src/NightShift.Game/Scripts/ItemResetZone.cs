using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A safety net under the level: a listed item whose collider (or any collider below it) enters the
/// volume goes back to where it stood on the first frame, at rest.
/// </summary>
public sealed class ItemResetZone : Behaviour
{
    public List<SceneObject> resettablePrefabs = new();
    public Dictionary<SceneObject, Vector3> originalPositions = new();
    public Dictionary<SceneObject, Quaternion> originalRotations = new();

    protected override void Start()
    {
        foreach (var item in resettablePrefabs)
        {
            if (!item.Exists()) continue;
            originalPositions[item] = item.Transform.Position;
            originalRotations[item] = item.Transform.Rotation;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var item = ListedItemOf(other.SceneObject);
        if (item == null)
        {
            Log.Info("Aucun parent listé trouvé pour " + other.SceneObject.Name + ".");
            return;
        }
        Log.Info("Collision avec " + item.Name);
        Log.Info("Réinitialisation de " + item.Name);
        if (!originalPositions.TryGetValue(item, out var position) || !originalRotations.TryGetValue(item, out var rotation)) return;
        Log.Info(NumberText.Format("Réinitialisation de {0} à la position {1} et rotation {2}", item.Name, VectorText.Of(position), VectorText.Of(rotation)));
        item.Transform.SetPositionAndRotation(position, rotation);
        var body = item.GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The collider's own object or the nearest of its parents that is listed; a hit on any part resets the whole item.</summary>
    SceneObject? ListedItemOf(SceneObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (resettablePrefabs.Contains(t.SceneObject)) return t.SceneObject;
        return null;
    }
}
