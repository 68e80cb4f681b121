using System.Numerics;

namespace NightShift.Host;

public enum XRNode { LeftHand, RightHand, Head }

/// <summary>
/// The XR input layer of a world: the state of the head and both controllers, written each frame by a
/// driver (the desktop device simulator or a scripted player; the game cannot tell them apart), the
/// input actions bound to them, and recentring. At the start of every frame the tracked objects of the
/// rig (head camera, controllers) take their device poses, then the actions are polled.
/// </summary>
public sealed class XRInputSystem : WorldSystem
{
    readonly InputDeviceState[] states = [InputDeviceState.Absent, InputDeviceState.Absent, InputDeviceState.Absent];
    readonly InputDeviceState[] previous = [InputDeviceState.Absent, InputDeviceState.Absent, InputDeviceState.Absent];
    readonly List<InputAction> actions = new();
    readonly List<InputAction> pollBuffer = new();
    readonly List<ITrackedByDevice> tracked = new();
    readonly List<ITrackedByDevice> trackedBuffer = new();

    public override int Order => -200;

    /// <summary>Number of recentre requests so far (each running subsystem recentres).</summary>
    public int RecenterCount { get; private set; }

    /// <summary>Called when a recentre is asked for; the driver moves its tracking origin under the head.</summary>
    public event Action? Recentered;

    public InputDevice GetDeviceAtXRNode(XRNode node) => new(this, node);

    public List<InputDevice> GetDevicesWithCharacteristics(InputDeviceCharacteristics wanted)
    {
        var list = new List<InputDevice>();
        GetDevicesWithCharacteristics(wanted, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the connected devices that have every wanted characteristic.</summary>
    public void GetDevicesWithCharacteristics(InputDeviceCharacteristics wanted, List<InputDevice> into)
    {
        into.Clear();
        for (int n = 0; n < states.Length; n++)
        {
            var d = new InputDevice(this, (XRNode)n);
            if (d.IsValid && (d.Characteristics & wanted) == wanted) into.Add(d);
        }
    }

    public InputDeviceState StateOf(XRNode node) => states[(int)node];
    public InputDeviceState PreviousStateOf(XRNode node) => previous[(int)node];

    /// <summary>The driver writes a device's state for the coming frame.</summary>
    public void SetState(XRNode node, InputDeviceState state)
    {
        if (state.DeviceRotation == default) state.DeviceRotation = Quaternion.Identity;
        states[(int)node] = state;
    }

    /// <summary>Asks every running input subsystem to recentre.</summary>
    public void Recenter()
    {
        RecenterCount++;
        if (Recentered == null) return;
        // Each handler on its own, so one that fails neither hides which it was nor stops the others.
        foreach (var h in Recentered.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { World.Log.Error($"Recentre handler {HandlerNames.Describe(h)} failed: {e}"); }
        }
    }

    internal void Register(InputAction a) { if (!actions.Contains(a)) actions.Add(a); }
    internal void Unregister(InputAction a) => actions.Remove(a);
    internal void Register(ITrackedByDevice t)
    {
        if (tracked.Contains(t)) return;
        int i = tracked.Count;
        while (i > 0 && tracked[i - 1].PoseOrder > t.PoseOrder) i--;
        tracked.Insert(i, t);
    }
    internal void Unregister(ITrackedByDevice t) => tracked.Remove(t);

    /// <summary>Moves every tracked object to its device's pose now (the frame start does this too).</summary>
    public void ApplyPoses()
    {
        trackedBuffer.Clear();
        trackedBuffer.AddRange(tracked);
        for (int i = 0; i < trackedBuffer.Count; i++)
        {
            try { trackedBuffer[i].ApplyPose(this); }
            catch (Exception e) { World.Log.Error($"Tracked pose of {trackedBuffer[i]} failed: {e}"); }
        }
    }

    protected internal override void BeginFrame()
    {
        ApplyPoses();
        pollBuffer.Clear();
        pollBuffer.AddRange(actions);
        for (int i = 0; i < pollBuffer.Count; i++) pollBuffer[i].Poll(this);
    }

    protected internal override void EndFrame() => Array.Copy(states, previous, states.Length);
}

/// <summary>Something of the rig that takes a device's pose at the start of each frame.</summary>
internal interface ITrackedByDevice
{
    /// <summary>Lower runs first: devices move the head and hands, then the body follows the head.</summary>
    int PoseOrder => 0;
    void ApplyPose(XRInputSystem input);
}
