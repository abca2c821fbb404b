using System.Collections;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Routines;

namespace CheckpointRush.Engine.Core;

/// <summary>
/// A component with per-frame hooks. Frame order: input (devices polled, focus, pointer events
/// routed, InputUpdate), Start for new behaviours, fixed steps (FixedUpdate, physics, contacts),
/// Update, routines, LateUpdate, tweens, drawing, delayed destroys, then a pending scene load.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Started;
    internal readonly List<Coroutine> Routines = new();

    /// <summary>An enabled behaviour gets its hooks while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (Awoken && GameObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value)
                {
                    InvokeOnEnable();
                    EngineRuntime.Current.QueueStart(this);
                }
                else
                {
                    InvokeOnDisable();
                }
            }
        }
    }

    internal override bool SelfEnabled => _enabled;

    /// <summary>Sets the switch before the behaviour is live (templates, copies): no hooks run.</summary>
    internal void SetEnabledSilently(bool value) => _enabled = value;

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    /// <summary>Runs once before the behaviour's first Update.</summary>
    protected virtual void Start() { }

    protected virtual void Update() { }

    /// <summary>
    /// Each frame in the input phase, before the fixed steps and after the UI has routed the
    /// pointer: where a device's state becomes what the fixed steps act on (a steering direction),
    /// so a press pushes in its own frame.
    /// </summary>
    protected virtual void InputUpdate() { }

    /// <summary>Runs once per fixed step of <see cref="Timing.Time.FixedDeltaTime"/> seconds of scaled time.</summary>
    protected virtual void FixedUpdate() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>After a physics step in which a collider of this object (or of its body) began to overlap a trigger, or this trigger was entered.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step after the enter step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>After a physics step in which this object's body or collider started touching another solid collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }

    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeInputUpdate() => InputUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFocus(bool focus) => OnApplicationFocus(focus);
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void InvokeCollisionExit(Collision collision) => OnCollisionExit(collision);

    /// <summary>
    /// Starts a routine; it runs at once up to its first wait. It stops when this behaviour is
    /// destroyed or its object is deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {GetType().Name} of inactive object '{Name}'.");
        return EngineRuntime.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllCoroutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Stop();
        Routines.Clear();
    }
}
