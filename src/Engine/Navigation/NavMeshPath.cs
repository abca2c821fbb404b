using System.Numerics;

namespace CheckpointRush.Engine.Navigation;

/// <summary>A smoothed path: its corners from the start to the end, and whether it reaches the destination.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new();

    public IReadOnlyList<Vector3> Corners => CornerList;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerList.Count; i++)
                sum += Flat(CornerList[i] - CornerList[i - 1]).Length();
            return sum;
        }
    }

    public void Clear()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.Invalid;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
