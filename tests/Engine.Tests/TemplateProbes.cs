/*
 * Component and data types that give the template tests members to fill, copy and compare.
 * ProbeValues holds plain values, from numbers and enums to lists, nested objects and a private
 * field, while ProbeRefs holds references to objects, components and assets. Template JSON
 * addresses these types and members by name, so renaming one breaks the fixtures that use it.
 */
using System.Numerics;
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Templates;

namespace CheckpointRush.Engine.Tests;

// Component types that templates in the tests name by class name.

public enum ProbeMode { Idle, Drive, Boost }

[Serializable]
public class ProbeStats
{
    public int Level;
    public float Speed;
    public List<string> Tags = new();
    /// <summary>
    /// Stays null unless the template names it, which keeps this self-nesting type finite.
    /// </summary>
    public ProbeStats? Next;
}

public struct ProbeRange
{
    public float Min;
    public float Max;
}

public class ProbeValues : Behaviour
{
    public int Count;
    public long Big;
    public byte Small;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string? Title;
    public ProbeMode Mode;
    public ProbeMode? MaybeMode;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public int[] Numbers = [];
    public List<float> Weights = new();
    public List<Vector3> Points = new();
    public Color[] Palette = [];
    public ProbeStats Stats = new();
    public List<ProbeStats> Levels = new();
    public ProbeRange Range;

    /// <summary>
    /// The attribute opens this private field to templates under the key "_secret".
    /// </summary>
    [SerializeField] private int _secret;
    [SerializeField] public int Hidden { get; set; }
    [NonSerializedField] public int Skipped = 7;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }
}

public class ProbeRefs : Behaviour
{
    public GameObject? Target;
    public Transform? Place;
    public ProbeValues? Values;
    public ProbeRefs? Self;
    public List<GameObject> Many = new();
    public GameObject? Outside;
    public Template? Spawn;
    public TextAsset? Notes;

    /// <summary>What Awake saw: references are bound before any Awake runs.</summary>
    public int CountSeenInAwake = -1;

    /// <summary>
    /// A result of -2 means Awake ran with Values unbound, and -1 that it has not run.
    /// </summary>
    protected override void Awake() => CountSeenInAwake = Values?.Count ?? -2;
}
