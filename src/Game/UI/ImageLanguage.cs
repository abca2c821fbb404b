using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.UI;

/// <summary>Shows the one of its pictures that belongs to the current language.</summary>
public sealed class ImageLanguage : Behaviour
{
    /// <summary>Element 0 is the Chinese picture, element 1 the English one; traditional Chinese shows none.</summary>
    public GameObject[] m_Gos = [];

    protected override void Awake() => LanguageMgr.RegisterImage(this);

    protected override void Start() => UpdateImage();

    protected override void OnDestroy() => LanguageMgr.RemoveImage(this);

    public void UpdateImage()
    {
        foreach (var go in m_Gos)
        {
            if (EngineObject.IsAlive(go))
                go.SetActive(false);
        }
        int shown = LanguageMgr.CurrentLanguage switch
        {
            LanguageMgr.LanguageEnum.Chinese => 0,
            LanguageMgr.LanguageEnum.English => 1,
            _ => -1,
        };
        if (shown >= 0 && shown < m_Gos.Length && EngineObject.IsAlive(m_Gos[shown]))
            m_Gos[shown].SetActive(true);
    }
}
