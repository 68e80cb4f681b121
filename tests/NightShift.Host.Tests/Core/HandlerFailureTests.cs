/*
 * Checks that a throwing handler costs one error line and does not stop the handlers after it,
 * both for a GameEvent and for the input system's recentre event. In each test the throwing method
 * is added before the counting one, so a count of 1 proves that the calls went on.
 */
namespace NightShift.Host.Tests.Core;

/// <summary>A handler that throws is logged with what failed and where, and the others still run.</summary>
public class HandlerFailureTests
{
    sealed class Listener : Component
    {
        public int Calls;
        public void Throws() => throw new InvalidOperationException("no battery");
        public void Counts() => Calls++;
    }

    [Fact]
    public void A_failing_event_listener_is_named_in_the_log()
    {
        using var world = new GameWorld();
        var listener = world.CreateObject("Flashlight").AddComponent<Listener>();
        var e = new GameEvent();
        e.AddListener(listener.Throws);
        e.AddListener(listener.Counts);
        e.Invoke();
        Assert.Equal(1, listener.Calls);
        string line = Assert.Single(world.Log.Lines(LogLevel.Error));
        // The line names the listener's type and method, then its object, then the exception.
        Assert.StartsWith("Event listener Listener.Throws of 'Flashlight' failed: System.InvalidOperationException: no battery", line);
    }

    [Fact]
    public void One_failing_recentre_handler_neither_hides_its_name_nor_stops_the_others()
    {
        using var world = new GameWorld();
        var listener = world.CreateObject("Rig").AddComponent<Listener>();
        var input = world.GetSystem<XRInputSystem>();
        // Invoking a plain C# event stops at the first exception, so the count below holds only if
        // the handlers are called and guarded one by one.
        input.Recentered += listener.Throws;
        input.Recentered += listener.Counts;
        input.Recenter();
        Assert.Equal(1, listener.Calls);
        Assert.StartsWith("Recentre handler Listener.Throws of 'Rig' failed", Assert.Single(world.Log.Lines(LogLevel.Error)));
    }
}
