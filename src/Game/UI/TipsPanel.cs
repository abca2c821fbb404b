using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.UI;

/// <summary>Shows one localised text and removes its object two seconds later.</summary>
public sealed class TipsPanel : Behaviour
{
    public const float LifeTime = 2f;

    public TextLanguage? m_TxtFailExplain;

    /// <summary><paramref name="obj"/> is a boxed text id.</summary>
    public void Show(object? obj)
    {
        if (obj is int id && m_TxtFailExplain is not null)
            m_TxtFailExplain.SetText(id);
        GameObject.Destroy(GameObject, LifeTime);
    }
}
