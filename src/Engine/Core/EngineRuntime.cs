/*
 * Runs the object world frame by frame and keeps the lifecycle of its components. Register sorts
 * each behaviour into one list per hook it overrides, Activate wakes it and queues its Start, and
 * Call walks those lists from Frame. ScheduleDestroy only queues; the objects die near the end of
 * the frame in FlushDestroyed, and CompactLists then drops them from the hook lists as the last
 * step. Systems run beside the behaviours in each phase, sorted by their Order.
 */
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Core;

/// <summary>
/// The object world and its frame loop. One runtime is current at a time; hosts create it,
/// feed it frame times and input, and dispose it.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;

    /// <summary>
    /// May hold a behaviour twice, when it was disabled and enabled again before its Start;
    /// RunPendingStarts skips the second entry.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<Behaviour> _inputUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _focusListeners = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Due is a moment on Time.Elapsed, not a remaining delay.
    /// </summary>
    private readonly List<(EngineObject Target, double Due)> _timedDestroys = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly FixedStepper _fixed = new();
    private bool _listsDirty;
    /// <summary>
    /// The focus state last delivered. It begins as true, so a runtime that opens without focus
    /// tells its listeners on the first frame.
    /// </summary>
    private bool _focused = true;

    public EngineRuntime(IClock clock, AssetStore assets, IInputSource input)
    {
        if (_current is not null && !_current._disposed)
            throw new InvalidOperationException("Another engine runtime is still running; dispose it first.");
        Clock = clock;
        Assets = assets;
        Input = input;
        Time.Reset(clock);
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler();
        // Set last, so a constructor that throws leaves no half-built runtime as current. Until
        // here Current throws, also for the registry and scheduler built above.
        _current = this;
    }

    /// <summary>The running runtime.</summary>
    public static EngineRuntime Current =>
        _current is { _disposed: false } r ? r : throw new InvalidOperationException("No engine runtime is running.");

    public static bool HasCurrent => _current is { _disposed: false };

    public IClock Clock { get; }
    public AssetStore Assets { get; }
    public IInputSource Input { get; }
    public SceneRegistry Scenes { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>
    /// Whether frames run their draw phase. A headless host leaves it off unless a test looks at
    /// what is drawn: culling and sorting the views add about a third to a busy race frame.
    /// </summary>
    public bool DrawFrames { get; set; } = true;

    /// <summary>When set, an exception thrown by a hook stops the frame (tests); otherwise it is logged and the frame goes on.</summary>
    public bool ThrowHookExceptions { get; set; }

    public int MaxFixedStepsPerFrame => _fixed.MaxStepsPerFrame;

    /// <summary>Scaled time carried over to the next fixed step; body interpolation draws between the last two steps by it.</summary>
    internal double FixedStepRemainder => _fixed.Accumulated;

    /// <summary>
    /// Counts the behaviours that override Update, not all behaviours, and includes destroyed ones
    /// until the lists are compacted.
    /// </summary>
    public int BehaviourCount => _updaters.Count;

    private bool _disposed;

    // ---- systems ----

    /// <summary>Registers a system; each kind once (the host registers the engine's own when it starts).</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        // Compares exact types, so a system and one derived from it can both be registered;
        // GetSystem then returns whichever sorts first.
        foreach (var s in _systems)
            if (s.GetType() == system.GetType())
                throw new InvalidOperationException($"The runtime already has a {system.GetType().Name}.");
        _systems.Add(system);
        // List.Sort is not stable: systems with equal Order may run in either order, so a needed
        // sequence takes distinct values. Adding a system from inside a system's own phase call
        // would change the list under its foreach, which throws.
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t)
                return t;
        return null;
    }

    /// <summary>The registered system of a kind; a missing one is a host set up wrongly, named in the exception.</summary>
    public T RequireSystem<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} is registered: the host registers the engine's systems when it starts.");

    /// <summary>The first system that also is a <typeparamref name="T"/> (an interface a host system offers), or null.</summary>
    public T? FindSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t)
                return t;
        return null;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="rawDelta"/> real seconds (clamped to <see cref="Time.MaxFrameTime"/>).</summary>
    public void Frame(double rawDelta)
    {
        // A negative delta becomes 0, and after a long stall the time above the limit is dropped
        // rather than caught up.
        float dt = (float)Math.Clamp(rawDelta, 0, Time.MaxFrameTime);
        Time.BeginFrame(dt);
        RunInputPhase();
        Assets.Pump();

        // Behaviours queued since the last pass get their Start before their first FixedUpdate.
        RunPendingStarts();
        _fixed.Step = Time.FixedDeltaTime;
        // TimeScale changes how much time is fed in, not the length of a step: a frame of 0.02 s
        // at scale 0.5 advances the stepper by 0.01 s.
        int steps = _fixed.Advance(dt * (double)Time.TimeScale);
        // How far the leftover time reaches into the next step: 0.005 s left of a 0.02 s step
        // gives 0.25.
        Time.FixedStepFraction = (float)Math.Clamp(_fixed.Accumulated / _fixed.Step, 0, 1);
        for (int s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            // The finally clears the flag even when ThrowHookExceptions lets a hook's exception
            // leave the frame.
            try
            {
                // Behaviours go before the systems, so a system's step works with what they set in
                // this same step.
                Call(_fixedUpdaters, static b => b.InvokeFixedUpdate(), "FixedUpdate");
                float fdt = Time.FixedDeltaTime;
                foreach (var sys in _systems)
                    sys.FixedStep(fdt);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        // A second pass, so behaviours activated during the fixed steps still get Start before
        // this frame's Update.
        RunPendingStarts();
        foreach (var sys in _systems)
            sys.EarlyUpdate();
        Call(_updaters, static b => b.InvokeUpdate(), "Update");
        Routines.Step();
        Call(_lateUpdaters, static b => b.InvokeLateUpdate(), "LateUpdate");
        foreach (var sys in _systems)
            sys.LateFrame();
        if (DrawFrames)
            foreach (var sys in _systems)
                sys.Draw();
        Routines.StepEndOfFrame();

        // Runs before the flush, so a timed destroy that falls due now happens in this frame and
        // not the next.
        RunTimedDestroys();
        FlushDestroyed();
        foreach (var sys in _systems)
            sys.EndOfFrame();
        Scenes.ApplyPendingLoad();
        // Comes after the scene load, so whatever the load destroys is dropped in the same pass.
        if (_listsDirty)
            CompactLists();
    }

    /// <summary>Devices polled, focus changes delivered, then systems and behaviours turn what happened into game input.</summary>
    private void RunInputPhase()
    {
        Platform.Input.BeginFrame(Input);
        Screen.Poll(Input);
        // Goes ahead of the input hooks, so they read an up-to-date Application.IsFocused.
        PollFocus();
        foreach (var sys in _systems)
            sys.InputUpdate();
        Call(_inputUpdaters, static b => b.InvokeInputUpdate(), "InputUpdate");
    }

    /// <summary>
    /// Calls one hook on each live behaviour of a list. A hook that throws does not keep the rest
    /// from running, unless ThrowHookExceptions is set. The name serves only the report.
    /// </summary>
    private void Call(List<Behaviour> list, Action<Behaviour> hook, string name)
    {
        // Behaviours added during the walk wait for the next frame.
        int count = list.Count;
        // Walks by index because a hook may create behaviours, and Register then adds to this very
        // list, which would make a foreach throw.
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // Destroyed behaviours stay in the list until the frame's end; IsActiveAndEnabled is
            // false for them, so they are passed over here.
            if (!b.Started || !b.IsActiveAndEnabled)
                continue;
            try
            {
                hook(b);
            }
            catch (Exception e)
            {
                ReportHookException(b, name, e);
            }
        }
    }

    internal void ReportHookException(Component c, string hook, Exception e)
    {
        // Thrown from inside the caller's catch block, so it abandons the rest of the frame; the
        // first exception is kept as the inner one.
        if (ThrowHookExceptions)
            throw new HookException($"{c.GetType().Name}.{hook} on '{c.Name}' failed: {e.Message}", e);
        Log.Exception(e, $"{c.GetType().Name}.{hook} on '{c.Name}'");
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        // Works on a copy, since a Start may activate others and so add to _pendingStart. Those
        // wait for the next pass: later in this frame if queued during the first pass, next frame
        // if during the second.
        _startBatch.Clear();
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var b in _startBatch)
        {
            if (b.Started || b.IsDestroyed)
                continue;
            if (!b.IsActiveAndEnabled)
                continue; // queued again when it is enabled
            // Set before the hook, so a Start that throws is not tried again and one that toggles
            // Enabled does not queue itself once more.
            b.Started = true;
            try
            {
                b.InvokeStart();
            }
            catch (Exception e)
            {
                ReportHookException(b, "Start", e);
            }
        }
    }

    private void PollFocus()
    {
        bool focused = Input.HasFocus;
        Application.IsFocused = focused;
        // Listeners hear only changes, not the state of each frame.
        if (focused == _focused)
            return;
        _focused = focused;
        int count = _focusListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _focusListeners[i];
            // Unlike Call this does not ask for Started, so a behaviour can hear of a focus change
            // before its Start has run.
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                b.InvokeFocus(focused);
            }
            catch (Exception e)
            {
                ReportHookException(b, "OnApplicationFocus", e);
            }
        }
    }

    // ---- lifecycle bookkeeping ----

    internal void Register(Component c)
    {
        // Call once per component: nothing here looks for duplicates, and a second entry would run
        // each hook twice a frame.
        if (c is not Behaviour b)
            return;
        var hooks = BehaviourHooks.Of(b.GetType());
        if ((hooks & BehaviourHooks.Hook.InputUpdate) != 0) _inputUpdaters.Add(b);
        if ((hooks & BehaviourHooks.Hook.Update) != 0) _updaters.Add(b);
        if ((hooks & BehaviourHooks.Hook.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if ((hooks & BehaviourHooks.Hook.LateUpdate) != 0) _lateUpdaters.Add(b);
        if ((hooks & BehaviourHooks.Hook.Focus) != 0) _focusListeners.Add(b);
    }

    /// <summary>The component's object became active in the hierarchy.</summary>
    internal void Activate(Component c)
    {
        if (!c.Awoken)
        {
            // Set before Awake runs, so an activation caused by Awake itself does not run it
            // again.
            c.Awoken = true;
            Guard(c, "Awake", static x => x.InvokeAwake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
                return; // Awake destroyed or deactivated it
        }
        // A disabled behaviour is still awoken with its object, but OnEnable and Start wait until
        // Enabled is set.
        if (!c.SelfEnabled)
            return;
        Guard(c, "OnEnable", static x => x.InvokeOnEnable());
        // OnEnable runs on every activation, Start only once, so a behaviour that has started is
        // not queued again.
        if (c is Behaviour b && !b.Started)
            _pendingStart.Add(b);
    }

    internal void Deactivate(Component c)
    {
        // Mirrors Activate: a component that was never awoken or is switched off got no OnEnable
        // from it, so it gets no OnDisable either.
        if (!c.Awoken || !c.SelfEnabled)
            return;
        // Routines stop first, so OnDisable can clean up without one of them still waiting to go
        // on.
        if (c is Behaviour b)
            b.StopAllCoroutines();
        Guard(c, "OnDisable", static x => x.InvokeOnDisable());
    }

    /// <summary>
    /// For the Enabled setter, which has already run OnEnable itself.
    /// </summary>
    internal void QueueStart(Behaviour b)
    {
        if (!b.Started)
            _pendingStart.Add(b);
    }

    private void Guard(Component c, string hook, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            ReportHookException(c, hook, e);
        }
    }

    /// <summary>
    /// A delay of 0 or less means the next flush, normally at the end of this frame. Anything
    /// longer is noted with its due time: 0.5 s asked for at Elapsed 10 falls due at 10.5.
    /// </summary>
    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0)
        {
            if (!_destroyQueue.Contains(obj))
                _destroyQueue.Add(obj);
        }
        else
        {
            _timedDestroys.Add((obj, Time.Elapsed + delay));
        }
    }

    private void RunTimedDestroys()
    {
        // Goes backwards so that RemoveAt shifts only entries already visited. Targets due in the
        // same frame are therefore queued last scheduled first.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _timedDestroys[i];
            // Something else destroyed the target before its time came.
            if (target.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (Time.Elapsed >= due - Time.Tolerance)
            {
                _timedDestroys.RemoveAt(i);
                ScheduleDestroy(target, 0);
            }
        }
    }

    /// <summary>Destroys everything queued for the end of this frame.</summary>
    internal void FlushDestroyed()
    {
        // Destroy hooks may queue more; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
                DestroyNow(obj);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        // The same object can arrive twice, for example a child queued along with its parent,
        // which has already taken the child down in DestroyTree. The hooks must run only once.
        if (obj.IsDestroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform:
                throw new InvalidOperationException("A transform goes with its object; destroy the object.");
            case Component c:
                DestroyComponent(c);
                break;
        }
        _listsDirty = true;
    }

    private void DestroyObject(GameObject go)
    {
        // An object that is already inactive had its disable hooks when it was deactivated, so it
        // goes straight to the destroy hooks.
        if (go.ActiveInHierarchy)
        {
            // Disable hooks first, for the whole subtree, then destroy hooks.
            go.SetActiveSelfSilently(false);
            go.RefreshActive();
        }
        DestroyTree(go);
        // Only the top object is unlinked; its descendants stay attached to each other and go with
        // it.
        var parent = go.Transform.Parent;
        if (parent is not null)
            parent.DetachChildForDestroy(go.Transform);
        else
            go.RootScene?.RemoveRoot(go);
    }

    private void DestroyTree(GameObject go)
    {
        // Marked before any OnDestroy runs, so the hooks see their object as dead and a destroy
        // call on it from one of them does nothing. Each component is marked after its own hook,
        // and parents go before children.
        go.IsDestroyed = true;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed)
                continue;
            if (c.Awoken)
                Guard(c, "OnDestroy", static x => x.InvokeOnDestroy());
            c.IsDestroyed = true;
        }
        foreach (var child in go.Transform.Children)
            DestroyTree(child.GameObject);
    }

    /// <summary>
    /// Removes a single component while its object lives on. It leaves the object last, so
    /// OnDisable and OnDestroy can still reach the object and its other components.
    /// </summary>
    private void DestroyComponent(Component c)
    {
        if (c.GameObject.ActiveInHierarchy)
            Deactivate(c);
        if (c.Awoken)
            Guard(c, "OnDestroy", static x => x.InvokeOnDestroy());
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    private void CompactLists()
    {
        _listsDirty = false;
        // RemoveAll keeps the order of the survivors, so behaviours go on being called in the
        // order they were registered.
        _inputUpdaters.RemoveAll(static b => b.IsDestroyed);
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        _focusListeners.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>
    /// Shuts down the systems and clears the routines, but runs no OnDisable or OnDestroy on
    /// objects still alive. _disposed is set only afterwards, so a system can still use Current in
    /// its Shutdown, and one that throws is logged without stopping the others.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        foreach (var sys in _systems)
        {
            try { sys.Shutdown(); }
            catch (Exception e) { Log.Exception(e, $"{sys.GetType().Name}.Shutdown"); }
        }
        Routines.Clear();
        _disposed = true;
        if (_current == this)
            _current = null;
    }
}
