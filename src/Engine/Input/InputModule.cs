using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>Something that feeds devices once per frame at the start of the input step: the MonoGame adapter that
/// samples real devices, an input script player.</summary>
public interface IInputDeviceSource
{
    /// <summary>Called at the start of every poll, before queued events are applied.</summary>
    void Update(InputModule module);
}

/// <summary>
/// The input module (frame step 1). It owns the devices (keyboard, mouse, touchscreen, the on-screen device and any
/// gamepads), queues the events their feed methods produce, and at each <see cref="Poll"/> lets the sources sample,
/// applies every queued event in order, moves the phases of the enabled actions and runs their handlers. It runs on
/// real time, so input works while the time scale is 0. Nothing is allocated per frame once running.
/// </summary>
public sealed class InputModule : IInputModule
{
    private readonly Runtime? runtime;
    private readonly List<InputDevice> devices = new();
    private readonly List<Gamepad> gamepads = new();
    private readonly List<IInputDeviceSource> sources = new();
    private List<InputEvent> queue = new(64), applying = new(64);
    private readonly List<InputAction> enabledActions = new();
    private readonly List<InputAction> initialChecks = new(), checking = new();
    private readonly List<InputControl> scratch = new();
    private bool inPoll;
    private double ownTime;
    private Gamepad? currentGamepad;

    /// <summary>Creates the module with a keyboard, a mouse, a touchscreen and the on-screen device; pads come and go.</summary>
    public InputModule(Runtime? runtime = null)
    {
        this.runtime = runtime;
        Keyboard = new Keyboard();
        Mouse = new Mouse();
        Touchscreen = new Touchscreen();
        OnScreen = new OnScreenDevice();
        AddDevice(Keyboard);
        AddDevice(Mouse);
        AddDevice(Touchscreen);
        AddDevice(OnScreen);
    }

    public InputSettings Settings { get; } = new();

    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public Touchscreen Touchscreen { get; }
    public OnScreenDevice OnScreen { get; }

    public IReadOnlyList<InputDevice> Devices => devices;
    public IReadOnlyList<Gamepad> Gamepads => gamepads;

    /// <summary>The pad used last, or else the one connected last.</summary>
    public Gamepad? CurrentGamepad => currentGamepad;

    /// <summary>The device that produced the last meaningful input: a key or button pressed, a stick or trigger moved
    /// past <see cref="InputSettings.UseThreshold"/>, the mouse moved or scrolled, a touch begun, text typed.</summary>
    public InputDevice? LastUsedDevice { get; private set; }

    /// <summary>Raised when <see cref="LastUsedDevice"/> changes (e.g. to switch control hints).</summary>
    public event Action<InputDevice>? LastUsedDeviceChanged;

    /// <summary>Raised when a device is connected or disconnected.</summary>
    public event Action<InputDevice, InputDeviceChange>? DeviceChanged;

    /// <summary>The stream of device events, raised for each as it is applied (recorders listen here).</summary>
    public event InputEventHandler? EventProcessed;

    /// <summary>Counts polls; "this frame" in the action polling calls means the latest poll.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>Real seconds since start at the latest poll (the time of handler contexts).</summary>
    public double CurrentTime => runtime?.Clock.RealtimeSinceStartup ?? ownTime;

    /// <summary>The frame whose poll applies events queued now.</summary>
    public int EventFrame => runtime is null ? UpdateCount + (inPoll ? 0 : 1) : runtime.Clock.FrameCount + (inPoll ? 0 : 1);

    /// <summary>True during <see cref="Poll"/>.</summary>
    public bool InPoll => inPoll;

    // ---- devices ---------------------------------------------------------------------------------------------

    /// <summary>Adds a device; a second device of the same name gets a number.</summary>
    public void AddDevice(InputDevice device)
    {
        if (device.Module == this) return;
        if (device.Module is not null) { Log.Warning($"Input: device {device.Name} belongs to another input module"); return; }
        string baseName = device.Name;
        for (int n = 1; FindDevice(device.Name) is not null; n++) device.Name = baseName + n;
        device.Module = this;
        devices.Add(device);
        if (device is Gamepad pad) { gamepads.Add(pad); currentGamepad = pad; }
        ReresolveAll();
        Raise(new InputEvent { Type = InputEventType.DeviceAdded, Device = device, Frame = EventFrame });
        RaiseDeviceChanged(device, InputDeviceChange.Added);
    }

    /// <summary>Disconnects a device: what it held is released (actions cancel), then it leaves. The removal takes its
    /// place in the event queue, so events queued before it are still applied and handlers run in the input step.</summary>
    public void RemoveDevice(InputDevice device)
    {
        if (device.Module != this) return;
        Enqueue(new InputEvent { Type = InputEventType.DeviceRemoved, Device = device });
    }

    private void RemoveNow(InputDevice device)
    {
        if (device.Module != this) return;
        device.ResetState();
        devices.Remove(device);
        if (device is Gamepad pad)
        {
            gamepads.Remove(pad);
            if (currentGamepad == pad) currentGamepad = gamepads.Count > 0 ? gamepads[^1] : null;
        }
        ReresolveAll();
        device.Module = null;
        if (LastUsedDevice == device) LastUsedDevice = null;
        Raise(new InputEvent { Type = InputEventType.DeviceRemoved, Device = device, Frame = EventFrame });
        RaiseDeviceChanged(device, InputDeviceChange.Removed);
    }

    /// <summary>Connects a pad in <paramref name="slot"/> (the first free one when negative). A slot already taken
    /// answers the pad in it.</summary>
    public Gamepad AddGamepad(GamepadFamily family, string? displayName = null, string? guid = null, int slot = -1)
    {
        if (slot < 0) { slot = 0; while (GetGamepad(slot) is not null) slot++; }
        if (GetGamepad(slot) is { } existing) return existing;
        var pad = new Gamepad(slot, family, displayName, guid);
        AddDevice(pad);
        return pad;
    }

