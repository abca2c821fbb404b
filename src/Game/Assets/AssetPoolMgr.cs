using System.Collections;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Assets;

/// <summary>
/// Pools of reusable copies of a template, keyed by address key. A pool holds at most 32
/// copies; when all are in use the oldest is destroyed to make room.
/// </summary>
public sealed partial class AssetPoolMgr : SingletonMono<AssetPoolMgr>
{
    public const string PoolRootName = "POOL";

    private readonly Dictionary<string, AssetPool> poolDict = new(StringComparer.Ordinal);
    private GameObject? m_PoolParent;

    public override bool DontDestory => true;

    protected override void OnAwake() => EnsureRoot();

    protected override void BeforOnDestroy() { }

    private Transform EnsureRoot()
    {
        if (!EngineObject.IsAlive(m_PoolParent))
        {
            m_PoolParent = GameObject.Find(PoolRootName) ?? new GameObject(PoolRootName);
            GameObject.DontDestroyOnLoad(m_PoolParent);
        }
        return m_PoolParent!.Transform;
    }

    /// <summary>An active copy of the template at <paramref name="assetName"/>, under "POOL"; null when the asset cannot be loaded.</summary>
    public static GameObject? GetObjectInPool(string assetName)
    {
        var self = Instance;
        var root = self.EnsureRoot();
        if (!self.poolDict.TryGetValue(assetName, out var pool))
        {
            var template = AssetMgr.LoadObject<Template>(assetName, false);
            if (template is null)
            {
                Log.Warning("no " + assetName + " asset");
                return null;
            }
            var copy = GameObject.Instantiate(template, root);
            pool = new AssetPool(copy, assetName);
            self.poolDict[assetName] = pool;
        }
        var go = pool.GetObject(root);
        go.SetActive(true);
        go.Transform.SetParent(root, worldPositionStays: false);
        return go;
    }

    /// <summary>Returns a copy to its pool now.</summary>
    public static void HideObject(GameObject? go)
    {
        if (!EngineObject.IsAlive(go))
            return;
        var self = Instance;
        if (!self.poolDict.TryGetValue(go!.Name, out var pool))
        {
            go.SetActive(false);
            Log.Info("no " + go.Name + " pool");
            return;
        }
        if (!pool.CopyList.Contains(go))
            return;
        go.GetComponent<IPool>()?.BeforeHideObject();
        go.SetActive(false);
    }

    /// <summary>Returns a copy to its pool after <paramref name="delayTime"/> seconds of game time.</summary>
    public static void HideObject(GameObject? go, float delayTime)
    {
        var self = Instance;
        self.StartCoroutine(self.HideLater(go, delayTime));
    }

    private IEnumerator HideLater(GameObject? go, float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        HideObject(go);
    }

    /// <summary>Every pool forgets its copies (they stay as they are); later requests make fresh ones.</summary>
    public static void ClearPool()
    {
        foreach (var pool in Instance.poolDict.Values)
            pool.CopyList.Clear();
    }

    internal static int PoolCount(string assetName) =>
        Instance.poolDict.TryGetValue(assetName, out var p) ? p.CopyList.Count : 0;
}
