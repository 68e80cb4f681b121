using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Draws only what can be seen: while the player's head is in a room, the rooms that cannot be seen
/// from it (through no doorway) are not drawn. Out of every room (in the corridors, from where any
/// doorway may be looked through) everything is drawn. Only drawing changes: walls still stop
/// things, and every light still shines.
/// </summary>
public sealed class RoomVisibility : Behaviour
{
    /// <summary>A room: the volume the head is in when in it, what it is made of, and the rooms seen from it.</summary>
    public sealed class Room
    {
        public string name = "";
        public Bounds bounds;
        public List<SceneObject> roots = new();
        public List<string> sees = new();
    }

    public List<Room> rooms = new();
    public Transform? viewer;

    /// <summary>The room the head is in, or −1 in none.</summary>
    public int currentRoom { get; private set; } = -1;

    readonly List<List<Renderer>> renderers = new();
    bool applied;

    protected override void Start()
    {
        if (viewer == null) Log.Warning("RoomVisibility: no viewer; every room is drawn.");
        foreach (var room in rooms)
        {
            var list = new List<Renderer>();
            foreach (var root in room.roots)
                if (root.Exists())
                    foreach (var r in root.GetComponentsInChildren<Renderer>())
                        if (r.Enabled) list.Add(r);
            renderers.Add(list);
        }
    }

    protected override void LateUpdate()
    {
        if (viewer == null) return;
        int now = RoomAt(viewer.Position);
        if (applied && now == currentRoom) return;
        currentRoom = now;
        applied = true;
        for (int k = 0; k < rooms.Count; k++)
        {
            bool show = now < 0 || k == now || rooms[now].sees.Contains(rooms[k].name);
            var list = renderers[k];
            for (int i = 0; i < list.Count; i++) if (list[i].Exists()) list[i].Enabled = show;
        }
    }

    int RoomAt(System.Numerics.Vector3 p)
    {
        for (int k = 0; k < rooms.Count; k++) if (rooms[k].bounds.Contains(p)) return k;
        return -1;
    }
}
