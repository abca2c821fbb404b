using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>The house-ad pictures as sprites, loaded once per key; a missing picture is logged once and left blank.</summary>
internal static class AdPictures
{
    private static readonly Dictionary<string, Sprite> Loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Missing = new(StringComparer.Ordinal);

    /// <summary>Starts decoding the pictures beside the frame; <see cref="Get"/> then finds them ready.</summary>
    public static void Prefetch(IEnumerable<HouseAd> ads)
    {
        if (!EngineRuntime.HasCurrent)
            return;
        foreach (var ad in ads)
        {
            if (!Loaded.ContainsKey(ad.PictureKey))
                EngineRuntime.Current.Assets.LoadAsync<Texture2D>(ad.PictureKey);
        }
    }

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
