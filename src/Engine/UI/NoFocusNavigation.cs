using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Leaves every control under this object out of key and gamepad focus: a screen whose keys
/// mean something else (a race HUD, where they steer) puts it on its root.
/// </summary>
public sealed class NoFocusNavigation : Behaviour
{
}
