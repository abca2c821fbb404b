using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the screen. The UI system sizes its rectangle to the screen
/// divided by the scale (from a <see cref="CanvasScaler"/> on the same object, else 1) and
/// draws canvases after the 3D scene, lowest <see cref="SortingOrder"/> first. UI world space is
/// window pixels with the origin at the bottom-left and y up. A canvas inside another canvas is
/// laid out and drawn as part of its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;

    [SerializeField]
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The scale of the last layout: canvas units to window pixels.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform? RectTransform => Transform as RectTransform;

    internal int RegistrationOrder;

    internal UISystem? System;

    protected override void OnEnable()
    {
        System = UISystem.Current;
        System.Register(this);
    }

    protected override void OnDisable()
    {
        System?.Unregister(this);
        System = null;
    }

    /// <summary>False for a canvas nested in another one: that one lays it out.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var comps = t.GameObject.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Canvas c && c.IsActiveAndEnabled)
                        return false;
            }
            return true;
        }
    }
}
