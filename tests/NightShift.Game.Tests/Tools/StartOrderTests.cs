/*
 * Checks the order in which Start runs for components that begin in the same frame, using two
 * types that write their names into a shared journal.
 */
using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

/// <summary>The security office depends on marked types' first frames running first, whatever the creation order.</summary>
public class StartOrderTests
{
    class Plain : Behaviour
    {
        public List<string> Journal = null!;
        protected override void Start() => Journal.Add(GetType().Name + " " + Name);
    }

    [ExecutionOrder(-10)]
    sealed class Early : Plain { }

    /// <summary>
    /// The types alternate in creation order, so the expected list separates both rules: B and D
    /// overtake A through their lower order value, while B stays before D, and A before C.
    /// </summary>
    [Fact]
    public void Starts_due_in_the_same_frame_follow_execution_order_then_creation_order()
    {
        var journal = new List<string>();
        var world = new GameWorld();
        world.Build(() =>
        {
            world.CreateObject("A").AddComponent<Plain>(p => p.Journal = journal);
            world.CreateObject("B").AddComponent<Early>(p => p.Journal = journal);
            world.CreateObject("C").AddComponent<Plain>(p => p.Journal = journal);
            world.CreateObject("D").AddComponent<Early>(p => p.Journal = journal);
        });
        world.Step(0.01f);
        Assert.Equal(["Early B", "Early D", "Plain A", "Plain C"], journal);
    }
}
