/*
 * Reuses copies of one template, with a copy's active flag as the mark of use: HideObject switches
 * it off to return it, and GetObjectInPool must switch on what GetObject returns, or the next
 * request gets the same copy.
 */
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Assets;

public sealed partial class AssetPoolMgr
{
    /// <summary>The copies of one template, oldest first.</summary>
    public sealed class AssetPool
    {
        public readonly GameObject m_Template;
        public readonly string PoolName;
        public readonly int MaxCount;
        public readonly List<GameObject> CopyList;

        public AssetPool(GameObject template, string poolName)
        {
            m_Template = template;
            PoolName = poolName;
            MaxCount = 32;
            CopyList = new List<GameObject>(32);
            m_Template.SetActive(false);
        }

        /// <summary>The oldest idle copy, or a new one (the oldest copy in use is destroyed when the pool is full).</summary>
        public GameObject GetObject(Transform parent)
        {
            // Copies destroyed elsewhere would otherwise still count towards MaxCount.
            CopyList.RemoveAll(static c => c.IsDestroyed);
            GameObject? found = null;
            foreach (var copy in CopyList)
            {
                if (EngineObject.IsAlive(copy) && !copy.ActiveSelf)
                {
                    found = copy;
                    break;
                }
            }
            if (found is null)
            {
                if (CopyList.Count >= MaxCount)
                {
                    // With 32 copies active, a 33rd request destroys the first created, even if
                    // just reused, since reuse doesn't reorder the list.
                    GameObject.Destroy(CopyList[0]);
                    CopyList.RemoveAt(0);
                }
                found = GameObject.Instantiate(m_Template, parent);
                // HideObject finds the pool by this name, so it must stay equal to the pool's key.
                found.Name = PoolName;
                CopyList.Add(found);
            }
            found.GetComponent<IPool>()?.BeforeGetObject();
            return found;
        }
    }
}
