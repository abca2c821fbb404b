using System.Reflection;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.UI;

public abstract partial class UIPanelBase
{
    /// <summary>Field names of the buttons the back key presses, in order of preference.</summary>
    private static readonly string[] BackButtonFields = ["btnClose", "btnContinue"];

    private static readonly Dictionary<Type, FieldInfo[]> BackFieldsByType = new();

    private Action? m_BackKey;

    /// <summary>
    /// P or the gamepad's Start went down this frame: the keys that pause a race and resume it
    /// (Escape does so as the back key). A P typed into a text field is a letter.
    /// </summary>
    public static bool PauseKeyDown =>
        Input.GetGamepadButtonDown(GamepadButton.Start) || (Input.GetKeyDown(KeyCode.P) && UISystem.Current?.IsEditingText != true);

    /// <summary>
    /// The button the back key presses: by default the panel's close button, else its continue
    /// button (fields "btnClose", "btnContinue"), so every dialog closes on Escape or the pad's
    /// B without code of its own. None on a panel with neither.
    /// </summary>
    public virtual Button? BackButton
    {
        get
        {
            foreach (var member in BackFields(GetType()))
                if (member.GetValue(this) is Button button && IsAlive(button) && button.GameObject.ActiveInHierarchy)
                    return button;
            return null;
        }
    }

    /// <summary>Presses a button as a tap would (its guard, sound and press animation included); false when it cannot be pressed now.</summary>
    public static bool PressButton(Button? button) =>
        button is not null && IsAlive(button) && UISystem.Current?.Focus.Press(button.GameObject) == true;

    /// <summary>The handler the manager calls for the back key: the panel's own, then its back button.</summary>
    private Action BackKeyHandler => m_BackKey ??= OnBackKey;

    private void OnBackKey()
    {
        OnPhoneClickBack();
        if (IsActiveAndEnabled)
            PressButton(BackButton);
    }

    /// <summary>The close button is the last place the key focus starts on a panel: Enter on a fresh dialog must not dismiss it.</summary>
    private void RankCloseButtonLast()
    {
        var fields = BackFields(GetType());
        if (fields.Length == 0 || fields[0].Name != BackButtonFields[0] || fields[0].GetValue(this) is not Button close || !IsAlive(close))
            return;
        if (close.GetComponent<FocusHint>() is null)
            close.GameObject.AddComponent<FocusHint>().Rank = -1;
    }

    private static FieldInfo[] BackFields(Type type)
    {
        lock (BackFieldsByType)
        {
            if (BackFieldsByType.TryGetValue(type, out var found))
                return found;
            var list = new List<FieldInfo>();
            foreach (var name in BackButtonFields)
                if (type.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance) is { } f && typeof(Button).IsAssignableFrom(f.FieldType))
                    list.Add(f);
            return BackFieldsByType[type] = list.ToArray();
        }
    }
}
