using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Settings for a whole subtree: an alpha that multiplies every graphic under it, whether its
/// controls respond, and whether its graphics catch pointer events at all.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    [SerializeField]
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Buttons and input fields under the group respond.</summary>
    public bool Interactable = true;

    /// <summary>Graphics under the group can be hit by pointer events.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Groups above this one do not apply to its subtree.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Whether controls on <paramref name="go"/> respond, by every enabled group above it.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable)
                        return false;
                    if (g.IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }
}
