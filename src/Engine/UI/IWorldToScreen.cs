using System.Numerics;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// A 3D camera as the UI needs it: a world point to window pixels (x, y with the origin
/// top-left, as the pointer) and z, the distance in front of the camera (0 or less: behind).
/// </summary>
public interface IWorldToScreen
{
    Vector3 WorldToScreenPoint(Vector3 worldPoint);
}
