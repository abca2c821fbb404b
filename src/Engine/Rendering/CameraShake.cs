namespace CheckpointRush.Engine.Rendering;

/// <summary>The camera-shake facility: shakes the current shaker, adding one to the main camera if there is none.</summary>
public static class CameraShake
{
    /// <summary>A jolt of <paramref name="magnitude"/> (scaled per axis by the shaker's influences); null with no camera to shake.</summary>
    public static ShakeInstance? ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        var shaker = CameraShaker.Instance;
        if (shaker is null || !shaker.IsActiveAndEnabled)
        {
            var camera = Camera.Main;
            if (camera is null)
                return null;
            shaker = camera.GetComponent<CameraShaker>() ?? camera.GameObject.AddComponent<CameraShaker>();
        }
        return shaker.ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime);
    }
}
