using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Sdk;

/// <summary>Receives the native share sheet's answers, which call back by object and method name.</summary>
public sealed class NativeShare : Behaviour
{
    private static NativeShare? s_Instance;

    /// <summary>The receiver on the "NativeShare" object, found or made on first use.</summary>
    public static NativeShare Instance
    {
        get
        {
            if (IsAlive(s_Instance))
                return s_Instance!;
            s_Instance = GameObject.FindObjectOfType<NativeShare>() ?? new GameObject(nameof(NativeShare)).AddComponent<NativeShare>();
            StaticResets.Register(static () => s_Instance = null);
            return s_Instance;
        }
    }

    /// <summary>Only logs: the share sheet is opened elsewhere.</summary>
    public void DoNativeShare(string desc) => LogTag.Log("DoNativeShare");

    public void OnShareSuccess(string result) => SDKEventDispatcher.Instance.Dispatch("ShareSuccess");

    public void OnShareCancel(string result)
    {
    }
}