    /// <summary>The pad in a slot, or null.</summary>
    public Gamepad? GetGamepad(int slot)
    {
        foreach (var p in gamepads) if (p.Slot == slot) return p;
        return null;
    }

    public InputDevice? FindDevice(string name)
    {
        foreach (var d in devices) if (string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase)) return d;
        return null;
    }

    /// <summary>Every control a path names (see <see cref="InputControlPath"/>).</summary>
    public void FindControls(string path, List<InputControl> results) => InputControlPath.Resolve(path, devices, results);

    // ---- sources ---------------------------------------------------------------------------------------------

    public void AddSource(IInputDeviceSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void RemoveSource(IInputDeviceSource source) => sources.Remove(source);

    public IReadOnlyList<IInputDeviceSource> Sources => sources;

    /// <summary>When set, only this source is read (a script being replayed keeps the real devices out).</summary>
    public IInputDeviceSource? ExclusiveSource { get; set; }

    // ---- the frame -------------------------------------------------------------------------------------------

    /// <summary>Frame step 1: sources sample, queued events are applied in order, actions change phase, handlers run.</summary>
    public void Poll(float realDelta)
    {
        if (inPoll) return;
        inPoll = true;
        try
        {
            UpdateCount++;
            ownTime += realDelta;
            for (int i = 0; i < devices.Count; i++) devices[i].BeginUpdate();
            for (int i = 0; i < sources.Count; i++)
            {
                if (ExclusiveSource is not null && sources[i] != ExclusiveSource) continue;
                try { sources[i].Update(this); }
                catch (Exception e) { Log.Error($"Input: device source {sources[i].GetType().Name} failed: {e}"); }
            }

            if (initialChecks.Count > 0)
            {
                checking.AddRange(initialChecks);
                initialChecks.Clear();
                foreach (var a in checking) a.Process(null);
                checking.Clear();
            }

            // Events queued by handlers while these are applied wait for the next frame.
            (queue, applying) = (applying, queue);
            int frame = EventFrame;
            for (int i = 0; i < applying.Count; i++)
            {
                var e = applying[i];
                if (e.Device.Module != this) continue;
                e.Frame = frame;
                if (e.Type == InputEventType.DeviceRemoved) { RemoveNow(e.Device); continue; }
                bool used = e.Device.Apply(ref e);
                e.Device.LastUpdateTime = CurrentTime;
                if (used) MarkUsed(e.Device);
                Raise(e);
            }
            applying.Clear();
        }
        finally { inPoll = false; }
    }

    internal void Enqueue(in InputEvent e) => queue.Add(e);

    /// <summary>How many events wait for the next poll.</summary>
    public int PendingEvents => queue.Count;

    internal void NotifyChanged(InputControl c)
    {
        var list = c.listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].Process(c); }
            catch (Exception e) { Log.Error($"Input: action {list[i]} failed: {e}"); }
        }
    }

    private void MarkUsed(InputDevice device)
    {
        if (device is Gamepad pad) currentGamepad = pad;
        if (LastUsedDevice == device) return;
        LastUsedDevice = device;
        var h = LastUsedDeviceChanged;
        if (h is null) return;
        try { h(device); }
        catch (Exception e) { Log.Error($"Input: last-used-device handler failed: {e}"); }
    }

    private void Raise(in InputEvent e)
    {
        var h = EventProcessed;
        if (h is null) return;
        try { h(in e); }
        catch (Exception ex) { Log.Error($"Input: input event listener failed: {ex}"); }
    }

    private void RaiseDeviceChanged(InputDevice d, InputDeviceChange change)
    {
        var h = DeviceChanged;
        if (h is null) return;
        try { h(d, change); }
        catch (Exception ex) { Log.Error($"Input: device change handler failed: {ex}"); }
    }

    // ---- actions ---------------------------------------------------------------------------------------------

    /// <summary>Every enabled action.</summary>
    public IReadOnlyList<InputAction> EnabledActions => enabledActions;

    internal void OnActionEnabled(InputAction a)
    {
        enabledActions.Add(a);
        a.Resolve(this, scratch);
        if (a.Type == InputActionType.Value && a.InitialStateCheck) initialChecks.Add(a);
    }

    internal void OnActionDisabled(InputAction a)
    {
        enabledActions.Remove(a);
        initialChecks.Remove(a);
        a.Unlisten();
    }

    /// <summary>Re-binds one enabled action, then re-reads it (an action whose control went away is Canceled).</summary>
    internal void Reresolve(InputAction a)
    {
        a.Resolve(this, scratch);
        a.Process(null);
    }

    private void ReresolveAll()
    {
        // A handler run by the re-read may enable or disable actions: walk a copy.
        var list = new List<InputAction>(enabledActions);
        foreach (var a in list) if (a.Enabled) a.Resolve(this, scratch);
        foreach (var a in list) if (a.Enabled) a.Process(null);
    }
}

/// <summary>Static access to the current runtime's input module.</summary>
public static class InputSystem
{
    private static readonly InputSettings fallback = new();

    /// <summary>The input module of the current runtime, or null when there is none.</summary>
    public static InputModule? Module => Runtime.HasCurrent ? Runtime.Current.Input as InputModule : null;

    /// <summary>Tuning of the current module.</summary>
    public static InputSettings Settings => Module?.Settings ?? fallback;

    public static InputDevice? LastUsedDevice => Module?.LastUsedDevice;

    public static IReadOnlyList<InputDevice> Devices => Module?.Devices ?? (IReadOnlyList<InputDevice>)Array.Empty<InputDevice>();
}
