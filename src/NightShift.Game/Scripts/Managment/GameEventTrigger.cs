using NightShift.Host;

namespace NightShift.Game;

/// <summary>A trigger volume of the scene that sends a named event to the game manager when the player walks in.</summary>
public sealed class GameEventTrigger : Behaviour
{
    public string playerTag = "Player";
    public string eventName = "";
    public GameManager? gameManager;

    protected override void Start() => gameManager ??= FindFirst<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != playerTag || gameManager == null) return;
        gameManager.TriggerEvent(eventName);
    }
}
