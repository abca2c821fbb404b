using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// A call written in a template: a method without arguments of a component on an object of
/// the same template, e.g. {"Target": "#", "Component": "BattlePanel", "Method": "Close"}.
/// An empty component name takes the first component that has the method.
/// </summary>
[Serializable]
public sealed class UIEventCall
{
    public GameObject? Target;
    public string Component = "";
    public string Method = "";
}
