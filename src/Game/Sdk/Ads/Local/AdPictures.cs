using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>The house-ad pictures as sprites, loaded once per key; a missing picture is logged once and left blank.</summary>
internal static class AdPictures
{
    private static readonly Dictionary<string, Sprite> Loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Missing = new(StringComparer.Ordinal);

    public static Sprite? Get(string key)
    {
        if (Loaded.TryGetValue(key, out var sprite))
            return sprite;
        if (!EngineRuntime.HasCurrent)
            return null;
        var result = EngineRuntime.Current.Assets.Load<Sprite>(key);
        if (result.Asset is null)
        {
            if (Missing.Add(key))
                Log.Warning($"House advert picture {key} is missing: {result.Error}");
            return null;
        }
        Loaded[key] = result.Asset;
        return result.Asset;
    }
}
