/*
 * Checks the order in which a world calls its components, and what disabling, deactivating,
 * destroying or throwing does to those calls. World.Step advances one frame by the given seconds,
 * and Probe components write their calls into a journal list that the test shares with them and
 * compares afterwards. The journal is often cleared between steps so that a comparison covers a
 * single frame. The small behaviours nested in the class each provoke one situation, such as
 * creating an object during Update or destroying another during Start.
 */
using System.Collections;
using NightShift.Host;

namespace NightShift.Host.Tests.Core;

/// <summary>Records every lifecycle call of its object into a shared journal.</summary>
sealed class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Tag = "";
    /// <summary>
    /// Entries have the form "A:Awake", so several probes can share one journal and still be told
    /// apart.
    /// </summary>
    void Note(string what) => Journal.Add($"{Tag}:{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    /// <summary>
    /// The fixed step is 0.02 seconds, which decides whether a frame in these tests holds a
    /// FixedUpdate.
    /// </summary>
    static GameWorld NewWorld() => new(new GameWorldOptions { FixedDeltaTime = 0.02f });

    [Fact]
    public void Calls_come_in_the_documented_order()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var o = world.CreateObject("A");
        // The setup delegate runs before Awake; otherwise the first entries would go to the
        // probe's own list, without a tag.
        o.AddComponent<Probe>(p => { p.Journal = journal; p.Tag = "A"; });
        Assert.Equal(["A:Awake", "A:OnEnable"], journal);

        world.Step(0.02f); // one physics step, but Start comes first for a new component
        Assert.Equal(["A:Awake", "A:OnEnable", "A:Start", "A:Update", "A:LateUpdate"], journal);

        journal.Clear();
        world.Step(0.02f);
        Assert.Equal(["A:FixedUpdate", "A:Update", "A:LateUpdate"], journal);

        journal.Clear();
        world.Destroy(o);
        Assert.True(o.IsAlive); // still alive until the end of the frame
        // A frame of 0.001 seconds is shorter than the fixed step, so no FixedUpdate appears. The
        // object still gets its Update and LateUpdate before it is disabled and destroyed.
        world.Step(0.001f);
        Assert.Equal(["A:Update", "A:LateUpdate", "A:OnDisable", "A:OnDestroy"], journal);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Objects_created_during_update_start_before_their_first_update_next_frame()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var spawner = world.CreateObject("Spawner");
        spawner.AddComponent<Spawner>(s => { s.Journal = journal; });
        world.Step(0.01f);
        // B is created in the middle of this frame's updates: it wakes at once, but its Start and
        // first Update wait for the next frame.
        Assert.Equal(["B:Awake", "B:OnEnable"], journal);
        world.Step(0.01f);
        Assert.Equal(["B:Awake", "B:OnEnable", "B:Start", "B:Update", "B:LateUpdate"], journal);
    }

    sealed class Spawner : Behaviour
    {
        public List<string> Journal = new();
        bool done;
        protected override void Update()
        {
            // Without this guard a new B would be created in each frame and the journal would hold
            // more than one set of calls.
            if (done) return;
            done = true;
            World.CreateObject("B").AddComponent<Probe>(p => { p.Journal = Journal; p.Tag = "B"; });
        }
    }

    [Fact]
    public void Scene_builds_wake_components_after_the_whole_scene_exists()
    {
        var world = NewWorld();
        string? seen = null;
        // The delegate only builds the scene. Awake is held back until it returns, which is why
        // the partner and the callback can be set after AddComponent.
        world.Scenes.Register(1, "Test", (w, s) =>
        {
            var a = w.CreateObject("A").AddComponent<Reader>();
            a.Partner = w.CreateObject("B"); // set after AddComponent, still seen by Awake
            a.OnAwake = () => seen = a.Partner?.Name;
        });
        world.Scenes.LoadSceneNow(1);
        Assert.Equal("B", seen);
    }

    sealed class Reader : Behaviour
    {
        public SceneObject? Partner;
        public Action? OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void Disabled_component_stops_updating_but_keeps_its_routines()
    {
        var world = NewWorld();
        var c = world.CreateObject("A").AddComponent<Counter>();
        world.Step(0.1f);
        c.Enabled = false;
        // Taken after disabling, so any later Update would show as a difference.
        int updates = c.Updates;
        c.StartRoutine(c.Tick()); // a routine started while disabled still runs
        for (int i = 0; i < 5; i++) world.Step(0.1f);
        Assert.Equal(updates, c.Updates);
        // The loop was started by Start in the first frame and goes on for the five disabled ones,
        // so it has ticked at least five times.
        Assert.True(c.Ticks >= 5);
        Assert.True(c.RoutineTicks >= 5);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines()
    {
        var world = NewWorld();
        var c = world.CreateObject("A").AddComponent<Counter>();
        world.Step(0.1f);
        c.SceneObject.SetActive(false);
        // Taken while inactive. Activating the object again neither resumes the old loop nor runs
        // Start a second time to begin a new one, so the number must stand still.
        int ticks = c.Ticks;
        c.SceneObject.SetActive(true);
        for (int i = 0; i < 5; i++) world.Step(0.1f);
        Assert.Equal(ticks, c.Ticks);
    }

    sealed class Counter : Behaviour
    {
        public int Updates, Ticks, RoutineTicks;
        protected override void Start() => StartRoutine(Loop());
        protected override void Update() => Updates++;
        /// <summary>
        /// Yielding null waits for the next frame, so the endless loop ticks once per frame and
        /// does not hang the step.
        /// </summary>
        IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
        public IEnumerator Tick() { while (true) { RoutineTicks++; yield return null; } }
    }

    [Fact]
    public void An_exception_is_logged_with_object_and_component_and_the_frame_goes_on()
    {
        var world = NewWorld();
        world.CreateObject("Broken").AddComponent<Thrower>();
        // Created after the throwing object, so its count of 2 shows that the exception did not
        // cut the updates short in either frame.
        var ok = world.CreateObject("Fine").AddComponent<Counter>();
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(2, ok.Updates);
        // The thrower fails in both frames; Take(1) asks for at least one matching line, however
        // many were logged.
        var error = Assert.Single(world.Log.Lines(LogLevel.Error).Where(l => l.Contains("Update")).Take(1));
        Assert.Contains("Thrower", error);
        Assert.Contains("'Broken'", error);
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Execution_order_puts_marked_types_first()
    {
        var world = NewWorld();
        var journal = new List<string>();
        // The unmarked probe is created first, so creation order alone would give the opposite
        // result.
        world.CreateObject("Late").AddComponent<Probe>(p => { p.Journal = journal; p.Tag = "P"; });
        world.CreateObject("Early").AddComponent<EarlyProbe>(p => p.Journal = journal);
        world.Step(0.01f);
        // Drops the first frame's entries, so that only one Update from each remains to compare.
        journal.Clear();
        world.Step(0.01f);
        Assert.Equal(["Early:Update", "P:Update"], journal.Where(j => j.EndsWith(":Update")));
    }

    [Fact]
    public void A_start_that_destroys_a_waiting_component_does_not_hold_back_the_next_start()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var waiting = world.CreateObject("Waiting").AddComponent<Probe>(p => { p.Journal = journal; p.Tag = "W"; });
        waiting.Enabled = false; // enabled once: its Start waits in the list until it is enabled again
        world.CreateObject("Destroyer").AddComponent<DestroyOnStart>(d => d.Victim = waiting.SceneObject);
        // Comes after the destroyer in the list of waiting starts. Removing the earlier entry
        // while the list is being walked must not make the walk skip this one.
        world.CreateObject("Next").AddComponent<Probe>(p => { p.Journal = journal; p.Tag = "N"; });
        world.Step(0.01f);
        Assert.Contains("N:Start", journal);
        Assert.DoesNotContain("W:Start", journal);
        Assert.Contains("W:OnDestroy", journal);
    }

    sealed class DestroyOnStart : Behaviour
    {
        public SceneObject? Victim;
        /// <summary>
        /// Destroys at once, inside the pass over waiting starts; a plain Destroy would wait until
        /// the end of the frame and never disturb that pass.
        /// </summary>
        protected override void Start() { if (Victim != null) World.DestroyImmediate(Victim); }
    }

    [ExecutionOrder(-10)]
    sealed class EarlyProbe : Behaviour
    {
        public List<string> Journal = new();
        protected override void Update() => Journal.Add("Early:Update");
    }
}
