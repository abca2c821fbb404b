using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Marks a screen whose keys mean something else (a race HUD, where they steer): its own
/// controls never take the key focus, and while it is the screen in front (a tap on its middle
/// would land in it) no other control does either, so an overlay beside it keeps its hands off
/// the keys too. Put it on the screen's root.
/// </summary>
public sealed class NoFocusNavigation : Behaviour
{
    private FocusNavigator? _focus;

    protected override void OnEnable()
    {
        _focus = UISystem.Current?.Focus;
        _focus?.AddKeysScreen(this);
    }

    protected override void OnDisable()
    {
        _focus?.RemoveKeysScreen(this);
        _focus = null;
    }
}
