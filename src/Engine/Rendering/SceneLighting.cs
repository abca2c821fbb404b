using System.Numerics;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>The light and fog a frame is drawn with, gathered from the scene's light and environment.</summary>
public readonly record struct SceneLighting(
    Vector3 LightDirection, Color LightColor, Color AmbientSky, Color AmbientGround,
    bool Fog, Color FogColor, float FogStart, float FogEnd);
