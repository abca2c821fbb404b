namespace CheckpointRush.Engine.Core;

/// <summary>
/// A world-wide service that takes part in the frame (physics, tweens, UI, rendering). Each
/// phase is a no-op unless overridden; systems of one phase run by ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>
    /// The frame's input phase, before any fixed step: the devices have been polled and focus
    /// changes delivered; route what they did (pointer events to the UI, key navigation) here,
    /// so a press acts in the frame it happens. Behaviours' InputUpdate runs after every system's.
    /// </summary>
    public virtual void InputUpdate() { }

    /// <summary>After the behaviours' FixedUpdate of one fixed step.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the fixed steps, before the behaviours' Update (body interpolation, sound voices).</summary>
    public virtual void EarlyUpdate() { }

    /// <summary>After LateUpdate: tweens, layout.</summary>
    public virtual void LateFrame() { }

    /// <summary>Submits drawing to the renderers the host gave; skipped while the runtime's <see cref="EngineRuntime.DrawFrames"/> is off.</summary>
    public virtual void Draw() { }

    /// <summary>After the frame's destroys: a place to drop references to dead objects.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>When the runtime shuts down.</summary>
    public virtual void Shutdown() { }
}
